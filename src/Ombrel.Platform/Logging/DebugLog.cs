namespace Ombrel.Platform.Logging;

/// <summary>
/// The app's debug log: plain lines, in the order they were written, to every sink (console, file, tests).
/// Safe to call from the decoder worker and download completions. Sinks must not block: the file and the console
/// are behind a <see cref="LogWriter"/>.
/// </summary>
public sealed class DebugLog
{
    /// <summary>Longer lines are cut: one body or dump must not fill the disk.</summary>
    public const int MaxLineLength = 4096;

    private readonly List<Action<string>> _sinks = [];
    private readonly Lock _gate = new();

    public void AddSink(Action<string> sink)
    {
        lock (_gate)
        {
            _sinks.Add(sink);
        }
    }

    public void Write(string line)
    {
        line = Cut(line);
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                sink(line);
            }
        }
    }

    internal static string Cut(string line)
    {
        if (line.Length <= MaxLineLength)
        {
            return line;
        }

        // Never split a surrogate pair: the file stays valid UTF-8.
        var keep = char.IsHighSurrogate(line[MaxLineLength - 1]) ? MaxLineLength - 1 : MaxLineLength;
        return string.Concat(line.AsSpan(0, keep), $"… [cut, {line.Length} characters]");
    }
}
