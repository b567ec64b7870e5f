using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Engine;

/// <summary>What a renderer draws with: a main texture and a colour whose alpha is the object's opacity.</summary>
public sealed class Material
{
    public Material(string name = "Default") => Name = name;

    public string Name { get; set; }

    public Texture2D? MainTexture { get; set; }

    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Lit materials take the scene's light; unlit ones (display planes, video) show their texture as is.</summary>
    public bool Lit { get; set; }

    public bool IsTransparent => Color.A < 0.999f;
}
