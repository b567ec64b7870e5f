using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Scan;

namespace Ombrel.Navigation;

/// <summary>
/// The loading scene: shows the loading text, then opens the scene named by `Loader` one second later. With nothing
/// to open (`Loader` empty, unknown, or this scene again) it goes back to the menu instead of loading for ever.
/// </summary>
public sealed class MuseLoader : Behaviour
{
    public override void Start() => StartRoutine(WaitAndPrint(1f));

    public override void OnGui(ImmediateGui gui) => LoadingOverlay.Draw(gui, null, Engine.Device.LanguageName);

    private IEnumerable<Wait> WaitAndPrint(float seconds)
    {
        yield return Wait.Seconds(seconds);
        var target = Engine.Prefs.GetString(PrefKeys.Loader);
        if (target.Length == 0 || target == Scene.Name || !Engine.Scenes.Contains(target))
        {
            Engine.Log.Write("loading scene: nothing to load (Loader '" + target + "'); back to the menu");
            target = "Menu";
        }

        Engine.LoadScene(target);
    }
}
