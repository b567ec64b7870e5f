namespace Ombrel.Platform.Logging;

/// <summary>
/// Folds the decoder's per-frame line on the console: while the same code stays in sight its line is written once,
/// then the count of repeats when the sighting ends (another code, or no repeat for <see cref="Gap"/>).
/// </summary>
internal sealed class RepeatFold(TimeProvider clock)
{
    public const string Prefix = "decodedResult : ";

    public static readonly TimeSpan Gap = TimeSpan.FromSeconds(1);

    private string? _line;
    private long _lastSeen;
    private int _repeats;

    /// <summary>Whether a sighting is open with repeats not yet written.</summary>
    public bool HasRepeats => _repeats > 0;

    /// <summary>Adds to <paramref name="output"/> the lines to write for <paramref name="line"/>: none while it repeats the open sighting.</summary>
    public void Take(string line, List<string> output)
    {
        var now = clock.GetTimestamp();
        var quiet = _line is not null && clock.GetElapsedTime(_lastSeen, now) > Gap;
        if (line.StartsWith(Prefix, StringComparison.Ordinal) && line == _line && !quiet)
        {
            _repeats++;
            _lastSeen = now;
            return;
        }

        if (quiet || line.StartsWith(Prefix, StringComparison.Ordinal))
        {
            End(output);
        }

        if (line.StartsWith(Prefix, StringComparison.Ordinal))
        {
            _line = line;
            _lastSeen = now;
        }

        output.Add(line);
    }

    /// <summary>Closes the open sighting if its last repeat is older than <see cref="Gap"/>.</summary>
    public void EndIfQuiet(List<string> output)
    {
        if (_line is not null && clock.GetElapsedTime(_lastSeen) > Gap)
        {
            End(output);
        }
    }

    /// <summary>Closes the open sighting, adding its count if it repeated.</summary>
    public void End(List<string> output)
    {
        if (_repeats > 0)
        {
            output.Add($"{_line} ({_repeats} repeats)");
        }

        _line = null;
        _repeats = 0;
    }
}
