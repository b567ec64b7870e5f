using System.Diagnostics;
using System.Globalization;
using Ombrel.Bench.Vision;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.TestFrames;

// Side by side: this app's decoder and its peers on generated camera-like frames, then the idle worker and the tracker.
// Usage: dotnet run -c Release --project bench/Ombrel.Bench.Vision -- [scenes per category] [held scenes per category] [sections] [--held-out]
// where sections is "all" (the default) or a comma-separated list of: frames, idle, tracker; --held-out draws the
// frames from the held-out set (other seeds, texts, page shades and error-correction levels) instead of the tuned one.
var positional = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
var heldOut = args.Contains("--held-out");
var perCategory = positional.Length > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 24;
var heldPerCategory = positional.Length > 1 ? int.Parse(positional[1], CultureInfo.InvariantCulture) : 8;
var sections = positional.Length > 2 && positional[2] != "all" ? positional[2].Split(',') : ["frames", "idle", "tracker"];
var framePeriod = TimeSpan.FromSeconds(1 / 30.0);
var draws = heldOut ? FrameDraws.HeldOut : FrameDraws.Tuned;

var readers = new List<IBenchReader>
{
    new PipelineReader(new QrDecoderOptions { OpenCvFallback = false }, "Ombrel, one frame"),
    new LaneAwaitedReader(),
    new ZxingNetReader(),
    new WeChatReader(),
};
var peers = new List<IBenchReader>();
if (ZbarReader.IsAvailable())
{
    peers.Add(new ZbarReader());
}
else
{
    Console.WriteLine("zbar skipped: libzbar0 not installed");
}

var zxingCpp = ZxingCppReader.Start(out var why);
if (zxingCpp is not null)
{
    peers.Add(zxingCpp);
}
else
{
    Console.WriteLine("zxing-cpp skipped: " + why);
}

readers.AddRange(peers);

// Warm up every reader (JIT, native caches) so the first timed frames are not the slowest.
var warmUp = CameraLikeFrames.Render(CameraLikeFrames.Scene(FrameCategory.Plain, 1280, 720, 20, new Random(1)), 0);
foreach (var reader in readers)
{
    for (var i = 0; i < 3; i++)
    {
        reader.Read(warmUp.Grey, warmUp.Width, warmUp.Height, out _);
    }
}

Console.WriteLine($"{(heldOut ? "held-out" : "tuned")} frames: {perCategory} scenes a category for one frame, {heldPerCategory} held for a second (30 frames at 30 fps); {Environment.ProcessorCount} cores, load average {LoadAverage()}");
foreach (var (width, height) in sections.Contains("frames") ? new[] { (1280, 720), (640, 480) } : [])
{
    // The held-out set's seeds are far from the tuned set's, so no scene of one is a scene of the other.
    var scenes = CameraLikeFrames.Set(width, height, perCategory, seed: heldOut ? 1_000_003 + width : width, draws);
    var one = new Tally();
    foreach (var scene in scenes)
    {
        var frame = CameraLikeFrames.Render(scene, 0);
        foreach (var reader in readers)
        {
            var texts = reader.Read(frame.Grey, width, height, out var ms);
            one.Add(reader.Name, scene, texts, ms);
        }
    }

    // Held in view: the full decoder, fallback lane included, at camera pace, fresh for each scene; the peers get
    // every one of the same 30 frames, however long they take.
    var held = new Tally();
    foreach (var scene in scenes.GroupBy(s => s.Category).SelectMany(g => g.Take(heldPerCategory)))
    {
        var frames = Enumerable.Range(1, 30).Select(n => CameraLikeFrames.Render(scene, n)).ToList();
        using (var pipeline = new PipelineReader(new QrDecoderOptions(), "Ombrel, held 1 s"))
        {
            var seen = new HashSet<string>();
            var times = new List<double>();
            foreach (var frame in frames)
            {
                var start = Stopwatch.GetTimestamp();
                seen.UnionWith(pipeline.Read(frame.Grey, width, height, out var ms));
                times.Add(ms);
                var left = framePeriod - Stopwatch.GetElapsedTime(start);
                if (left > TimeSpan.Zero)
                {
#pragma warning disable RS0030 // The bench paces its loop to a real frame rate.
                    Thread.Sleep(left);
#pragma warning restore RS0030
                }
            }

            held.Add(pipeline.Name, scene, seen, times);
        }

        foreach (var peer in peers)
        {
            var seen = new HashSet<string>();
            foreach (var frame in frames)
            {
                seen.UnionWith(peer.Read(frame.Grey, width, height, out _));
            }

            held.Add(peer.Name + ", held 1 s", scene, seen, []);
        }
    }

    Console.WriteLine();
    Console.WriteLine($"### {width}x{height}{(heldOut ? ", held-out set" : "")}");
    Console.WriteLine();
    Tally.Print([one, held], [.. readers.Select(r => r.Name), "Ombrel, held 1 s", .. peers.Select(p => p.Name + ", held 1 s")]);
}

if (sections.Contains("idle"))
{
    Console.WriteLine();
    Console.WriteLine("### Idle (1280x720, 30 fps, no code in view, then a code comes into view)");
    Console.WriteLine();
    var noCode = Enumerable.Range(0, 30).Select(n => CameraLikeFrames.Render(CameraLikeFrames.Scene(FrameCategory.NoCode, 1280, 720, 20, new Random(7)), n)).ToList();
    var zxingCppIdle = zxingCpp is null ? double.NaN : noCode.Select(f => { zxingCpp.Read(f.Grey, f.Width, f.Height, out var ms); return ms; }).Order().ElementAt(noCode.Count / 2);
    IdleBench.Run(1280, 720, zxingCppIdle);
}

if (sections.Contains("tracker"))
{
    Console.WriteLine();
    Console.WriteLine("### Tracker (1280x720, 60° vertical field of view, page still, fresh noise each frame)");
    Console.WriteLine();
    TrackerBench.Run(framePeriod);
}

foreach (var reader in readers)
{
    reader.Dispose();
}

static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";
