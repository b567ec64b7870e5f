using System.Numerics;
using Ombrel.Platform.Engine;

namespace Ombrel.Viewer;

/// <summary>Turns its object slowly about its own z axis, 15 degrees a second.</summary>
public sealed class Rotation : Behaviour
{
    public override void Update() => Transform.RotateLocal(Vector3.UnitZ, 15f * Engine.Time.DeltaTime);
}
