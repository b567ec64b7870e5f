/*
 * Plays online races against a box server and compares what the race sends with what the server
 * has kept. The fixture's box is shared by the tests, so those that look up an upload in it use a
 * fresh reference, because uploads are found by reference and team. Requests finish while frames
 * run, hence the RunUntil calls before a result is read. The banner is judged by the pictures in
 * the last frame, and URLToFetch shows the latest address asked for.
 */
using System.Text;
using Ombrel.App;
using Ombrel.Box;
using Ombrel.Platform.Prefs;
using Ombrel.Race;
using Ombrel.Tests.Box;

namespace Ombrel.Tests.Race;

/// <summary>The connectivity check, the live upload and the red banner, against a real box on 127.0.0.1.</summary>
[Collection(BoxCollection.Name)]
public sealed class CourseUploadTests(BoxFixture box)
{
    // Its Base64 holds "+" and "/", which a bare query would corrupt.
    private const string Team = "Équipe ~?>";

    [Fact]
    public void Every_closed_question_is_uploaded_percent_encoded_and_the_box_keeps_the_full_state()
    {
        // The random part keeps this race apart from others on the shared box. The "&x=1" would
        // end the id parameter early if the reference were not escaped.
        var reference = "upload-" + Guid.NewGuid().ToString("N")[..8] + "&x=1";
        var race = new RaceSession(RaceSession.Code("B;Paris", team: Team, reference: reference, online: "on", competence: "Géo C2"), mainSite: box.BaseAddress);
        race.App.RunUntil(() => race.Course.ConnectedStatus, "the connectivity check");
        Assert.Equal(box.BaseAddress + Course.SiteCheckPath, race.Course.URLToFetch);

        race.Letter("B");
        race.Press(race.Next);
        race.App.RunUntil(() => box.Server.RaceUploads.Latest(reference, Team) is not null, "the first upload");
        // The upload starts with the reference where a results code has "R". One closed slot
        // leaves 99 separators in a row, and dropping them in pairs leaves one, hence "1;" and
        // "B;".
        var payload = reference + "|1;|B;|1000|" + Team + "|" + race.Course.TempsEcouleString + "|Géo C2";
        var url = race.Course.URLToFetch;
        Assert.Equal(box.BaseAddress + Course.SiteUploadPath + "?qrcode=" + Uri.EscapeDataString(B64(payload)) + "&id="
            + Uri.EscapeDataString(reference) + "&equipe=" + Uri.EscapeDataString(B64(Team)), url);
        Assert.Contains("%2B", url, StringComparison.Ordinal);
        Assert.DoesNotContain("+", url, StringComparison.Ordinal);

        // The answer is accepted although its case differs from "Paris", and the box keeps it as
        // typed.
        race.Answer("paris");
        race.Press(race.Next);
        Assert.True(race.Course.JeuFini);
        Assert.NotEqual(url, race.Course.URLToFetch); // the last upload left before the finished screen was first drawn
        // Until the second upload arrives, Latest still returns the first one, so the wait is on
        // the number of closed questions and not on null.
        race.App.RunUntil(() => box.Server.RaceUploads.Latest(reference, Team)?.ClosedQuestions == 2, "the last upload");
        var kept = box.Server.RaceUploads.Latest(reference, Team)!;
        // With two closed slots the 98 trailing separators all vanish in pairs, so there is no
        // final ";" this time.
        Assert.Equal((reference, "1;1", "B;paris", "2000", "Géo C2"), (kept.Reference, kept.Scores, kept.Answers, kept.Points, kept.Competence));
        Assert.Equal(race.Course.TempsEcouleString, kept.Times);
        Assert.True(race.Course.ConnectedStatus);
    }

