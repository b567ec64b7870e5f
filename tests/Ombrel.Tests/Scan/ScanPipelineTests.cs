/*
 * Runs the scan screen end to end: each test starts a TestApp on the HelloARQRCode scene, most
 * with a camera source built from picture files or the desk, then steps the host's frames until
 * the expected state shows. A decoded code is observed through the QRCodeText preference, and
 * tracking through the ArSession or the TargetController's events. The remaining tests cover a
 * camera that can't read its file and no camera at all, judged by the labels, buttons and log.
 */
using Ombrel.App;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Scan;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Scan;

/// <summary>Real pictures through the real decoder and tracker, as on a pupil's screen.</summary>
public class ScanPipelineTests
{
    /// <summary>
    /// Builds a path under the content folder beside the test binaries, so Content("sheet",
    /// "sheet.png") gives &lt;base&gt;/content/sheet/sheet.png. The pictures must be copied there
    /// at build time.
    /// </summary>
    private static string Content(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "content", .. parts]);

    [Fact]
    public void A_printed_code_seen_by_the_camera_is_published_and_found()
    {
        var app = new TestApp("HelloARQRCode", camera: () => CameraSourceFactory.Create("file:" + Content("sheet", "codes", "OMB-livre.png"), inline: true));
        Assert.True(app.Host.RunUntil(() => app.Prefs.GetString(PrefKeys.QRCodeText) == "OMB-livre", TimeSpan.FromSeconds(15)));
        Assert.Contains("decodedResult : OMB-livre - decodedFormat : QR_CODE", app.LogLines);
        var session = app.Engine.CurrentScene!.BehavioursOf<ArSession>().Single();
        // Decoding and tracking are awaited separately, since the text can be published before the
        // target is found.
        Assert.True(app.Host.RunUntil(() => session.Tracking.Found, TimeSpan.FromSeconds(10)));
        Assert.True(app.Engine.CurrentScene!.FindIncludingInactive(ScanScene.TargetName)!.Visible);
        Assert.NotNull(app.Engine.CurrentScene.Camera.ViewOverride);
    }

    [Fact]
    public void Moving_on_to_another_code_loses_the_first_target_and_finds_the_new_one()
    {
        // The test counts on 1.png being shown before 2.png: the final text awaited is the second
        // picture's.
        var folder = Directory.CreateTempSubdirectory("ombrel-two-codes-").FullName;
        File.Copy(Content("sheet", "codes", "OMB-livre.png"), Path.Combine(folder, "1.png"));
        File.Copy(Content("sheet", "codes", "OMB-texte.png"), Path.Combine(folder, "2.png"));
        var app = new TestApp("HelloARQRCode", camera: () => CameraSourceFactory.Create("file:" + folder, inline: true));
        var controller = app.Engine.CurrentScene!.BehavioursOf<TargetController>().Single();
        var edges = new List<string>();
        // Subscribed before the test runs any frame, so that the first found edge isn't missed.
        controller.TargetFound += () => edges.Add("found");
        controller.TargetLost += () => edges.Add("lost");

        Assert.True(app.Host.RunUntil(() => app.Prefs.GetString(PrefKeys.QRCodeText) == "OMB-texte", TimeSpan.FromSeconds(20)));
        // The message is built after the wait ends, so a timeout reports the edges seen up to
        // then.
        Assert.True(app.Host.RunUntil(() => edges.Count >= 3, TimeSpan.FromSeconds(10)), string.Join(",", edges));
        // Only the first three edges are compared; later ones don't matter.
        Assert.Equal(["found", "lost", "found"], edges.Take(3));
        Directory.Delete(folder, true);
    }

    [Fact]
    public void The_desk_shows_the_sheet_and_its_code_is_read()
    {
        var app = new TestApp("HelloARQRCode", camera: () => CameraSourceFactory.Create("desk", [Content("sheet", "sheet.png")], inline: true));
        // Any code with the OMB- prefix will do, as the test doesn't fix which one the sheet
        // carries.
        Assert.True(app.Host.RunUntil(() => app.Prefs.GetString(PrefKeys.QRCodeText).StartsWith("OMB-", StringComparison.Ordinal), TimeSpan.FromSeconds(20)));
        Assert.NotNull(app.Engine.CurrentScene!.Background);
    }

    [Theory]
    [InlineData("English", "Not found: picture.png")]
    [InlineData("French", "Introuvable : picture.png")]
    public void A_camera_that_cannot_read_its_file_says_so_in_one_language_and_offers_the_desk(string language, string message)
    {
        var app = new TestApp("HelloARQRCode", language, camera: () => CameraSourceFactory.Create("file:/nonexistent/picture.png", inline: true));
        app.Host.RunFrames(5);
        Assert.Contains(app.Host.Labels, l => l.Text == message);
        Assert.Contains(app.Host.Buttons, b => b.Caption is "Use the simulated desk" or "Utiliser le bureau simulé");
        // The missing file has to surface as a label, not as an exception caught by the engine.
        Assert.Empty(app.Engine.Faults);
    }

    [Fact]
    public void Without_a_camera_the_screen_says_so_and_the_desk_button_switches_to_the_desk()
    {
        var app = new TestApp("HelloARQRCode", "English");
        app.Host.RunFrames(130);
        Assert.Contains(app.Host.Labels, l => l.Text == "No camera");
        Assert.DoesNotContain(app.Host.Labels, l => l.Text == "Point the camera at a code");

        // Single also fails the test if the button is missing or drawn twice.
        var desk = app.Host.Buttons.Single(b => b.Caption == "Use the simulated desk");
        app.Host.Tap(desk.Rect);
        app.Host.RunFrames(10);
        Assert.Contains("camera: switched to the simulated desk", app.LogLines);
        Assert.DoesNotContain(app.Host.Labels, l => l.Text == "No camera");
    }
}
