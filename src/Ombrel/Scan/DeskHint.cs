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

        var w = gui.ScreenWidth;
        var h = gui.ScreenHeight;
        var band = new GuiRect(w * 1.5f / 12f, h * 0.095f, w * 10.5f / 12f - (w * 1.5f / 12f), Math.Max(44f, h * 0.07f));
        gui.Color = Color4.White;
        gui.Fill(band, Skins.Ink.WithAlpha(0.85f));
        var style = gui.Skin.Label.Clone();
        style.Alignment = TextAnchor.MiddleCenter;
        style.WordWrap = true;
        style.FontSize = Math.Max(14, GuiScale.FontSize(h, 7));
        style.TextColor = Color4.White;
        gui.Label(band with { Width = band.Width - band.Height }, Engine.Device.LanguageName == "French" ? French : English, style);

        var close = gui.Skin.Button.Clone();
        close.FontSize = style.FontSize;
        close.BackgroundColor = Resources.Palette.Teal;
        if (gui.Button(new GuiRect(band.Right - band.Height, band.Y, band.Height, band.Height), "×", close))
        {
            seen.Closed = true;
        }
    }

    /// <summary>Run-wide: once closed, the hint stays closed for the scan screens that follow.</summary>
    public sealed class Seen
    {
        public bool Closed { get; set; }
    }
}
