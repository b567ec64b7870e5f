/*
 * Shows how much an import disturbs a steady frame loop. Run imports each file twice and reports
 * the second pass. Measure builds a fresh engine, adds an Importer whose routine starts the
 * import, and steps the engine until the callback has set Root or Failed, while BusyDecoder loads
 * another thread. The decoder is disposed when Measure returns, so its thread has ended before the
 * next measurement begins.
 */
using System.Diagnostics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Logging;
using Ombrel.Platform.ObjImport;

namespace Ombrel.Bench.Obj;

/// <summary>
/// A 60 Hz frame loop that starts an import and keeps stepping until the model is built: the time each frame's
/// work takes, and how late frames start. A stand-in for the camera decoder keeps one more core busy, as the
/// scan screen does (about 6 ms of work per 33 ms camera frame).
/// </summary>
internal static class FrameLoopBench
{
    private static readonly TimeSpan Period = TimeSpan.FromSeconds(1 / 60.0);

    public static void Run(IReadOnlyList<string> files, TextWriter report)
    {
        report.WriteLine("| file | MB | import (start to callback) | frames | frame work median | p99 | max | frames late > 4 ms | work > 16.7 ms | work > 20 ms | gen2 GCs |");
        report.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var file in files)
        {
            // Warm the code paths once, then measure the second import.
            Measure(file);
            var r = Measure(file);
            report.WriteLine($"| {Path.GetFileName(file)} | {r.Megabytes:F1} | {r.ImportMs:F0} ms | {r.Frames} | {Stats.Median(r.Work):F2} ms | "
                + $"{Stats.Percentile(r.Work, 99):F2} ms | {r.Work.Max():F2} ms | {r.Late} | {r.Work.Count(w => w > 16.7)} | {r.Work.Count(w => w > 20)} | {r.Gen2} |");
            report.Flush();
        }
    }

    private static Result Measure(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var engine = BenchEngine.Create(new DebugLog());
        var importer = engine.CurrentScene!.CreateObject("importer").AddBehaviour(new Importer(bytes));
        using var decoder = new BusyDecoder();
        var gen2 = GC.CollectionCount(2);
        var work = new List<double>();
        var late = 0;
        var clock = Stopwatch.StartNew();
        var frame = 0L;
        // A null root from the callback sets Failed; without that second test, a model that cannot
        // be imported would keep the loop running for good.
        while (importer.Root is null && !importer.Failed)
        {
            // Due times count from the start of the loop, not from the previous frame, so one long
            // frame can make several late. If frame 10 starts on time at 166.7 ms and takes 50 ms,
            // frame 11 (due at 183.3) and frame 12 (due at 200) both start late, even if they cost
            // almost nothing.
            var due = Period * frame;
            if (clock.Elapsed - due > TimeSpan.FromMilliseconds(4))
            {
                late++;
            }

            var start = clock.Elapsed;
            engine.Tick((float)Period.TotalSeconds, [], 540, 960);
            engine.EndFrame();
            work.Add((clock.Elapsed - start).TotalMilliseconds);
            frame++;
            var next = Period * frame;
            // A loop that is behind does not sleep, and so catches up with its schedule.
            if (next > clock.Elapsed)
            {
#pragma warning disable RS0030 // The bench paces its loop to a real frame rate.
                Thread.Sleep(next - clock.Elapsed);
#pragma warning restore RS0030
            }
        }

        return new Result(bytes.Length / 1e6, importer.ElapsedMs, (int)frame, work, late, GC.CollectionCount(2) - gen2);
    }

    private sealed record Result(double Megabytes, double ImportMs, int Frames, List<double> Work, int Late, int Gen2);

    private sealed class Importer(byte[] bytes) : Behaviour
    {
        /// <summary>
        /// Started in Start, so the import time leaves out reading the file and creating the
        /// engine.
        /// </summary>
        private readonly Stopwatch _clock = new();

        public SceneObject? Root { get; private set; }

        public bool Failed { get; private set; }

        public double ElapsedMs { get; private set; }

        public override void Start()
        {
            _clock.Start();
            StartRoutine(ObjImporter.Import(Scene, bytes, "", null, new ObjImportOptions(), root =>
            {
                ElapsedMs = _clock.Elapsed.TotalMilliseconds;
                Root = root;
                Failed = root is null;
            }));
        }
    }

    /// <summary>Burns about 6 ms of one core per 33 ms, as the QR decoder worker does on camera frames.</summary>
    private sealed class BusyDecoder : IDisposable
    {
        private readonly CancellationTokenSource _stop = new();
        private readonly Thread _thread;

        public BusyDecoder()
        {
            _thread = new Thread(Loop) { IsBackground = true, Name = "decoder stand-in" };
            _thread.Start();
        }

        public void Dispose()
        {
            _stop.Cancel();
            _thread.Join();
            _stop.Dispose();
        }

        private void Loop()
        {
            var buffer = new byte[1280 * 720];
            var sum = 0L;
            while (!_stop.IsCancellationRequested)
            {
                var clock = Stopwatch.StartNew();
                // The time is checked only between passes over the buffer, so a burst can run past
                // 6 ms by up to one pass of 14,400 steps.
                while (clock.Elapsed < TimeSpan.FromMilliseconds(6))
                {
                    for (var i = 0; i < buffer.Length; i += 64)
                    {
                        sum += buffer[i]++;
                    }
                }

                // An array of 1 MB goes to the large object heap, which is collected with
                // generation 2, so this garbage can add to the gen2 count in the report.
                GC.KeepAlive(new byte[1 << 20]);
#pragma warning disable RS0030 // The bench paces its loop to a real frame rate.
                Thread.Sleep(TimeSpan.FromMilliseconds(27));
#pragma warning restore RS0030
            }

            // Uses the sum, so that the reads that feed it cannot be dropped as dead code.
            GC.KeepAlive(sum);
        }
    }
}
