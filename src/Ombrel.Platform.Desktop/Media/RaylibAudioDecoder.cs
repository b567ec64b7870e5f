using Ombrel.Platform.Media;
using Raylib_cs;

namespace Ombrel.Platform.Desktop.Media;

/// <summary>MPEG audio, WAV and OGG through raylib's CPU decoders; no audio device needed.</summary>
public sealed class RaylibAudioDecoder : IAudioDecoder
{
    public unsafe AudioClip? Decode(byte[] bytes, string name)
    {
        var type = Sniff(bytes);
        if (type is null)
        {
            return null;
        }

        var wave = Raylib.LoadWaveFromMemory(type, bytes);
        try
        {
            if (wave.Data == null || wave.SampleCount == 0 || wave.Channels == 0 || wave.SampleRate == 0)
            {
                return null;
            }

            Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, (int)wave.Channels);
            // Despite its name SampleCount is the per-channel frame count: samples = frames × channels.
            var count = checked((int)(wave.SampleCount * wave.Channels));
            var samples = new short[count];
            new ReadOnlySpan<short>(wave.Data, count).CopyTo(samples);
            return new AudioClip(name, samples, (int)wave.SampleRate, (int)wave.Channels);
        }
        finally
        {
            Raylib.UnloadWave(wave);
        }
    }

    internal static string? Sniff(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 12 && b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WAVE"u8))
        {
            return ".wav";
        }

        if (b.Length >= 4 && b[..4].SequenceEqual("OggS"u8))
        {
            return ".ogg";
        }

        // An ID3 tag, or an MPEG frame sync.
        if ((b.Length >= 3 && b[..3].SequenceEqual("ID3"u8)) || (b.Length >= 2 && b[0] == 0xFF && (b[1] & 0xE0) == 0xE0))
        {
            return ".mp3";
        }

        return null;
    }
}
