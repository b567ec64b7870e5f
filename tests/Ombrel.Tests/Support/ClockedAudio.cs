/*
 * Stands in for a sound device: each source delegates to an AudioPlayback driven by the shared
 * ManualClock, so playback advances only when a test moves that clock.
 */
using Ombrel.Platform.Media;

namespace Ombrel.Tests.Support;

/// <summary>A sound output whose sources keep their place in the clip by a clock the test moves.</summary>
public sealed class ClockedAudio(ManualClock clock) : IAudioOutput
{
    public bool IsHeard => false;

    /// <summary>
    /// Sources in creation order, so a test can inspect those the app made.
    /// </summary>
    public List<Source> Sources { get; } = [];

    public IAudioSource CreateSource()
    {
        var source = new Source(new AudioPlayback(clock));
        Sources.Add(source);
        return source;
    }

    public sealed class Source(AudioPlayback playback) : IAudioSource
    {
        public AudioClip? Clip
        {
            get => playback.Clip;
            set => playback.SetClip(value);
        }

        public bool IsPlaying => playback.IsPlaying;

        /// <summary>
        /// Capped at the clip's length: 2.5 s into a 2 s clip reads 2.
        /// </summary>
        public double Position => Math.Min(playback.Position, playback.Clip?.Length ?? 0f);

        public void Play() => playback.Play();

        public void Pause() => playback.Pause();

        public void Stop() => playback.Stop();

        public void PlayOneShot(AudioClip clip)
        {
        }
    }
}
