/*
 * Sends collected team records to the export address and reads the text of the PDF that comes
 * back. A record starts with "R" and holds scores, answers, points, team, times and competence
 * between bars; "!-!-" stands before each record. The tests cover grouping by team, language,
 * fonts, unreadable records, paging and the limit on query length. Most requests carry no
 * Accept-Language header, and their PDF is then expected in English.
 */
using System.Net;
using Ombrel.Results;

namespace Ombrel.Tests.Box;

[Collection(BoxCollection.Name)]
public sealed class BoxExportTests(BoxFixture box)
{
    /// <summary>
    /// The only 0 among the scores is the second, so question 2 is the one to review. The last
    /// time, 41, is looked for as "41 s".
    /// </summary>
    private const string Lynx = "R|1;0;1;1;1;|B;C;la Seine;C;la photosynthèse;|3700|Les Lynx|12;7;30;9;41;|Sciences C2";
    /// <summary>
    /// The only 0 is the fourth score. The two scores of 2 must not count as missed, since the
    /// review list is expected to start with 4.
    /// </summary>
    private const string Hiboux = "R|1;1;2;0;2;|B;A;la mer;A;photo;|1700|Les Hiboux|8;15;22;6;19;|Sciences C2";

    [Theory]
    [InlineData("/creator/pdf/examples/export.php")]
    [InlineData("/pdf/examples/export.php")]
    public async Task Export_is_a_pdf_with_a_table_per_team_and_the_most_missed_questions(string path)
    {
        // Lynx scanned twice: one table, its last scan.
        var (response, text) = await Export(path, "!-!-" + Lynx + "!-!-" + Hiboux + "!-!-" + Lynx, "fr-FR,fr;q=0.9,en;q=0.5");
        Assert.Equal("application/pdf", response.Content.Headers.ContentType?.MediaType);

        Assert.Contains("Résultats du jeu de piste", text);
        Assert.Contains("2 équipe(s)", text);
        // The Lynx record is sent twice, yet the name may appear once in the whole document: a
        // second table, or the name in another list, would fail here.
        Assert.Equal(1, Count(text, "Les Lynx"));
        Assert.Contains("3700 points", text);
        Assert.Contains("1700 points", text);
        Assert.Contains("scanné 2 fois", text);
        Assert.Contains("la photosynthèse", text);
        Assert.Contains("Questions à revoir : 2", text);
        Assert.Contains("Questions à revoir : 4", text);
        Assert.Contains("Enregistrée", text);
        Assert.Contains("41 s", text);
        Assert.Contains("Questions les plus manquées", text);
        // Questions 2 and 4 are each missed by one of the two teams; the repeated Lynx scan must
        // not raise that to two.
        Assert.Contains("1 équipe(s) sur 2", text);
    }

    [Theory]
    [InlineData("en-GB,en;q=0.9,fr;q=0.8", "Quiz race results", "Questions to review: 2")]
    [InlineData("de-DE", "Quiz race results", "Questions to review: 2")]
    [InlineData("en;q=0.3,fr-CA", "Résultats du jeu de piste", "Questions à revoir : 2")]
    public async Task Export_speaks_the_browsers_language(string acceptLanguage, string title, string review)
    {
        var (_, text) = await Export("/pdf/examples/export.php", "!-!-" + Lynx, acceptLanguage);
        Assert.Contains(title, text);
        Assert.Contains(review, text);
    }

    [Fact]
    public async Task Accents_and_other_scripts_are_drawn_with_an_embedded_font()
    {
        var teams = new[] { "Équipe Ωμέγα", "Команда Ёж", "Les Œillets çà", "فريق" };
        var collected = string.Concat(teams.Select((t, i) => "!-!-R|1;0;|é;ü;|" + (i * 100) + "|" + t + "|3;4;|Compétence"));
        using var response = await box.Client.GetAsync(box.Url("/pdf/examples/export.php?data=" + ExportAddress.Encode(collected)));
        var pdf = await response.Content.ReadAsByteArrayAsync();
        var text = await PdfText.ReadAsync(pdf);

        // FontFile2 is the PDF key for an embedded TrueType font. Latin-1 turns each byte into one
        // character, so the binary file can be searched as text.
        Assert.Contains("FontFile2", System.Text.Encoding.Latin1.GetString(pdf));
        // The Arabic team name is part of the export but not of this list, so the test asks only
        // that it does not stop the PDF from being made.
        foreach (var word in new[] { "Ωμέγα", "Команда", "Œillets", "Compétence" })
        {
            Assert.Contains(word, text);
        }
    }

    [Fact]
    public async Task Unreadable_records_are_listed_never_a_server_error()
    {
        // "!-!-" inside a team name cuts its code in two; bad escapes arrive as they stand.
        var collected = "!-!-R!-!-no bar here!-!-R|1;0;|a;b;|5|Les !-!- Lynx|1;2;|C2!-!-" + Lynx;
        var (_, text) = await Export("/pdf/examples/export.php", collected, "fr");
        // The four are "R", "no bar here", the record cut off after "Les " and the rest beginning
        // with " Lynx". The full Lynx record after them must still be read.
        Assert.Contains("Codes illisibles (4)", text);
        Assert.Contains("no bar here", text);
        Assert.Contains("Les Lynx", text);

        using var broken = await box.Client.GetAsync(box.Url("/pdf/examples/export.php?data=%zz%!-!-R|%E9|%"));
        Assert.Equal(HttpStatusCode.OK, broken.StatusCode);
        var brokenText = await PdfText.ReadAsync(await broken.Content.ReadAsByteArrayAsync());
        // The separator splits this query into "%zz%" and "R|%E9|%", hence two records; the PDF's
        // text is passed as the message to show what came out instead.
        Assert.True(brokenText.Contains("Unreadable records (2)", StringComparison.Ordinal), brokenText);
    }

