using System.Numerics;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// Where the desk's virtual camera is: it looks at <see cref="Target"/> on the desk (metres, y = 0 is the desk,
/// the sheet's top towards −z) from <see cref="Distance"/> away, tilted <see cref="PitchDegrees"/> from straight
/// down and turned <see cref="YawDegrees"/> about the vertical.
/// </summary>
public readonly record struct DeskPose(Vector2 Target, float Distance, float PitchDegrees, float YawDegrees)
{
    public const float MinDistance = 0.06f;
    public const float MaxDistance = 1.5f;
    public const float MaxPitch = 60f;

    /// <summary>The horizontal direction the camera faces (the top of its picture when it looks straight down).</summary>
    public Vector3 Forward => new(MathF.Sin(Yaw), 0, -MathF.Cos(Yaw));

    /// <summary>The horizontal direction to the right of the picture.</summary>
    public Vector3 Right => new(MathF.Cos(Yaw), 0, MathF.Sin(Yaw));

    public Vector3 Eye
    {
        get
        {
            var pitch = PitchDegrees * MathF.PI / 180f;
            var target = new Vector3(Target.X, 0, Target.Y);
            return target + (Distance * ((MathF.Cos(pitch) * Vector3.UnitY) - (MathF.Sin(pitch) * Forward)));
        }
    }

    /// <summary>World (desk) to camera space: x right, y up, looking down −z.</summary>
    public Matrix4x4 View => Matrix4x4.CreateLookAt(Eye, new Vector3(Target.X, 0, Target.Y), Forward);

    private float Yaw => YawDegrees * MathF.PI / 180f;

    public DeskPose Clamped() => this with
    {
        Distance = Math.Clamp(Distance, MinDistance, MaxDistance),
        PitchDegrees = Math.Clamp(PitchDegrees, 0f, MaxPitch),
    };
}
