/*
 * Checks that stored preferences survive restarts, damaged files, failed writes and killed
 * processes. FilePreferenceStore reads its JSON file when constructed, keeps values in memory, and
 * writes them on Flush and at Dispose, so most restarts are played by disposing one store and
 * opening a second on the same path. Log lines are collected through a DebugLog sink, because they
 * are how the store reports trouble. Where a real process boundary matters, a probe program is
 * started through StartProbe or RunProbe.
 */
using System.Diagnostics;
using System.Globalization;
using Ombrel.App;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Prefs;

namespace Ombrel.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ombrel-prefs-").FullName;

    private string StorePath => Path.Combine(_folder, "preferences.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Absent_keys_read_as_the_type_default_and_types_do_not_mix()
    {
        using var store = new FilePreferenceStore(StorePath, new DebugLog());
        Assert.Equal("", store.GetString(PrefKeys.QRCodeText));
        Assert.Equal(0, store.GetInt(PrefKeys.QRTrigger));
        Assert.Equal(0f, store.GetFloat(PrefKeys.Progress));

        store.SetInt(PrefKeys.QRTrigger, LoadState.FlatReady);
        // A number stored under a key is not turned into text: the wrong type reads as absent.
        Assert.Equal("", store.GetString(PrefKeys.QRTrigger));
        // Keys are case-sensitive, so this spelling finds nothing.
        Assert.Equal(0, store.GetInt("qrtrigger"));
    }

    [Fact]
    public void Values_survive_a_restart_with_their_types_and_exact_text()
    {
        // Accents, curly quotes, a line break and plain quotes test both the encoding and the JSON
        // escaping.
        var text = "Élève « ça » — 100 € ’\n\"quoted\"";
        using (var store = new FilePreferenceStore(StorePath, new DebugLog()))
        {
            store.SetString(PrefKeys.CourseText, text);
            store.SetInt(PrefKeys.LivreIndice, -7);
            store.SetFloat(PrefKeys.Progress, 0.1f);
            // JSON has no number for NaN, so the store needs another form for it.
            store.SetFloat("NaNKey", float.NaN);
        }

        using var again = new FilePreferenceStore(StorePath, new DebugLog());
        Assert.Equal(text, again.GetString(PrefKeys.CourseText));
        Assert.Equal(-7, again.GetInt(PrefKeys.LivreIndice));
        Assert.Equal(0.1f, again.GetFloat(PrefKeys.Progress));
        Assert.True(float.IsNaN(again.GetFloat("NaNKey")));
    }

    /// <summary>
    /// Valid JSON of the wrong shape counts as damage too: a null entry, a key or type given twice,
    /// an entry with no type or an unknown one, or a value of the wrong JSON kind. A float is kept
    /// as text, so the bare number 0.5 is damage.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"k\": {\"int\": \"seven\"}}")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"TarnelIP\":{\"text\":null}}")]
    [InlineData("{\"TarnelIP\":null}")]
    [InlineData("{\"k\":{\"int\":1},\"k\":{\"int\":2}}")]
    [InlineData("{\"k\":{\"int\":1,\"int\":2}}")]
    [InlineData("{\"k\":{}}")]
    [InlineData("{\"k\":{\"text\":1}}")]
    [InlineData("{\"k\":{\"float\":0.5}}")]
    [InlineData("{\"k\":{\"bool\":true}}")]
    public void A_damaged_store_is_moved_aside_and_the_app_starts_empty(string content)
    {
        File.WriteAllText(StorePath, content);
        var log = new DebugLog();
        var lines = new List<string>();
        log.AddSink(lines.Add);

        using var store = new FilePreferenceStore(StorePath, log);
        Assert.Equal(0, store.GetInt("k"));
        Assert.Contains(lines, l => l.StartsWith("preference store damaged", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_folder, "preferences.json.damaged-*"));
        // The file is moved, not copied, which leaves the name free and the old content out of
        // reach of later writes.
        Assert.False(File.Exists(StorePath));
    }

    /// <summary>
    /// Here the JSON kind is right and only the value is bad: 99999999999 is above the int limit of
    /// 2147483647, 1.5 is not whole, and "lots" is not a number. The file stays in place and the
    /// other key is still read.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":99999999999}")]
    [InlineData("{\"int\":1.5}")]
    [InlineData("{\"float\":\"lots\"}")]
    public void A_value_that_does_not_fit_its_type_drops_that_key_only(string value)
    {
        File.WriteAllText(StorePath, "{\"QRTrigger\":" + value + ",\"TarnelIP\":{\"text\":\"10.0.0.2:8080\"}}");
        var log = new DebugLog();
        var lines = new List<string>();
        log.AddSink(lines.Add);

        using var store = new FilePreferenceStore(StorePath, log);
        Assert.Equal("10.0.0.2:8080", store.GetString(PrefKeys.TarnelIP));
        Assert.Equal(0, store.GetInt(PrefKeys.QRTrigger));
        Assert.Equal(0f, store.GetFloat(PrefKeys.QRTrigger));
        Assert.Contains(lines, l => l.StartsWith("preference QRTrigger dropped: ", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(_folder, "*.damaged-*"));
    }

    [Theory]
    [InlineData("directory")]
    [InlineData("file as folder")]
    public void A_path_that_cannot_hold_the_store_gets_one_line_and_a_store_in_memory(string kind)
    {
        var path = StorePath;
        if (kind == "directory")
        {
            Directory.CreateDirectory(StorePath);
        }
        else
        {
            File.WriteAllText(Path.Combine(_folder, "plain"), "x");
            // The parent of this path is a plain file, so the folder for the store cannot be
            // created.
            path = Path.Combine(_folder, "plain", "preferences.json");
        }

        var (log, lines) = Log();
        using (var store = new FilePreferenceStore(path, log))
        {
            Assert.True(store.InMemoryOnly);
            store.SetString(PrefKeys.TarnelIP, "10.0.0.2");
            // Flush on a store in memory must neither throw nor log; the single line checked below
            // is the one from opening.
            store.Flush();
            Assert.Equal("10.0.0.2", store.GetString(PrefKeys.TarnelIP));
        }

        // The directory in the way must be left alone, not moved aside as a damaged store would
        // be.
        Assert.Equal(kind == "directory", Directory.Exists(StorePath));
        Assert.StartsWith("preferences: cannot use " + path, Assert.Single(lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_write_is_logged_once_kept_in_memory_and_tried_again()
    {
        var folder = Path.Combine(_folder, "home");
        var path = Path.Combine(folder, "preferences.json");
        var (log, lines) = Log();
        using (var store = new FilePreferenceStore(path, log))
        {
            // The folder goes away under the store (an unplugged network home, a full disk).
            Directory.Delete(folder, recursive: true);
            // A file under the folder's name also keeps the store from simply creating the folder
            // again.
            File.WriteAllText(folder, "not a folder");
            store.SetString(PrefKeys.TarnelIP, "10.0.0.2");
            store.Flush();
            // The second value makes the next flush try again and fail again, yet the log must
            // still hold one line.
            store.SetInt(PrefKeys.QRTrigger, 3);
            store.Flush();
            Assert.Equal("10.0.0.2", store.GetString(PrefKeys.TarnelIP));
            Assert.StartsWith("preferences: cannot write " + path, Assert.Single(lines), StringComparison.Ordinal);

            File.Delete(folder);
            Directory.CreateDirectory(folder);
            // Nothing was set since the failed flush, so this writes only if the store remembers
            // that its values are still unsaved.
            store.Flush();
            Assert.Equal("preferences: written again to " + path, lines[^1]);
        }

        using var again = new FilePreferenceStore(path, new DebugLog());
        Assert.Equal(("10.0.0.2", 3), (again.GetString(PrefKeys.TarnelIP), again.GetInt(PrefKeys.QRTrigger)));
    }

    [Fact]
    public async Task Flushes_racing_the_final_flush_never_leave_an_older_snapshot()
    {
        using var stop = new CancellationTokenSource();
        var store = new FilePreferenceStore(StorePath, new DebugLog());
        var flushers = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                store.Flush();
            }
        })).ToList();
        for (var i = 1; i <= 3000; i++)
        {
            store.SetInt("Counter", i);
        }

        // Dispose runs while the four threads still flush. A thread holding a snapshot from, say,
        // 2990 must not write it over the final 3000, and a Flush after Dispose must not throw, or
        // WhenAll would raise it.
        store.Dispose();
        stop.Cancel();
        await Task.WhenAll(flushers).WaitAsync(TimeSpan.FromSeconds(10));
        using var again = new FilePreferenceStore(StorePath, new DebugLog());
        Assert.Equal(3000, again.GetInt("Counter"));
    }

    private static (DebugLog Log, List<string> Lines) Log()
    {
        var log = new DebugLog();
        var lines = new List<string>();
        log.AddSink(l =>
        {
            // The lock keeps the list whole if lines arrive from more than one thread.
            lock (lines)
            {
                lines.Add(l);
            }
        });
        return (log, lines);
    }

    [Fact]
    public void Values_survive_a_restart_of_the_process()
    {
        // The two calls are separate processes, so the value can pass between them only through
        // the file. "set" prints nothing when it succeeds.
        Assert.Equal("", RunProbe("set", StorePath, "TarnelIP", "192.168.1.20:8080").Trim());
        Assert.Equal("192.168.1.20:8080", RunProbe("get", StorePath, "TarnelIP").Trim());
    }

    [Fact]
    public void A_kill_during_writes_loses_at_most_the_last_moments_and_never_corrupts_the_store()
    {
        using var writer = StartProbe("write", StorePath, "Counter");
        var reported = 0;
        var clock = Stopwatch.StartNew();
        string? line;
        while ((line = writer.StandardOutput.ReadLine()) is not null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            reported = int.Parse(line, CultureInfo.InvariantCulture);
            // Both conditions must hold, so the kill comes after many writes and after at least a
            // second of running.
            if (reported >= 3000 && clock.Elapsed > TimeSpan.FromSeconds(1))
            {
                break;
            }
        }

        // What was reported well before the kill must be on disk.
        var settled = reported;
        var settleClock = Stopwatch.StartNew();
        while (settleClock.Elapsed < TimeSpan.FromMilliseconds(400))
        {
            // Reading goes on so that the probe does not block on a full pipe and stop writing.
            // The lines are thrown away, which leaves settled at the value from before the wait.
            writer.StandardOutput.ReadLine();
        }

        writer.Kill(entireProcessTree: true);
        writer.WaitForExit();

        var lines = new List<string>();
        var log = new DebugLog();
        log.AddSink(lines.Add);
        using var store = new FilePreferenceStore(StorePath, log);
        // An empty log means the file opened without damage and with no key dropped.
        Assert.Empty(lines);
        Assert.True(store.GetInt("Counter") >= settled, $"read {store.GetInt("Counter")}, but {settled} was written 400 ms before the kill");
        // The two keys are written one after the other, so a flush may fall between them.
        var counter = store.GetInt("Counter");
        // The text's length is the counter modulo 500. With the counter at 3000 it is 0, or 499 if
        // the flush fell before the text for 3000 was set.
        Assert.Contains(store.GetString("CounterText").Length, new[] { counter % 500, (counter - 1) % 500 });
    }

    [Fact]
    public void Killed_at_random_moments_the_store_always_opens_with_every_settled_value()
    {
        // Five rounds here; bench/README.md gives the command for two hundred.
        var output = RunProbe("kill", "5", StorePath, "7");
        // The probe does the killing and checking itself, and only its summary is compared here.
        Assert.Equal("5 kills, 0 failed rounds", output.Trim());
    }

    /// <summary>
    /// Starts the probe from the test output folder with its output redirected; the caller owns the
    /// process and disposes it. ArgumentList passes paths with spaces without quoting.
    /// </summary>
    private static Process StartProbe(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ombrel.PrefsProbe.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return Process.Start(info)!;
    }

    private static string RunProbe(params string[] args)
    {
        using var p = StartProbe(args);
        // Output is read to its end before the wait, since a child blocked on a full pipe would
        // never exit.
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        return output;
    }
}
