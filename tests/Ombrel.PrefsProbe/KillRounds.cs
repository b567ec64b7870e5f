using System.Diagnostics;
using System.Globalization;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Prefs;

/// <summary>
/// Kills a writing probe (SIGKILL) at a random moment, then opens its store, as many rounds as asked: every time the
/// store must open undamaged and hold every value the writer had set more than half a second before the kill.
/// </summary>
internal static class KillRounds
{
    private static readonly TimeSpan Settled = TimeSpan.FromMilliseconds(500);

    /// <summary>Prints one line a failed round and a summary; returns the number of failed rounds.</summary>
    public static int Run(int rounds, string path, int seed)
    {
        var random = new Random(seed);
        var failures = 0;
        for (var round = 1; round <= rounds; round++)
        {
            var settled = WriteAndKill(path, TimeSpan.FromMilliseconds(random.Next(150, 900)));
            var lines = new List<string>();
            var log = new DebugLog();
            log.AddSink(lines.Add);
            using var store = new FilePreferenceStore(path, log);
            var stored = store.GetInt("Counter");
            var text = store.GetString("CounterText").Length;
            // The two keys are set one after the other, so a flush may fall between them.
            var consistent = text == stored % 500 || text == (stored + 499) % 500;
            if (lines.Count > 0 || stored < settled || !consistent)
            {
                failures++;
                Console.WriteLine($"round {round}: stored {stored} (text {text}), but {settled} was set {Settled.TotalMilliseconds} ms before the kill; log: {string.Join(" / ", lines)}");
            }
        }

        Console.WriteLine($"{rounds} kills, {failures} failed rounds");
        return failures;
    }

    /// <summary>The highest value the writer had set more than <see cref="Settled"/> before it was killed.</summary>
    private static int WriteAndKill(string path, TimeSpan after)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
        {
            info.ArgumentList.Add(typeof(KillRounds).Assembly.Location);
        }

        foreach (var a in new[] { "write", path, "Counter" })
        {
            info.ArgumentList.Add(a);
        }

        using var writer = Process.Start(info)!;
        _ = writer.StandardError.ReadToEndAsync();
        var seen = new List<(int Value, TimeSpan At)>();
        var clock = Stopwatch.StartNew();
        TimeSpan? first = null;
        while (writer.StandardOutput.ReadLine() is { } line)
        {
            seen.Add((int.Parse(line, CultureInfo.InvariantCulture), clock.Elapsed));
            first ??= clock.Elapsed;
            if (clock.Elapsed - first > after)
            {
                break;
            }
        }

        var killedAt = clock.Elapsed;
        writer.Kill();
        writer.WaitForExit();
        return seen.Where(s => s.At < killedAt - Settled).Select(s => s.Value).DefaultIfEmpty(0).Max();
    }
}
