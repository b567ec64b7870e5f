/*
 * Drives whole screens through TestApp to pin their conduct on a desktop: Escape as the way back,
 * phone layouts in wide windows, the size of the window and the desk's hint. Input is followed by
 * a few frames, so that it is handled and the result drawn, before scene, buttons and labels are
 * read. The window size is the exception: WindowSize.Fit is called directly, without an app.
 */
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Desktop.Window;
using Ombrel.Scan;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Desktop;

public class DesktopHabitsTests
{
    /// <summary>
    /// Demo and Course are expected to stand at DemoLoader after two frames, the other scenes at
    /// their destination itself.
    /// </summary>
    [Theory]
    [InlineData("HelloARQRCode", "Menu")]
    [InlineData("HelloARQRCodeWide", "Menu")]
    [InlineData("QCM", "HelloARQRCode")]
    [InlineData("RedirectDYS", "Menu")]
    [InlineData("VR", "HelloARQRCode")]
    [InlineData("SoundTest", "Menu")]
    [InlineData("Demo", "DemoLoader")]
    [InlineData("Course", "DemoLoader")]
    public void Escape_goes_back_where_the_back_button_leads(string scene, string back)
    {
        var app = new TestApp(scene, "English");
        app.Host.RunFrames(3);
        app.Host.Key("Escape");
        app.Host.RunFrames(2);
        Assert.Equal(back, app.SceneName);
    }

    [Fact]
    public void Escape_on_the_information_page_closes_it_and_leaves_the_menu_open()
    {
        var app = new TestApp("Menu", "English");
        app.Host.RunFrames(20);
        app.Host.Tap(app.Host.Button("icon0e")!.Rect);
        app.Host.RunFrames(2);
        Assert.NotNull(app.Host.Button("back"));

        app.Host.Key("Escape");
        app.Host.RunFrames(2);
        Assert.Null(app.Host.Button("back"));
        // The menu's own button is back, so the one press closed the page without also acting on
        // the menu.
        Assert.NotNull(app.Host.Button("icon2e"));
        Assert.Equal("Menu", app.SceneName);
    }

    /// <summary>
    /// The column is 9/16 of the height, up to the window's width, and centred. For 1280 × 720 that
    /// is 405 px wide, starting at (1280 - 405) / 2 = 437.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 540f)]
    [InlineData(1280, 720, 437.5f, 405f)]
    [InlineData(480, 480, 105f, 270f)]
    public void Phone_layouts_sit_in_a_centred_column_in_wide_windows(int width, int height, float left, float columnWidth)
    {
        var app = new TestApp("Menu", "English", width: width, height: height);
        app.Host.RunFrames(20);
        var scan = app.Host.Button("icon2e")!.Rect;

        // The scan button is centred in the column and spans at least its middle half (more in a short window,
        // where half the column would print its label too small).
        Assert.Equal(left + (columnWidth / 2), scan.X + (scan.Width / 2), 0.6f);
        Assert.InRange(scan.Width, (columnWidth * 6 / 12) - 0.6f, columnWidth);
        // The background picture is not held to the column; it spans the window's whole width.
        Assert.Equal(width, app.Host.Pictures.First(p => p.Name == "degrade").Rect.Width);
    }

    /// <summary>
    /// The size is scaled down, in proportion, until each side is within 90 % of the screen's; then
    /// a side under 480 is raised to 480. For 1366 × 768 the height becomes 691 and the width 389,
    /// raised to 480, so the proportions may be lost. A screen of 0 × 0 leaves the request
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1366, 768, 480, 691)] // a school laptop: 90 % of its height, no narrower than the minimum
    [InlineData(540, 960, 1920, 1080, 540, 960)] // fits as asked
    [InlineData(540, 960, 0, 0, 540, 960)] // screen unknown
    [InlineData(1280, 720, 1280, 800, 1152, 648)] // a landscape window as wide as the screen
    [InlineData(320, 480, 1920, 1080, 480, 480)] // never below the minimum
    [InlineData(540, 960, 600, 500, 480, 480)] // a tiny screen still gets the minimum
    public void The_window_fits_the_screen_it_opens_on(int width, int height, int screenWidth, int screenHeight, int fitWidth, int fitHeight) =>
        Assert.Equal((fitWidth, fitHeight), WindowSize.Fit(width, height, screenWidth, screenHeight));

    [Fact]
    public void The_desk_shows_its_controls_once_a_run_until_closed()
    {
        var app = new TestApp("HelloARQRCode", "English", camera: () => CameraSourceFactory.Create("desk", inline: true));
        app.Host.RunFrames(3);
        Assert.Contains(app.Host.Labels, l => l.Text == DeskHint.English);

        // Closing the hint is what retires it; the frames run before did not.
        app.Host.Tap(app.Host.Buttons.Single(b => b.Caption == "×").Rect);
        app.Host.RunFrames(2);
        Assert.DoesNotContain(app.Host.Labels, l => l.Text == DeskHint.English);

        // Leaving and coming back within the same app shows that the closing outlives the scene in
        // which it was done.
        app.Engine.LoadScene("Menu");
        app.Host.RunFrames(2);
        app.Engine.LoadScene("HelloARQRCode");
        app.Host.RunFrames(3);
        Assert.DoesNotContain(app.Host.Labels, l => l.Text == DeskHint.English);
    }
}
