namespace Ombrel.Box.Races;

/// <summary>
/// Bounds of the live upload store: far above what a school sends, so that a device flooding the box is turned
/// away or pushes out only the oldest courses, and the box's memory and disk stay flat.
/// </summary>
public sealed record RaceLimits
{
    /// <summary>Longest upload query accepted; longer ones get 413.</summary>
    public int MaxUploadBytes { get; init; } = 64 * 1024;

    /// <summary>Teams kept per course; a new team past this gets 409, known teams still update.</summary>
    public int MaxTeamsPerCourse { get; init; } = 200;

    /// <summary>Courses kept; a new course past this drops the oldest first.</summary>
    public int MaxCoursesPerDay { get; init; } = 1000;

    /// <summary>A course with no upload for this long is dropped.</summary>
    public TimeSpan CourseLifetime { get; init; } = TimeSpan.FromDays(1);
}