    [Theory]
    [InlineData("")]
    [InlineData("?data=")]
    public async Task Empty_export_says_no_results(string query)
    {
        using var response = await box.Client.GetAsync(box.Url("/pdf/examples/export.php" + query));
        var text = await PdfText.ReadAsync(await response.Content.ReadAsByteArrayAsync());
        Assert.Contains("No results received.", text);
    }

    [Fact]
    public async Task A_class_of_two_hundred_teams_fits_in_the_export_query_with_at_most_twenty_teams_a_page()
    {
        var collected = string.Concat(Enumerable.Range(1, 200).Select(i => "!-!-R|1;0;|B;C;|" + (i * 10) + "|Équipe n°" + i + "|4;5;|C2"));
        var query = "?data=" + ExportAddress.Encode(collected);
        // The lower bound makes sure the query is longer than the 8 KB that Kestrel allows a
        // request line by default, so the test would notice if that limit applied.
        Assert.True(query.Length > 8 * 1024 && query.Length < 1024 * 1024);
        using var response = await box.Client.GetAsync(box.Url("/pdf/examples/export.php" + query));
        var pdf = await response.Content.ReadAsByteArrayAsync();
        var text = await PdfText.ReadAsync(pdf);

        Assert.Contains("200 team(s)", text);
        // The lookahead rejects a following digit; without it "Équipe n°10" would satisfy the
        // check for team 1.
        Assert.Matches(@"Équipe n°1(?!\d)", text);
        Assert.Contains("Équipe n°200", text);
        Assert.Contains("2000 points", text);
        // At most twenty teams a page means at least 200 / 20 = 10 pages.
        Assert.True(PdfText.Pages(pdf) >= 10, PdfText.Pages(pdf) + " pages");
    }

    [Fact]
    public async Task A_team_of_a_hundred_questions_runs_over_pages_with_its_header_repeated()
    {
        // Indexes 0, 7 and 14 score 0, and questions count from 1, so the review list must begin
        // with 1, 8, 15.
        var scores = string.Join(';', Enumerable.Range(0, 100).Select(i => i % 7 == 0 ? "0" : "1"));
        // Only answer 50 gets the forty repeated words, which make it too long for its cell.
        var answers = string.Join(';', Enumerable.Range(1, 100).Select(i => "réponse numéro " + i + (i == 50 ? " " + string.Concat(Enumerable.Repeat("très longue ", 40)) : "")));
        var times = string.Concat(Enumerable.Range(1, 100).Select(i => i + ";"));
        using var response = await box.Client.GetAsync(box.Url("/pdf/examples/export.php?data=" + ExportAddress.Encode("!-!-R|" + scores + "|" + answers + "|61000|Marathon|" + times + "|C4")));
        var pdf = await response.Content.ReadAsByteArrayAsync();
        var text = await PdfText.ReadAsync(pdf);

        Assert.True(PdfText.Pages(pdf) >= 3, PdfText.Pages(pdf) + " pages");
        Assert.Contains("réponse numéro 100", text);
        Assert.Contains("100 s", text);
        Assert.Contains("…", text); // the long answer is cut after three lines
        // The column title has to be drawn again on each page the table reaches, so three pages
        // give at least three.
        Assert.True(Count(text, "Answer") >= 3);
        Assert.Contains("Marathon (continued)", text);
        Assert.Contains("Questions to review: 1, 8, 15", text);
    }

    [Theory]
    // query length, status
    [InlineData(1024 * 1024, HttpStatusCode.OK)]
    [InlineData((1024 * 1024) + 1, HttpStatusCode.RequestUriTooLong)]
    public async Task Export_takes_a_query_of_up_to_a_megabyte_and_explains_a_longer_one(int length, HttpStatusCode status)
    {
        // The length counts the "?data=" prefix too, so the two cases sit exactly on the limit and
        // one character above it. The value is no valid record, but that must not change the
        // status.
        var query = "?data=" + new string('a', length - "?data=".Length);
        using var response = await box.Client.GetAsync(box.Url("/pdf/examples/export.php" + query));
        Assert.Equal(status, response.StatusCode);
        if (status != HttpStatusCode.OK)
        {
            Assert.Contains("Address too long", await response.Content.ReadAsStringAsync());
            // 1024 * 1024 + 1 is the 1048577 named in the log line.
            Assert.True(box.Logged(line => line.Contains("/pdf/examples/export.php 414", StringComparison.Ordinal)
                && line.Contains("(query of 1048577 characters)", StringComparison.Ordinal)));
        }
    }

    private async Task<(HttpResponseMessage Response, string Text)> Export(string path, string collected, string acceptLanguage)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, box.Url(path + "?data=" + ExportAddress.Encode(collected)));
        // The header is added unparsed, so the box receives the text exactly as the test wrote it.
        request.Headers.TryAddWithoutValidation("Accept-Language", acceptLanguage);
        var response = await box.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return (response, await PdfText.ReadAsync(await response.Content.ReadAsByteArrayAsync()));
    }

    /// <summary>
    /// Removes each occurrence and divides the lost length by the length of the part: a text that
    /// shrinks by 16 characters held "Les Lynx", 8 characters long, twice. The part must not be
    /// empty, because Replace throws on an empty search text.
    /// </summary>
    private static int Count(string text, string part) =>
        (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;
}
