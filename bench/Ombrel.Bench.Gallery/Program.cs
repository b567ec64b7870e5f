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
using Raylib_cs;

// Frame time of the gallery in a real window: the sample museum, its pictures loaded, the walker turning in the
// room. Each frame is timed on its own (behaviours, GUI, the 3D pass and the GUI drawing, the buffer swap), with
// the 60 Hz cap lifted so that the time is the frame's cost and not the wait for the next slot. The viewer's room
// without a model ("VR": sky, lawn, joysticks) is measured the same way beside it, and the gallery once more
// without drawing (the engine's frame alone: behaviours, trigger volumes, walls, GUI pass).
// One window a process: the window library cannot open a second display connection after closing the first
// (run.sh goes through the rows).
var root = Root();
var scene = args.Length > 0 ? args[0] : "Demo";
var size = args.Length > 1 ? args[1] : "1280x720";
var headless = args.Contains("--no-drawing");
var log = new DebugLog();
var settings = new AppSettings();
await using var box = await EmbeddedBox.StartIfNeededAsync(settings, Path.Combine(root, "content"), log);
using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
var descriptor = File.ReadAllText(Path.Combine(root, "content", "codes", "OMB-musee.txt"));
var (width, height) = (int.Parse(size.Split('x')[0], CultureInfo.InvariantCulture), int.Parse(size.Split('x')[1], CultureInfo.InvariantCulture));
using var window = new WindowHost(width, height, "Ombrel bench", Path.Combine(root, "assets", "fonts"), hidden: true);
Raylib.SetTargetFPS(0);
var prefs = new MemoryPreferenceStore();
prefs.SetString(PrefKeys.VRParam, descriptor);
var pictures = new PictureLibrary(log, null, new RaylibImageDecoder(), new RaylibPicturePainter(Path.Combine(root, "assets", "fonts")).Paint);
var services = Composition.Services(log, new DesktopDevice(log, "French", openBrowser: false), http, prefs, window.Fonts, pictures);
var scan = new ScanKit(() => new NoCameraSource(), () => new QrDecoder(log: log), () => new CodeTracker(null, log));
var engine = Composition.App(services, settings, scan);
engine.Start(scene);

// Timed from one frame's step to the next, so a frame's time holds everything between: drawing and the swap too.
var clock = engine.CurrentScene!.CreateObject("FrameClock").AddBehaviour(new FrameClock());
if (headless)
{
    for (var frame = 0; frame < FrameClock.Frames + 2; frame++)
    {
        engine.Tick(1f / 60f, [], width, height);
        engine.EndFrame();
    }
}
else
{
    window.Run(engine, FrameClock.Frames + 2);
}

var times = clock.Times;
times.Sort();
Console.WriteLine($"| {scene}{(headless ? ", no drawing" : "")} | {size} | {times.Count} | {times[times.Count / 2]:F2} | {times[(int)(times.Count * 0.99)]:F2} | {times[^1]:F2} | {times.Count(t => t > 1000.0 / 60.0)} |");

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

/// <summary>
/// Times each frame from its step to the next one's. For the first two seconds the pictures come in; then the walker
/// stands in the middle of the room and turns 0.3° a frame, so every wall, frame and card passes through the view.
/// </summary>
internal sealed class FrameClock : Behaviour
{
    public const int WarmUp = 120;
    public const int Frames = WarmUp + 1200;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private TimeSpan _last;
    private int _frame;

    public List<double> Times { get; } = [];

    public override void Update()
    {
        var now = _clock.Elapsed;
        if (_frame > WarmUp && Times.Count < Frames - WarmUp)
        {
            Times.Add((now - _last).TotalMilliseconds);
        }

        _last = now;
        _frame++;
        if (Scene.BehavioursOf<FirstPersonWalker>().FirstOrDefault() is { } walker)
        {
            if (_frame == WarmUp)
            {
                walker.Position = new System.Numerics.Vector3(0f, walker.EyeHeight, 2f);
            }
            else if (_frame > WarmUp)
            {
                walker.Yaw += 0.3f;
            }
        }
    }
}
