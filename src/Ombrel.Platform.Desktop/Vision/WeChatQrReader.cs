using System.Numerics;
using OpenCvSharp;
using Ombrel.Platform.Vision;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// OpenCV's WeChat QR detector without its CNN models: strong on small, noisy and tilted codes, but slow on
/// frames with clutter and no code (hundreds of milliseconds at worst), so only a fallback.
/// Not thread-safe: one per thread. Needs <see cref="OpenCvRuntime.IsAvailable"/>.
/// </summary>
public sealed class WeChatQrReader : IDisposable
{
    private readonly WeChatQRCode _detector = new(string.Empty, string.Empty, string.Empty, string.Empty);

    public QrResult? Decode(byte[] grey, int width, int height, float scale = 1f)
    {
        using var mat = Mat.FromPixelData(height, width, MatType.CV_8UC1, grey);
        return Decode(mat, scale);
    }

    public QrResult? Decode(Mat grey, float scale = 1f)
    {
        var texts = _detector.DetectAndDecode(grey, out var boxes);
        for (var i = 0; i < texts.Length; i++)
        {
            if (string.IsNullOrEmpty(texts[i]) || i >= boxes.Length || boxes[i].Length < 4)
            {
                continue;
            }

            var corners = boxes[i].Take(4).Select(p => new Vector2(p.X * scale, p.Y * scale)).ToArray();
            return new QrResult(texts[i], "QR_CODE", corners, corners);
        }

        return null;
    }

    /// <summary>Every code on a picture, with its corners (the desk uses it to find the codes of a sheet).</summary>
    public IReadOnlyList<QrResult> DecodeAll(Mat grey)
    {
        var texts = _detector.DetectAndDecode(grey, out var boxes);
        var found = new List<QrResult>();
        for (var i = 0; i < texts.Length && i < boxes.Length; i++)
        {
            if (!string.IsNullOrEmpty(texts[i]) && boxes[i].Length >= 4)
            {
                var corners = boxes[i].Take(4).Select(p => new Vector2(p.X, p.Y)).ToArray();
                found.Add(new QrResult(texts[i], "QR_CODE", corners, corners));
            }
        }

        return found;
    }

    public void Dispose() => _detector.Dispose();
}
