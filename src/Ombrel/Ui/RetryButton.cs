using Ombrel.Platform.Gui;

namespace Ombrel.Ui;

/// <summary>The one look of "try again" under a failure: a teal button in the skin's button style.</summary>
public static class RetryButton
{
    /// <summary>True when pressed this pass.</summary>
    public static bool Draw(ImmediateGui gui, GuiRect rect, bool french, int fontSize)
    {
        var style = gui.Skin.Button.Clone();
        style.FontSize = fontSize;
        style.BackgroundColor = Resources.Palette.Teal;
        return gui.Button(rect, french ? "Réessayer" : "Retry", style);
    }
}
