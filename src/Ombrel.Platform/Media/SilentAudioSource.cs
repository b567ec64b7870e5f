namespace Ombrel.Platform.Media;

/// <summary>
/// An audio source that plays nothing and records what it was asked, for headless runs and tests. It keeps the
/// latest <see cref="Kept"/> calls and clips only: a long headless run would otherwise hold every sound it loaded.
/// </summary>
public sealed class SilentAudioSource : IAudioSource
{
    public const int Kept = 64;

    private readonly List<string> _calls = [];

    public AudioClip? Clip { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>"Play clip-name", "Pause", "Stop", "PlayOneShot clip-name", in call order.</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>Clips started by <see cref="Play"/>, in order.</summary>
    public List<AudioClip> Played { get; } = [];

    public void Play()
    {
        Record("Play " + (Clip?.Name ?? ""));
        if (Clip is { } clip)
        {
            Keep(Played, clip);
            IsPlaying = true;
        }
    }

    public void Pause()
    {
        Record("Pause");
        IsPlaying = false;
    }

    public void Stop()
    {
        Record("Stop");
        IsPlaying = false;
    }

    public void PlayOneShot(AudioClip clip) => Record("PlayOneShot " + clip.Name);

    private void Record(string call) => Keep(_calls, call);

    private static void Keep<T>(List<T> list, T item)
    {
        if (list.Count == Kept)
        {
            list.RemoveAt(0);
        }

        list.Add(item);
    }
}
