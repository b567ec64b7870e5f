namespace Ombrel.Box.Races;

/// <summary>What became of one live upload.</summary>
public enum UploadOutcome
{
    /// <summary>Kept as the team's latest state.</summary>
    Stored,

    /// <summary>An upload of the same team that closed more questions is already kept.</summary>
    KeptNewer,

    /// <summary>A new team in a course that already holds <see cref="RaceLimits.MaxTeamsPerCourse"/> teams.</summary>
    CourseFull,
}
