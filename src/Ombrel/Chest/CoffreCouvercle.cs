using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Engine;

namespace Ombrel.Chest;

/// <summary>The lid on its hinge: it swings open over a second once the answer is accepted.</summary>
public sealed class CoffreCouvercle : Behaviour
{
    public const float OpenDegrees = 105f;
    public const float Seconds = 1f;

    public float Opening { get; private set; }

    public override void Update()
    {
        if (Engine.Prefs.GetInt(PrefKeys.CoffreStatut) == 0 || Opening >= 1f)
        {
            return;
        }

        Opening = Math.Min(1f, Opening + (Engine.Time.DeltaTime / Seconds));
        var eased = 1f - MathF.Pow(1f - Opening, 3f);

        // The hinge runs along x at the back; turning about −x lifts the front.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -OpenDegrees * eased * MathF.PI / 180f);
    }
}
