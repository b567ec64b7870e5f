/*
 * Covers the scan screen's collecting of teams' results codes: accepting, refusing, showing,
 * deleting and exporting them. Most tests call Scan for a running app, put a code in the
 * renderer's LanceurDeScene as if the camera had read it, run frames, and then look at the
 * collector's state, the preferences and the labels drawn. Time is counted in frames, sixty to the
 * second, so 190 frames outlast the three-second guard that follows an accepted code. The
 * collection lives in the preferences under one key, which is what carries it from one visit to
 * the next. The remaining tests check pure helpers: wrong-question lists, address encoding and
 * layout.
 */
using Ombrel.App;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Media;
using Ombrel.Platform.Prefs;
using Ombrel.Results;
using Ombrel.Scan;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Results;

public sealed class ResultsCollectorTests
{
    /// <summary>
    /// The fields after "R" are results, question keys, points, team, times and competence. The
    /// results have no closing semicolon here but do in Hiboux, so both forms are exercised.
    /// </summary>
    private const string Lynx = "R|1;0;2;1|B;C;paris;D|1700|Lynx|12;7;30;4;|C2";
    private const string Hiboux = "R|1;1;1;|A;B;C;|3000|Hiboux|5;6;7;|C2";

    /// <summary>
    /// Positions count results, not characters: in "1;0;2;1" the 0 is the second result, hence "2 -
    /// ", and the 2 is not listed as wrong. Codes too short to hold results must give an empty list
    /// without throwing.
    /// </summary>
    [Theory]
    // code, wrong list
    [InlineData("R|1;0;2;1|B;C;paris;D|1700|Lynx|1;2;3;4;|C2", "2 - ")]
    [InlineData("R|1;1;1;|A;B;C;|3000|Hiboux|5;6;7;|C2", "")]
    [InlineData("R|0;0;0;|A;B;C;|-900|Ours|5;6;7;|C2", "1 - 2 - 3 - ")]
    [InlineData("R|10", "")] // the last character is never looked at
    [InlineData("R|01", "1 - ")]
    [InlineData("R|1", "")]
    [InlineData("R", "")]
    [InlineData("R|", "")]
    [InlineData("Rabc", "")]
    [InlineData("R|1|0|0|0", "")] // the walk stops at the first "|"
    public void Wrong_questions_are_the_positions_of_zero_results_before_the_first_bar(string code, string wrong) =>
        Assert.Equal(wrong, ResultsCollector.WrongQuestions(code));

    [Fact]
    public void Scores_field_of_300_characters_lists_every_zero_without_fault()
    {
        // 75 repeats of four characters make 300 characters and 150 results, with the zeros at the
        // odd positions from 1 to 149.
        var scores = string.Concat(Enumerable.Repeat("0;1;", 75));
        var wrong = ResultsCollector.WrongQuestions("R|" + scores + "|x|0|T|1;|C");
        Assert.StartsWith("1 - 3 - 5 - ", wrong, StringComparison.Ordinal);
        Assert.EndsWith("149 - ", wrong, StringComparison.Ordinal);
    }

