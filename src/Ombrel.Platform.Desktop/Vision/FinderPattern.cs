using System.Numerics;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// A QR finder pattern seen in a frame, in frame pixels: its centre, its outer outline as a quadrilateral (four
/// corners in order around it, of no particular start), and <paramref name="Size"/>, the square root of the
/// outline's area (7 modules for a code seen face-on; less along a tilted axis).
/// </summary>
public sealed record FinderPattern(Vector2 Centre, Vector2[] Quad, float Size)
{
    /// <summary>About one module, in frame pixels.</summary>
    public float ModuleSize => Size / 7f;
}
