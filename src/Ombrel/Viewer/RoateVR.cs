using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Engine;

namespace Ombrel.Viewer;

/// <summary>
/// The viewer's loading disc: spins and breathes at 40 % opacity until the model, its quiz and its sound are
/// ready (`QRTriggerVR` 1), then vanishes and empties the progress text.
/// </summary>
#pragma warning disable CA1711 // The product's documents spell the name so.
public sealed class RoateVR(TextRenderer? tmLoader) : Behaviour
#pragma warning restore CA1711
{
    public float speed;
    public float maxScale;
    public float minScale;

    public TextRenderer? TMLoader { get; } = tmLoader;

    public override void Update()
    {
        speed = 640f;
        (minScale, maxScale) = Scene.Name == "HelloARQRCode" ? (1.2f, 1.5f) : (0.6f, 0.9f);
        if (Engine.Prefs.GetInt(PrefKeys.QRTriggerVR) == 1)
        {
            Indicator.SetAlpha(Owner.Renderer, 0f);
            if (TMLoader is not null)
            {
                TMLoader.Text = "";
            }
        }
        else
        {
            Indicator.SetAlpha(Owner.Renderer, 0.4f);
        }

        Transform.RotateLocal(Vector3.UnitY, speed * Engine.Time.DeltaTime);
        Transform.LocalScale = Indicator.DiscScale(Indicator.Pulse(Engine.Time.SinceStart, minScale, maxScale));
    }
}
