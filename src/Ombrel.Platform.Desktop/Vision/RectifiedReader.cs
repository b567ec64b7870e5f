using System.Numerics;
using Ombrel.Platform.Vision;
using OpenCvSharp;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// Reads a code from where the tracker had it: its area, with a quiet margin, warped face-on and read by ZXing.Net;
/// the result's points are mapped back into the frame. Not thread-safe: one per decoder.
/// Needs <see cref="OpenCvRuntime.IsAvailable"/>.
/// </summary>
internal sealed class RectifiedReader(ZxingQrReader zxing)
{
    private const int Side = 360;
    private const float Margin = 40;

    private readonly byte[] _face = new byte[Side * Side];

    public QrResult? Read(byte[] grey, int width, int height, IReadOnlyList<Vector2> corners)
    {
        if (corners.Count != 4)
        {
            return null;
        }

        Point2f[] from = [.. corners.Select(p => new Point2f(p.X, p.Y))];
        const float a = Margin, b = Side - Margin;
        Point2f[] to = [new(a, a), new(b, a), new(b, b), new(a, b)];
        using var frame = Mat.FromPixelData(height, width, MatType.CV_8UC1, grey);
        using var h = Cv2.GetPerspectiveTransform(from, to);
        using var face = Mat.FromPixelData(Side, Side, MatType.CV_8UC1, _face);
        Cv2.WarpPerspective(frame, face, h, new Size(Side, Side), InterpolationFlags.Linear, BorderTypes.Replicate);
        if (zxing.Decode(_face, Side, Side) is not { } read)
        {
            return null;
        }

        using var back = h.Inv();
        return read with { Points = Map(read.Points, back), Corners = read.Corners is { } c ? Map(c, back) : null };
    }

    private static Vector2[] Map(Vector2[] points, Mat transform) =>
        [.. Cv2.PerspectiveTransform(points.Select(p => new Point2f(p.X, p.Y)), transform).Select(p => new Vector2(p.X, p.Y))];
}
