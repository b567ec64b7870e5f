using System.Numerics;

namespace Ombrel.Platform.Vision;

/// <summary>Where a QR code's outer corners are, from what a decoder found.</summary>
public static class QrGeometry
{
    /// <summary>
    /// The four outer corners (top-left, top-right, bottom-right, bottom-left) of a code of
    /// <paramref name="dimension"/> modules, from its finder centres (which sit 3.5 modules in from the edges)
    /// and, when known, its bottom-right alignment centre (6.5 modules in). Three points give an affine
    /// estimate; the alignment centre makes it a full perspective one.
    /// </summary>
    public static Vector2[] CornersFromFinders(Vector2 bottomLeft, Vector2 topLeft, Vector2 topRight, Vector2? alignment, int dimension)
    {
        var n = (float)dimension;
        Span<Vector2> module = [new(3.5f, 3.5f), new(n - 3.5f, 3.5f), new(3.5f, n - 3.5f), new(n - 6.5f, n - 6.5f)];
        Vector2[] outer = [new(0, 0), new(n, 0), new(n, n), new(0, n)];
        if (alignment is { } a && dimension > 21)
        {
            var h = Homography.FromFourPoints(module, [topLeft, topRight, bottomLeft, a]);
            return [.. outer.Select(p => Homography.Apply(h, p))];
        }

        // Affine: origin at the top-left centre, one axis to each neighbour.
        var ux = (topRight - topLeft) / (n - 7f);
        var uy = (bottomLeft - topLeft) / (n - 7f);
        var origin = topLeft - (3.5f * ux) - (3.5f * uy);
        return [.. outer.Select(p => origin + (p.X * ux) + (p.Y * uy))];
    }
}
