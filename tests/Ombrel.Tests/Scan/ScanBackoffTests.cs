/*
 * Checks which frames ScanBackoff lets through to a decoder: all of them at first, about two a
 * second after two seconds without a code, and all again once the picture changes. Page draws the
 * frames from a seeded random generator, and Count plays the worker's part by advancing the clock,
 * asking ShouldDecode and reporting a miss with Report. ManualClock moves only through Advance, so
 * the results do not depend on the machine's speed.
 */
using Ombrel.Platform.Vision;

namespace Ombrel.Tests.Scan;

/// <summary>The worker's back-off with no code in view, on a hand-driven clock and frames at 30 a second.</summary>
public sealed class ScanBackoffTests
{
    private const int Width = 320;
    private const int Height = 180;
    private const double Frame = 1 / 30.0;

    [Fact]
    public void Decodes_every_frame_for_two_seconds_then_two_a_second()
    {
        var (clock, backoff) = Build();
        var still = Page(seed: 1);

        // 1.9 s at 30 frames a second are 57 frames, all inside the first two seconds, so all are
        // decoded.
        var first = Count(clock, backoff, still, seconds: 1.9);
        // The clock runs on from 1.9 s, and starting at 0.1 leaves 3.9 s of frames: two or three
        // up to the two-second mark, then about seven at two a second.
        var idle = Count(clock, backoff, still, seconds: 4.0, startAt: 0.1);

        Assert.Equal(57, first);
        Assert.True(backoff.IsIdle);
        Assert.InRange(idle, 7, 10);
    }

    [Fact]
    public void A_code_read_keeps_it_awake()
    {
        var (clock, backoff) = Build();
        var still = Page(seed: 1);

        var decoded = 0;
        // 150 frames last 5 s, well past the two seconds after which a run without finds goes
        // idle.
        for (var n = 0; n < 150; n++)
        {
            clock.Advance(Frame);
            if (backoff.ShouldDecode(still, Width, Height))
            {
                decoded++;
                backoff.Report(found: true);
            }
        }

        Assert.Equal(150, decoded);
        Assert.False(backoff.IsIdle);
    }

    [Fact]
    public void Wakes_on_the_first_frame_that_changes_and_stays_awake()
    {
        var (clock, backoff) = Build();
        Count(clock, backoff, Page(seed: 1), seconds: 3);
        Assert.True(backoff.IsIdle);

        // A sheet slides into a corner of the view: a sixth of the picture changes.
        var moved = Page(seed: 1, sheetAt: (0, 0, Width / 3, Height / 2));
        clock.Advance(Frame);

        Assert.True(backoff.ShouldDecode(moved, Width, Height));
        Assert.False(backoff.IsIdle);
        // The sheet no longer moves during this second, so a single change must have woken it for
        // good and not for one frame.
        Assert.Equal(30, Count(clock, backoff, moved, seconds: 1.0));
    }

    [Fact]
    public void Sensor_noise_and_a_small_flicker_do_not_wake_it()
    {
        var (clock, backoff) = Build();
        Count(clock, backoff, Page(seed: 1), seconds: 3);

        var decoded = 0;
        // 60 frames last 2 s, and two decodes a second make about four; the range leaves one
        // either way for where the half-seconds fall.
        for (var n = 0; n < 60; n++)
        {
            clock.Advance(Frame);
            // Fresh noise of 25 grey levels and a global brightness wobble of 3 on every frame.
            decoded += backoff.ShouldDecode(Page(seed: 100 + n, noise: 25, brightness: n % 2 * 3), Width, Height) ? 1 : 0;
        }

        Assert.InRange(decoded, 3, 5);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Reads_colour_buffers_as_well_as_grey(int bytesPerPixel)
    {
        var (clock, backoff) = Build();
        var still = Expand(Page(seed: 1), bytesPerPixel);
        Count(clock, backoff, still, seconds: 3);

        clock.Advance(Frame);

        Assert.False(backoff.ShouldDecode(still, Width, Height));
        // The clock has not moved since the refusal above, so the changed quarter of the picture
        // is what turns the answer.
        Assert.True(backoff.ShouldDecode(Expand(Page(seed: 1, sheetAt: (0, 0, Width / 2, Height / 2)), bytesPerPixel), Width, Height));
    }

    private static (ManualClock Clock, ScanBackoff Backoff) Build()
    {
        var clock = new ManualClock();
        return (clock, new ScanBackoff(clock));
    }

    /// <summary>
    /// Returns how many frames were let through and reports a miss for each of those. The clock and
    /// the back-off keep their state between calls, so a second call carries on where the first
    /// ended.
    /// </summary>
    private static int Count(ManualClock clock, ScanBackoff backoff, byte[] frame, double seconds, double startAt = 0)
    {
        var decoded = 0;
        // The small margin absorbs the rounding of the repeated additions, which could otherwise
        // leave t just under the end and count one frame too many.
        for (var t = startAt; t < seconds - 1e-9; t += Frame)
        {
            clock.Advance(Frame);
            if (backoff.ShouldDecode(frame, Width, Height))
            {
                decoded++;
                backoff.Report(found: false);
            }
        }

        return decoded;
    }

    /// <summary>A grey desk with a gentle gradient, noise, and optionally a white sheet over a rectangle.</summary>
    private static byte[] Page(int seed, int noise = 4, int brightness = 0, (int X, int Y, int W, int H)? sheetAt = null)
    {
        var rng = new Random(seed);
        var grey = new byte[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var sheet = sheetAt is { } s && x >= s.X && x < s.X + s.W && y >= s.Y && y < s.Y + s.H;
                // The desk goes from 90 at the left to 129 at the right. A random number is drawn
                // for sheet pixels too, so two pages with the same seed and noise differ only
                // where the sheet lies. The upper bound of Next is exclusive, hence the + 1.
                var v = (sheet ? 235 : 90 + (x / 8)) + brightness + rng.Next(-noise, noise + 1);
                grey[(y * Width) + x] = (byte)Math.Clamp(v, 0, 255);
            }
        }

        return grey;
    }

    private static byte[] Expand(byte[] grey, int bpp) => [.. grey.SelectMany(g => Enumerable.Repeat(g, bpp))];

    private sealed class ManualClock : TimeProvider
    {
        private long _ticks;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        /// <summary>
        /// The cast drops the fraction: a thirtieth of a second becomes 333,333 ticks.
        /// </summary>
        public void Advance(double seconds) => _ticks += (long)(seconds * TimeSpan.TicksPerSecond);
    }
}
