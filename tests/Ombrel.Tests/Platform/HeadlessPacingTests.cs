using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Headless;
using Ombrel.Platform.Logging;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Platform;

public class HeadlessPacingTests
{
    [Fact]
    public async Task A_clock_that_passes_the_slot_between_two_reads_neither_ends_nor_stalls_the_run()
    {
        // Every read of this clock is 10 ms after the one before, as on a machine so busy that the thread loses the
        // processor between the check of the slot and the wait: the wait would be negative.
        var scenes = new SceneRegistry();
        scenes.Add("Empty", _ => { });
        var engine = Composition.Engine(Composition.Services(new DebugLog(), new TestDevice(), TestApp.Http), scenes);
        engine.Start("Empty");
        var host = new HeadlessHost(engine) { PaceClock = new SteppingClock(TimeSpan.FromMilliseconds(10)) };

        await host.RunPacedAsync(120).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(120, engine.Time.FrameCount);
        Assert.True(engine.HasShutDown);
    }

    /// <summary>A clock that moves a step at each read; its timers fire at once.</summary>
    private sealed class SteppingClock(TimeSpan step) : TimeProvider
    {
        private long _ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Interlocked.Add(ref _ticks, step.Ticks);

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            ThreadPool.QueueUserWorkItem(_ => callback(state));
            return new NoTimer();
        }

        private sealed class NoTimer : ITimer
        {
            public bool Change(TimeSpan dueTime, TimeSpan period) => true;

            public void Dispose()
            {
            }

            public ValueTask DisposeAsync() => ValueTask.CompletedTask;
        }
    }
}
