/*
 * Plays races to their end and compares the results text kept in the preferences with what the
 * drawn QR code decodes to. The text starts with "R" and holds scores, answers, points, team,
 * times and competence between "|" signs. WaitForCode has to come before any look at the code. The
 * last-result tests fill the preferences first and open that screen from a running race. Decode
 * and Play are the helpers for reading a code back and for answering at set times.
 */
using Ombrel.App;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Prefs;
using Ombrel.Platform.Resources;
using Ombrel.Race;

namespace Ombrel.Tests.Race;

/// <summary>The finished screen: its payload, its code read back by the app's own decoder, the stored copy and the last-result screen.</summary>
public sealed class CourseExportTests
{
    [Fact]
    public void The_example_race_gives_its_payload_byte_for_byte_and_a_code_that_reads_back()
    {
        // With noJudgement on, letters are still judged but the typed answer is only recorded:
        // 1000 for B, -300 for C in place of A, and 0 for "paris" make the 700 of the payload.
        var race = new RaceSession(RaceSession.Code("B;A;paris", team: "Lynx", competence: "C2", noJudgement: "on"), frameSeconds: 0.5f);
        Play(race, ("letter", "B", 12), ("letter", "C", 7), ("text", "paris", 30));
        race.WaitForCode();

        const string expected = "R|1;0;2;|B;C;paris;|700|Lynx|12;7;30;|C2";
        Assert.Equal(expected, race.Prefs.GetString(PrefKeys.LatestQRCodeGenerated));
        Assert.Equal("1;0;2;", race.Course.tempScore);
        Assert.Equal("B;C;paris;", race.Course.tempRep);
        Assert.Equal(expected, Decode(race.Course.QRCode!));
        var code = race.App.Host.Pictures.Single(p => p.Name == "QRCode");
        // The code is a square of 540 whose top is at 960 × 3 / 12 = 240.
        Assert.Equal((0f, 960f * 3 / 12, 540f, 540f), (code.Rect.X, code.Rect.Y, code.Rect.Width, code.Rect.Height));
        Assert.True(race.Course.QRCode!.SharpPixels);
    }

    [Theory]
    [InlineData("Lynx")]
    [InlineData("Équipe des élèves à l'étage")]     // Latin-1
    [InlineData("Les Renards 🦊 – l’équipe €")]     // UTF-8
    public void The_code_carries_any_team_name(string team)
    {
        var race = new RaceSession(RaceSession.Code("A;x", team: team));
        race.Letter("A");
        race.Press(race.Next);
        race.Press(race.Skip);
        race.Press(race.Yes);
        race.Press(race.Next);
        race.WaitForCode();

        var payload = race.Prefs.GetString(PrefKeys.LatestQRCodeGenerated);
        // A right letter and a skip make 1000 - 200 = 800, and the skipped answer is stored as
        // "-". After a skip at the end the lists lack the closing ";" that an answered last
        // question leaves.
        Assert.StartsWith("R|1;0|A;-|800|" + team + "|", payload, StringComparison.Ordinal);
        Assert.Equal(payload, Decode(race.Course.QRCode!));
        Assert.Equal(team, ResultsPayload.TryRead(payload)?.Team);
    }

    [Fact]
    public void A_team_name_of_300_characters_still_fits_one_code()
    {
        var team = string.Concat(Enumerable.Repeat("Équipe 🦊 ", 30));
        // One copy is ten UTF-16 units, as the fox counts two beside six letters and two spaces;
        // thirty copies make 300.
        Assert.Equal(300, team.Length);
        var race = new RaceSession(RaceSession.Code("C", team: team));
        race.Letter("D");
        race.Press(race.Next);
        race.WaitForCode();

        Assert.Equal(race.Prefs.GetString(PrefKeys.LatestQRCodeGenerated), Decode(race.Course.QRCode!));
        Assert.Contains("R|0;|D;|-300|", race.Prefs.GetString(PrefKeys.LatestQRCodeGenerated), StringComparison.Ordinal);
    }

    [Fact]
    public void Results_too_long_for_one_code_say_so_and_stay_stored()
    {
        var answers = string.Join(';', Enumerable.Repeat("x", 100));
        // The competence alone, 3000 lower-case letters, is more than the 2953 bytes that the
        // largest QR code can hold.
        var race = new RaceSession(RaceSession.Code(answers, team: new string('é', 300), competence: new string('c', 3000)), "English");
        for (var i = 0; i < 100; i++)
        {
            // A skip is the shortest way through a question: ask, confirm, then go on from the
            // feedback.
            race.Press(race.Skip);
            race.Press(race.Yes);
            race.Press(race.Next);
        }

        race.WaitForCode();
        Assert.True(race.Course.CodeTooLong);
        // The argument chooses French or English, and this race runs in English.
        Assert.Contains(CourseTexts.TooLongForACode(false), race.Texts);
        // A hundred skips at -200 each. The total is read from the preferences, which shows that
        // the full results were stored although no code could carry them.
        Assert.Equal(-20000, ResultsPayload.TryRead(race.Prefs.GetString(PrefKeys.LatestQRCodeGenerated))?.Points);
        Assert.Empty(race.App.Engine.Faults);
    }

