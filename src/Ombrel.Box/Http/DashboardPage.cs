/*
 * Builds the whole race dashboard as one HTML string from a snapshot of team progress. Render
 * writes the head, a notice when there are no teams, then one table per course with its teams
 * ranked by closed questions. The page stays current through a meta refresh, so each reload needs
 * a new call with fresh data and a fresh time. Style is shared between the page and
 * ContentSecurityPolicy, which carries its hash, and the two must match byte for byte for the
 * browser to apply the styling.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using Ombrel.Box.Races;

namespace Ombrel.Box.Http;

/// <summary>
/// The live race dashboard for a classroom projector: each recent course's teams with the questions each has closed,
/// points and seconds since its last upload. Server-rendered and reloaded by the browser itself: no script, and a
/// policy that lets the page load nothing but its own style block.
/// </summary>
internal static class DashboardPage
{
    /// <summary>
    /// Must be ASCII-safe CSS without a closing style tag, since it is written into the page
    /// unencoded.
    /// </summary>
    private const string Style =
        "body{font-family:'DejaVu Sans',Arial,sans-serif;margin:0;background:#0f1b33;color:#f4f7fb;font-size:1.4em}" +
        "header{background:#1565c0;padding:.6em 1.2em}h1{margin:0;font-size:1.6em}header p{margin:.2em 0 0;color:#d6e6fb}" +
        "main{padding:.4em 1.2em 2em}section{margin:1.2em 0}h2{color:#8ec5ff;margin:.2em 0 .4em;font-size:1.2em}" +
        "table{border-collapse:collapse;width:100%}th,td{text-align:left;padding:.35em .6em;border-bottom:1px solid #2a3b5c}" +
        "th{color:#9fb2cc;font-weight:normal;font-size:.8em;text-transform:uppercase}.num{text-align:right;font-variant-numeric:tabular-nums}" +
        "tr.stale td{color:#8797ad}.empty{color:#9fb2cc;font-style:italic;margin-top:2em}";

    /// <summary>
    /// The hash is computed from the constant itself, so editing Style updates the policy too.
    /// Render only returns markup; the policy takes effect when it is sent as a response header
    /// with the page.
    /// </summary>
    public static readonly string ContentSecurityPolicy =
        "default-src 'none'; style-src 'sha256-" + Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(Style))) +
        "'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    /// <summary>A team silent for this long is greyed: it may have stopped.</summary>
    private static readonly TimeSpan Stale = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Leaves accented letters as they are but still escapes HTML-sensitive characters such as &lt;
    /// and &amp;. Course ids, team names and points go through it because they are not fixed text.
    /// </summary>
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    /// <summary>
    /// The current time is a parameter, so one call measures all teams against the same instant.
    /// </summary>
    public static string Render(IReadOnlyList<RaceProgress> teams, DateTimeOffset now, int refreshSeconds, bool french)
    {
        var html = new StringBuilder();
        // The style tags must hug the Style text below: even one added space or line break between
        // them would change the hash and the browser would drop the block. The refresh interval is
        // raised to at least 1, since 0 would make the browser reload without pause.
        html.Append("<!DOCTYPE html>\n<html lang=\"").Append(french ? "fr" : "en").Append("\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append(CultureInfo.InvariantCulture, $"<meta http-equiv=\"refresh\" content=\"{Math.Max(1, refreshSeconds)}\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>Ombrel — ").Append(french ? "Jeu de piste en direct" : "Live quiz race").Append("</title>\n")
            .Append("<style>").Append(Style).Append("</style>\n</head>\n<body>\n<header><h1>")
            .Append(french ? "Jeu de piste en direct" : "Live quiz race").Append("</h1><p>")
            .Append(french ? "Le service du jeu de piste est disponible. Cette page se met à jour toute seule."
                : "The quiz race service is available. This page refreshes by itself.")
            .Append("</p></header>\n<main>\n");

        if (teams.Count == 0)
        {
            html.Append("<p class=\"empty\">").Append(french ? "Aucune équipe en course pour l’instant." : "No team is racing yet.").Append("</p>\n");
        }

        // Sections appear in the order in which each course first occurs in the input. The
        // comparison is ordinal, so ids that differ only in case get separate tables.
        foreach (var course in teams.GroupBy(t => t.CourseId, StringComparer.Ordinal))
        {
            html.Append("<section>\n<h2>").Append(french ? "Parcours " : "Course ").Append(Encoder.Encode(course.Key)).Append("</h2>\n<table>\n<thead><tr><th>")
                .Append(french ? "Équipe" : "Team").Append("</th><th class=\"num\">").Append(french ? "Questions faites" : "Questions done")
                .Append("</th><th class=\"num\">Points</th><th class=\"num\">").Append(french ? "Dernier envoi" : "Last seen").Append("</th></tr></thead>\n<tbody>\n");
            // Teams level on closed questions are sorted by name rather than points, which keeps
            // rows from jumping about between reloads.
            foreach (var team in course.OrderByDescending(t => t.ClosedQuestions).ThenBy(t => t.Team, StringComparer.Ordinal))
            {
                var silent = now - team.ReceivedAt;
                // A receive time slightly ahead of now would give a negative age, so it is shown
                // as 0. Fractions are cut off: 125.9 seconds reads "125 s". The row is greyed only
                // beyond two minutes, so exactly 120 seconds is still normal.
                var seconds = Math.Max(0, (long)silent.TotalSeconds);
                html.Append(silent > Stale ? "<tr class=\"stale\">" : "<tr>")
                    .Append("<td>").Append(Encoder.Encode(team.Team)).Append("</td>")
                    .Append(CultureInfo.InvariantCulture, $"<td class=\"num\">{team.ClosedQuestions}</td>")
                    .Append("<td class=\"num\">").Append(Encoder.Encode(team.Points)).Append("</td>")
                    .Append(CultureInfo.InvariantCulture, $"<td class=\"num\">{seconds} s</td></tr>\n");
            }

            html.Append("</tbody>\n</table>\n</section>\n");
        }

        html.Append("</main>\n</body>\n</html>\n");
        return html.ToString();
    }
}
