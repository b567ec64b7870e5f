namespace Ombrel.Platform.Logging;

/// <summary>
/// The app's debug log: plain lines, in the order they were written, to every sink (console, file, tests).
/// Safe to call from the decoder worker and download completions.
/// </summary>
public sealed class DebugLog
{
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
        lock (_gate)
        {
            foreach (var sink in _sinks)
            {
                sink(line);
            }
        }
    }
}
