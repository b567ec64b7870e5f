/*
 * Starts an external parser with a file and a run count, and collects the times it prints, for
 * ParseBench to take their median. Exists lets the caller pass over a driver that has not been
 * compiled.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ombrel.Bench.Obj;

/// <summary>One of the C++ drivers that the bench script compiles: runs it and reads its "ms" lines.</summary>
internal sealed class NativeDriver(string name, string path)
{
    public string Name { get; } = name;

    public bool Exists => File.Exists(path);

    public List<double> Run(string file, int runs)
    {
        var start = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(file);
        start.ArgumentList.Add(runs.ToString(CultureInfo.InvariantCulture));
        using var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + path);
        var times = new List<double>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            // "ms 12.5" adds 12.5; lines with another first word are skipped, so a driver that
            // prints no times gives an empty list.
            var parts = line.Split(' ');
            if (parts.Length > 1 && parts[0] == "ms")
            {
                times.Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
            }
        }

        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return times;
    }
}