    [Fact]
    public void With_the_offline_box_in_use_the_race_talks_to_the_box_address()
    {
        var reference = "offline-" + Guid.NewGuid().ToString("N")[..8];
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(PrefKeys.TarnelStatus, "ok");
        prefs.SetString(PrefKeys.TarnelIP, box.Address.Authority);
        var race = new RaceSession(RaceSession.Code("A", team: "Hiboux", reference: reference, online: "on"), prefs: prefs);
        race.App.RunUntil(() => race.Course.ConnectedStatus, "the check on the box");
        Assert.Equal("http://" + box.Address.Authority + Course.BoxCheckPath, race.Course.URLToFetch);

        race.Letter("A");
        race.Press(race.Next);
        race.App.RunUntil(() => box.Server.RaceUploads.Latest(reference, "Hiboux") is not null, "the upload to the box");
        Assert.StartsWith("http://" + box.Address.Authority + Course.BoxUploadPath + "?qrcode=", race.Course.URLToFetch, StringComparison.Ordinal);
        Assert.Equal("1;", box.Server.RaceUploads.Latest(reference, "Hiboux")!.Scores);
    }

    [Fact]
    public void The_banner_shows_until_the_check_answers_and_again_while_the_box_is_down_and_play_goes_on()
    {
        var reference = "banner-" + Guid.NewGuid().ToString("N")[..8];
        var prefs = new MemoryPreferenceStore();
        var race = new RaceSession(RaceSession.Code("A;B;C", team: "Lynx", reference: reference, online: "on"), prefs: prefs, mainSite: box.BaseAddress);
        Assert.True(Banner(race)); // false at start, until the check answers
        race.App.RunUntil(() => !Banner(race), "the banner going once the check answered");

        // The box goes away: the school's box address now leads nowhere.
        prefs.SetString(PrefKeys.TarnelStatus, "ok");
        prefs.SetString(PrefKeys.TarnelIP, "127.0.0.1:9");
        race.Letter("A");
        race.Press(race.Next);
        race.App.RunUntil(() => Banner(race), "the banner after a failed upload");
        var banner = race.App.Host.Pictures.Single(p => p.Name == "BANrouge");
        // The banner is the bottom hundredth of the screen over its full width: it starts at 950.4
        // and is 9.6 high, ending at 960.
        Assert.Equal((0f, 960f * 99 / 100, 540f, 9.6f), (banner.Rect.X, banner.Rect.Y, banner.Rect.Width, banner.Rect.Height));
        race.Letter("B");
        race.Press(race.Next);
        // Two questions were passed while uploads failed, so the race stands on its third: a
        // failed upload must not hold up play.
        Assert.Equal(2, race.Course.NumQuestion);

        // Clearing the status sends the race back to the main site, here the running box. No
        // upload is asked for by hand: closing the next question makes one.
        prefs.SetString(PrefKeys.TarnelStatus, "");
        race.Letter("C");
        race.Press(race.Next);
        race.App.RunUntil(() => !Banner(race) && race.Course.ConnectedStatus, "the banner going with the box back");
        Assert.Equal("1;1;1;", box.Server.RaceUploads.Latest(reference, "Lynx")!.Scores); // the next upload carried everything
        Assert.Empty(race.App.Engine.Faults);
    }

    [Fact]
    public async Task A_box_that_stops_mid_race_brings_the_banner_and_the_race_plays_on_to_an_intact_code()
    {
        var own = Directory.CreateTempSubdirectory("ombrel-race-box-").FullName;
        // This test stops its server, so it starts its own instead of the shared one, with the
        // uploads in a temporary folder.
        var server = await BoxServer.StartAsync(new BoxOptions { ContentFolder = box.ContentFolder, UploadFile = Path.Combine(own, "races.db") });
        var address = server.Address.GetLeftPart(UriPartial.Authority);
        var race = new RaceSession(RaceSession.Code("A;B;C", team: "Lynx", online: "on"), mainSite: address);
        race.App.RunUntil(() => !Banner(race), "the check on the running box");
        race.Letter("A");
        race.Press(race.Next);
        // "course-t" is the reference RaceSession.Code gives when none is passed.
        race.App.RunUntil(() => server.RaceUploads.Latest("course-t", "Lynx") is not null, "the first upload");

        await server.DisposeAsync();
        race.Letter("B");
        race.Press(race.Next);
        race.App.RunUntil(() => Banner(race), "the banner once the box is gone");
        race.Letter("D");
        race.Press(race.Next);
        race.WaitForCode();

        // Points are 1000 + 1000 - 300 = 1700, the D being wrong. The second and third answers
        // were given with the server gone, yet the code holds them all.
        Assert.Equal("R|1;1;0;|A;B;D;|1700|Lynx|" + race.Course.TempsEcouleString + "|C2", CourseExportTests.Decode(race.Course.QRCode!));
        Assert.Empty(race.App.Engine.Faults);
        // The folder can go only now: the server kept its upload file there and was disposed
        // earlier.
        Directory.Delete(own, recursive: true);
    }

