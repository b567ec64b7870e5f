namespace Ombrel.Platform.Desktop.Window;

/// <summary>How big the window opens: the asked size, shrunk to fit the screen it opens on and never below the minimum.</summary>
public static class WindowSize
{
    /// <summary>Smaller than this, the screens' text and buttons stop being readable.</summary>
    public const int MinimumSide = 480;

    /// <summary>The share of the screen's height a window may take, leaving room for panels and the title bar.</summary>
    public const double ScreenShare = 0.9;

    /// <summary>
    /// The window's size for an asked <paramref name="width"/> × <paramref name="height"/> on a screen of
    /// <paramref name="screenWidth"/> × <paramref name="screenHeight"/> (0 when unknown). The shape is kept while
    /// shrinking; each side stays at least <see cref="MinimumSide"/>.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        double scale = 1;
        if (screenHeight > 0 && height > screenHeight * ScreenShare)
        {
            scale = Math.Min(scale, screenHeight * ScreenShare / height);
        }

        if (screenWidth > 0 && width > screenWidth * ScreenShare)
        {
            scale = Math.Min(scale, screenWidth * ScreenShare / width);
        }

        return (Math.Max(MinimumSide, (int)Math.Round(width * scale)), Math.Max(MinimumSide, (int)Math.Round(height * scale)));
    }
}
