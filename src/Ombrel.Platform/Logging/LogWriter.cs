using System.Collections.Concurrent;
using System.Globalization;

namespace Ombrel.Platform.Logging;

/// <summary>
/// Takes the log's lines off the caller's thread. One bounded queue, drained by a thread of its own that writes every
/// line to the file and hands it on to the console. The console is best effort: a console that blocks (a pipe that
/// nobody reads) drops lines and counts them, and never holds back the file or a caller.
/// </summary>
public sealed class LogWriter : IDisposable
{
    public const int QueueCapacity = 65_536;
    public const int ConsoleCapacity = 4_096;

    private static readonly TimeSpan JoinBound = TimeSpan.FromSeconds(5);

    private readonly BlockingCollection<string> _queue = new(QueueCapacity);
    private readonly BlockingCollection<string> _console = new(ConsoleCapacity);
    private readonly StreamWriter _file;
    private readonly TextWriter _out;
    private readonly RepeatFold _fold;
    private readonly Thread _fileThread;
    private readonly Thread _consoleThread;
    private long _queueDropped;
    private long _consoleDropped;
    private int _disposed;

    /// <summary>Opens the log file afresh, keeping the previous run's file beside it as <c>PATH.1</c>.</summary>
    public LogWriter(string path, TextWriter console, TimeProvider? clock = null)
    {
        _out = console;
        string? problem = null;
        try
        {
            _file = Open(Path.GetFullPath(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A log that cannot be written must not stop the app: the console still gets every line it can.
            _file = StreamWriter.Null;
            problem = "log file: cannot open " + path + " (" + e.Message + "); the console only";
        }

        _fold = new RepeatFold(clock ?? TimeProvider.System);
        _fileThread = new Thread(DrainToFile) { Name = "log file writer", IsBackground = true };
        // Background: a console blocked for ever must not keep the process alive at exit.
        _consoleThread = new Thread(DrainToConsole) { Name = "log console writer", IsBackground = true };
        _fileThread.Start();
        _consoleThread.Start();
        if (problem is not null)
        {
            Enqueue(problem);
        }
    }

    /// <summary>Queues a line; never waits. A line that finds the queue full is counted and said once it drains.</summary>
    public void Enqueue(string line)
    {
        if (Volatile.Read(ref _disposed) != 0)
        {
            return;
        }

        try
        {
            if (!_queue.TryAdd(line))
            {
                Interlocked.Increment(ref _queueDropped);
            }
        }
        catch (InvalidOperationException)
        {
            // Closed by a concurrent Dispose: the line comes after the log's end.
        }
    }

    /// <summary>Writes what is queued to the file (waiting a bounded time), then closes it.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _queue.CompleteAdding();
        if (_fileThread.Join(JoinBound))
        {
            _file.Dispose();
        }

        // The console gets a moment to catch up; one that never drains is left behind.
        _consoleThread.Join(TimeSpan.FromMilliseconds(500));
    }

    private static StreamWriter Open(string full)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (File.Exists(full))
        {
            File.Move(full, full + ".1", overwrite: true);
        }

        return new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.ReadWrite));
    }

    private void DrainToFile()
    {
        var fileFailed = false;
        foreach (var line in _queue.GetConsumingEnumerable())
        {
            var dropped = Interlocked.Exchange(ref _queueDropped, 0);
            if (dropped > 0)
            {
                Pass("log: " + dropped.ToString(CultureInfo.InvariantCulture) + " lines dropped", ref fileFailed);
            }

            Pass(line, ref fileFailed);
            if (_queue.Count == 0)
            {
                Try(_file.Flush, ref fileFailed);
            }
        }

        Try(_file.Flush, ref fileFailed);
        _console.CompleteAdding();
    }

    private void Pass(string line, ref bool fileFailed)
    {
        Try(() => _file.WriteLine(line), ref fileFailed);
        if (!_console.TryAdd(line))
        {
            Interlocked.Increment(ref _consoleDropped);
        }
    }

    /// <summary>A full disk or a vanished file is said once on the console; the app and the console go on.</summary>
    private void Try(Action write, ref bool fileFailed)
    {
        try
        {
            write();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            if (!fileFailed)
            {
                fileFailed = true;
                _console.TryAdd("log file: write failed (" + ex.Message + "); lines go to the console only");
            }
        }
    }

    private void DrainToConsole()
    {
        var output = new List<string>();
        while (!_console.IsCompleted)
        {
            output.Clear();
            if (_console.TryTake(out var line, _fold.HasRepeats ? RepeatFold.Gap : Timeout.InfiniteTimeSpan))
            {
                var dropped = Interlocked.Exchange(ref _consoleDropped, 0);
                if (dropped > 0)
                {
                    output.Add("console: " + dropped.ToString(CultureInfo.InvariantCulture) + " lines dropped");
                }

                _fold.Take(line, output);
            }
            else
            {
                _fold.EndIfQuiet(output);
            }

            if (_console.IsCompleted)
            {
                _fold.End(output);
            }

            WriteConsole(output);
        }
    }

    private void WriteConsole(List<string> lines)
    {
        try
        {
            foreach (var l in lines)
            {
                _out.WriteLine(l);
            }

            _out.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // A closed console (the parent went away): the file still gets every line.
        }
    }
}
