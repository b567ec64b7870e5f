namespace Ombrel.Platform.Engine;

/// <summary>
/// A text object of the scene. By default it is drawn facing the viewer at the object's position, at a fixed size
/// on screen. With <see cref="LineHeight"/> set it is written in the scene instead, like lettering on a wall: in the
/// object's x–y plane, read from its +z side, centred on the object, wrapped at <see cref="WrapWidth"/>, smaller with
/// distance and hidden behind what stands in front of it.
/// </summary>
public sealed class TextRenderer
{
    public string Text { get; set; } = "";

    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Height of a line in pixels on a 480-pixel-high screen; hosts scale it with the screen.</summary>
    public float FontSize { get; set; } = 16f;

    /// <summary>The host's font name: "regular" or "bold".</summary>
    public string Font { get; set; } = "bold";

    /// <summary>Height of a line in scene units, for text written in the scene; null for text that faces the viewer.</summary>
    public float? LineHeight { get; set; }

    /// <summary>Widest a line of text written in the scene runs, in scene units, before it wraps.</summary>
    public float WrapWidth { get; set; } = float.PositiveInfinity;
}
