using System.Diagnostics;
using System.Globalization;
using Ombrel.Bench.Vision;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.TestFrames;

// Side by side: this app's decoder and its peers on generated camera-like frames, then the tracker.
// Usage: dotnet run -c Release --project bench/Ombrel.Bench.Vision -- [scenes per category] [held scenes per category] [sections]
// where sections is "all" (the default) or a comma-separated list of: frames, idle, tracker.
var perCategory = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 24;
var heldPerCategory = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 8;
var sections = args.Length > 2 ? args[2].Split(',') : ["frames", "idle", "tracker"];
var framePeriod = TimeSpan.FromSeconds(1 / 30.0);

var readers = new List<IBenchReader>
{
    new PipelineReader(new QrDecoderOptions { OpenCvFallback = false }, "Ombrel, one frame"),
    new ZxingNetReader(),
    new WeChatReader(),
};
if (ZbarReader.IsAvailable())
{
    readers.Add(new ZbarReader());
}
else
{
    Console.WriteLine("zbar skipped: libzbar0 not installed");
}

var zxingCpp = ZxingCppReader.Start(out var why);
if (zxingCpp is not null)
{
    readers.Add(zxingCpp);
}
else
{
    Console.WriteLine("zxing-cpp skipped: " + why);
}

// Warm up every reader (JIT, native caches) so the first timed frames are not the slowest.
var warmUp = CameraLikeFrames.Render(CameraLikeFrames.Scene(FrameCategory.Plain, 1280, 720, 20, new Random(1)), 0);
foreach (var reader in readers)
{
    for (var i = 0; i < 3; i++)
    {
        reader.Read(warmUp.Grey, warmUp.Width, warmUp.Height, out _);
    }
}

Console.WriteLine($"{perCategory} scenes a category for one frame, {heldPerCategory} held for a second (30 frames at 30 fps); {Environment.ProcessorCount} cores");
foreach (var (width, height) in sections.Contains("frames") ? new[] { (1280, 720), (640, 480) } : [])
{
    var scenes = CameraLikeFrames.Set(width, height, perCategory, seed: width);
    var one = new Tally();
    foreach (var scene in scenes)
    {
        var frame = CameraLikeFrames.Render(scene, 0);
        foreach (var reader in readers)
        {
            var text = reader.Read(frame.Grey, width, height, out var ms);
            one.Add(reader.Name, scene, text, ms);
        }
    }

    // Held in view: the full decoder, fallback lane included, at camera pace, fresh for each scene.
    var held = new Tally();
    foreach (var scene in scenes.GroupBy(s => s.Category).SelectMany(g => g.Take(heldPerCategory)))
    {
        using var pipeline = new PipelineReader(new QrDecoderOptions(), "Ombrel, held 1 s");
        string? first = null;
        var times = new List<double>();
        for (var n = 0; n < 30; n++)
        {
            var start = Stopwatch.GetTimestamp();
            var frame = CameraLikeFrames.Render(scene, n + 1);
            var text = pipeline.Read(frame.Grey, width, height, out var ms);
            times.Add(ms);
            if (text is not null && (first is null || text != scene.Text))
            {
                first = text;
            }

            var left = framePeriod - Stopwatch.GetElapsedTime(start);
            if (left > TimeSpan.Zero)
            {
#pragma warning disable RS0030 // The bench paces its loop to a real frame rate.
                Thread.Sleep(left);
#pragma warning restore RS0030
            }
        }

        held.Add(pipeline.Name, scene, first, times);
    }

    Console.WriteLine();
    Console.WriteLine($"### {width}x{height}");
    Console.WriteLine();
    Tally.Print([one, held], [.. readers.Select(r => r.Name), "Ombrel, held 1 s"]);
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