    [Fact]
    public void An_accepted_code_is_collected_saved_announced_and_guarded_for_three_seconds()
    {
        var (app, renderer, collector) = Scan();
        // Setting the field stands in for a camera read; the collector handles it during the next
        // frame.
        renderer.LanceurDeScene = Lynx;
        app.Host.RunFrame();

        // Each stored code is preceded by "!-!-", the first one included.
        Assert.Equal("!-!-" + Lynx, collector.ExportCourse);
        Assert.Equal(1, collector.ExportCourseCount);
        Assert.Equal("!-!-" + Lynx, app.Prefs.GetString(PrefKeys.ExportCourse));
        Assert.Equal("2 - ", collector.MauvaisesReponses);
        // This is the code without its leading "R|" and without semicolons: "12;7;30;4;" becomes
        // "127304", so the single times can no longer be told apart in it.
        Assert.Equal("1021|BCparisD|1700|Lynx|127304|C2", collector.CurrentQuestion);
        Assert.Equal(["PlayOneShot Scanned"], ((SilentAudioSource)collector.AudioSource).Calls);
        Assert.False(collector.Scanned.IsSilent);
        // True while the guard runs; it is what holds back further codes.
        Assert.True(renderer.SingleExportScan);
        Assert.Contains("Données sauvegardées !", Texts(app));
        Assert.Contains("1 équipe(s) sauvegardée(s).", Texts(app));
        Assert.Contains("Les questions suivantes ne sont pas correctes...", Texts(app));
        // "2 - " without its separator.
        Assert.Contains("2", Texts(app));
        // This picture accompanies a list of wrong answers: it is absent at the end of the test,
        // when the second team has everything right.
        Assert.Contains("degrade", app.Host.Pictures.Select(p => p.Name));

        // Codes read while guarded are dropped.
        renderer.LanceurDeScene = Hiboux;
        // 170 frames are about 2.8 seconds, still inside the guard; the 20 that follow bring the
        // total past three seconds.
        app.Host.RunFrames(170);
        Assert.Equal(1, collector.ExportCourseCount);

        app.Host.RunFrames(20);
        Assert.False(renderer.SingleExportScan);
        Assert.DoesNotContain("Données sauvegardées !", Texts(app));
        // The code has to be set again, because the one read during the guard was dropped and not
        // kept for later.
        renderer.LanceurDeScene = Hiboux;
        app.Host.RunFrame();
        Assert.Equal(2, collector.ExportCourseCount);
        Assert.Contains("Bravo, toutes les réponses sont bonnes !", Texts(app));
        Assert.DoesNotContain("degrade", app.Host.Pictures.Select(p => p.Name));
    }

    [Fact]
    public void The_same_code_held_in_view_is_collected_once_and_said_already_saved()
    {
        var (app, renderer, collector) = Scan(language: "English");
        // Seven seconds with the code in view: read at 0 s, after about 3 s and after about 6 s.
        for (var frame = 0; frame < 7 * 60; frame++)
        {
            // Set on every frame, as a camera does while the code stays in view.
            renderer.LanceurDeScene = Lynx;
            app.Host.RunFrame();
            // Frame 200 is about 3.3 seconds in: the guard has ended and the second read has
            // replaced the first message.
            if (frame == 200)
            {
                Assert.Contains("Already saved", Texts(app));
                Assert.DoesNotContain("Data saved !", Texts(app));
            }
        }

        Assert.Equal(1, collector.ExportCourseCount);
        Assert.Equal("!-!-" + Lynx, collector.ExportCourse);
        // Only the first read plays the sound; the repeats stay silent.
        Assert.Single(((SilentAudioSource)collector.AudioSource).Calls);
        Assert.Contains("1 team(s) saved(s).", Texts(app));
        // Said once per three seconds in view, not on every read.
        Assert.InRange(app.LogLines.Count(line => line == "results code already saved"), 1, 2);

        // A code already saved holds up nobody: the next team's code is taken on the next frame.
        Assert.False(renderer.SingleExportScan);
        renderer.LanceurDeScene = Hiboux;
        app.Host.RunFrame();
        Assert.Equal(2, collector.ExportCourseCount);
    }

    [Fact]
    public void Delete_asks_first_then_empties_the_collection_and_hides_every_button()
    {
        var (app, renderer, collector) = Scan();
        renderer.LanceurDeScene = Lynx;
        app.Host.RunFrame();

        // A tap takes effect in the frame run after it, so each Tap is followed by RunFrame before
        // anything is checked.
        app.Host.Tap(app.Host.Button("Effacer")!.Rect);
        app.Host.RunFrame();
        Assert.True(collector.ConfirmationEffacer);
        Assert.True(collector.HideFeedbackBool);
        Assert.Contains("Voulez-vous effacer les données scannées ?", Texts(app));

        app.Host.Tap(app.Host.Button("CourseNon")!.Rect);
        app.Host.RunFrame();
        Assert.False(collector.ConfirmationEffacer);
        // Answering no closes the question and leaves the collection as it was.
        Assert.Equal(1, collector.ExportCourseCount);

        app.Host.Tap(app.Host.Button("Effacer")!.Rect);
        app.Host.RunFrame();
        app.Host.Tap(app.Host.Button("CourseOui")!.Rect);
        // The checks on missing buttons and labels need a frame drawn after the deletion, hence
        // two frames.
        app.Host.RunFrames(2);

        Assert.Equal(0, collector.ExportCourseCount);
        Assert.Equal("", collector.ExportCourse);
        // The stored copy must be emptied too, or the deleted teams would return on the next
        // visit.
        Assert.Equal("", app.Prefs.GetString(PrefKeys.ExportCourse));
        Assert.DoesNotContain(app.Host.Buttons, b => b.Name is "Export" or "Effacer" or "Close" or "CourseOui" or "CourseNon");
        Assert.DoesNotContain(Texts(app), t => t.Contains("sauvegardée", StringComparison.Ordinal));

        // The same code may be collected again once deleted.
        app.Host.RunFrames(190);
        renderer.LanceurDeScene = Lynx;
        app.Host.RunFrame();
        Assert.Equal(1, collector.ExportCourseCount);
    }

