using Ombrel.Platform.Media;

namespace Ombrel.Results;

/// <summary>The sound of an accepted results code: two short rising notes, made once in memory.</summary>
public static class ScanChime
{
    public const string Name = "Scanned";

    private const int Rate = 22050;

    public static AudioClip Create()
    {
        var first = Note(880.0, 0.09);
        var second = Note(1318.5, 0.16);
        return new AudioClip(Name, [.. first, .. second], Rate, 1);
    }

    private static short[] Note(double frequency, double seconds)
    {
        var samples = new short[(int)(Rate * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / Rate;
            // A quick attack and an exponential fade, so the note does not click at either end.
            var envelope = Math.Min(1.0, t / 0.005) * Math.Exp(-t * 18.0) * Math.Min(1.0, (seconds - t) / 0.005);
            samples[i] = (short)(Math.Sin(2 * Math.PI * frequency * t) * envelope * 0.6 * short.MaxValue);
        }

        return samples;
    }
}
