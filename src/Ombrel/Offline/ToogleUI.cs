using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;

namespace Ombrel.Offline;

/// <summary>The offline mode switch: shows the stored mode when it starts, and stores each change of the switch.</summary>
public sealed class ToogleUI : Behaviour
{
    public ToggleSwitch Control { get; } = new();

    public override void Start()
    {
        Control.SetWithoutNotify(OfflineBox.IsOn(Engine.Prefs));
        Control.ValueChanged += Mafonction;
    }

    public void Mafonction(bool value)
    {
        Engine.Log.Write(value ? "True" : "False");
        if (value)
        {
            Engine.Prefs.SetString(PrefKeys.TarnelStatus, OfflineBox.On);
            Engine.Log.Write("Demande Tarnel actif");
        }
        else
        {
            Engine.Prefs.SetString(PrefKeys.TarnelStatus, "");
            Engine.Log.Write("Demande Tarnel inactif");
        }
    }
}
