using Ombrel.Box.Races;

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

    /// <summary>Longest query string accepted on most paths; longer requests get 414.</summary>
    public int MaxQueryLength { get; init; } = 64 * 1024;

    /// <summary>Longest query of the results export: a whole class's collected codes travel in it.</summary>
    public int MaxExportQueryLength { get; init; } = 1024 * 1024;

    /// <summary>
    /// A PostgreSQL connection string for the race upload store, so several boxes share it; empty keeps the
    /// uploads in a SQLite file (<see cref="UploadFile"/>).
    /// </summary>
    public string? Database { get; init; }

    /// <summary>The SQLite file of the race uploads; empty puts "content.races.db" beside the content folder.</summary>
    public string? UploadFile { get; init; }

    public RaceLimits RaceLimits { get; init; } = new();

    /// <summary>How often the race dashboard reloads itself.</summary>
    public int DashboardRefreshSeconds { get; init; } = 5;

    /// <summary>The default SQLite file for a content folder: a sibling named after it.</summary>
    public static string DefaultUploadFile(string contentRoot) =>
        Path.TrimEndingDirectorySeparator(contentRoot) + ".races.db";
}