    [Fact]
    public void The_collection_survives_leaving_the_scan_screen()
    {
        // This store is the only thing the two visits share, so whatever the second one shows was
        // saved by the first.
        var prefs = new MemoryPreferenceStore();
        var (app, renderer, _) = Scan(prefs: prefs);
        // The team name contains the separator itself. Counting separators in the stored text
        // would find three teams, whereas the expected count after reloading is 2.
        renderer.LanceurDeScene = "R|1;0;|A;B;|700|Les Lynx !-!- bis|1;2;|C2";
        app.Host.RunFrame();
        app.Host.RunFrames(190);
        renderer.LanceurDeScene = Hiboux;
        app.Host.RunFrame();

        var (again, _, collector) = Scan(prefs: prefs);
        Assert.Equal(2, collector.ExportCourseCount);
        Assert.Equal(prefs.GetString(PrefKeys.ExportCourse), collector.ExportCourse);
        Assert.Contains("2 équipe(s) sauvegardée(s).", Texts(again));
        // The last team's feedback stayed with the visit that read it.
        Assert.Null(again.Host.Button("Close"));
        Assert.NotNull(again.Host.Button("Export"));
        // Recognising a repeated code also has to work after reloading, not only for codes read in
        // this visit.
        Assert.True(collector.IsCollected(Hiboux));
    }

    [Fact]
    public void A_collection_never_grows_past_what_one_export_address_can_carry()
    {
        // Three codes encode to about 60,000 characters and fit; a fourth would bring the address
        // to about 80,000, beyond the 65,000 checked at the end.
        var (app, renderer, collector) = Scan();
        // Each code encodes to about 20,000 characters ("|" and ";" take three each).
        string Long(int team) => "R|1;|" + new string('a', 20_000) + ";|1000|Team " + team + "|3;|C2";
        for (var team = 1; team <= 4; team++)
        {
            renderer.LanceurDeScene = Long(team);
            app.Host.RunFrame();
            app.Host.RunFrames(190);
        }

        Assert.Equal(3, collector.ExportCourseCount);
        // The code that does not fit is refused whole: it is not cut short and does not push out
        // an earlier team.
        Assert.False(collector.IsCollected(Long(4)));
        // Read once more so that the message about the full collection is on screen in the frame
        // being checked.
        renderer.LanceurDeScene = Long(4);
        app.Host.RunFrame();
        Assert.Contains("Collection pleine : exportez, puis effacez pour continuer.", Texts(app));

        app.Host.Tap(app.Host.Button("Export")!.Rect);
        app.Host.RunFrame();
        Assert.True(Assert.Single(app.Device.Opened).Length < 65_000);
    }

    [Theory]
    // offline status, address prefix
    [InlineData("ok", "http://10.0.0.7:8080/pdf/examples/export.php?data=")]
    [InlineData("", "https://creator.test/creator/pdf/examples/export.php?data=")]
    [InlineData("on", "https://creator.test/creator/pdf/examples/export.php?data=")]
    public void Export_opens_the_address_of_the_box_or_of_the_authoring_server(string status, string prefix)
    {
        // The server address ends with a slash, yet the expected prefix has just one before
        // "creator", so joining must not double it.
        var settings = new AppSettings { AuthoringServer = "https://creator.test/", MainSite = "https://main.test" };
        var (app, renderer, _) = Scan(settings: settings);
        // Set after the scene has already run a frame, so the export must read the preferences
        // later than that. Only "ok" selects the box; "on" and an empty status go to the authoring
        // server.
        app.Prefs.SetString(PrefKeys.TarnelStatus, status);
        app.Prefs.SetString(PrefKeys.TarnelIP, "10.0.0.7:8080");
        renderer.LanceurDeScene = "R|1;|é;|1000|Les Lynx|3;|C2";
        app.Host.RunFrame();

        app.Host.Tap(app.Host.Button("Export")!.Rect);
        app.Host.RunFrame();
        // Spaces become "+", other escaped characters become lowercase hexadecimal UTF-8 bytes,
        // and letters, digits and hyphens pass unchanged: "é" gives "%c3%a9".
        Assert.Equal([prefix + "%21-%21-R%7c1%3b%7c%c3%a9%3b%7c1000%7cLes+Lynx%7c3%3b%7cC2"], app.Device.Opened);
    }

