namespace Ombrel.Platform.Media;

/// <summary>
/// A screen's sound player, not placed in 3D: one clip at a time, which a new clip replaces, plus one-shot sounds
/// laid over it. The window host plays through the sound card; tests and headless runs record the calls.
/// </summary>
public interface IAudioSource
{
    /// <summary>The clip that <see cref="Play"/> starts.</summary>
    AudioClip? Clip { get; set; }

    bool IsPlaying { get; }

    /// <summary>Seconds from the start of <see cref="Clip"/> (0 when stopped); what a progress line shows.</summary>
    double Position => 0;

    void Play();

    void Pause();

    /// <summary>Stops and returns to the start of the clip.</summary>
    void Stop();

    /// <summary>Plays a clip once over whatever plays, without replacing <see cref="Clip"/>.</summary>
    void PlayOneShot(AudioClip clip);
}
