using System.Globalization;

namespace Ombrel.Platform.Logging;

/// <summary>Writes an exception that nothing caught to the log, and the log to its file, before the process ends.</summary>
public static class CrashLog
{
    public static void Install(DebugLog log, LogWriter writer) =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Write(log, e.ExceptionObject);
            writer.Dispose();
        };

    /// <summary>The line for an exception about to end the process, with the thread it was thrown on.</summary>
    public static void Write(DebugLog log, object exception)
    {
        var thread = Thread.CurrentThread.Name ?? "#" + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture);
        log.Write($"unhandled exception on thread '{thread}': {exception}");
    }
}
