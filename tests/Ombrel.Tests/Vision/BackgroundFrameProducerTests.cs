/*
 * Checks how a producer that makes frames on another thread is shut down, using two events to hold
 * a job at a known point while Close is called.
 */
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Vision;

namespace Ombrel.Tests.Vision;

public class BackgroundFrameProducerTests
{
    [Fact]
    public void Close_waits_for_the_frame_being_made_and_refuses_new_ones()
    {
        // The job must not run inline: it blocks on an event that this same thread sets later.
        var producer = new BackgroundFrameProducer(inline: false);
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var frame = new CameraFrame([0], 1, 1, CameraPixelFormat.Grey8, 1);
        Assert.True(producer.TryStart(() =>
        {
            started.Set();
            release.Wait(TimeSpan.FromSeconds(10));
            return frame;
        }));
        // Without this wait, Close could arrive before the job had begun and the test would not
        // cover a running one.
        Assert.True(started.Wait(TimeSpan.FromSeconds(5)));

        // While the job runs the source may not free what it reads.
        Assert.False(producer.Close(TimeSpan.FromMilliseconds(100)));
        release.Set();
        Assert.True(producer.Close(TimeSpan.FromSeconds(5)));

        // A frame finished during closing is kept and can still be taken.
        Assert.Same(frame, producer.Take());
        Assert.False(producer.TryStart(() => throw new InvalidOperationException("ran after close")));
        // Had the refused job run, its exception would be expected here.
        Assert.Null(producer.Failure);
    }
}
