namespace Ombrel.Platform.Engine;

/// <summary>A text object of the scene, drawn facing the viewer at the object's position.</summary>
public sealed class TextRenderer
{
    public string Text { get; set; } = "";

    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Height of a line in pixels on a 480-pixel-high screen; hosts scale it with the screen.</summary>
    public float FontSize { get; set; } = 16f;
}
