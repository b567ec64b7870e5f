using System.Numerics;
using Ombrel.Platform.Vision;
using OpenCvSharp;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// Reads a code from where the tracker had it: its area, with a quiet margin, warped face-on at the resolution the
/// frame has it (its longest side in frame pixels, so neither a large code is shrunk nor a small one blown up past
/// need) and read by ZXing.Net; the result's points are mapped back into the frame. Not thread-safe: one per
/// decoder. Needs <see cref="OpenCvRuntime.IsAvailable"/>.
/// </summary>
internal sealed class RectifiedReader(ZxingQrReader zxing)
{
    // Below this a code's modules are too few pixels for the finder scan; above it the warp costs more than it gives.
    private const int MinCode = 200;
    private const int MaxCode = 1000;

    private byte[] _face = [];

    public QrResult? Read(byte[] grey, int width, int height, IReadOnlyList<Vector2> corners)
    {
        if (corners.Count != 4)
        {
            return null;
        }

        var longest = Enumerable.Range(0, 4).Max(i => Vector2.Distance(corners[i], corners[(i + 1) % 4]));
        if (!float.IsFinite(longest))
        {
            return null;
        }

        // The code at its own size, and a margin of about four modules of a small code around it.
        var code = Math.Clamp((int)MathF.Ceiling(longest), MinCode, MaxCode);
        var margin = Math.Max(16, code / 8);
        var side = code + (2 * margin);
        if (_face.Length != side * side)
        {
            _face = new byte[side * side];
        }

        Point2f[] from = [.. corners.Select(p => new Point2f(p.X, p.Y))];
        float a = margin, b = margin + code;
        Point2f[] to = [new(a, a), new(b, a), new(b, b), new(a, b)];
        using var frame = Mat.FromPixelData(height, width, MatType.CV_8UC1, grey);
        using var h = Cv2.GetPerspectiveTransform(from, to);
        using var face = Mat.FromPixelData(side, side, MatType.CV_8UC1, _face);
        Cv2.WarpPerspective(frame, face, h, new Size(side, side), InterpolationFlags.Linear, BorderTypes.Replicate);
        if (zxing.Decode(_face, side, side) is not { } read)
        {
            return null;
        }

        using var back = h.Inv();
        return read with { Points = Map(read.Points, back), Corners = read.Corners is { } c ? Map(c, back) : null };
    }

    private static Vector2[] Map(Vector2[] points, Mat transform) =>
        [.. Cv2.PerspectiveTransform(points.Select(p => new Point2f(p.X, p.Y)), transform).Select(p => new Vector2(p.X, p.Y))];
}
