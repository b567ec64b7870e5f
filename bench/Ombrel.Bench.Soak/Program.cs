using System.Diagnostics;
using System.Globalization;
using Ombrel.App;
using Ombrel.Bench.Soak;
using Ombrel.Platform.Device;
using Ombrel.Platform.Headless;
using Ombrel.Platform.Input;
using Ombrel.Platform.Logging;

// The app's scan screen on the desk, headless and unpaced (the frame clock runs as fast as frames are made), the
// next code of the sheet every few seconds of frame time, every code loaded from the embedded content box; a code
// that opens another screen is left for the scan again half way to the next.
// Arguments: [MINUTES of frame time, default 60] [SECONDS between codes, default 5] [--held-out SEED].
// With --held-out, codes drawn from SEED (HeldOutCodes) are shown by a folder camera instead, a new one each second.
// Samples threads, open file descriptors, managed heap and resident memory every 30 s of frame time.
var culture = CultureInfo.InvariantCulture;
var minutes = args.Length > 0 ? double.Parse(args[0], culture) : 60;
var every = args.Length > 1 ? double.Parse(args[1], culture) : 5;
int? heldOut = args.Length > 3 && args[2] == "--held-out" ? int.Parse(args[3], culture) : null;
var baseFolder = AppContext.BaseDirectory;
var content = Path.Combine(baseFolder, "content");
var camera = "desk";
if (heldOut is { } seed)
{
    content = Path.Combine(Path.GetTempPath(), "ombrel-soak-held-out-" + seed.ToString(culture));
    foreach (var file in Directory.EnumerateFiles(Path.Combine(baseFolder, "content"), "*", SearchOption.AllDirectories))
    {
        var copy = Path.Combine(content, Path.GetRelativePath(Path.Combine(baseFolder, "content"), file));
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(file, copy, overwrite: true);
    }

    var pictures = Path.Combine(content, "held-out-codes");
    var codes = HeldOutCodes.Write(seed, 16, content, pictures);
    Console.WriteLine($"{codes.Count} held-out codes ({codes[0]} to {codes[^1]}), their pictures in {pictures}");
    camera = "file:" + pictures;
}

// raylib's lines for every picture and sound decoded would bury the table.
Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
var log = new DebugLog();
long faults = 0, loads = 0;
log.AddSink(line =>
{
    if (line.Contains("exception", StringComparison.OrdinalIgnoreCase) || line.Contains("fault", StringComparison.OrdinalIgnoreCase))
    {
        Interlocked.Increment(ref faults);
        Console.Error.WriteLine(line);
    }

    if (line.StartsWith("adresse : ", StringComparison.Ordinal))
    {
        Interlocked.Increment(ref loads);
    }
});

var settings = SettingsLoader.Load(new LaunchOptions { Camera = camera, Headless = true }, baseFolder);
await using var box = await EmbeddedBox.StartIfNeededAsync(settings, content, log);
using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
var scan = ScanKits.Create(settings, Path.Combine(baseFolder, "content", "sheet", "sheet.png"), log, inline: true, portrait: true)!;
var engine = Composition.App(Composition.Services(log, new DesktopDevice(log, "French", openBrowser: false), http), settings, scan);
engine.Start("HelloARQRCode");
var host = new HeadlessHost(engine, 540, 960);
var framesPerCode = (long)Math.Round(every / host.FrameSeconds);
var total = (long)Math.Round(minutes * 60 / host.FrameSeconds);
if (heldOut is null)
{
    host.Script = InputScript.Parse(Enumerable.Range(1, (int)(total / framesPerCode)).Select(i => (i * framesPerCode).ToString(culture) + " key N"));
}


Console.WriteLine("| frame time | wall time | loads | threads | file descriptors | managed heap MB | resident MB |");
Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|");
var sampleEvery = (long)Math.Round(30 / host.FrameSeconds);
var wall = Stopwatch.StartNew();
for (long frame = 1; frame <= total; frame++)
{
    host.RunFrame();
    // A code that opens another screen (the gallery, the viewer, a race) is left as a pupil would: back to the scan.
    if (frame % framesPerCode == framesPerCode / 2 && engine.CurrentSceneName != "HelloARQRCode")
    {
        engine.LoadScene("HelloARQRCode");
    }

    if (frame % sampleEvery == 0 || (frame == total && total % sampleEvery != 0))
    {
        var process = Process.GetCurrentProcess();
        var heap = GC.GetTotalMemory(forceFullCollection: true) / 1e6;
        Console.WriteLine(string.Create(culture, $"| {frame * host.FrameSeconds / 60:0.0} min | {wall.Elapsed.TotalSeconds:0} s | {Interlocked.Read(ref loads)} | {Directory.GetDirectories("/proc/self/task").Length} | {Directory.GetFiles("/proc/self/fd").Length} | {heap:0.0} | {process.WorkingSet64 / 1e6:0} |"));
    }
}

engine.Shutdown();
Console.WriteLine(string.Create(culture, $"{total} frames, {Interlocked.Read(ref loads)} loads, {Interlocked.Read(ref faults)} log lines with an exception or a fault, {engine.Faults.Count} screen faults"));
