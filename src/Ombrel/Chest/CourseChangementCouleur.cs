using Ombrel.App;
using Ombrel.Platform.Engine;

namespace Ombrel.Chest;

/// <summary>Colours its object with the first to tenth of ten colours from the index under <c>CourseCouleurFond</c>.</summary>
public sealed class CourseChangementCouleur(IReadOnlyList<Color4> colours) : Behaviour
{
    private int _index;

    public override void Start() => _index = Engine.Prefs.GetInt(PrefKeys.CourseCouleurFond);

    public override void Update()
    {
        if (_index >= 0 && _index < Math.Min(10, colours.Count) && Owner.Renderer is { } renderer)
        {
            renderer.Material.Color = colours[_index];
        }
    }
}
