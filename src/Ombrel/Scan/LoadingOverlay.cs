using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Resources;

namespace Ombrel.Scan;

/// <summary>The full-screen loading text that the menu and the loading scene share.</summary>
public static class LoadingOverlay
{
    public const string French = "Chargement en cours...";
    public const string English = "Loading...";

    /// <summary>The loading label in its rectangle; the backdrop only where one is given.</summary>
    public static void Draw(ImmediateGui gui, Texture2D? backdrop, string language)
    {
        var w = gui.ScreenWidth;
        var h = gui.ScreenHeight;
        if (backdrop is not null)
        {
            gui.Color = Color4.White;
            gui.DrawTexture(new GuiRect(0, 0, w, h), backdrop);
        }

        var label = gui.Skin.Label;
        label.Alignment = TextAnchor.UpperCenter;
        label.FontSize = GuiScale.FontSize(h, 17);
        gui.Label(new GuiRect(w / 10, h * 4.5f / 10f, w * 8f / 10f, h * 6f / 10f), language == "French" ? French : English);
    }
}
