using Ombrel.App;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Headless;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Media;
using Ombrel.Platform.Prefs;
using Ombrel.Platform.Vision;
using Ombrel.Scan;

namespace Ombrel.Tests.Support;

/// <summary>
/// The app's scenes in the headless host, with a test device, a log that tests can read and real decoders; tests
/// may add scenes of their own (an empty stage for one behaviour).
/// </summary>
public sealed class TestApp
{
    /// <summary>One client for every test's engine, as the app has one for its run; downloads keep their own deadlines.</summary>
    public static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly List<string> _log = [];

    static TestApp()
    {
        // Each running test holds a pool thread while it steps frames; transfers and the servers they talk to need
        // threads at once, not when the pool grows (about one a second), or their deadlines pass while they wait.
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }

    public TestApp(string firstScene, string language = "French", bool ios = false, IPreferenceStore? prefs = null,
        AppSettings? settings = null, int width = 540, int height = 960, Func<ICameraSource>? camera = null,
        Func<IQrDecoder>? decoder = null, Action<SceneRegistry>? extraScenes = null, IAudioOutput? audio = null, IVideoPlayerFactory? videos = null)
    {
        Device = new TestDevice(language, ios);
        Prefs = prefs ?? new MemoryPreferenceStore();
        Settings = settings ?? new AppSettings { AuthoringServer = "http://127.0.0.1:9", MainSite = "http://127.0.0.1:9", LisoreAndroidStore = "https://store.test/android", LisoreIosStore = "https://store.test/ios" };
        Log.AddSink(line =>
        {
            lock (_log)
            {
                _log.Add(line);
            }
        });
        var chosen = camera ?? (() => new NoCameraSource());
        var scan = new ScanKit(() => chosen(), decoder ?? (() => new QrDecoder(log: Log)), () => new CodeTracker(null, Log), () => chosen = () => CameraSourceFactory.Create("desk", inline: true));
        Engine = Composition.App(Composition.Services(Log, Device, Http, Prefs, audio: audio, videos: videos, limits: Settings.DownloadLimits), Settings, scan, extraScenes);
        Engine.Start(firstScene);
        Host = new HeadlessHost(Engine, width, height);
    }

    public TestDevice Device { get; }

    public IPreferenceStore Prefs { get; }

    public AppSettings Settings { get; }

    public DebugLog Log { get; } = new();

    /// <summary>The log so far, copied: the decoder worker and downloads write it while tests read.</summary>
    public List<string> LogLines
    {
        get
        {
            lock (_log)
            {
                return [.. _log];
            }
        }
    }

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }

    public string SceneName => Engine.CurrentSceneName;

    /// <summary>An app whose first scene is an empty one of that name, for behaviours placed by the test.</summary>
    public static TestApp Stage(string name = "Stage", string language = "French", AppSettings? settings = null) =>
        new(name, language, settings: settings, extraScenes: scenes => scenes.Add(name, _ => { }));

    /// <summary>Steps frames until the condition holds; fails the test after the bound.</summary>
    public void RunUntil(Func<bool> condition, string what, int seconds = 20) =>
        Assert.True(Host.RunUntil(condition, TimeSpan.FromSeconds(seconds)), what + " did not happen; log:\n" + string.Join("\n", LogLines.TakeLast(30)));
}
