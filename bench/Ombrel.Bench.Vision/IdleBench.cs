using System.Diagnostics;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Vision;
using Ombrel.TestFrames;

namespace Ombrel.Bench.Vision;

/// <summary>
/// The decoder worker as the scan screen runs it (a single-slot mailbox filled at 30 fps, the full decoder with its
/// OpenCV lane, and the back-off policy or none): the process's CPU time with no code in view, and how long a code
/// that comes into view takes to be read once the worker has backed off.
/// </summary>
internal static class IdleBench
{
    private static readonly TimeSpan FramePeriod = TimeSpan.FromSeconds(1 / 30.0);

    public static void Run(int width, int height, double zxingCppNoCodeMs)
    {
        var rng = new Random(5);
        var empty = Enumerable.Range(0, 30).Select(n => CameraLikeFrames.Render(CameraLikeFrames.Scene(FrameCategory.NoCode, width, height, 20, new Random(7)), n).Grey).ToList();
        var codes = Enumerable.Range(0, 8).Select(i => CameraLikeFrames.Scene(i % 2 == 0 ? FrameCategory.Plain : FrameCategory.Cluttered, width, height, 20 + (40 * (i % 3)), rng))
            .Select(s => (s.Text!, Enumerable.Range(0, 30).Select(n => CameraLikeFrames.Render(s, n).Grey).ToList())).ToList();

        Console.WriteLine("| worker | CPU with no code in view, ms per s | time to read a code coming into view, ms (median / worst of 8) |");
        Console.WriteLine("|---|---|---|");
        foreach (var backoff in new[] { false, true })
        {
            var cpu = IdleCpu(empty, width, height, backoff, TimeSpan.FromSeconds(12));
            var reads = codes.Select(c => TimeToRead(empty, c.Item2, c.Item1, width, height, backoff)).Order().ToList();
            Console.WriteLine($"| {(backoff ? "backing off (the app)" : "every frame, no back-off")} | {cpu:F0} | {reads[reads.Count / 2]:F0} / {reads[^1]:F0} |");
        }

        Console.WriteLine($"| zxing-cpp on every frame (its median per frame × 30) | {zxingCppNoCodeMs * 30:F0} | — |");
    }

    /// <summary>CPU ms per second of the whole process over the last two thirds of the run (past the 2 s of grace).</summary>
    private static double IdleCpu(List<byte[]> frames, int width, int height, bool backoff, TimeSpan length)
    {
        var clock = Stopwatch.StartNew();
        using var worker = new Worker(clock, width, height, backoff);
        var process = Process.GetCurrentProcess();
        TimeSpan? cpuFrom = null;
        var wallFrom = TimeSpan.Zero;
        for (var n = 0; clock.Elapsed < length; n++)
        {
            if (cpuFrom is null && clock.Elapsed > length / 3)
            {
                process.Refresh();
                cpuFrom = process.TotalProcessorTime;
                wallFrom = clock.Elapsed;
            }

            worker.Offer(frames[n % frames.Count]);
            Pace(clock, n);
        }

        process.Refresh();
        return (process.TotalProcessorTime - cpuFrom!.Value).TotalMilliseconds / (clock.Elapsed - wallFrom).TotalSeconds;
    }

    /// <summary>Three seconds with no code in view, then the code's frames: ms from its first frame to its text.</summary>
    private static double TimeToRead(List<byte[]> empty, List<byte[]> code, string text, int width, int height, bool backoff)
    {
        var clock = Stopwatch.StartNew();
        using var worker = new Worker(clock, width, height, backoff);
        var n = 0;
        for (; clock.Elapsed < TimeSpan.FromSeconds(3); n++)
        {
            worker.Offer(empty[n % empty.Count]);
            Pace(clock, n);
        }

        var shown = clock.Elapsed;
        for (var k = 0; clock.Elapsed - shown < TimeSpan.FromSeconds(3); k++, n++)
        {
            worker.Offer(code[k % code.Count]);
            if (worker.ReadAt(text) is { } at)
            {
                return (at - shown).TotalMilliseconds;
            }

            Pace(clock, n);
        }

        return worker.ReadAt(text) is { } late ? (late - shown).TotalMilliseconds : double.PositiveInfinity;
    }

    private static void Pace(Stopwatch clock, int n)
    {
        var left = (FramePeriod * (n + 1)) - clock.Elapsed;
        if (left > TimeSpan.Zero)
        {
#pragma warning disable RS0030 // The bench paces its loop to a real frame rate.
            Thread.Sleep(left);
#pragma warning restore RS0030
        }
    }

    /// <summary>The scan screen's worker: a copy of each frame into a one-slot mailbox, a thread polling it every ms.</summary>
    private sealed class Worker : IDisposable
    {
        private readonly Thread _thread;
        private readonly QrDecoder _decoder = new();
        private readonly ScanBackoff? _backoff;
        private readonly Stopwatch _clock;
        private readonly Dictionary<string, TimeSpan> _reads = [];
        private readonly int _width;
        private readonly int _height;
        private volatile byte[]? _slot;
        private volatile bool _stop;

        public Worker(Stopwatch clock, int width, int height, bool backoff)
        {
            (_clock, _width, _height) = (clock, width, height);
            _backoff = backoff ? new ScanBackoff(TimeProvider.System) : null;
            _thread = new Thread(Run) { IsBackground = true };
            _thread.Start();
        }

        public void Offer(byte[] grey)
        {
            // The frame loop copies every frame, as the renderer does, and drops it while the worker is busy.
            var copy = grey.AsSpan().ToArray();
            if (_slot is null)
            {
                _slot = copy;
            }
        }

        public TimeSpan? ReadAt(string text)
        {
            lock (_reads)
            {
                return _reads.TryGetValue(text, out var at) ? at : null;
            }
        }

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
            _decoder.Dispose();
        }

        private void Run()
        {
            while (!_stop)
            {
                if (_slot is { } frame)
                {
                    if (_backoff?.ShouldDecode(frame, _width, _height) != false)
                    {
                        var results = _decoder.Decode(frame, _width, _height);
                        _backoff?.Report(results.Count > 0);
                        lock (_reads)
                        {
                            foreach (var r in results)
                            {
                                _reads.TryAdd(r.Text, _clock.Elapsed);
                            }
                        }
                    }

                    _slot = null;
                }

#pragma warning disable RS0030 // The bench paces its loop to a real frame rate.
                Thread.Sleep(TimeSpan.FromMilliseconds(1));
#pragma warning restore RS0030
            }
        }
    }
}
