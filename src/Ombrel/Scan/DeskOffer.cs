using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Vision;

namespace Ombrel.Scan;

/// <summary>
/// When the scan screen has no camera, or its camera failed, a button under the message offers the simulated desk,
/// so a pupil without a webcam can still try every code on the sample sheet.
/// </summary>
public sealed class DeskOffer(ICameraSource camera, Action useDesk) : Behaviour
{
    public override void OnGui(ImmediateGui gui)
    {
        if (camera.Problem is null || camera.Name == "desk")
        {
            return;
        }

        var w = gui.ScreenWidth;
        var h = gui.ScreenHeight;
        var style = gui.Skin.Button.Clone();
        style.FontSize = Math.Max(14, GuiScale.FontSize(h, 9));
        style.BackgroundColor = Resources.Palette.Teal;
        var french = Engine.Device.LanguageName == "French";
        gui.Color = Color4.White;
        if (gui.Button(new GuiRect(w * 2 / 10, h * 0.89f, w * 6 / 10, h * 0.055f), french ? "Utiliser le bureau simulé" : "Use the simulated desk", style))
        {
            useDesk();
            Engine.Log.Write("camera: switched to the simulated desk");
            Engine.LoadScene(Engine.CurrentSceneName);
        }
    }
}
