using System.Numerics;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// Three finder patterns that fit one code, in its own orientation, and where the code's outer corners are
/// thought to be: <see cref="Corners"/> top-left, top-right, bottom-right, bottom-left in frame pixels (the
/// bottom-right one, which has no finder, is the least sure), and <paramref name="Modules"/>, about how many
/// modules the code is across (from the finders' spacing; 21 for version 1, 4 more a version).
/// </summary>
public sealed record CodeRegion(FinderPattern TopLeft, FinderPattern TopRight, FinderPattern BottomLeft, Vector2[] Corners, float Modules)
{
    /// <summary>The middle of the code.</summary>
    public Vector2 Centre => (Corners[0] + Corners[1] + Corners[2] + Corners[3]) / 4f;

    /// <summary>About one module, in frame pixels (the finders' mean).</summary>
    public float ModuleSize => (TopLeft.ModuleSize + TopRight.ModuleSize + BottomLeft.ModuleSize) / 3f;

    /// <summary>
    /// The code's bounding box widened by <paramref name="marginModules"/> modules on each side and clipped to a
    /// frame of <paramref name="width"/> × <paramref name="height"/>: x, y, width, height in whole pixels.
    /// </summary>
    public (int X, int Y, int Width, int Height) Bounds(int width, int height, float marginModules = 4f)
    {
        var margin = marginModules * ModuleSize;
        float left = Corners.Min(c => c.X) - margin, top = Corners.Min(c => c.Y) - margin;
        float right = Corners.Max(c => c.X) + margin, bottom = Corners.Max(c => c.Y) + margin;
        var x0 = (int)Math.Clamp(MathF.Floor(left), 0, width);
        var y0 = (int)Math.Clamp(MathF.Floor(top), 0, height);
        var x1 = (int)Math.Clamp(MathF.Ceiling(right), 0, width);
        var y1 = (int)Math.Clamp(MathF.Ceiling(bottom), 0, height);
        return (x0, y0, x1 - x0, y1 - y0);
    }
}
