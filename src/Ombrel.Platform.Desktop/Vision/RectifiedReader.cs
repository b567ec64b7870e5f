using System.Numerics;
using Ombrel.Platform.Vision;
using OpenCvSharp;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// Reads a code from where it is thought to be (where the tracker had it, or where its finders were found): its
/// area, with a quiet margin, warped face-on at a few pixels a module when the module count is known, else at the
/// resolution the frame has it (its longest side in frame pixels), and read by ZXing.Net; the result's points are
/// mapped back into the frame. Not thread-safe: one per decoder. Needs <see cref="OpenCvRuntime.IsAvailable"/>.
/// </summary>
internal sealed class RectifiedReader(ZxingQrReader zxing)
{
    // Below this a code's modules are too few pixels for the finder scan; above it the warp costs more than it gives.
    private const int MinCode = 200;
    private const int MaxCode = 1000;

    // Sized from its modules: enough pixels a module for ZXing's finder scan even when the count is a quarter off.
    private const float PixelsPerModule = 6f;
    private const int MinSizedCode = 120;

    // A code whose modules are not counted: a version 1 to 10 code at 200 to 500 pixels has 5 to 10 a module.
    private const float GuessedModulePixels = 7f;

    private byte[] _face = [];
    private byte[] _binary = [];

    /// <summary>
    /// Reads the code at <paramref name="corners"/>; <paramref name="modules"/>, when known, sizes the face-on
    /// picture at a few pixels a module, which ZXing reads as well as a larger one and sooner.
    /// </summary>
    public QrResult? Read(byte[] grey, int width, int height, IReadOnlyList<Vector2> corners, float? modules = null)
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
        var counted = modules is { } m && float.IsFinite(m) && m >= 21 ? m : (float?)null;
        var code = counted is { } n
            ? Math.Clamp((int)MathF.Ceiling(n * PixelsPerModule), MinSizedCode, MaxCode)
            : Math.Clamp((int)MathF.Ceiling(longest), MinCode, MaxCode);
        var margin = Math.Max(16, code / 8);
        var side = code + (2 * margin);
        if (_face.Length != side * side)
        {
            _face = new byte[side * side];
            _binary = new byte[side * side];
        }

        Point2f[] from = [.. corners.Select(p => new Point2f(p.X, p.Y))];
        float a = margin, b = margin + code;
        Point2f[] to = [new(a, a), new(b, a), new(b, b), new(a, b)];
        using var frame = Mat.FromPixelData(height, width, MatType.CV_8UC1, grey);
        using var h = Cv2.GetPerspectiveTransform(from, to);
        using var face = Mat.FromPixelData(side, side, MatType.CV_8UC1, _face);
        Cv2.WarpPerspective(frame, face, h, new Size(side, side), InterpolationFlags.Linear, BorderTypes.Replicate);
        if (Read(face, side, counted is { } k ? code / k : GuessedModulePixels) is not { } read)
        {
            return null;
        }

        using var back = h.Inv();
        return read with { Points = Map(read.Points, back), Corners = read.Corners is { } c ? Map(c, back) : null };
    }

    // Within one code the light is even enough for one threshold, which holds faint codes that ZXing's own block
    // binarizer drops; where it is not (a shadow across the code), ZXing's is tried on the warp itself; a blurred
    // code is sharpened (by half a module) and thresholded again.
    private QrResult? Read(Mat face, int side, float modulePixels)
    {
        using var binary = Mat.FromPixelData(side, side, MatType.CV_8UC1, _binary);
        Cv2.Threshold(face, binary, 0, 255, ThresholdTypes.Binary | ThresholdTypes.Otsu);
        if ((zxing.Decode(_binary, side, side) ?? zxing.Decode(_face, side, side)) is { } read)
        {
            return read;
        }

        using var soft = new Mat();
        Cv2.GaussianBlur(face, soft, new Size(0, 0), Math.Max(0.5, modulePixels / 2));
        Cv2.AddWeighted(face, 2.0, soft, -1.0, 0, binary);
        Cv2.Threshold(binary, binary, 0, 255, ThresholdTypes.Binary | ThresholdTypes.Otsu);
        return zxing.Decode(_binary, side, side);
    }

    private static Vector2[] Map(Vector2[] points, Mat transform) =>
        [.. Cv2.PerspectiveTransform(points.Select(p => new Point2f(p.X, p.Y)), transform).Select(p => new Vector2(p.X, p.Y))];
}