    [Theory]
    [InlineData("French", "Exporter les résultats en scannant le code suivant avec un autre appareil disposant de l'application Ombrel.")]
    [InlineData("English", "Export results by scanning the following code with another device with Ombrel app.")]
    public void The_finished_screen_shows_the_team_the_score_and_the_export_message_on_white(string language, string message)
    {
        var race = new RaceSession(RaceSession.Code("A", team: "Hiboux"), language, height: 1080, width: 608);
        race.Letter("A");
        race.Press(race.Next);
        race.WaitForCode();

        // With "degrade" passed over, "blanc" must come before the other pictures, the code among
        // them.
        Assert.Equal("blanc", race.App.Host.Pictures.First(p => p.Name != "degrade").Name);
        Assert.Contains("Hiboux", race.Texts);
        Assert.Contains("Score : 1000", race.Texts);
        Assert.Equal(22, race.App.Host.Labels.Single(l => l.Text == message).Style.FontSize);
        Assert.NotNull(race.App.Host.Button("backinblack"));
        Assert.NotNull(race.App.Host.Button("backintime"));
    }

    [Fact]
    public void The_score_is_left_out_when_the_author_hides_it()
    {
        var race = new RaceSession(RaceSession.Code("A", showScore: "off"));
        // Looked for twice, during the question and again on the finished screen, since both could
        // show the score.
        Assert.DoesNotContain(race.Texts, t => t.StartsWith("Score", StringComparison.Ordinal));
        race.Letter("A");
        race.Press(race.Next);
        Assert.DoesNotContain(race.Texts, t => t.StartsWith("Score", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("R")]
    public void The_last_result_screen_with_nothing_stored_shows_its_caption_and_back_only(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        // An empty text and a lone "R" without further fields both count as nothing stored.
        prefs.SetString(PrefKeys.LatestQRCodeGenerated, stored);
        var race = new RaceSession(RaceSession.Code("A"), prefs: prefs);
        race.Press("backintime");

        Assert.Contains("Dernier résultat enregstré ", race.Texts);
        Assert.DoesNotContain(race.App.Host.Pictures, p => p.Name == "QRCode");
        // Comparing the whole list also proves that the letter buttons of the open question are
        // gone from this screen.
        Assert.Equal(["backinblack"], race.App.Host.Buttons.Select(b => b.Name));
        race.Press("backinblack");
        Assert.False(race.Course.AffichageHistorique);
        // Going back returns to the question that was open, with its letters still to choose.
        Assert.NotNull(race.App.Host.Button("TextureA"));
    }

    [Fact]
    public void The_last_result_screen_reads_the_stored_copy_at_each_opening()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(PrefKeys.LatestQRCodeGenerated, "R|1;|A;|1000|Avant|4;|C1");
        var race = new RaceSession(RaceSession.Code("A"), "English", prefs: prefs);
        race.Press("backintime");
        race.WaitForCode();
        Assert.Contains("last recorded results.", race.Texts);
        Assert.Equal("R|1;|A;|1000|Avant|4;|C1", Decode(race.Course.QRCode!));

        race.Press("backinblack");
        // The stored text changes while the same race stays open, so a code kept from the first
        // opening would fail the last check.
        prefs.SetString(PrefKeys.LatestQRCodeGenerated, "R|0;|B;|-300|Après|9;|C1");
        race.Press("backintime");
        race.WaitForCode();
        Assert.Equal("R|0;|B;|-300|Après|9;|C1", Decode(race.Course.QRCode!));
    }

    /// <summary>The app's own decoder on the code's pixels, as a camera would hand them over.</summary>
    internal static string? Decode(Texture2D code)
    {
        using var decoder = new QrDecoder();
        // Gives null when nothing is found, so an unreadable code fails the caller's comparison
        // instead of an index. The picture must still hold its pixels in Rgba.
        return decoder.Decode(code.Rgba!, code.Width, code.Height) is [var first, ..] ? first.Text : null;
    }

    /// <summary>Answers each question at the given second of its clock, then goes on to the next.</summary>
    internal static void Play(RaceSession race, params (string Kind, string Answer, int Seconds)[] steps)
    {
        foreach (var (kind, answer, seconds) in steps)
        {
            if (kind == "letter")
            {
                // Only chooses the letter; the answer is not final until Validate is pressed
                // below.
                race.Press("Texture" + answer);
            }
            else
            {
                race.Type(answer);
            }

            // The wait stands between the choice and Validate because validation records the time.
            // The clock restarts with each question, so the seconds of a step count from its own
            // question and are not added up.
            race.RunUntilNextFrameReads(seconds);
            race.Press(race.Validate);
            race.Press(race.Next);
        }
    }
}
