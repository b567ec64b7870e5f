using Ombrel.Platform.Engine;
using Ombrel.Ui;

namespace Ombrel.Offline;

/// <summary>What a scan scene carries for the offline content box: the banner overlay and the settings panel.</summary>
public static class OfflineControls
{
    public static ScanSettings AddTo(Scene scene)
    {
        scene.CreateObject("Tarnel").AddBehaviour(new Tarnel(Skins.Light("skin3")));
        var panel = scene.CreateObject("Reglages");
        var toggle = panel.AddChild("ToogleUI").AddBehaviour(new ToogleUI());
        var field = panel.AddChild("TextFieldGet").AddBehaviour(new TextFieldGet());
        return panel.AddBehaviour(new ScanSettings(toggle, field, Skins.Light("skin3")));
    }
}
