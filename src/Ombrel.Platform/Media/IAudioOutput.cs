namespace Ombrel.Platform.Media;

/// <summary>The sound output of the host: it makes the audio sources that screens play their clips on.</summary>
public interface IAudioOutput
{
    /// <summary>False when there is no device: sources then play silently.</summary>
    bool IsHeard { get; }

    IAudioSource CreateSource();
}
