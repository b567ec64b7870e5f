/*
 * Plays decoded sample files through sources made by the one AudioDevice that the collection
 * fixture holds open. Tests create their own source from that device and dispose of it, while the
 * device outlives them all. Because the output runs without a sound card, the checks rest on
 * IsPlaying, Position and Clip rather than on anything heard.
 */
using System.Diagnostics;
using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Media;

namespace Ombrel.Tests.Media;

/// <summary>The raylib audio source with the real sample sounds, on the null sound card.</summary>
[Collection(SoundCardCollection.Name)]
public sealed class RaylibAudioSourceTests(NullSoundCard card)
{
    /// <summary>
    /// Turns a null decode into an exception that names the file, so a bad sample fails here and
    /// not later as a source that will not play.
    /// </summary>
    private static AudioClip Decode(string name) =>
        new RaylibAudioDecoder().Decode(File.ReadAllBytes(Path.Combine(Box.BoxFixture.RepositoryContent, "media", "sounds", name)), name)
        ?? throw new InvalidDataException(name + " did not decode");

    [Fact]
    public void Null_sound_card_opens_so_sources_really_play()
    {
        Assert.True(card.Device.IsHeard, "no device: " + string.Join(" | ", card.Lines));
        Assert.DoesNotContain(AudioDevice.NoDeviceLine, card.Lines);
    }

    [Fact]
    public void Clip_plays_pauses_resumes_stops_and_ends_by_itself()
    {
        using var source = (RaylibAudioSource)card.Device.CreateSource();
        var clip = Decode("test.mp3");
        Assert.InRange(clip.Length, 0.5f, 10f);

        // Without a clip, Play has nothing to start and must leave the source idle.
        source.Play();
        Assert.False(source.IsPlaying);

        source.Clip = clip;
        source.Play();
        Assert.True(source.IsPlaying);
        source.Pause();
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);

        Assert.Equal(0, source.Position);

        source.Play();
        var clock = Stopwatch.StartNew();
        // The time limit, clip length plus three seconds, turns a clip that never ends into a
        // failed assertion instead of a hang.
        while (source.IsPlaying && clock.Elapsed < TimeSpan.FromSeconds(clip.Length + 3))
        {
            Thread.Sleep(TimeSpan.FromMilliseconds(20));
        }

        Assert.False(source.IsPlaying, "the clip never ended");
        // A clip that ran out keeps its position at the end, whereas Stop above put it back to 0.
        Assert.Equal(clip.Length, source.Position, 0.001);
    }

    [Fact]
    public void New_clip_replaces_the_one_that_plays_and_one_shots_leave_it_alone()
    {
        using var source = (RaylibAudioSource)card.Device.CreateSource();
        var first = Decode("merle.mp3");
        var second = Decode("page1.mp3");
        source.Clip = first;
        source.Play();
        // Assigning a clip stops the one that plays and does not start the new one.
        source.Clip = second;
        Assert.False(source.IsPlaying);
        Assert.Same(second, source.Clip);

        source.PlayOneShot(first, 0.5f);
        source.PlayOneShot(first);
        Assert.Same(second, source.Clip);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Silent_clip_of_a_body_that_was_not_audio_plays_as_nothing()
    {
        using var source = (RaylibAudioSource)card.Device.CreateSource();
        source.Clip = AudioClip.Silent("garbage");
        source.Play();
        Assert.False(source.IsPlaying);
        source.PlayOneShot(AudioClip.Silent("garbage"));
    }

    [Fact]
    public void Disposed_source_stays_quiet()
    {
        var source = (RaylibAudioSource)card.Device.CreateSource();
        source.Clip = Decode("merle.mp3");
        source.Play();
        source.Dispose();
        Assert.False(source.IsPlaying);
        // Play after Dispose must neither throw nor start the clip that is still assigned.
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Second_device_in_the_process_is_refused()
    {
        // The fixture's device is already open, so a second constructor call has to throw.
        Assert.Throws<InvalidOperationException>(() => new AudioDevice(card.Log));
    }
}
