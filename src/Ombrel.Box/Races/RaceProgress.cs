namespace Ombrel.Box.Races;

/// <summary>One team's place in a race, as the dashboard shows it: texts cut to what a screen line can hold.</summary>
public sealed record RaceProgress(string CourseId, string Team, string Points, int ClosedQuestions, DateTimeOffset ReceivedAt);
