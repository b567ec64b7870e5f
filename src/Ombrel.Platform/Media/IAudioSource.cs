namespace Ombrel.Platform.Media;

/// <summary>
/// A screen's sound player, not placed in 3D: one clip at a time, plus one-shot sounds over it. Called on the
/// frame loop only. Disposing it stops and frees what it plays (a scene's end does that).
/// </summary>
public interface IAudioSource : IDisposable
{
    /// <summary>The clip that <see cref="Play"/> plays; setting another stops the current one.</summary>
    AudioClip? Clip { get; set; }

    /// <summary>True from <see cref="Play"/> until the clip ends, is paused or is stopped.</summary>
    bool IsPlaying { get; }

    /// <summary>Plays the clip from the start, or resumes it where <see cref="Pause"/> left it.</summary>
    void Play();

    void Pause();

    /// <summary>Stops and rewinds; the next <see cref="Play"/> starts from the beginning.</summary>
    void Stop();

    /// <summary>Plays a clip once at a volume from 0 to 1, over the current clip, without replacing it.</summary>
    void PlayOneShot(AudioClip clip, float volume = 1f);
}
