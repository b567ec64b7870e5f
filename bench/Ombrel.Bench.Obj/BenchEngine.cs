using Ombrel.App;
using Ombrel.Platform.Device;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Logging;

namespace Ombrel.Bench.Obj;

/// <summary>An engine with one empty scene and the headless services: all the frame loop needs for an import.</summary>
internal static class BenchEngine
{
    private static readonly HttpClient Http = new();

    public static GameEngine Create(DebugLog log)
    {
        var scenes = new SceneRegistry();
        scenes.Add("Bench", _ => { });
        var engine = Composition.Engine(Composition.Services(log, new DesktopDevice(log, "English", openBrowser: false), Http), scenes);
        engine.Start("Bench");
        return engine;
    }
}
