using Ombrel.Platform.Device;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Media;
using Ombrel.Platform.Prefs;
using Ombrel.Platform.Resources;
using Ombrel.Platform.Text;

namespace Ombrel.Bench.Obj;

/// <summary>An engine with one empty scene and no devices: all the frame loop needs for an import.</summary>
internal static class BenchEngine
{
    public static GameEngine Create(DebugLog log)
    {
        var services = new PlatformServices
        {
            Prefs = new MemoryPreferenceStore(),
            Device = new DesktopDevice(log, "English", openBrowser: false),
            Log = log,
            Pictures = new NoPictures(),
            TextMeasurer = new FixedWidthMeasurer(),
            ImageDecoder = new NoDecoder(),
            AudioDecoder = new NoDecoder(),
            Http = new HttpClient(),
        };
        var scenes = new SceneRegistry();
        scenes.Add("Bench", _ => { });
        var engine = new GameEngine(services, scenes, new GuiSkin("bench"));
        engine.Start("Bench");
        return engine;
    }

    private sealed class NoPictures : IPictureLibrary
    {
        public Texture2D Get(string name) => Texture2D.Placeholder(name);
    }

    private sealed class NoDecoder : IImageDecoder, IAudioDecoder
    {
        Texture2D? IImageDecoder.Decode(byte[] bytes, string name) => null;

        AudioClip? IAudioDecoder.Decode(byte[] bytes, string name) => null;
    }
}
