using Ombrel.Platform.Engine;

namespace Ombrel.Gallery;

/// <summary>Shows its object (a card, a sign) only while one of its texts has something to say.</summary>
public sealed class ShownWithText(params TextRenderer[] texts) : Behaviour
{
    public override void Start() => Update();

    public override void Update() => Owner.Visible = texts.Any(t => t.Text.Length > 0);
}
