using System.Diagnostics;
using System.Globalization;
using Ombrel.App;
using Ombrel.Platform.Controls;
using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Desktop.Pictures;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Desktop.Window;
using Ombrel.Platform.Device;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Prefs;
using Ombrel.Platform.Vision;
using Ombrel.Resources;
using Ombrel.Scan;
using Ombrel.Ui;
using Raylib_cs;

// Frame time of the gallery in a real window: the sample museum, its pictures loaded, the walker going round the
// room. Each frame is timed on its own (behaviours, GUI, the 3D pass and the GUI drawing, the buffer swap), with
// the 60 Hz cap lifted so that the time is the frame's cost and not the wait for the next slot. The viewer's room
// without a model ("VR": sky, lawn, joysticks) is measured the same way beside it, and the gallery once more
// without drawing (the engine's frame alone: behaviours, trigger volumes, walls, GUI pass).
var root = Root();
var sizes = args.Length > 0 ? args : ["1280x720", "540x960"];
var log = new DebugLog();
var settings = new AppSettings();
await using var box = await EmbeddedBox.StartIfNeededAsync(settings, Path.Combine(root, "content"), log);
using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
var descriptor = File.ReadAllText(Path.Combine(root, "content", "codes", "OMB-musee.txt"));

Console.WriteLine("| scene | window | frames | median ms | p99 ms | max ms | frames over 16.7 ms |");
Console.WriteLine("|---|---|---:|---:|---:|---:|---:|");
foreach (var (scene, size, headless) in sizes.SelectMany(s => new[] { ("Demo", s, false), ("VR", s, false), ("Demo", s, true) }))
{
    var (width, height) = (int.Parse(size.Split('x')[0], CultureInfo.InvariantCulture), int.Parse(size.Split('x')[1], CultureInfo.InvariantCulture));
    using var window = new WindowHost(width, height, "Ombrel bench", Path.Combine(root, "assets", "fonts"), hidden: true);
    Raylib.SetTargetFPS(0);
    var prefs = new MemoryPreferenceStore();
    prefs.SetString(PrefKeys.VRParam, descriptor);
    var pictures = new PictureLibrary(log, null, new RaylibImageDecoder(), new RaylibPicturePainter(Path.Combine(root, "assets", "fonts")).Paint);
    var services = new PlatformServices
    {
        Prefs = prefs,
        Device = new DesktopDevice(log, "French", openBrowser: false),
        Log = log,
        Pictures = pictures,
        TextMeasurer = window.Fonts,
        ImageDecoder = new RaylibImageDecoder(),
        AudioDecoder = new RaylibAudioDecoder(),
        Http = http,
    };
    var scan = new ScanKit(() => new NoCameraSource(), () => new QrDecoder(log: log), () => new CodeTracker(null, log));
    var engine = new GameEngine(services, SceneCatalog.Create(settings, scan), Skins.Light("default"));
    engine.Start(scene);

    // Pictures arrive in the first two seconds; then the walker stands in the middle of the room and turns on the
    // spot, so every wall, frame and card passes through the view.
    var times = new List<double>();
    for (var frame = 1; frame <= 1320; frame++)
    {
        if (frame == 120 && engine.CurrentScene?.BehavioursOf<FirstPersonWalker>().FirstOrDefault() is { } walker)
        {
            walker.Position = new System.Numerics.Vector3(0f, walker.EyeHeight, 2f);
        }

        if (frame > 120 && engine.CurrentScene?.BehavioursOf<FirstPersonWalker>().FirstOrDefault() is { } turning)
        {
            turning.Yaw += 0.3f;
        }

        var clock = Stopwatch.StartNew();
        if (headless)
        {
            engine.Tick(1f / 60f, [], width, height);
            engine.EndFrame();
        }
        else
        {
            window.Run(engine, 1);
        }

        if (frame > 120)
        {
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
    }

    times.Sort();
    Console.WriteLine($"| {scene}{(headless ? ", no drawing" : "")} | {size} | {times.Count} | {times[times.Count / 2]:F2} | {times[(int)(times.Count * 0.99)]:F2} | {times[^1]:F2} | {times.Count(t => t > 1000.0 / 60.0)} |");
}

static string Root()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Ombrel.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new DirectoryNotFoundException("Ombrel.slnx not found above " + AppContext.BaseDirectory);
}
