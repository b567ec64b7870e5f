using System.Numerics;

namespace Ombrel.Platform.Vision;

/// <summary>
/// The pose of a square code from its four image corners. Computer-vision solvers work in their own frames:
/// the camera with x right, y down, looking down +z, and the square with x right, y towards its top edge, z out
/// of the page. <see cref="FromVisionFrames"/> turns such a result into the frames of <see cref="TrackingState"/>.
/// </summary>
public static class CodePose
{
    /// <summary>
    /// Converts a rotation (row-major 3×3) and translation from the solver's frames into a code-to-camera pose.
    /// </summary>
    public static Matrix4x4 FromVisionFrames(ReadOnlySpan<double> r, Vector3 t)
    {
        // Code (a, b, c) is the square's (a, −c, b); the window host's camera is the solver's with y and z negated.
        // A = D·R·M, written by columns: the images of code x, y and z.
        var x = new Vector3((float)r[0], -(float)r[3], -(float)r[6]);
        var y = new Vector3((float)r[2], -(float)r[5], -(float)r[8]);
        var z = new Vector3(-(float)r[1], (float)r[4], (float)r[7]);
        return new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            t.X, -t.Y, -t.Z, 1);
    }

    /// <summary>
    /// The pose from the homography of the unit square onto the corners (top-left, top-right, bottom-right,
    /// bottom-left), with no solver library; null for a degenerate quadrilateral.
    /// </summary>
    public static Matrix4x4? FromCorners(IReadOnlyList<Vector2> corners, PinholeCamera camera)
    {
        var f = camera.Focal;
        var c = camera.Centre;
        Span<Vector2> normalised = [.. corners.Select(p => (p - c) / f)];
        Span<Vector2> square = [new(-0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f), new(-0.5f, -0.5f)];
        double[] h;
        try
        {
            h = Homography.FromFourPoints(square, normalised);
        }
        catch (ArgumentException)
        {
            return null;
        }

        var g1 = new Vector3((float)h[0], (float)h[3], (float)h[6]);
        var g2 = new Vector3((float)h[1], (float)h[4], (float)h[7]);
        var g3 = new Vector3((float)h[2], (float)h[5], (float)h[8]);
        var scale = 2f / (g1.Length() + g2.Length());
        if (g3.Z * scale < 0)
        {
            scale = -scale;
        }

        var r1 = Vector3.Normalize(g1 * scale);
        var r2 = Vector3.Normalize((g2 * scale) - (Vector3.Dot(r1, g2 * scale) * r1));
        var r3 = Vector3.Cross(r1, r2);
        double[] rotation = [r1.X, r2.X, r3.X, r1.Y, r2.Y, r3.Y, r1.Z, r2.Z, r3.Z];
        return FromVisionFrames(rotation, g3 * scale);
    }
}
