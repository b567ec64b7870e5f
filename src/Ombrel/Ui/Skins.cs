using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;

namespace Ombrel.Ui;

/// <summary>The GUI skins that scenes hand to their screens: one look, a few variants.</summary>
public static class Skins
{
    public static readonly Color4 Ink = Color4.FromRgb(0x1B2A4A);

    /// <summary>White labels on dark backdrops; picture buttons without a frame of their own.</summary>
    public static GuiSkin Light(string name = "skin")
    {
        var skin = new GuiSkin(name);
        skin.Label.TextColor = Color4.White;
        skin.Label.Font = "regular";
        skin.Label.WordWrap = true;
        skin.Button.Alignment = TextAnchor.MiddleCenter;
        skin.Button.TextColor = Color4.White;
        skin.Button.Font = "bold";
        skin.TextField.TextColor = Ink;
        skin.TextField.BackgroundColor = Color4.White;
        skin.TextField.Alignment = TextAnchor.MiddleLeft;
        skin.TextField.Padding = 8;
        skin.Box.BackgroundColor = Ink.WithAlpha(0.85f);
        return skin;
    }

    /// <summary>Dark labels for white pages.</summary>
    public static GuiSkin Dark(string name)
    {
        var skin = Light(name);
        skin.Label.TextColor = Ink;
        return skin;
    }
}
