using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Engine;

namespace Ombrel.Viewer;

/// <summary>The scan scene's loading disc: spins and breathes at 40 % opacity while an augmentation loads (state 2 or less).</summary>
public sealed class Rotate : Behaviour
{
    public float speed;
    public float maxScale;
    public float minScale;

    public override void Update()
    {
        speed = 700f;
        minScale = 1.3f;
        maxScale = 1.7f;
        Indicator.SetAlpha(Owner.Renderer, Engine.Prefs.GetInt(PrefKeys.QRTrigger) <= LoadState.Loading ? 0.4f : 0f);
        Transform.RotateLocal(Vector3.UnitY, speed * Engine.Time.DeltaTime);
        Transform.LocalScale = Indicator.DiscScale(Indicator.Pulse(Engine.Time.SinceStart, minScale, maxScale));
    }
}
