using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Platform.Engine;

namespace Ombrel.Gallery;

/// <summary>
/// Gives its object a plain lit colour from the descriptor in `VRParam`: "&lt;red&gt;", "&lt;gre&gt;" and
/// "&lt;blu&gt;", unscaled, red (1, 0, 0) where they are absent. A channel whose value is not a number keeps its
/// default, so a typing slip in one channel leaves the others as the author wrote them.
/// </summary>
public sealed class MuseumColor : Behaviour
{
    public string VRdata = "";
    public Color4 Doorcolor;

    public override void Start()
    {
        var material = new Material("plain diffuse") { Lit = true };
        VRdata = Engine.Prefs.GetString(PrefKeys.VRParam);
        var d = new Descriptor(VRdata);
        var red = Channel(d, "<red>", 1f);
        var green = Channel(d, "<gre>", 0f);
        var blue = Channel(d, "<blu>", 0f);
        Doorcolor = new Color4(red, green, blue, 0f);
        // Alpha 0 would read as see-through here; the material is opaque, as the colour's alpha does not show.
        material.Color = Doorcolor with { A = 1f };
        if (Owner.Renderer is { } renderer)
        {
            renderer.Material = material;
        }
    }

    private float Channel(Descriptor d, string tag, float fallback)
    {
        if (!d.Has(tag))
        {
            return fallback;
        }

        if (Descriptor.TryNumber(d.Value(tag), out var value))
        {
            return value;
        }

        Engine.Log.Write("gallery colour: " + tag + " is not a number: \"" + d.Value(tag) + "\"");
        return fallback;
    }
}
