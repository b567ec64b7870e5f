namespace Ombrel.Platform.Media;

/// <summary>An audio source that plays nothing but keeps the states and timings of one that does.</summary>
public sealed class SilentAudioSource(TimeProvider? clock = null) : IAudioSource
{
    private readonly AudioPlayback _playback = new(clock ?? TimeProvider.System);

    public AudioClip? Clip
    {
        get => _playback.Clip;
        set => _playback.SetClip(value);
    }

    public bool IsPlaying => _playback.IsPlaying;

    /// <summary>One-shot clips asked for, in order (what tests check).</summary>
    public List<(AudioClip Clip, float Volume)> OneShots { get; } = [];

    public void Play() => _playback.Play();

    public void Pause() => _playback.Pause();

    public void Stop() => _playback.Stop();

    public void PlayOneShot(AudioClip clip, float volume = 1f) => OneShots.Add((clip, Math.Clamp(volume, 0f, 1f)));

    public void Dispose() => _playback.Stop();
}
