namespace Ombrel.Platform.Gui;

/// <summary>Screen-relative sizes shared by every layout.</summary>
public static class GuiScale
{
    /// <summary>round(H / 480 × k) with halves to even: the font size of a layout authored for 480 pixels.</summary>
    public static int FontSize(int screenHeight, double k) => (int)Math.Round(screenHeight / 480.0 * k, MidpointRounding.ToEven);
}
