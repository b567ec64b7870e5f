using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;

namespace Ombrel.Ui;

/// <summary>
/// White text on a translucent panel of the app's ink: the one look of the notes drawn over a camera picture, a
/// room or a sky (hints, failures, questions), so they read the same on every screen.
/// </summary>
public static class InkPanel
{
    /// <summary>The panel alone, for callers that lay their own text or buttons on it.</summary>
    public static void Fill(ImmediateGui gui, GuiRect rect, float opacity = 0.85f)
    {
        gui.Color = Color4.White;
        gui.Fill(rect, Skins.Ink.WithAlpha(opacity));
    }

    /// <summary>The style of the panel's text: white, wrapped, of the given size.</summary>
    public static GuiStyle TextStyle(ImmediateGui gui, int fontSize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var style = gui.Skin.Label.Clone();
        style.Alignment = alignment;
        style.FontSize = fontSize;
        style.TextColor = Color4.White;
        style.WordWrap = true;
        return style;
    }

    /// <summary>A panel with its text centred in it.</summary>
    public static void Draw(ImmediateGui gui, GuiRect rect, string text, int fontSize, float opacity = 0.85f)
    {
        Fill(gui, rect, opacity);
        gui.Label(rect, text, TextStyle(gui, fontSize));
    }
}
