using System.Numerics;
using Ombrel.Platform.Engine;

namespace Ombrel.MainMenu;

/// <summary>Turns its object about its own z axis, 10 degrees per second.</summary>
public sealed class CameraMenu : Behaviour
{
    public override void Update() => Transform.RotateLocal(Vector3.UnitZ, Engine.Time.DeltaTime * 10f);
}
