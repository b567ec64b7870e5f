using Ombrel.Navigation;
using Ombrel.Platform.Gui;

namespace Ombrel.Chest;

/// <summary>Where the chest screen's controls sit, from the screen's width and height.</summary>
public static class TresorLayout
{
    // No wider than high: in a landscape window a wide cell would centre the round picture away from the corner.
    public static GuiRect Back(int w, int h) =>
        new(0, 0, Math.Max(retour.MinimumSide, Math.Min(w * 1.5f / 12f, h / 12)), Math.Max(retour.MinimumSide, h / 12));

    // The answer sits under the back button, clear of the cross and of the keyboard of a touch screen.
    public static GuiRect Prompt(int w, int h) => new(w / 12, h * 0.095f, w * 10 / 12, h / 16);

    public static GuiRect Field(int w, int h)
    {
        var width = Math.Min(w * 2f / 3f, h * 0.9f);
        return new GuiRect((w - width) / 2f, h * 0.16f, width, h / 16);
    }

    public static GuiRect Validate(int w, int h)
    {
        var width = Math.Min(w / 2f, h * 0.45f);
        return new GuiRect((w - width) / 2f, h * 0.235f, width, h / 13);
    }

    /// <summary>The note that the author's page opened: low, since the answer stays on screen above.</summary>
    public static GuiRect PageNote(int w, int h) => new(w / 12f, h * 0.8f, w * 10f / 12f, h * 0.15f);

    public static GuiRect Cross(int w, int h) => new((w / 2f) - (w / 6f), h * 4.5f / 8f, w / 3f, h / 3f);

    public static GuiRect Feedback(int w, int h) => new(w / 12f, h / 12f, w * 10f / 12f, h * 11f / 12f);
}
