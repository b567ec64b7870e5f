using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Scan;

namespace Ombrel.Navigation;

/// <summary>The loading scene: shows the loading text, then opens the scene named by `Loader` one second later.</summary>
public sealed class MuseLoader : Behaviour
{
    public override void Start() => StartRoutine(WaitAndPrint(1f));

    public override void OnGui(ImmediateGui gui) => LoadingOverlay.Draw(gui, null, Engine.Device.LanguageName);

    private IEnumerable<Wait> WaitAndPrint(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Engine.LoadScene(Engine.Prefs.GetString(PrefKeys.Loader));
    }
}
