/*
 * Checks AudioPlayback against a hand-advanced clock, so position and end depend only on the
 * seconds each test adds. A test sets a clip, mixes calls with clock advances and reads the state
 * back. Play returns true when it resumes a paused clip and false when it starts from the
 * beginning.
 */
using Ombrel.Platform.Media;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Media;

/// <summary>The playback clock that keeps a source's states where no device plays it.</summary>
public sealed class AudioPlaybackTests
{
    private readonly ManualClock _clock = new();

    [Fact]
    public void Clock_alone_plays_pauses_resumes_and_reaches_the_end()
    {
        var playback = new AudioPlayback(_clock);
        // 88200 samples at 44100 per second on one channel make two seconds.
        playback.SetClip(new AudioClip("two-seconds", new short[44100 * 2], 44100, 1));
        Assert.False(playback.Play());
        _clock.Advance(0.5);
        Assert.True(playback.IsPlaying);

        playback.Pause();
        _clock.Advance(10);
        Assert.False(playback.IsPlaying);
        Assert.Equal(0.5, playback.Position, 3);

        Assert.True(playback.Play());
        // The ten paused seconds do not count: 0.5 + 1.4 = 1.9 of 2 seconds, and the next 0.2
        // passes the end.
        _clock.Advance(1.4);
        Assert.True(playback.IsPlaying);
        _clock.Advance(0.2);
        Assert.False(playback.IsPlaying);

        // After the end, play starts again from the beginning.
        Assert.False(playback.Play());
        Assert.Equal(0, playback.Position, 3);
    }

    [Fact]
    public void New_clip_or_stop_rewinds()
    {
        var playback = new AudioPlayback(_clock);
        playback.SetClip(new AudioClip("a", new short[44100], 44100, 1));
        playback.Play();
        _clock.Advance(0.5);
        playback.Stop();
        Assert.False(playback.IsPlaying);
        Assert.False(playback.Play());
        playback.SetClip(new AudioClip("b", new short[44100], 44100, 1));
        Assert.False(playback.IsPlaying);
        Assert.Equal(0, playback.Position, 3);
    }
}
