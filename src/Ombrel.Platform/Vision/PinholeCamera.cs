using System.Numerics;

namespace Ombrel.Platform.Vision;

/// <summary>
/// An ideal camera of a given vertical field of view, in the window host's convention: x right, y up, looking
/// down −z. Pixels count from the top-left corner, y down.
/// </summary>
public readonly record struct PinholeCamera(int Width, int Height, float VerticalFovDegrees)
{
    /// <summary>Focal length in pixels.</summary>
    public float Focal => Height / 2f / MathF.Tan(VerticalFovDegrees * MathF.PI / 360f);

    public Vector2 Centre => new(Width / 2f, Height / 2f);

    /// <summary>The pixel a camera-space point lands on; points behind the camera give NaN.</summary>
    public Vector2 Project(Vector3 p)
    {
        if (p.Z >= 0f)
        {
            return new Vector2(float.NaN, float.NaN);
        }

        var f = Focal;
        return new Vector2(Centre.X + (f * p.X / -p.Z), Centre.Y - (f * p.Y / -p.Z));
    }
}
