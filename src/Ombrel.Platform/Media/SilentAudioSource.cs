namespace Ombrel.Platform.Media;

/// <summary>An audio source that plays nothing and records what it was asked, for headless runs and tests.</summary>
public sealed class SilentAudioSource : IAudioSource
{
    private readonly List<string> _calls = [];

    public AudioClip? Clip { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>"Play clip-name", "Pause", "Stop", "PlayOneShot clip-name", in call order.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>Clips started by <see cref="Play"/>, in order.</summary>
    public List<AudioClip> Played { get; } = [];

    public void Play()
    {
        _calls.Add("Play " + (Clip?.Name ?? ""));
        if (Clip is { } clip)
        {
            Played.Add(clip);
            IsPlaying = true;
        }
    }

    public void Pause()
    {
        _calls.Add("Pause");
        IsPlaying = false;
    }

    public void Stop()
    {
        _calls.Add("Stop");
        IsPlaying = false;
    }

    public void PlayOneShot(AudioClip clip) => _calls.Add("PlayOneShot " + clip.Name);
}
