using System.Collections.Concurrent;

namespace Ombrel.Box.Races;

/// <summary>
/// The latest upload of every team in every course, in memory. Uploads of successive questions can arrive out of
/// order, so an upload that closed fewer questions than the one already kept does not replace it.
/// </summary>
public sealed class RaceUploadStore
{
    private readonly ConcurrentDictionary<(string Course, string Team), RaceUpload> latest = new();

    public void Add(RaceUpload upload) =>
        latest.AddOrUpdate((upload.CourseId, upload.Team), upload,
            (_, kept) => upload.ClosedQuestions >= kept.ClosedQuestions ? upload : kept);

    public RaceUpload? Latest(string courseId, string team) =>
        latest.TryGetValue((courseId, team), out var upload) ? upload : null;

    /// <summary>Every kept upload, by course and then team.</summary>
    public IReadOnlyList<RaceUpload> All() =>
        [.. latest.Values.OrderBy(u => u.CourseId, StringComparer.Ordinal).ThenBy(u => u.Team, StringComparer.Ordinal)];
}
