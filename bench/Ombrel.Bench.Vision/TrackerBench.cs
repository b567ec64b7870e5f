/*
 * Plays 12 rendered scenes of 90 frames each to a fresh decoder and tracker, then prints how the
 * tracker did. In each frame the decoder's results are reported first and Track runs after them,
 * so it already has what arrived in that frame. Only Track is timed, and the loop then sleeps out
 * what is left of the frame period. Lock frames, jitters and times gather in lists over all scenes
 * and become the table at the end.
 */
using System.Diagnostics;
using System.Numerics;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Vision;
using Ombrel.TestFrames;

namespace Ombrel.Bench.Vision;

/// <summary>Lock-on delay, still-page jitter and frame-loop cost of the tracker, fed by the app's decoder.</summary>
internal static class TrackerBench
{
    public static void Run(TimeSpan framePeriod)
    {
        var rng = new Random(99);
        var locks = new List<int>();
        var jitters = new List<float>();
        var trackTimes = new List<double>();
        // The two remainders pair each category with 20, 60 and 100, and each pairing comes up
        // twice. One seeded generator is handed from scene to scene, so their order matters.
        var scenes = Enumerable.Range(0, 12).Select(i => CameraLikeFrames.Scene(i % 2 == 0 ? FrameCategory.Plain : FrameCategory.Tilted, 1280, 720, 20 + (40 * (i % 3)), rng)).ToList();
        foreach (var scene in scenes)
        {
            using var decoder = new QrDecoder();
            using var tracker = new CodeTracker();
            int? lockedAt = null;
            var positions = new List<Vector3>();
            for (var n = 1; n <= 90; n++)
            {
                var start = Stopwatch.GetTimestamp();
                var r = CameraLikeFrames.Render(scene, n);
                var frame = new CameraFrame(r.Grey, r.Width, r.Height, CameraPixelFormat.Grey8, n);
                foreach (var result in decoder.Decode(r.Grey, r.Width, r.Height))
                {
                    // Dates the result back to the frame it was read from: Lag 2 at frame 5
                    // reports frame 3.
                    tracker.ReportDecode(result, n - result.Lag);
                }

                var sw = Stopwatch.StartNew();
                // Nominal time, with frame 30 at one second, so a loop that runs late does not
                // disturb the tracker's clock.
                var state = tracker.Track(frame, n * framePeriod.TotalSeconds);
                trackTimes.Add(sw.Elapsed.TotalMilliseconds);
                if (state.Found)
                {
                    lockedAt ??= n;
                    // Jitter leaves out the first 10 frames from lock-on: a lock at frame 7 counts
                    // positions from frame 17.
                    if (n >= lockedAt + 10)
                    {
                        positions.Add(state.Pose.Translation);
                    }
                }

                var left = framePeriod - Stopwatch.GetElapsedTime(start);
                if (left > TimeSpan.Zero)
                {
#pragma warning disable RS0030 // The bench paces its loop to a real frame rate.
                    Thread.Sleep(left);
#pragma warning restore RS0030
                }
            }

            if (lockedAt is { } at)
            {
                locks.Add(at);
            }

            // A lock at frame 70 leaves frames 80 to 90, just the 11 positions needed; a later one
            // adds no jitter.
            if (positions.Count > 10)
            {
                var mean = positions.Aggregate(Vector3.Zero, (a, b) => a + b) / positions.Count;
                // Root mean square distance from the scene's own mean position.
                jitters.Add(MathF.Sqrt(positions.Average(p => Vector3.DistanceSquared(p, mean))));
            }
        }

        Console.WriteLine("| measure | value |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| scenes locked on | {locks.Count} of {scenes.Count} (plain and tilted 20–50°) |");
        Console.WriteLine($"| lock-on delay, frames (median / worst) | {Median(locks.Select(l => (double)l))} / {(locks.Count > 0 ? locks.Max() : double.NaN)} |");
        Console.WriteLine($"| still-page jitter, code widths RMS (median / worst) | {Median(jitters.Select(j => (double)j)):F4} / {(jitters.Count > 0 ? jitters.Max() : double.NaN):F4} |");
        // 1,080 times in all, so the p99 is the one at index 1069.
        Console.WriteLine($"| Track() on the frame loop, ms (median / p99) | {Median(trackTimes):F2} / {trackTimes.Order().ElementAt((int)(trackTimes.Count * 0.99)):F2} |");
    }

    /// <summary>
    /// An even count takes the upper middle value, index 6 of 12. An empty list gives NaN.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }
}
