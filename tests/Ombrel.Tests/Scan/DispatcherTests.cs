/*
 * Checks where the scan screen sends a text once it has been read. Scan builds the app on
 * HelloARQRCode, runs one frame and returns the renderer; a test then writes a text into
 * LanceurDeScene, as if a code had been decoded, and runs further frames. The outcome is read from
 * the scene's name, the preferences, the list of addresses opened on the device and the results
 * collector.
 */
using Ombrel.App;
using Ombrel.Scan;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Scan;

public class DispatcherTests
{
    [Theory]
    // text, scene at the end of the frame, Loader, what the browser got
    [InlineData("Qchest", "DemoLoader", "Tresor", null)]
    [InlineData("Qhttp://x.org", "DemoLoader", "Tresor", null)]
    [InlineData("Chttp://x.org", "HelloARQRCode", "", "Chttp://x.org")]
    [InlineData("https://example.org/page", "HelloARQRCode", "", "https://example.org/page")]
    [InlineData("C1|abc", "DemoLoader", "Course", null)]
    [InlineData("D", "DemoLoader", "RedirectDYS", null)]
    [InlineData("d", "DemoLoader", "RedirectDYS", null)]
    [InlineData("Exyz", "DemoLoader", "RedirectDYS", null)]
    [InlineData("qchest", "HelloARQRCode", "", null)]
    [InlineData("HTTP://CAPS.ORG", "HelloARQRCode", "", "HTTP://CAPS.ORG")]
    [InlineData("OMB-image-place", "HelloARQRCode", "", null)]
    public void Codes_are_routed_by_their_first_character(string text, string scene, string loader, string? opened)
    {
        var (app, renderer) = Scan();
        renderer.LanceurDeScene = text;
        app.Host.RunFrame();

        Assert.Equal(scene, app.SceneName);
        Assert.Equal(loader, app.Prefs.GetString(PrefKeys.Loader));
        // Comparing the whole list also proves that nothing was opened when no address is
        // expected, and that an address was opened once.
        Assert.Equal(opened is null ? [] : [opened], app.Device.Opened);
    }

    [Fact]
    public void A_chest_code_hands_over_its_whole_text()
    {
        var (app, renderer) = Scan();
        renderer.LanceurDeScene = "Q3|Le trésor|42";
        app.Host.RunFrame();
        Assert.Equal("Q3|Le trésor|42", app.Prefs.GetString(PrefKeys.CoffreContenu));
        Assert.Equal("Coffre", app.Prefs.GetString(PrefKeys.SceneType));
        // The text is emptied once handled, so the next frame does not handle it again.
        Assert.Equal("", renderer.LanceurDeScene);
    }

    /// <summary>
    /// The limit is three characters: "C1" is too short and changes nothing, while "C12" is
    /// accepted and leaves an empty course text.
    /// </summary>
    [Theory]
    [InlineData("C", null)]
    [InlineData("C1", null)]
    [InlineData("C12", "")]
    [InlineData("C12abc", "abc")]
    public void Course_codes_lose_their_first_three_characters_and_short_ones_are_ignored(string text, string? courseText)
    {
        var (app, renderer) = Scan();
        // A known earlier value makes it visible that an ignored code leaves QRCodeText as it was.
        app.Prefs.SetString(PrefKeys.QRCodeText, "before");
        renderer.LanceurDeScene = text;
        app.Host.RunFrame();
        if (courseText is null)
        {
            Assert.Equal("HelloARQRCode", app.SceneName);
            Assert.Equal("before", app.Prefs.GetString(PrefKeys.QRCodeText));
        }
        else
        {
            Assert.Equal(courseText, app.Prefs.GetString(PrefKeys.CourseText));
            Assert.Equal("Course", app.Prefs.GetString(PrefKeys.CourseType));
            Assert.Equal(text, app.Prefs.GetString(PrefKeys.QRCodeText));
            Assert.Equal("DemoLoader", app.SceneName);
        }
    }

    [Fact]
    public void An_augmentation_code_stays_published_on_every_frame()
    {
        var (app, renderer) = Scan();
        app.Host.RunFrame();
        Assert.Equal("", app.Prefs.GetString(PrefKeys.QRCodeText));
        renderer.LanceurDeScene = "OMB-livre";
        app.Host.RunFrames(3);
        Assert.Equal("OMB-livre", app.Prefs.GetString(PrefKeys.QRCodeText));
        // Wiping the preference while the renderer still holds the text shows that it is written
        // again on a later frame, and not just when the text changes.
        app.Prefs.SetString(PrefKeys.QRCodeText, "");
        app.Host.RunFrame();
        Assert.Equal("OMB-livre", app.Prefs.GetString(PrefKeys.QRCodeText));
    }

    [Fact]
    public void A_web_address_held_in_view_opens_once_and_again_only_after_it_was_out_of_view()
    {
        var (app, renderer) = Scan();
        // Held 20 s on the engine's clock, read again on every frame.
        while (app.Engine.Time.SinceStart < 20)
        {
            // The text is set again before each frame, as a decoder would do with the code in
            // view, so the single opening cannot come from the text having been used up.
            renderer.LanceurDeScene = "https://example.org/";
            app.Host.RunFrame();
        }

        Assert.Single(app.Device.Opened);
        // While guarded the text is still published.
        Assert.Equal("https://example.org/", app.Prefs.GetString(PrefKeys.QRCodeText));

        // Out of view for longer than the grace time: a new sighting opens it again.
        app.Host.RunFrames(60);
        // The sixty frames before this ran without the text being set, which is what being out of
        // view means here.
        renderer.LanceurDeScene = "https://example.org/";
        app.Host.RunFrame();
        Assert.Equal(2, app.Device.Opened.Count);
    }

    [Fact]
    public void A_results_code_goes_to_the_collector_unless_its_guard_is_set()
    {
        var (app, renderer) = Scan();
        var collector = app.Engine.CurrentScene!.BehavioursOf<Ombrel.Results.ResultsCollector>().Single();
        renderer.LanceurDeScene = "R|Lynx|1101";
        app.Host.RunFrame();
        Assert.Equal(1, collector.ExportCourseCount);
        Assert.Equal("", renderer.LanceurDeScene);

        // With the guard set the collector's count stays at 1, yet the text is still emptied: the
        // code is dropped, not kept for later.
        renderer.SingleExportScan = true;
        renderer.LanceurDeScene = "R|Hiboux|0";
        app.Host.RunFrame();
        Assert.Equal(1, collector.ExportCourseCount);
        Assert.Equal("", renderer.LanceurDeScene);
    }

    /// <summary>
    /// Shared start of these tests. The first frame runs before the lookup, so the next one is the
    /// frame that handles the text a test sets; Single throws unless the scene has exactly one
    /// renderer.
    /// </summary>
    internal static (TestApp App, CameraImageRenderer Renderer) Scan()
    {
        var app = new TestApp("HelloARQRCode");
        app.Host.RunFrame();
        var renderer = app.Engine.CurrentScene!.BehavioursOf<CameraImageRenderer>().Single();
        return (app, renderer);
    }
}
