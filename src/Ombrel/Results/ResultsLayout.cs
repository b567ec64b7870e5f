using Ombrel.Platform.Gui;

namespace Ombrel.Results;

/// <summary>
/// Where the collector draws. On a portrait screen the column is the whole screen; on a landscape one it is a
/// portrait-shaped panel at the right edge, so the camera picture stays free for aiming at the next code.
/// </summary>
public sealed record ResultsLayout(
    GuiRect Panel, GuiRect Count, GuiRect Close, GuiRect Verdict, GuiRect WrongTitle, GuiRect Export, GuiRect Delete,
    GuiRect Message, GuiRect Confirm, GuiRect Cancel, int FontSize, int TitleFontSize)
{
    public bool IsPanel { get; init; }

    public static ResultsLayout For(int width, int height)
    {
        var landscape = width > height;
        var w = landscape ? Math.Min(width, (int)Math.Round(height * 9.0 / 16.0)) : width;
        var x = landscape ? width - w : 0;
        var h = height;
        return new ResultsLayout(
            Panel: new GuiRect(x, 0, w, h),
            Count: new GuiRect(x + (w / 10), h * 2f / 10, w * 8f / 10, h * 2f / 10),
            Close: new GuiRect(x + (w * 4.5f / 10), h * 6 / 10, w / 10, h / 10),
            Verdict: new GuiRect(x + (w / 10), h * 8f / 10, w * 8f / 10, h * 2f / 10),
            WrongTitle: new GuiRect(x + (w / 10), h * 7f / 10, w * 8f / 10, h * 2f / 10),
            Export: new GuiRect(x + (w * 5f / 10), h * 3 / 10, w * 4f / 10, h * 0.75f / 10),
            Delete: new GuiRect(x + (w / 10f), h * 3 / 10, w * 4f / 10, h * 0.75f / 10),
            Message: new GuiRect(x + (w / 10), h * 4.5f / 10, w * 8f / 10, h * 2f / 10),
            Confirm: new GuiRect(x + (w * 5f / 10), h * 5.5f / 10, w * 4f / 10, h * 0.75f / 10),
            Cancel: new GuiRect(x + (w / 10f), h * 5.5f / 10, w * 4f / 10, h * 0.75f / 10),
            FontSize: GuiScale.FontSize(h, 14),
            TitleFontSize: GuiScale.FontSize(h, 18))
        { IsPanel = landscape };
    }
}
