/*
 * Uploads race results the way the app does, as a GET with Base64 values in the query, then checks
 * what the box keeps through RaceUploads and what its dashboard shows. Each test uses course ids
 * of its own, because the store is shared by the whole collection and keeps earlier teams. Upload,
 * Payload and B64 build the requests. The store failure is tried on a separate box, so that the
 * shared one keeps working.
 */
using System.Net;
using System.Text;

namespace Ombrel.Tests.Box;

[Collection(BoxCollection.Name)]
public sealed class BoxRaceTests(BoxFixture box)
{
    [Theory]
    [InlineData("/jeu/index.html")]
    [InlineData("/ombrel/creator/jeu/index.html")]
    public async Task Connectivity_check_page_answers_200(string path)
    {
        using var response = await box.Client.GetAsync(box.Url(path));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
    }

    [Theory]
    [InlineData("/jeudonneslive/jeu.php")]
    [InlineData("/ombrel/creator/datalive/jeu.php")]
    public async Task Upload_keeps_the_latest_state_of_each_team_per_course(string path)
    {
        // The path lengths 22 and 32 give the courses "race-22" and "race-32", so the second case
        // does not find teams left by the first.
        var course = "race-" + path.Length;
        // "Équipe ~?>" encodes to Base64 with "+" and "/", sent unencoded as the app does.
        const string team = "Équipe ~?>";
        // Guards the test data: a "+" in a query is often read as a space, and without one here
        // the test would no longer show that the box keeps it.
        Assert.Contains('+', B64(team) + B64(Payload(course, "1;0;", team, "7;9;")));

        Assert.Equal(HttpStatusCode.OK, await Upload(path, course, team, "1;", "7;"));
        // The second upload has two scores and must replace the first one, which is why two closed
        // questions are expected below.
        Assert.Equal(HttpStatusCode.OK, await Upload(path, course, team, "1;0;", "7;9;"));
        Assert.Equal(HttpStatusCode.OK, await Upload(path, course, "Les Lynx", "1;", "4;"));
        Assert.Equal(HttpStatusCode.OK, await Upload(path, course + "-other", team, "0;", "3;"));

        var kept = await box.Server.RaceUploads.LatestAsync(course, team);
        Assert.NotNull(kept);
        Assert.Equal("1;0;", kept.Scores);
        Assert.Equal(2, kept.ClosedQuestions);
        Assert.Equal("Sciences C2", kept.Competence);
        // Another team on the course, and the same team on another course, must each have kept a
        // state of their own.
        Assert.Equal("1;", (await box.Server.RaceUploads.LatestAsync(course, "Les Lynx"))?.Scores);
        Assert.Equal("0;", (await box.Server.RaceUploads.LatestAsync(course + "-other", team))?.Scores);
    }

    [Fact]
    public async Task Late_upload_of_an_earlier_question_does_not_replace_a_later_one()
    {
        const string course = "race-late";
        await Upload("/jeudonneslive/jeu.php", course, "Hiboux", "1;1;0;", "5;6;7;");
        // This state closes two questions and the stored one three, so it must be ignored although
        // it arrives last.
        await Upload("/jeudonneslive/jeu.php", course, "Hiboux", "1;1;", "5;6;");
        Assert.Equal("1;1;0;", (await box.Server.RaceUploads.LatestAsync(course, "Hiboux"))?.Scores);
    }

    [Theory]
    [InlineData("?id=x&equipe=QQ==")]
    [InlineData("?qrcode=QQ==&equipe=QQ==")]
    [InlineData("?qrcode=QQ==&id=x")]
    [InlineData("?qrcode=not*base64&id=x&equipe=QQ==")]
    [InlineData("?qrcode=QXxC&id=x&equipe=QQ==")] // "A|B": too few fields
    [InlineData("?qrcode=//79&id=x&equipe=QQ==")] // not UTF-8
    [InlineData("")]
    public async Task Unreadable_upload_gets_400_and_keeps_nothing(string query)
    {
        // The store already holds teams from other tests, so the count is compared with its
        // earlier value rather than with zero. xUnit runs the tests of one collection one after
        // another, so they do not disturb it.
        var before = (await box.Server.RaceUploads.CountAsync()).Teams;
        using var response = await box.Client.GetAsync(box.Url("/jeudonneslive/jeu.php" + query));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(before, (await box.Server.RaceUploads.CountAsync()).Teams);
    }

