using System.Diagnostics;
using System.Globalization;
using Ombrel.App;
using Ombrel.Platform.Device;
using Ombrel.Platform.Headless;
using Ombrel.Platform.Input;
using Ombrel.Platform.Logging;

// The app's scan screen on the desk, headless and unpaced (the frame clock runs as fast as frames are made), the
// next code of the sheet every few seconds of frame time, every code loaded from the embedded content box; a code
// that opens another screen is left for the scan again half way to the next.
// Arguments: [MINUTES of frame time, default 60] [SECONDS between codes, default 5].
// Samples threads, open file descriptors, managed heap and resident memory every 30 s of frame time.
var culture = CultureInfo.InvariantCulture;
var minutes = args.Length > 0 ? double.Parse(args[0], culture) : 60;
var every = args.Length > 1 ? double.Parse(args[1], culture) : 5;
var baseFolder = AppContext.BaseDirectory;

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

var settings = SettingsLoader.Load(new LaunchOptions { Camera = "desk", Headless = true }, baseFolder);
await using var box = await EmbeddedBox.StartIfNeededAsync(settings, Path.Combine(baseFolder, "content"), log);
using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
var scan = ScanKits.Create(settings, Path.Combine(baseFolder, "content", "sheet", "sheet.png"), log, inline: true, portrait: true)!;
var engine = Composition.App(Composition.Services(log, new DesktopDevice(log, "French", openBrowser: false), http), settings, scan);
engine.Start("HelloARQRCode");
var host = new HeadlessHost(engine, 540, 960);
var framesPerCode = (long)Math.Round(every / host.FrameSeconds);
var total = (long)Math.Round(minutes * 60 / host.FrameSeconds);
host.Script = InputScript.Parse(Enumerable.Range(1, (int)(total / framesPerCode)).Select(i => (i * framesPerCode).ToString(culture) + " key N"));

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
