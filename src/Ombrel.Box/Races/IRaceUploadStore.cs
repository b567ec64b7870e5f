namespace Ombrel.Box.Races;

/// <summary>The latest live upload of every team in every course, kept in a database shared by the box's requests.</summary>
public interface IRaceUploadStore : IAsyncDisposable
{
    RaceLimits Limits { get; }

    /// <summary>
    /// Keeps the upload as its team's latest state unless one that closed more questions is kept already (uploads
    /// of successive questions can arrive out of order).
    /// </summary>
    Task<UploadOutcome> AddAsync(RaceUpload upload, CancellationToken ct = default);

    Task<RaceUpload?> LatestAsync(string courseId, string team, CancellationToken ct = default);

    /// <summary>The teams of the courses seen most recently, at most <paramref name="maxCourses"/> courses.</summary>
    Task<IReadOnlyList<RaceProgress>> RecentAsync(int maxCourses, CancellationToken ct = default);

    /// <summary>How many courses and team rows are kept.</summary>
    Task<(int Courses, int Teams)> CountAsync(CancellationToken ct = default);
}
