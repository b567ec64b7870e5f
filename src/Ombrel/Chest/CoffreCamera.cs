using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Engine;

namespace Ombrel.Chest;

/// <summary>
/// Moves the camera to the open chest once the answer is accepted: 5.22 units along −x, eased over about a second
/// rather than in one jump, still looking at the chest; the result shows (state 2) when the camera arrives.
/// </summary>
public sealed class CoffreCamera : Behaviour
{
    public const float Distance = 5.22f;
    public const float Seconds = 1f;

    private Vector3 _from;
    private float _t = -1f;

    public override void Update()
    {
        var prefs = Engine.Prefs;
        if (prefs.GetInt(PrefKeys.CoffreStatut) != 1)
        {
            return;
        }

        var camera = Scene.Camera;
        if (_t < 0f)
        {
            _from = camera.Position;
            _t = 0f;
        }

        _t = Math.Min(1f, _t + (Engine.Time.DeltaTime / Seconds));
        var eased = _t * _t * (3f - (2f * _t));
        camera.Position = _from - new Vector3(Distance * eased, 0f, 0f);
        if (_t >= 1f)
        {
            _t = -1f;
            prefs.SetInt(PrefKeys.CoffreStatut, 2);
        }
    }
}
