/*
 * Follows one results code from a race played in a hidden window to the teacher's side. Scripted
 * taps play the race, the window saves its screen as a picture, and a second, headless app reads
 * that picture as its camera image. The payload the race stored in its preferences is the
 * reference that the collector's text must match.
 */
using Ombrel.App;
using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Desktop.Pictures;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Desktop.Window;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Input;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Prefs;
using Ombrel.Platform.Vision;
using Ombrel.Race;
using Ombrel.Resources;
using Ombrel.Results;
using Ombrel.Scan;
using Ombrel.Tests.Desktop;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Race;

/// <summary>
/// A race finished in a real window, its screen saved as a picture, and that picture shown to a teacher's scan
/// screen through the file camera: the code must reach the results collector whole. The picture is kept in the test
/// output's captures/ folder.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class CourseWindowTests
{
    [WindowFact]
    public void The_finished_screen_code_read_from_a_screenshot_reaches_the_collector_intact()
    {
        // The dash and the accents lie outside ASCII, so the name shows whether the text survives
        // encoding, drawing and scanning.
        const string team = "Les Lynx – été";
        var shot = GoldenImage.CapturePath("race-finished");
        // Removes the picture of an earlier run, which could otherwise be scanned in place of this
        // one. Deleting a file that does not exist does nothing.
        File.Delete(shot);

        var prefs = new MemoryPreferenceStore();
        prefs.SetString(PrefKeys.CourseType, "Course");
        prefs.SetString(PrefKeys.CourseText, RaceSession.Code("A;B", team: team, competence: "Sciences C2"));
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        var log = new DebugLog();
        using (var window = new WindowHost(540, 960, "Ombrel race", fonts, hidden: true))
        {
            var pictures = new PictureLibrary(log, null, new RaylibImageDecoder(), new RaylibPicturePainter(fonts).Paint);
            using var http = new HttpClient();
            var services = Composition.Services(log, new TestDevice(), http, prefs, window.Fonts, pictures);
            // Both addresses lead nowhere, so the test depends on no server; the course code has
            // its online field off.
            var settings = new AppSettings { AuthoringServer = RaceSession.Nowhere, MainSite = RaceSession.Nowhere };
            var scan = new ScanKit(() => new NoCameraSource(), () => new QrDecoder(), () => new CodeTracker(null, log));
            var engine = Composition.App(services, settings, scan);
            engine.Start("Course");

            // A right, C wrong, through the portrait screen's own buttons.
            var layout = CourseLayout.For(540, 960);
            // The taps are five frames apart, so each screen is up before it is tapped. The last
            // falls on frame 30 of 150, leaving time for the code to appear.
            var script = InputScript.Parse(
            [
                Tap(5, layout.Letters[0]), Tap(10, layout.Right), Tap(15, layout.Next),
                Tap(20, layout.Letters[2]), Tap(25, layout.Right), Tap(30, layout.Next),
            ]);
            window.Run(engine, 150, shot, script);
            Assert.Empty(engine.Faults);
        }

        var payload = prefs.GetString(PrefKeys.LatestQRCodeGenerated);
        // One right and one wrong answer give 1000 - 300 = 700. The times field between this start
        // and the end below depends on the run, so it is not compared.
        Assert.StartsWith("R|1;0|A;C|700|" + team + "|", payload, StringComparison.Ordinal);
        Assert.EndsWith("|Sciences C2", payload, StringComparison.Ordinal);

        var teacher = new TestApp("HelloARQRCode", camera: () => CameraSourceFactory.Create("file:" + shot, inline: true));
        var collector = teacher.Engine.CurrentScene!.BehavioursOf<ResultsCollector>().Single();
        teacher.RunUntil(() => collector.ExportCourseCount > 0, "the results code reaching the collector");
        Assert.Equal(ResultsCollector.Marker + payload, collector.ExportCourse);
        // A results code is collected on the scan screen; it must not open another scene.
        Assert.Equal("HelloARQRCode", teacher.SceneName);
    }

    /// <summary>
    /// Aims at the centre of the rectangle: a cell of 180 by 320 at (0, 80) tapped on frame 5 gives
    /// "5 tap 90 240". The invariant format keeps a decimal point under any system language.
    /// </summary>
    private static string Tap(int frame, GuiRect rect) =>
        FormattableString.Invariant($"{frame} tap {rect.X + (rect.Width / 2)} {rect.Y + (rect.Height / 2)}");
}
