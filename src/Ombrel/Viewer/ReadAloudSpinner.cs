using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Engine;

namespace Ombrel.Viewer;

/// <summary>
/// A spinner for the read-aloud hand-off, driven by `TTSLoader`: hidden and still at 0, else shown and turning at
/// the speed that the value selects (1 to 3); any other value keeps the last speed.
/// </summary>
public abstract class ReadAloudSpinner(float speed1, float speed2, float speed3) : Behaviour
{
    public float speed = 600f;

    public override void Start() => Indicator.SetAlpha(Owner.Renderer, 1f);

    public override void Update()
    {
        var value = Engine.Prefs.GetInt(PrefKeys.TTSLoader);
        if (value == 0)
        {
            Indicator.SetAlpha(Owner.Renderer, 0f);
            return;
        }

        Indicator.SetAlpha(Owner.Renderer, 1f);
        speed = value switch
        {
            1 => speed1,
            2 => speed2,
            3 => speed3,
            _ => speed,
        };
        Transform.RotateLocal(Vector3.UnitY, speed * Engine.Time.DeltaTime);
    }
}