    [Fact]
    public async Task An_upload_over_64_KB_gets_413_with_its_reason_logged_and_keeps_nothing()
    {
        var course = "race-big";
        var before = (await box.Server.RaceUploads.CountAsync()).Teams;
        // Each "é" takes two bytes in UTF-8, so the name makes 26,668 Base64 characters, and it is
        // sent twice, in qrcode and in equipe. The total of about 53,000 stays under the limit of
        // 65,536.
        var team = new string('é', 10_000); // 10 KB of team name is still an upload like another
        Assert.Equal(HttpStatusCode.OK, await Upload("/jeudonneslive/jeu.php", course, team, "1;", "7;"));

        // The 50,000 digits grow by a third in Base64 to more than 66,000 characters, which takes
        // this address over the limit.
        var url = "/jeudonneslive/jeu.php?qrcode=" + B64(Payload(course, "1;", "Lynx", "7;" + new string('9', 50_000))) + "&id=" + course + "&equipe=" + B64("Lynx");
        Assert.True(url.Length > 64 * 1024);
        using var response = await box.Client.GetAsync(box.Url(url));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Null(await box.Server.RaceUploads.LatestAsync(course, "Lynx"));
        // The one extra team is the long-named team accepted above; the refused Lynx must not be
        // counted.
        Assert.Equal(before + 1, (await box.Server.RaceUploads.CountAsync()).Teams);
        // The box writes a request's line once its answer has gone, so the line may follow the answer by a moment.
        static bool Refusal(string line) => line.StartsWith("GET /jeudonneslive/jeu.php 413", StringComparison.Ordinal) && line.Contains("(upload of ", StringComparison.Ordinal);
        Assert.True(SpinWait.SpinUntil(() => box.Log.Any(Refusal), TimeSpan.FromSeconds(5)), "no log line for the refusal");
        Assert.Single(box.Log, Refusal);
    }

