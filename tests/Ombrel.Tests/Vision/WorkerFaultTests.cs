/*
 * Drives two background workers and one late-opened slot through faults and races. Each worker
 * test starts a job that must fail, polls until the fault shows, then gives the same object
 * another job. Polls stop after five seconds, so a stuck worker fails the test instead of hanging
 * it. The last test races publishing a device against disposing its slot, with a small counting
 * device as witness.
 */
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Vision;

namespace Ombrel.Tests.Vision;

/// <summary>The camera's and the decoder's own threads: a fault of any kind costs one frame, never the process.</summary>
public sealed class WorkerFaultTests
{
    [Fact]
    public void A_frame_job_that_throws_anything_skips_that_frame_and_the_next_one_comes()
    {
        var producer = new BackgroundFrameProducer(inline: false);
        Assert.True(producer.TryStart(() => throw new FormatException("broken sheet")));
        Assert.True(SpinWait.SpinUntil(() => producer.Failure is not null, TimeSpan.FromSeconds(5)));
        Assert.Contains("broken sheet", producer.Failure!.English, StringComparison.Ordinal);

        var frame = new CameraFrame(new byte[4 * 4 * 3], 4, 4, CameraPixelFormat.Rgb24, 1);
        // A visible failure does not prove that the producer already accepts work again, so the
        // start is retried until it returns true.
        Assert.True(SpinWait.SpinUntil(() => producer.TryStart(() => frame), TimeSpan.FromSeconds(5)));
        CameraFrame? taken = null;
        Assert.True(SpinWait.SpinUntil(() => (taken = producer.Take()) is not null, TimeSpan.FromSeconds(5)));
        Assert.Same(frame, taken);
        // A good frame must clear the earlier failure.
        Assert.Null(producer.Failure);
    }

    [Fact]
    public void A_picture_that_breaks_the_fallback_lane_is_logged_and_the_lane_goes_on()
    {
        if (!OpenCvRuntime.IsAvailable)
        {
            return;
        }

        var lines = new List<string>();
        var log = new DebugLog();
        log.AddSink(l =>
        {
            // Lines may be added on the lane's thread while the test counts them, and List is not
            // thread-safe, so both sides take this lock.
            lock (lines)
            {
                lines.Add(l);
            }
        });
        // A lane told to shrink pictures to no width at all: OpenCV refuses the resize of each one.
        using var lane = new OpenCvFallbackLane(0, TimeProvider.System, log);
        int Faults()
        {
            lock (lines)
            {
                return lines.Count(l => l.StartsWith("QR fallback: ", StringComparison.Ordinal));
            }
        }

        Assert.True(lane.TryStart(new byte[64 * 64], 64, 64, 1));
        Assert.True(SpinWait.SpinUntil(() => Faults() == 1, TimeSpan.FromSeconds(5)));
        Assert.True(SpinWait.SpinUntil(() => lane.TryStart(new byte[64 * 64], 64, 64, 2), TimeSpan.FromSeconds(5)), "the lane took no picture after its fault");
        Assert.True(SpinWait.SpinUntil(() => Faults() == 2, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public async Task A_device_opened_after_its_owner_was_disposed_is_disposed_exactly_once()
    {
        // One run would seldom meet the awkward interleavings of the two tasks, so the race is
        // repeated with a new slot and device.
        for (var i = 0; i < 2000; i++)
        {
            var slot = new LateOpened<Device>();
            var device = new Device();
            var publish = Task.Run(async () => await slot.Publish(device));
            var dispose = Task.Run(slot.Dispose);
            await Task.WhenAll(publish, dispose);
            // Settled completes only in DisposeAsync, so a device that nobody disposes ends here
            // in a timeout.
            await device.Settled.WaitAsync(TimeSpan.FromSeconds(5));
            Assert.Equal(1, device.Disposals);
            Assert.Null(slot.Value);
        }

        var kept = new LateOpened<Device>();
        var open = new Device();
        Assert.True(await kept.Publish(open));
        Assert.Same(open, kept.Value);
        Assert.Equal(0, open.Disposals);
    }

    private sealed class Device : IAsyncDisposable
    {
        private readonly TaskCompletionSource _disposed = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int _disposals;

        public int Disposals => Volatile.Read(ref _disposals);

        public Task Settled => _disposed.Task;

        public ValueTask DisposeAsync()
        {
            Interlocked.Increment(ref _disposals);
            // The count rises before the signal, so a waiter sees it; TrySetResult lets a second
            // disposal be counted instead of throwing.
            _disposed.TrySetResult();
            return ValueTask.CompletedTask;
        }
    }
}
