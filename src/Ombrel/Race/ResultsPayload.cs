using System.Globalization;

namespace Ombrel.Race;

/// <summary>
/// A race's results as they travel: "R|scores|answers|points|team|times|competence" in the code a finished race
/// shows, and the same fields after the course reference in the live upload. Neither format escapes "|" or ";".
/// </summary>
public sealed record ResultsPayload(string Scores, string Answers, int Points, string Team, string Times, string Competence)
{
    /// <summary>The first character of every results code; the scan dispatcher routes on it.</summary>
    public const string Tag = "R";

    /// <summary>Slots of the per-question lists, and so the most questions a race can hold.</summary>
    public const int Slots = 100;

    /// <summary>The results code: the tag, then the six fields, joined by "|".</summary>
    public string Text => Tag + "|" + Fields;

    /// <summary>The live upload's text: the course reference in the tag's place.</summary>
    public string LiveUploadText(string reference) => reference + "|" + Fields;

    private string Fields =>
        string.Join('|', Scores, Answers, Points.ToString(CultureInfo.InvariantCulture), Team, Times, Competence);

    /// <summary>
    /// One per-question list as one text: every slot (up to <see cref="Slots"/>, missing ones empty) joined by ";",
    /// then every ";;" removed in one left-to-right pass, so k entries end with a single ";" when 100 − k is odd.
    /// The teacher's collector counts on that shape: results stay one character each, in question order.
    /// </summary>
    public static string JoinSlots(IReadOnlyList<string> slots)
    {
        var all = slots.Count >= Slots ? slots : [.. slots, .. Enumerable.Repeat("", Slots - slots.Count)];
        return string.Join(';', all).Replace(";;", "", StringComparison.Ordinal);
    }

    /// <summary>Reads a results code back; null for a text that is not one.</summary>
    public static ResultsPayload? TryRead(string? text)
    {
        if (text is null || !text.StartsWith(Tag + "|", StringComparison.Ordinal))
        {
            return null;
        }

        var fields = text.Split('|');
        if (fields.Length != 7 || !int.TryParse(fields[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var points))
        {
            return null;
        }

        return new ResultsPayload(fields[1], fields[2], points, fields[4], fields[5], fields[6]);
    }
}
