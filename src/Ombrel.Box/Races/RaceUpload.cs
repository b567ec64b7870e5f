namespace Ombrel.Box.Races;

/// <summary>
/// One live upload of a quiz race team: Reference|scores|answers|points|team|times|competence, decoded.
/// </summary>
public sealed record RaceUpload(
    string CourseId,
    string Team,
    string Reference,
    string Scores,
    string Answers,
    string Points,
    string Times,
    string Competence,
    DateTimeOffset ReceivedAt)
{
    /// <summary>Questions closed so far: one time entry, each ended by ";", per closed question.</summary>
    public int ClosedQuestions => Times.Count(c => c == ';');

    /// <summary>Parses the decoded upload text; null when it does not hold the seven fields.</summary>
    public static RaceUpload? Parse(string courseId, string team, string payload, DateTimeOffset receivedAt)
    {
        var fields = payload.Split('|');
        if (fields.Length < 7)
        {
            return null;
        }

        return new RaceUpload(courseId, team, fields[0], fields[1], fields[2], fields[3], fields[5],
            string.Join('|', fields[6..]), receivedAt);
    }
}
