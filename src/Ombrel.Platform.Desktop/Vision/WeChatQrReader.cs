using System.Numerics;
using Ombrel.Platform.Vision;
using OpenCvSharp;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// OpenCV's WeChat QR detector without its CNN models: strong on small, noisy and tilted codes, but slow on
/// frames with clutter and no code (hundreds of milliseconds at worst), so only a fallback.
/// Not thread-safe: one per thread. Needs <see cref="OpenCvRuntime.IsAvailable"/>.
/// </summary>
public sealed class WeChatQrReader : IDisposable
{
    private const int Rectified = 480;
    private const int RectifiedMargin = 40;

    private readonly WeChatQRCode _detector = new(string.Empty, string.Empty, string.Empty, string.Empty);
    private readonly ZxingQrReader _zxing = new();
    private readonly byte[] _rectified = new byte[Rectified * Rectified];

    public QrResult? Decode(byte[] grey, int width, int height, float scale = 1f)
    {
        using var mat = Mat.FromPixelData(height, width, MatType.CV_8UC1, grey);
        return Decode(mat, scale);
    }

    public QrResult? Decode(Mat grey, float scale = 1f) => DecodeAll(grey, scale) is [var first, ..] ? first : null;

    public IReadOnlyList<QrResult> DecodeAll(byte[] grey, int width, int height)
    {
        using var mat = Mat.FromPixelData(height, width, MatType.CV_8UC1, grey);
        return DecodeAll(mat);
    }

    /// <summary>
    /// Every code read in <paramref name="grey"/>; its points are <paramref name="scale"/> times the picture's plus
    /// <paramref name="offset"/> (for a shrunk copy, or a crop, of a frame).
    /// </summary>
    public IReadOnlyList<QrResult> DecodeAll(Mat grey, float scale = 1f, Vector2 offset = default)
    {
        var texts = _detector.DetectAndDecode(grey, out var boxes);
        var found = new List<QrResult>();
        for (var i = 0; i < texts.Length; i++)
        {
            if (string.IsNullOrEmpty(texts[i]) || i >= boxes.Length || boxes[i].Length < 4)
            {
                continue;
            }

            // Its own text is kept only where no character set is in question (plain ASCII).
            var text = Reread(grey, boxes[i]) ?? (texts[i].All(char.IsAscii) ? texts[i] : null);
            if (text is null || found.Any(r => r.Text == text))
            {
                continue;
            }

            var corners = boxes[i].Take(4).Select(p => (new Vector2(p.X, p.Y) * scale) + offset).ToArray();
            found.Add(new QrResult(text, "QR_CODE", corners, corners));
        }

        return found;
    }

    public void Dispose() => _detector.Dispose();

    // The detector guesses the character set and hands text over as UTF-8; reading the code again, straightened
    // out, with ZXing gives the text its codewords say.
    private string? Reread(Mat grey, Point2f[] box)
    {
        const float a = RectifiedMargin, b = Rectified - RectifiedMargin;
        using var h = Cv2.GetPerspectiveTransform(box.Take(4), [new Point2f(a, a), new Point2f(b, a), new Point2f(b, b), new Point2f(a, b)]);
        using var straight = Mat.FromPixelData(Rectified, Rectified, MatType.CV_8UC1, _rectified);
        Cv2.WarpPerspective(grey, straight, h, new Size(Rectified, Rectified), InterpolationFlags.Linear, BorderTypes.Replicate);
        return _zxing.Decode(_rectified, Rectified, Rectified)?.Text;
    }
}