    [Theory]
    [InlineData("!-!-", "%21-%21-")]
    [InlineData("a b", "a+b")]
    [InlineData("é€", "%c3%a9%e2%82%ac")]
    [InlineData("|", "%7c")]
    [InlineData("@&;:<>=?\"'/\\!#%+$,{}|^[]`", "%40%26%3b%3a%3c%3e%3d%3f%22%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    [InlineData("\t\n~*()-_.", "%09%0a~*()-_.")]
    [InlineData("Az09", "Az09")]
    public void Export_encoding_escapes_the_listed_characters_in_lowercase(string text, string encoded)
    {
        Assert.Equal(encoded, ExportAddress.Encode(text));
        // The length must agree with the real encoding for every row: "é€" takes two and three
        // UTF-8 bytes at three characters each, so 15.
        Assert.Equal(encoded.Length, ExportAddress.EncodedLength(text));
    }

    [Fact]
    public void Portrait_rectangles_are_the_screens_fractions_and_landscape_is_a_right_hand_panel()
    {
        // On 540 × 960 the side margin is a tenth of the width, 54. Delete and Export meet at x =
        // 270, as do Cancel and Confirm, so the paired buttons touch without overlapping.
        var portrait = ResultsLayout.For(540, 960);
        Assert.Equal(new GuiRect(54, 192, 432, 192), portrait.Count);
        Assert.Equal(new GuiRect(243, 576, 54, 96), portrait.Close);
        Assert.Equal(new GuiRect(270, 288, 216, 72), portrait.Export);
        Assert.Equal(new GuiRect(54, 288, 216, 72), portrait.Delete);
        Assert.Equal(new GuiRect(54, 432, 432, 192), portrait.Message);
        Assert.Equal(new GuiRect(270, 528, 216, 72), portrait.Confirm);
        Assert.Equal(new GuiRect(54, 528, 216, 72), portrait.Cancel);
        Assert.Equal(new GuiRect(54, 672, 432, 192), portrait.WrongTitle);
        Assert.Equal(new GuiRect(54, 768, 432, 192), portrait.Verdict);
        Assert.Equal(new GuiRect(0, 0, 540, 960), portrait.Panel);
        Assert.Equal((28, 36), (portrait.FontSize, portrait.TitleFontSize));

        var landscape = ResultsLayout.For(1280, 720);
        Assert.True(landscape.IsPanel);
        // The panel is a 9:16 strip of the full height: 720 × 9 / 16 = 405 wide, starting at 1280
        // − 405 = 875.
        Assert.Equal(new GuiRect(875, 0, 405, 720), landscape.Panel);
        // The right edge has half a pixel of tolerance for rounding in the fractions.
        Assert.All(new[] { landscape.Count, landscape.Export, landscape.Delete, landscape.Verdict, landscape.Confirm },
            r => Assert.True(r.X >= landscape.Panel.X && r.Right <= 1280.5f, r.ToString()));
    }

    private static List<string> Texts(TestApp app) => [.. app.Host.Labels.Select(l => l.Text)];

    /// <summary>
    /// Starts the scan screen and returns its parts. One frame is run first because the scene's
    /// behaviours are looked up straight afterwards, and Single throws unless exactly one of each
    /// exists. Passing the same preference store to two calls imitates leaving the screen and
    /// coming back.
    /// </summary>
    internal static (TestApp App, CameraImageRenderer Renderer, ResultsCollector Collector) Scan(
        string language = "French", IPreferenceStore? prefs = null, AppSettings? settings = null)
    {
        var app = new TestApp("HelloARQRCode", language, prefs: prefs, settings: settings);
        app.Host.RunFrame();
        var scene = app.Engine.CurrentScene!;
        return (app, scene.BehavioursOf<CameraImageRenderer>().Single(), scene.BehavioursOf<ResultsCollector>().Single());
    }
}
