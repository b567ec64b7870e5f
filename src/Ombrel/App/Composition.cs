using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Device;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Media;
using Ombrel.Platform.Prefs;
using Ombrel.Platform.Resources;
using Ombrel.Platform.Text;
using Ombrel.Resources;
using Ombrel.Scan;
using Ombrel.Ui;

namespace Ombrel.App;

/// <summary>
/// The one place the app's services and engine are put together. The launcher (window and headless runs), the
/// tests and the benches all come here, each passing only what it replaces: a window's fonts and pictures, a test
/// device, a real sound output or video library. What is not given is the headless default.
/// </summary>
public static class Composition
{
    public static PlatformServices Services(DebugLog log, IDevice device, HttpClient http, IPreferenceStore? prefs = null,
        ITextMeasurer? measurer = null, IPictureLibrary? pictures = null, IAudioOutput? audio = null, IVideoPlayerFactory? videos = null,
        Platform.Net.DownloadLimits? limits = null) =>
        new()
        {
            Prefs = prefs ?? new MemoryPreferenceStore(),
            Device = device,
            Log = log,
            Pictures = pictures ?? new PictureLibrary(log),
            TextMeasurer = measurer ?? new FixedWidthMeasurer(),
            ImageDecoder = new RaylibImageDecoder(),
            AudioDecoder = new RaylibAudioDecoder(),
            Http = http,
            DownloadLimits = limits ?? new(),
            Audio = audio,
            Videos = videos,
        };

    /// <summary>An engine on these services running the given scenes, in the app's default skin.</summary>
    public static GameEngine Engine(PlatformServices services, SceneRegistry scenes) => new(services, scenes, Skins.Light("default"));

    /// <summary>An engine running the app's own scenes, with any scenes a test adds.</summary>
    public static GameEngine App(PlatformServices services, AppSettings settings, ScanKit scan, Action<SceneRegistry>? extraScenes = null)
    {
        var scenes = SceneCatalog.Create(settings, scan);
        extraScenes?.Invoke(scenes);
        return Engine(services, scenes);
    }
}
