/*
 * Checks that a blocked console does not keep lines from the log file, and that drops and folded
 * repeats touch the console only. LogWriter takes lines through Enqueue and must have written them
 * by the time Dispose returns, so the tests dispose it before they compare the full outputs.
 * RepeatFold is also driven alone with a clock moved by hand, DebugLog's length cut is called
 * without a writer, and the crash report is produced in a child process.
 */
using Ombrel.Platform.Logging;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Platform;

public sealed class LogWriterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no two tests share a log file.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("ombrel-log-").FullName;

    private string LogPath => Path.Combine(_folder, "ombrel.log");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_console_that_blocks_holds_back_no_caller_the_file_gets_every_line_and_the_drops_are_counted()
    {
        var console = new BlockingConsole();
        const int total = 20_000;
        var writer = new LogWriter(LogPath, console);
        writer.Enqueue("line 0");

        // The console takes its first line and sticks there; then the flood comes.
        Assert.True(SpinWait.SpinUntil(() => console.Waiting, TimeSpan.FromSeconds(10)), "the console never took its first line");
        for (var i = 1; i < total; i++)
        {
            writer.Enqueue("line " + i);
        }

        // Every line reached the file while the console was still stuck on its first.
        Assert.True(SpinWait.SpinUntil(() => FileLineCount() == total, TimeSpan.FromSeconds(10)), $"{FileLineCount()} lines in the file");
        // The gate opens before Dispose so that the rest of the console's output, drop notes
        // included, can come out and be counted below.
        console.Release();
        writer.Dispose();

        Assert.Equal(Enumerable.Range(0, total).Select(i => "line " + i), File.ReadAllLines(LogPath));
        var shown = console.Lines;
        var drops = shown.Where(l => l.StartsWith("console: ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(drops);
        // In "console: 37 lines dropped" split at spaces, the count is at index 1.
        var dropped = drops.Sum(l => int.Parse(l.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.All(drops, l => Assert.Matches("^console: [0-9]+ lines dropped$", l));
        // Each line is either shown or counted in a note. With 1,000 console entries, 2 of them
        // notes that add up to 19,002, the sum is 1,000 - 2 + 19,002 = 20,000.
        Assert.Equal(total, shown.Count - drops.Count + dropped);
        Assert.Equal("line 0", shown.Except(drops).First());
    }

    [Fact]
    public void Repeats_of_the_decoded_line_are_folded_on_the_console_only()
    {
        var console = new StringWriter();
        // The first A is shown and the next two are counted, the tracker line between them passing
        // through without ending the run. B ends it, so "(2 repeats)" comes out before B. The
        // second B has no successor, and its "(1 repeats)" is written only because Dispose closes
        // the open run.
        string[] lines =
        [
            "decodedResult : A - decodedFormat : QR_CODE",
            "decodedResult : A - decodedFormat : QR_CODE",
            "tracker: locked",
            "decodedResult : A - decodedFormat : QR_CODE",
            "decodedResult : B - decodedFormat : QR_CODE",
            "decodedResult : B - decodedFormat : QR_CODE",
        ];
        using (var writer = new LogWriter(LogPath, console))
        {
            foreach (var l in lines)
            {
                writer.Enqueue(l);
            }
        }

        Assert.Equal(lines, File.ReadAllLines(LogPath));
        Assert.Equal(
            [
                "decodedResult : A - decodedFormat : QR_CODE",
                "tracker: locked",
                "decodedResult : A - decodedFormat : QR_CODE (2 repeats)",
                "decodedResult : B - decodedFormat : QR_CODE",
                "decodedResult : B - decodedFormat : QR_CODE (1 repeats)",
            ],
            console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_sighting_ends_after_a_quiet_second()
    {
        var clock = new ManualClock();
        var fold = new RepeatFold(clock);
        var output = new List<string>();
        var a = "decodedResult : A - decodedFormat : QR_CODE";
        fold.Take(a, output);
        clock.Advance(0.5);
        fold.Take(a, output);
        // The last sighting was at this very moment, so the run stays open and its one repeat is
        // not yet written.
        fold.EndIfQuiet(output);
        Assert.Equal([a], output);

        // Now 1.5 s have passed since the last sighting: the run closes with its count, and the
        // next A is shown in full as a new sighting with no repeats.
        clock.Advance(1.5);
        fold.EndIfQuiet(output);
        fold.Take(a, output);
        Assert.Equal([a, a + " (1 repeats)", a], output);
        Assert.False(fold.HasRepeats);
    }

    [Fact]
    public void The_previous_run_is_kept_as_dot_one()
    {
        // Both names are taken beforehand, so the move to ".1" has to replace the older file
        // instead of failing on it.
        File.WriteAllText(LogPath, "earlier run\n");
        File.WriteAllText(LogPath + ".1", "run before that\n");
        using (var writer = new LogWriter(LogPath, TextWriter.Null))
        {
            writer.Enqueue("this run");
        }

        Assert.Equal("this run\n", File.ReadAllText(LogPath));
        Assert.Equal("earlier run\n", File.ReadAllText(LogPath + ".1"));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_console()
    {
        // A directory where the file should be.
        Directory.CreateDirectory(LogPath);
        var console = new StringWriter();
        using (var writer = new LogWriter(LogPath, console))
        {
            writer.Enqueue("still said");
        }

        var lines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // The failure to open is reported ahead of the first queued line, and that line still
        // follows.
        Assert.StartsWith("log file: cannot open " + LogPath, lines[0], StringComparison.Ordinal);
        Assert.Equal("still said", lines[1]);
    }

    /// <summary>
    /// A line of exactly 4096 characters is kept whole. One of 200,000 keeps 4096 and gets a suffix
    /// that states the full length, not the number removed.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(4096, 4096)]
    [InlineData(200_000, 4096)]
    public void A_line_is_cut_at_4_KB_with_its_length(int length, int kept)
    {
        var received = new List<string>();
        var log = new DebugLog();
        log.AddSink(received.Add);
        log.Write(new string('x', length));
        var line = Assert.Single(received);
        Assert.Equal(kept, line.TakeWhile(c => c == 'x').Count());
        Assert.Equal(length > kept, line.EndsWith($"… [cut, {length} characters]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cut_never_splits_a_surrogate_pair()
    {
        // The first emoji has its high half at index MaxLineLength - 1 and its low half just past
        // the limit. The cut has to step back one character, so the ellipsis follows the last x.
        var cut = DebugLog.Cut(new string('x', DebugLog.MaxLineLength - 1) + string.Concat(Enumerable.Repeat("😀", 100)));
        Assert.False(char.IsHighSurrogate(cut[DebugLog.MaxLineLength - 2]) && !char.IsLowSurrogate(cut[DebugLog.MaxLineLength - 1]));
        Assert.StartsWith(new string('x', DebugLog.MaxLineLength - 1) + "…", cut, StringComparison.Ordinal);
    }

    [Fact]
    public void An_exception_that_nothing_caught_is_in_the_log_before_the_process_ends()
    {
        // An uncaught exception ends its process, so the fault is raised in a child and only its
        // log file is read here.
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Ombrel.PrefsProbe.dll"));
        info.ArgumentList.Add("crash");
        info.ArgumentList.Add(LogPath);
        using var probe = System.Diagnostics.Process.Start(info)!;
        // Both pipes are drained, since a child that fills a redirected pipe blocks and would not
        // exit.
        _ = probe.StandardOutput.ReadToEndAsync();
        _ = probe.StandardError.ReadToEndAsync();
        Assert.True(probe.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.NotEqual(0, probe.ExitCode);

        var lines = File.ReadAllText(LogPath);
        Assert.StartsWith("before the fault\nunhandled exception on thread 'probe worker': System.IO.InvalidDataException: fault on purpose", lines, StringComparison.Ordinal);
    }

    private int FileLineCount()
    {
        // The writer still has the file open while this polls, so the share mode must allow
        // writing; on Windows the open fails otherwise.
        using var s = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        var n = 0;
        while (r.ReadLine() is not null)
        {
            n++;
        }

        return n;
    }

    /// <summary>A console whose first write blocks until released, as a pipe that nobody reads does.</summary>
    private sealed class BlockingConsole : TextWriter
    {
        /// <summary>
        /// Once set, the gate stays open, so writes after Release pass without waiting.
        /// </summary>
        private readonly ManualResetEventSlim _gate = new();
        private readonly List<string> _lines = [];
        private bool _waiting;

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public List<string> Lines
        {
            get
            {
                lock (_lines)
                {
                    return [.. _lines];
                }
            }
        }

        public bool Waiting => Volatile.Read(ref _waiting);

        public void Release() => _gate.Set();

        public override void WriteLine(string? value)
        {
            Volatile.Write(ref _waiting, true);
            // The limit lets the writing thread go on if a failed test never calls Release.
            _gate.Wait(TimeSpan.FromSeconds(30));
            lock (_lines)
            {
                _lines.Add(value ?? "");
            }
        }
    }
}
