namespace Ombrel.Box;

/// <summary>How a content box is started.</summary>
public sealed class BoxOptions
{
    /// <summary>The content folder: <c>codes/</c>, <c>media/</c>, <c>downloads/</c>.</summary>
    public required string ContentFolder { get; init; }

    /// <summary>Addresses to listen on, separated by ";". Port 0 takes a free port.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    /// <summary>Receives one line per request and the start-up lines; null keeps the box quiet.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Longest query string accepted; longer requests get 414. Holds a full class's results export.</summary>
    public int MaxQueryLength { get; init; } = 64 * 1024;
}
