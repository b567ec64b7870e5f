/*
 * Holds the fixed wording of the results export in two ready-made instances, and picks one from a
 * browser's Accept-Language header. For splits the header into entries, has QualityOf weigh each
 * one, and looks only at the tag that ranks first. The instances are immutable and shared, so
 * callers compare or read them without copying.
 */
namespace Ombrel.Box.Export;

/// <summary>The export's words in the browser's language: French for French, English for every other.</summary>
public sealed record ExportTexts(
    string Language, string Title, string Teams, string NoResults, string Points, string ScannedTimes, string AllRight,
    string ToReview, string Question, string Answer, string Result, string Time, string Right, string Wrong,
    string Recorded, string Summary, string SummaryNone, string WrongBy, string Unreadable, string Page, string Continued)
{
    /// <summary>
    /// Arguments are positional and nearly all strings, so a swapped pair compiles and shows up
    /// only as a wrong label; keep both instances in the record's parameter order. {0} and {1} are
    /// slots for numbers and must survive translation.
    /// </summary>
    public static readonly ExportTexts French = new(
        "fr", "Résultats du jeu de piste", "équipe(s)", "Aucun résultat reçu.", "points", "scanné {0} fois",
        "Toutes les réponses sont bonnes.", "Questions à revoir : ", "N°", "Réponse", "Résultat", "Temps", "Juste",
        "Faux", "Enregistrée", "Questions les plus manquées", "Aucune question manquée.", "{0} équipe(s) sur {1}",
        "Codes illisibles", "Page {0}", " (suite)");

    public static readonly ExportTexts English = new(
        "en", "Quiz race results", "team(s)", "No results received.", "points", "scanned {0} times",
        "All answers are right.", "Questions to review: ", "No.", "Answer", "Result", "Time", "Right", "Wrong",
        "Recorded", "Questions most teams got wrong", "No question was missed.", "{0} team(s) of {1}",
        "Unreadable records", "Page {0}", " (continued)");

    /// <summary>The texts for an Accept-Language header: French when the preferred language is French.</summary>
    public static ExportTexts For(string? acceptLanguage)
    {
        // Entries rank by quality, then by position in the header. "en;q=0.5, fr-CA" gives en 0.5
        // and fr-CA 1, so fr-CA wins and the result is French. Entries with quality 0 are dropped,
        // and a null or empty header leaves best null, which means English.
        var best = (acceptLanguage ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select((entry, order) => (Tag: entry.Split(';')[0].Trim(), Quality: QualityOf(entry), Order: order))
            .Where(e => e.Tag.Length > 0 && e.Quality > 0)
            .OrderByDescending(e => e.Quality).ThenBy(e => e.Order)
            .Select(e => e.Tag)
            .FirstOrDefault();
        // The hyphen in "fr-" keeps other tags that merely begin with fr, such as "fry", from
        // matching.
        return best is not null && (best.Equals("fr", StringComparison.OrdinalIgnoreCase)
            || best.StartsWith("fr-", StringComparison.OrdinalIgnoreCase)) ? French : English;
    }

    private static double QualityOf(string entry)
    {
        foreach (var parameter in entry.Split(';').Skip(1))
        {
            var pair = parameter.Trim();
            if (pair.StartsWith("q=", StringComparison.OrdinalIgnoreCase))
            {
                // An unparsable weight counts as 0, which makes For discard the entry. The
                // invariant culture keeps "0.8" readable on a machine whose decimal separator is a
                // comma.
                return double.TryParse(pair[2..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var q) ? q : 0;
            }
        }

        return 1;
    }
}
