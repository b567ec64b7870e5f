using Ombrel.Platform.Engine;

namespace Ombrel.Resources;

/// <summary>The app's colours, in one place: every drawn picture takes its colours from here.</summary>
public static class Palette
{
    /// <summary>Deep indigo: the app's own colour (backgrounds, the main ink on light buttons).</summary>
    public static readonly Color4 Indigo = Color4.FromRgb(0x2B2E9E);
    public static readonly Color4 IndigoDeep = Color4.FromRgb(0x1A1C63);

    /// <summary>Near-black with a touch of indigo: full-screen dark grounds and dark buttons.</summary>
    public static readonly Color4 Night = Color4.FromRgb(0x10122E);
    public static readonly Color4 NightSoft = Color4.FromRgb(0x23265A);

    /// <summary>Teal: secondary actions and page turns.</summary>
    public static readonly Color4 Teal = Color4.FromRgb(0x0FA3A0);
    public static readonly Color4 TealDeep = Color4.FromRgb(0x0A7F86);

    /// <summary>Warm orange: the one thing to press on a screen.</summary>
    public static readonly Color4 Orange = Color4.FromRgb(0xF7901E);
    public static readonly Color4 OrangeDeep = Color4.FromRgb(0xE2650C);

    public static readonly Color4 Green = Color4.FromRgb(0x2DBE6C);
    public static readonly Color4 GreenDeep = Color4.FromRgb(0x1E9A55);
    public static readonly Color4 Red = Color4.FromRgb(0xEF4B4F);
    public static readonly Color4 RedDeep = Color4.FromRgb(0xC7303A);

    public static readonly Color4 Paper = Color4.White;
    public static readonly Color4 PaperShade = Color4.FromRgb(0xE7E9F6);

    /// <summary>Text on white cards.</summary>
    public static readonly Color4 Ink = Color4.FromRgb(0x22264A);

    public static readonly Color4 Shadow = new(0.04f, 0.05f, 0.16f, 0.38f);

    /// <summary>One colour per answer letter, A to E, the same on every screen.</summary>
    public static readonly IReadOnlyList<(Color4 Top, Color4 Bottom)> Letters =
    [
        (Color4.FromRgb(0x4C6EF5), Color4.FromRgb(0x3451D1)),
        (Color4.FromRgb(0x12B3AE), Color4.FromRgb(0x0A8A8E)),
        (Color4.FromRgb(0xF7901E), Color4.FromRgb(0xDE620B)),
        (Color4.FromRgb(0xE0528A), Color4.FromRgb(0xC13670)),
        (Color4.FromRgb(0x8A5CE6), Color4.FromRgb(0x6B3FC8)),
    ];
}
