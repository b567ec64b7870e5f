/*
 * Compares parse speed file by file. Run reads the file into memory once, has Time measure four
 * variants of our own code on those bytes, then has each driver that exists read the same file for
 * as many runs. Medians in milliseconds become MB/s only when the row is written.
 */
using System.Diagnostics;
using Ombrel.Platform.ObjImport;

namespace Ombrel.Bench.Obj;

/// <summary>Parse throughput of ours (one thread, the default threads; parse alone and parse with mesh making) and the drivers.</summary>
internal static class ParseBench
{
    public static void Run(IReadOnlyList<string> files, IReadOnlyList<NativeDriver> drivers, TextWriter report)
    {
        var threads = ObjParser.DefaultThreads;
        report.WriteLine($"| file | MB | ours parse 1 thread | ours parse {threads} threads | ours parse + meshes 1 thread | ours parse + meshes {threads} threads | "
            + string.Join(" | ", drivers.Select(d => d.Name)) + $" | ours 1 thread ÷ {(drivers.Count > 0 ? drivers[0].Name : "")} |");
        report.WriteLine("|---|---:|---:|---:|---:|---:|" + string.Concat(drivers.Select(_ => "---:|")) + "---:|");
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            var megabytes = bytes.Length / 1e6;
            // Fewer runs for larger files: 21 for 4 MB, 7 for 20 MB, 5 for 200 MB. Odd counts give
            // the median a middle run.
            var runs = megabytes < 5 ? 21 : megabytes < 50 ? 7 : 5;
            var one = Time(runs, () => ObjParser.Parse(bytes, 1));
            var many = Time(runs, () => ObjParser.Parse(bytes, threads));
            var fullOne = Time(runs, () => ObjImporter.Load(bytes, null, new ObjImportOptions { Threads = 1 }));
            var fullMany = Time(runs, () => ObjImporter.Load(bytes, null, new ObjImportOptions { Threads = threads }));
            // NaN marks a driver that is not there, and Rate prints it as "n/a".
            var native = drivers.Select(d => d.Exists ? Stats.Median(d.Run(file, runs)) : double.NaN).ToList();
            string Rate(double ms) => double.IsNaN(ms) ? "n/a" : $"{megabytes / (ms / 1000):F0} MB/s ({ms:F0} ms)";
            // The last column divides the first driver's time by our one-thread time, so above 1
            // means ours is faster: 900 ms against 300 ms gives 3.0×.
            report.WriteLine($"| {Path.GetFileName(file)} | {megabytes:F1} | {Rate(one)} | {Rate(many)} | {Rate(fullOne)} | {Rate(fullMany)} | "
                + string.Join(" | ", native.Select(Rate)) + $" | {(native.Count > 0 ? native[0] / one : double.NaN):F1}× |");
            report.Flush();
        }
    }

    private static double Time(int runs, Func<object> work)
    {
        // Past tiered compilation's first tiers before timing: at least three runs and half a second.
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < 3 || warm.Elapsed < TimeSpan.FromSeconds(0.5); i++)
        {
            GC.KeepAlive(work());
        }

        var times = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var clock = Stopwatch.StartNew();
            GC.KeepAlive(work());
            times.Add(clock.Elapsed.TotalMilliseconds);
        }

        return Stats.Median(times);
    }
}
