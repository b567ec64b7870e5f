using Ombrel.App;
using Ombrel.Platform.Engine;

namespace Ombrel.Viewer;

/// <summary>An overlay shown only while no augmentation is loading (`QRTrigger` at most `LoadState.Requested`), through its first renderer.</summary>
public sealed class Zoom : Behaviour
{
    private MeshRenderer? _renderer;

    public override void Start()
    {
        _renderer = Owner.SelfAndDescendants().Select(o => o.Renderer).FirstOrDefault(r => r is not null);
        Indicator.SetAlpha(_renderer, 0f);
    }

    public override void Update() => Indicator.SetAlpha(_renderer, Engine.Prefs.GetInt(PrefKeys.QRTrigger) <= LoadState.Requested ? 1f : 0f);
}
