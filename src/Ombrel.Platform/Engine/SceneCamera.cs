using System.Numerics;

namespace Ombrel.Platform.Engine;

/// <summary>The 3D camera of a scene. An AR screen sets <see cref="ViewOverride"/> from the tracked pose.</summary>
public sealed class SceneCamera
{
    public Vector3 Position { get; set; } = new(0, 2, 6);

    public Vector3 Target { get; set; } = Vector3.Zero;

    public Vector3 Up { get; set; } = Vector3.UnitY;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Where set, the world-to-camera matrix used instead of position and target.</summary>
    public Matrix4x4? ViewOverride { get; set; }

    public Matrix4x4 View => ViewOverride ?? Matrix4x4.CreateLookAt(Position, Target, Up);
}