    [Fact]
    public async Task Two_hundred_teams_uploading_at_once_are_all_kept_and_the_next_new_team_gets_409()
    {
        const string course = "race-class";
        var statuses = await Task.WhenAll(Enumerable.Range(0, 200).Select(i => Upload("/jeudonneslive/jeu.php", course, "Équipe " + i, "1;", "5;")));
        Assert.All(statuses, s => Assert.Equal(HttpStatusCode.OK, s));
        // The list covers all courses in the store, so it is filtered to this one before counting.
        Assert.Equal(200, (await box.Server.RaceUploads.RecentAsync(1000)).Count(p => p.CourseId == course));

        // The names start at 0, so "Équipe 200" is the 201st team. The limit applies to new teams
        // only: "Équipe 7" is already known and can still update its state.
        Assert.Equal(HttpStatusCode.Conflict, await Upload("/jeudonneslive/jeu.php", course, "Équipe 200", "1;", "5;"));
        Assert.Equal(HttpStatusCode.OK, await Upload("/jeudonneslive/jeu.php", course, "Équipe 7", "1;0;", "5;6;"));
        Assert.Equal("1;0;", (await box.Server.RaceUploads.LatestAsync(course, "Équipe 7"))?.Scores);
        Assert.True(box.Logged(line => line.StartsWith("GET /jeudonneslive/jeu.php 409", StringComparison.Ordinal) && line.Contains("(course full: 200 teams)", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Dashboard_shows_each_team_encoded_under_a_strict_policy_and_refreshes_itself()
    {
        const string course = "race-board";
        await Upload("/jeudonneslive/jeu.php", course, "<script>alert(1)</script>", "1;0;1;", "4;5;6;");
        await Upload("/jeudonneslive/jeu.php", course, "Les Lynx", "1;", "4;");

        using var request = new HttpRequestMessage(HttpMethod.Get, box.Url("/jeu/index.html"));
        // French is requested because the course heading is checked below as "Parcours".
        request.Headers.TryAddWithoutValidation("Accept-Language", "fr-FR");
        using var response = await box.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var html = await response.Content.ReadAsStringAsync();
        var policy = response.Headers.GetValues("Content-Security-Policy").Single();

        // With everything else denied, styles are allowed by the hash of their content, so no
        // "unsafe" source is needed.
        Assert.StartsWith("default-src 'none'; style-src 'sha256-", policy, StringComparison.Ordinal);
        Assert.DoesNotContain("unsafe", policy, StringComparison.Ordinal);
        Assert.DoesNotContain("<script", html, StringComparison.Ordinal);
        // Three scores give the 3 in the row, and 700 is the fixed points value in Payload. The
        // team name must appear as text, with its angle brackets encoded.
        Assert.Contains("<td>&lt;script&gt;alert(1)&lt;/script&gt;</td><td class=\"num\">3</td><td class=\"num\">700</td>", html, StringComparison.Ordinal);
        Assert.Contains("<td>Les Lynx</td><td class=\"num\">1</td>", html, StringComparison.Ordinal);
        Assert.Contains("Parcours race-board", html, StringComparison.Ordinal);
        // The 1 is the refresh interval in seconds that BoxFixture sets for this box.
        Assert.Contains("<meta http-equiv=\"refresh\" content=\"1\">", html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_failing_store_answers_503_with_its_reason_logged_never_ok()
    {
        var folder = Directory.CreateTempSubdirectory("ombrel-broken-").FullName;
        // The box writes its log from request threads while the test reads it, so the list must be
        // safe for concurrent use.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var file = Path.Combine(folder, "races.db");
        try
        {
            await using (var broken = await Ombrel.Box.BoxServer.StartAsync(new() { ContentFolder = box.ContentFolder, UploadFile = file, Log = lines.Enqueue }))
            {
                // Dropping the table through a second connection while the box runs makes startup
                // succeed and the later reads and writes fail.
                await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file))
                {
                    await connection.OpenAsync();
                    await using var drop = connection.CreateCommand();
                    drop.CommandText = "DROP TABLE race_uploads";
                    await drop.ExecuteNonQueryAsync();
                }

                using var client = new HttpClient { BaseAddress = broken.Address };
                var url = "/jeudonneslive/jeu.php?qrcode=" + B64(Payload("c", "1;", "Lynx", "4;")) + "&id=c&equipe=" + B64("Lynx");
                using var upload = await client.GetAsync(url);
                Assert.Equal(HttpStatusCode.ServiceUnavailable, upload.StatusCode);
                using var board = await client.GetAsync("/jeu/index.html");
                Assert.Equal(HttpStatusCode.ServiceUnavailable, board.StatusCode);
                Assert.True(SpinWait.SpinUntil(() => lines.Any(line => line.StartsWith("GET /jeudonneslive/jeu.php 503", StringComparison.Ordinal)
                    && line.Contains("(upload store: ", StringComparison.Ordinal)), TimeSpan.FromSeconds(5)), "no log line for the failing store");
            }
        }
        finally
        {
            // Pooled SQLite connections keep the file open after they are disposed, and on Windows
            // that would make the delete below fail. The box itself has stopped by now, because
            // its block ends before this step.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The course goes into the query as plain text, so it must hold no character with a meaning
    /// there. The team is sent twice, inside the payload and as equipe.
    /// </summary>
    private async Task<HttpStatusCode> Upload(string path, string course, string team, string scores, string times)
    {
        var url = path + "?qrcode=" + B64(Payload(course, scores, team, times)) + "&id=" + course + "&equipe=" + B64(team);
        using var response = await box.Client.GetAsync(box.Url(url));
        return response.StatusCode;
    }

    /// <summary>
    /// Builds the seven fields in the order the box reads them; answers, points and competence are
    /// fixed. A bar in an argument would shift the fields after it.
    /// </summary>
    private static string Payload(string course, string scores, string team, string times) =>
        course + "|" + scores + "|B;C;|700|" + team + "|" + times + "|Sciences C2";

    private static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
}
