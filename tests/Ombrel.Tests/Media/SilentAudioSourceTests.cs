using Ombrel.Platform.Media;

namespace Ombrel.Tests.Media;

public sealed class SilentAudioSourceTests
{
    [Fact]
    public void A_long_run_keeps_only_the_latest_calls_and_clips()
    {
        // Found by a held-out soak: the scan screen's silent source held every sound it had loaded (18 MB in 19 min).
        var source = new SilentAudioSource();
        for (var i = 0; i < 1000; i++)
        {
            source.Clip = new AudioClip("clip " + i, new short[4410], 44100, 1);
            source.Play();
            source.Stop();
        }

        Assert.Equal(SilentAudioSource.Kept, source.Played.Count);
        Assert.Equal("clip 999", source.Played[^1].Name);
        Assert.Equal(SilentAudioSource.Kept, source.Calls.Count);
        Assert.Equal(["Play clip 999", "Stop"], source.Calls.TakeLast(2));
    }
}
