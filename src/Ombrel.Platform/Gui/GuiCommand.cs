using Ombrel.Platform.Engine;
using Ombrel.Platform.Resources;
using Ombrel.Platform.Text;

namespace Ombrel.Platform.Gui;

/// <summary>One entry of a GUI pass's draw list; hosts draw them in order, tests read them.</summary>
public abstract record GuiCommand(GuiRect Rect, Color4 Color);

/// <summary>A label: its text, its rectangle and a snapshot of its style.</summary>
public sealed record LabelCommand(GuiRect Rect, Color4 Color, string Text, GuiStyle Style) : GuiCommand(Rect, Color);

/// <summary>A picture: stretched over its rectangle, or scaled to fit keeping its proportions.</summary>
public sealed record PictureCommand(GuiRect Rect, Color4 Color, Texture2D Texture, ScaleMode Mode) : GuiCommand(Rect, Color)
{
    public string Name => Texture.Name;
}

/// <summary>A button with a picture or a caption; Pressed tells whether it fired in this pass.</summary>
public sealed record ButtonCommand(GuiRect Rect, Color4 Color, Texture2D? Texture, string? Caption, GuiStyle Style, bool Pressed) : GuiCommand(Rect, Color)
{
    public string? Name => Texture?.Name;
}

/// <summary>A single-line text field with its current text.</summary>
public sealed record TextFieldCommand(GuiRect Rect, Color4 Color, string Text, GuiStyle Style, bool Focused) : GuiCommand(Rect, Color);

/// <summary>An on/off switch row: its label and its value.</summary>
public sealed record ToggleCommand(GuiRect Rect, Color4 Color, string Label, bool IsOn, GuiStyle Style) : GuiCommand(Rect, Color);

/// <summary>
/// Laid-out rich text drawn from the rectangle's top-left corner; run positions and sizes are multiplied by
/// <see cref="Scale"/>, so a block laid out once can follow a page that moves and grows on screen.
/// </summary>
public sealed record RichTextCommand(GuiRect Rect, Color4 Color, RichTextLayout Layout, float Scale) : GuiCommand(Rect, Color);

/// <summary>A filled rectangle (panels, progress bars).</summary>
public sealed record FillCommand(GuiRect Rect, Color4 Color) : GuiCommand(Rect, Color);

public enum ScaleMode
{
    StretchToFill,
    ScaleToFit,
    ScaleAndCrop,
}
