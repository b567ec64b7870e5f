using System.Globalization;
using System.Text;

namespace Ombrel.Platform.Desktop.Window;

/// <summary>
/// The window's frame times (start of one frame to the start of the next), the last ones kept in a ring, and
/// their summary as `--frame-stats` writes it: frames, median, 99th percentile and frames over 20 ms.
/// </summary>
public sealed class FrameStats
{
    /// <summary>A frame longer than this is one the eye sees missed at 60 Hz.</summary>
    public const double SlowMilliseconds = 20.0;

    private readonly double[] _ring;
    private long _count;

    public FrameStats(int capacity = 36_000)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new double[capacity];
    }

    /// <summary>How many frame times the summary covers (the last ones, up to the ring's size).</summary>
    public int Count => (int)Math.Min(_count, _ring.Length);

    public void Add(double milliseconds)
    {
        _ring[_count % _ring.Length] = milliseconds;
        _count++;
    }

    /// <summary>The frame times the ring holds, oldest first.</summary>
    public double[] Recent()
    {
        var n = Count;
        var result = new double[n];
        var start = _count - n;
        for (var i = 0; i < n; i++)
        {
            result[i] = _ring[(start + i) % _ring.Length];
        }

        return result;
    }

    /// <summary>The four lines: `frames N`, `median_ms X`, `p99_ms X`, `over_20ms N`.</summary>
    public string Summary()
    {
        var times = Recent();
        Array.Sort(times);
        var culture = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(culture, $"frames {times.Length}\n");
        text.Append(culture, $"median_ms {Percentile(times, 0.5):F2}\n");
        text.Append(culture, $"p99_ms {Percentile(times, 0.99):F2}\n");
        text.Append(culture, $"over_20ms {times.Count(t => t > SlowMilliseconds)}\n");
        return text.ToString();
    }

    public void WriteTo(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, Summary());
    }

    // Nearest rank; 0 for no frames.
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
