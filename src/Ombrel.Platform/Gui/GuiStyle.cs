using Ombrel.Platform.Engine;
using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Gui;

/// <summary>How a label, button or field looks. Mutable: screens set a style's anchor and size before drawing.</summary>
public sealed class GuiStyle
{
    public string Name { get; init; } = "";

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Font size in pixels; 0 takes the host's default.</summary>
    public int FontSize { get; set; }

    /// <summary>A font of the app's font set: "regular", "bold", "italic", "bold-italic".</summary>
    public string Font { get; set; } = "regular";

    public bool WordWrap { get; set; } = true;

    public Color4 TextColor { get; set; } = Color4.White;

    /// <summary>Filled behind the content (buttons, fields); clear for none.</summary>
    public Color4 BackgroundColor { get; set; } = Color4.Clear;

    /// <summary>Drawn behind the content, stretched; null for none.</summary>
    public Texture2D? Background { get; set; }

    public float Padding { get; set; }

    public GuiStyle Clone(string? name = null) => new()
    {
        Name = name ?? Name,
        Alignment = Alignment,
        FontSize = FontSize,
        Font = Font,
        WordWrap = WordWrap,
        TextColor = TextColor,
        BackgroundColor = BackgroundColor,
        Background = Background,
        Padding = Padding,
    };
}
