using System.Globalization;

namespace Ombrel.Platform.Logging;

/// <summary>Writes an exception that nothing caught to the log, and the log to its file, before the process ends.</summary>
public static class CrashLog
{
    public static void Install(DebugLog log, LogWriter writer) =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var thread = Thread.CurrentThread.Name ?? "#" + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture);
            log.Write($"unhandled exception on thread '{thread}': {e.ExceptionObject}");
            writer.Dispose();
        };
}
