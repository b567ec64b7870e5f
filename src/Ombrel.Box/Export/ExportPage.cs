/*
 * Turns the collected text of an export into one HTML document, returned as a string. Render
 * splits the text into records and unreadable pieces, reduces the records to one per team, and has
 * AppendTeam write each section into the shared StringBuilder before the unreadable pieces are
 * listed. Values from the records go through Encode as they are appended, while the fixed labels
 * are already markup and go in unchanged. The class names written here must agree with the
 * selectors in Style.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace Ombrel.Box.Export;

/// <summary>
/// The readable page of a results export: one section per team (its last collected code), its points and the
/// questions it got wrong. Every collected text is HTML-encoded: it comes from printed codes and the query.
/// </summary>
public static class ExportPage
{
    public static string Render(string collected)
    {
        var (records, unreadable) = ResultsRecord.ParseCollection(collected);
        // Groups come out in the order each team first appears, and names are compared exactly, so
        // "Reds" and "reds" are two teams. Records for A, B, A give A with its second record and 2
        // scans, then B with 1.
        var teams = records
            .GroupBy(r => r.Team, StringComparer.Ordinal)
            .Select(g => (Record: g.Last(), Scans: g.Count()))
            .ToList();

        var html = new StringBuilder();
        html.Append("<!DOCTYPE html>\n<html lang=\"fr\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>Ombrel — Résultats du jeu de piste / Quiz race results</title>\n")
            .Append("<style>").Append(Style).Append("</style>\n</head>\n<body>\n")
            .Append("<h1>Résultats du jeu de piste <span class=\"en\">Quiz race results</span></h1>\n")
            .Append(CultureInfo.InvariantCulture, $"<p class=\"summary\">{teams.Count} équipe(s) <span class=\"en\">team(s)</span></p>\n");

        // An export holding nothing but unreadable pieces gets this line as well as the section
        // that lists them.
        if (teams.Count == 0)
        {
            html.Append("<p class=\"empty\">Aucun résultat reçu. <span class=\"en\">No results received.</span></p>\n");
        }

        foreach (var (record, scans) in teams)
        {
            AppendTeam(html, record, scans);
        }

        if (unreadable.Count > 0)
        {
            html.Append("<section class=\"unreadable\">\n<h2>Codes illisibles <span class=\"en\">Unreadable codes</span></h2>\n<ul>\n");
            foreach (var piece in unreadable)
            {
                html.Append("<li><code>").Append(Encode(piece)).Append("</code></li>\n");
            }

            html.Append("</ul>\n</section>\n");
        }

        html.Append("</body>\n</html>\n");
        return html.ToString();
    }

    private static void AppendTeam(StringBuilder html, ResultsRecord record, int scans)
    {
        var wrong = record.WrongQuestions();
        html.Append("<section class=\"team\">\n<h2>").Append(Encode(record.Team)).Append("</h2>\n<p class=\"points\">")
            .Append(Encode(record.Points)).Append(" points");
        if (record.Competence.Length > 0)
        {
            html.Append(" · ").Append(Encode(record.Competence));
        }

        if (scans > 1)
        {
            html.Append(CultureInfo.InvariantCulture, $" · scanné {scans} fois <span class=\"en\">scanned {scans} times</span>");
        }

        html.Append("</p>\n<p class=\"wrong\">");
        if (wrong.Count == 0)
        {
            html.Append("Toutes les réponses sont bonnes. <span class=\"en\">All answers are right.</span>");
        }
        else
        {
            html.Append("Questions à revoir <span class=\"en\">Questions not right</span> : <strong>")
                .Append(string.Join(", ", wrong.Select(n => n.ToString(CultureInfo.InvariantCulture))))
                .Append("</strong>");
        }

        html.Append("</p>\n<table>\n<thead><tr><th>Question</th><th>Résultat <span class=\"en\">Result</span></th>")
            .Append("<th>Réponse <span class=\"en\">Answer</span></th><th>Temps <span class=\"en\">Time</span></th></tr></thead>\n<tbody>\n");
        for (var i = 0; i < record.Scores.Count; i++)
        {
            // The label is appended below as markup, so an unknown score has to be encoded here.
            // The css value comes only from these fixed words, which lets it go into the attribute
            // without encoding.
            var (label, css) = record.Scores[i] switch
            {
                "1" => ("Juste <span class=\"en\">Right</span>", "right"),
                "0" => ("Faux <span class=\"en\">Wrong</span>", "wrong"),
                "2" => ("Enregistrée <span class=\"en\">Recorded</span>", "recorded"),
                var other => (Encode(other), ""),
            };
            // Scores decides how many rows there are; Answers and Times may be shorter. With 5
            // scores and 3 answers, rows 4 and 5 keep an empty answer cell, and a missing time
            // shows no lone " s".
            var answer = i < record.Answers.Count ? record.Answers[i] : "";
            var time = i < record.Times.Count ? record.Times[i] + " s" : "";
            // Indexes start at 0 and question numbers at 1. The label must not be encoded again,
            // or its span tags would show as text.
            html.Append(CultureInfo.InvariantCulture, $"<tr class=\"{css}\"><td>{i + 1}</td><td>{label}</td><td>")
                .Append(Encode(answer)).Append("</td><td>").Append(Encode(time)).Append("</td></tr>\n");
        }

        html.Append("</tbody>\n</table>\n</section>\n");
    }

    // Letters of every script stay readable in the page source; markup characters are always encoded.
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    private static string Encode(string text) => Encoder.Encode(text);

    /// <summary>
    /// The row colours pick the result by position, as the second cell of a row, so moving that
    /// column in AppendTeam means changing nth-child here too.
    /// </summary>
    private const string Style =
        "body{font-family:'DejaVu Sans',Arial,sans-serif;margin:2em auto;max-width:52em;color:#1d2733;padding:0 1em}" +
        "h1{color:#1565c0;border-bottom:3px solid #1565c0;padding-bottom:.3em}" +
        ".en{color:#6b7785;font-weight:normal;font-size:.85em;margin-left:.4em}" +
        "section.team{border:1px solid #d5dde6;border-radius:8px;padding:0 1.2em 1em;margin:1.2em 0;break-inside:avoid}" +
        "table{border-collapse:collapse;width:100%}th,td{text-align:left;padding:.3em .6em;border-bottom:1px solid #e3e8ee}" +
        "tr.right td:nth-child(2){color:#2e7d32}tr.wrong td:nth-child(2){color:#c62828;font-weight:bold}" +
        "tr.recorded td:nth-child(2){color:#6a1b9a}.points{font-size:1.1em}.empty{font-style:italic}";
}
