using System.Numerics;

namespace Ombrel.Platform.Vision;

/// <summary>
/// Where a tracked code is, and which (<paramref name="Text"/>, "" when none is found). <see cref="Pose"/> maps code space to camera space (row vectors, as
/// System.Numerics multiplies: <c>Vector3.Transform(p, Pose)</c>).
/// Code space: origin at the code's centre, the page in the x–z plane, y out of the page towards the viewer,
/// x to the right of the printed code and z towards its bottom edge; one unit is the code's side.
/// Camera space: right-handed, x right, y up, the camera looking down −z (what a y-up 3D camera of the
/// window host expects), in code units.
/// </summary>
public readonly record struct TrackingState(
    bool Found,
    Matrix4x4 Pose,
    TrackingQuality Quality,
    IReadOnlyList<System.Numerics.Vector2>? Corners,
    string Text = "")
{
    public static TrackingState NotFound(TrackingQuality quality = TrackingQuality.Good) =>
        new(false, Matrix4x4.Identity, quality, null);
}