    [Fact]
    public void An_unreachable_site_keeps_the_banner_over_every_screen_even_the_finished_one()
    {
        var race = new RaceSession(RaceSession.Code("A", online: "on"));
        // The log line marks the end of the check. Without this wait the banner could be there
        // merely because no answer had come yet.
        race.App.RunUntil(() => race.App.LogLines.Any(l => l.StartsWith("course: ", StringComparison.Ordinal)), "the failed check");
        race.Letter("A");
        race.Press(race.Next);
        race.WaitForCode();
        race.App.Host.RunFrame();
        // Pictures come in drawing order, so the last one lies on top of the others, the results
        // code included.
        Assert.Equal("BANrouge", race.App.Host.Pictures.Last().Name);
    }

    [Fact]
    public void Offline_races_never_touch_the_network_nor_show_the_banner()
    {
        // The site given here does answer, so an empty URLToFetch shows that nothing was asked,
        // not that a request failed.
        var race = new RaceSession(RaceSession.Code("A", online: "off"), mainSite: box.BaseAddress);
        race.Letter("A");
        race.Press(race.Next);
        race.App.Host.RunFrames(30);
        Assert.Equal("", race.Course.URLToFetch);
        Assert.False(Banner(race));
    }

    [Fact]
    public void The_box_reads_the_same_upload_sent_bare_or_percent_encoded()
    {
        var bare = "bare-" + Guid.NewGuid().ToString("N")[..8];
        var encoded = "encoded-" + Guid.NewGuid().ToString("N")[..8];
        // Guards the test's own data: without a "+" in the Base64, the bare upload would not
        // exercise the character that a query string turns into a space.
        Assert.Contains('+', B64(Team));
        Upload(bare, false);
        Upload(encoded, true);
        var (a, b) = (box.Server.RaceUploads.Latest(bare, Team)!, box.Server.RaceUploads.Latest(encoded, Team)!);
        Assert.Equal((a.Scores, a.Answers, a.Points, a.Times, a.Competence), (b.Scores, b.Answers, b.Points, b.Times, b.Competence));
        // Equal fields alone could mean that both were damaged alike, so one is also compared with
        // the text sent.
        Assert.Equal("Géo ~?>", b.Competence);

        // Sends the request without playing a race. The reference needs no escaping, being made of
        // letters, digits and a hyphen.
        void Upload(string reference, bool percent)
        {
            var payload = new ResultsPayload("1;", "B;", 1000, Team, "4;", "Géo ~?>").LiveUploadText(reference);
            Func<string, string> q = percent ? Uri.EscapeDataString : s => s;
            using var response = box.Client.GetAsync(box.Url(Course.BoxUploadPath + "?qrcode=" + q(B64(payload)) + "&id=" + reference + "&equipe=" + q(B64(Team)))).GetAwaiter().GetResult();
            Assert.True(response.IsSuccessStatusCode);
        }
    }

    /// <summary>
    /// Reads the last drawn frame, so a change of connection shows here only after another frame.
    /// </summary>
    private static bool Banner(RaceSession race) => race.App.Host.Pictures.Any(p => p.Name == "BANrouge");

    private static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
}
