using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Vision;
using Ombrel.Ui;

namespace Ombrel.Scan;

/// <summary>
/// The simulated desk's controls, in one line across the top of the scan screen the first time the desk is shown
/// in a run, until the user closes it (its ×, or any key of the desk's own).
/// </summary>
public sealed class DeskHint(ICameraSource camera, DeskHint.Seen seen) : Behaviour
{
    public const string French = "Glisser : déplacer · Molette : approcher · Clic droit : incliner · N / P : code suivant / précédent";
    public const string English = "Drag: move · Wheel: closer · Right-drag: tilt · N / P: next / previous code";

    public override void Update()
    {
        if (Engine.Input.WasKeyPressed("N") || Engine.Input.WasKeyPressed("P") || Engine.Input.WasKeyPressed("PageDown") || Engine.Input.WasKeyPressed("PageUp"))
        {
            seen.Closed = true;
        }
    }

    public override void OnGui(ImmediateGui gui)
    {
        if (seen.Closed || camera.Name != "desk" || camera.Problem is not null)
        {
            return;
        }

        var h = gui.ScreenHeight;
        var band = Band(gui.ScreenWidth, h);
        InkPanel.Fill(gui, band);
        var style = InkPanel.TextStyle(gui, Math.Max(14, GuiScale.FontSize(h, 7)));
        gui.Label(band with { Width = band.Width - band.Height }, Engine.Device.LanguageName == "French" ? French : English, style);

        var close = gui.Skin.Button.Clone();
        close.FontSize = style.FontSize;
        close.BackgroundColor = Resources.Palette.Teal;
        if (gui.Button(new GuiRect(band.Right - band.Height, band.Y, band.Height, band.Height), "×", close))
        {
            seen.Closed = true;
        }
    }

    /// <summary>
    /// Where the hint lies: below the corner buttons, whatever their size (in a short window they are taller than
    /// a tenth of it).
    /// </summary>
    public static GuiRect Band(int w, int h) =>
        new(w * 1.5f / 12f, Math.Max(h * 0.095f, Navigation.retour.CornerSide(w, h) + 8f), w * 9f / 12f, Math.Max(44f, h * 0.07f));

    /// <summary>Run-wide: once closed, the hint stays closed for the scan screens that follow.</summary>
    public sealed class Seen
    {
        public bool Closed { get; set; }
    }
}
