namespace Ombrel.Platform.Media;

/// <summary>Decoded sound: interleaved 16-bit samples. A clip that could not be decoded is silent and empty.</summary>
public sealed class AudioClip(string name, short[] samples, int sampleRate, int channels)
{
    public string Name { get; } = name;

    public short[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    public int Channels { get; } = channels;

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate <= 0 || Channels <= 0 ? 0f : (float)Samples.Length / Channels / SampleRate;

    public bool IsSilent => Samples.Length == 0;

    /// <summary>Set by the audio host once the clip is loaded there.</summary>
    public object? HostHandle { get; set; }

    public static AudioClip Silent(string name) => new(name, [], 44100, 1);
}
