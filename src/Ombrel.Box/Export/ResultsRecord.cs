namespace Ombrel.Box.Export;

/// <summary>One team's results code as the teacher's device collected it: R|scores|answers|points|team|times|competence.</summary>
public sealed record ResultsRecord(string Raw, string Team, IReadOnlyList<string> Scores, IReadOnlyList<string> Answers,
    string Points, IReadOnlyList<string> Times, string Competence)
{
    /// <summary>The records of a collected export text: "!-!-" before each code. Unreadable pieces are kept apart.</summary>
    public static (IReadOnlyList<ResultsRecord> Records, IReadOnlyList<string> Unreadable) ParseCollection(string collected)
    {
        var records = new List<ResultsRecord>();
        var unreadable = new List<string>();
        foreach (var piece in collected.Split("!-!-", StringSplitOptions.RemoveEmptyEntries))
        {
            if (Parse(piece) is { } record)
            {
                records.Add(record);
            }
            else if (piece.Trim().Length > 0)
            {
                unreadable.Add(piece);
            }
        }

        return (records, unreadable);
    }

    public static ResultsRecord? Parse(string code)
    {
        var fields = code.Split('|');
        if (fields.Length < 7 || fields[0] != "R")
        {
            return null;
        }

        return new ResultsRecord(code, fields[4], Entries(fields[1]), Entries(fields[2]), fields[3], Entries(fields[5]),
            string.Join('|', fields[6..]));
    }

    /// <summary>1-based numbers of the questions whose result is "0" (wrong or skipped).</summary>
    public IReadOnlyList<int> WrongQuestions() =>
        [.. Scores.Select((score, index) => (score, index)).Where(s => s.score == "0").Select(s => s.index + 1)];

    private static string[] Entries(string joined) =>
        joined.Split(';', StringSplitOptions.RemoveEmptyEntries);
}
