/*
 * Drives the whole app frame by frame without a window and checks which scene is current, what is
 * drawn and where the back buttons are. Each test starts a TestApp in a named scene, runs frames
 * so that the interface is drawn, then reads Labels and Buttons from the host. Taps are aimed at
 * the rectangle of a button drawn earlier, and a further frame is run before the outcome is read.
 * The tests of all scenes go through SceneCatalog, so a scene added there is covered without a
 * change here.
 */
using Ombrel.App;
using Ombrel.Navigation;
using Ombrel.Notice;
using Ombrel.Platform.Gui;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Navigation;

public class NavigationTests
{
    [Fact]
    public void Loading_scene_opens_the_last_written_target_one_second_later()
    {
        var app = new TestApp("DemoLoader", "English");
        // Both writes come before the first frame, and the second must win.
        app.Prefs.SetString(PrefKeys.Loader, "Tresor");
        app.Prefs.SetString(PrefKeys.Loader, "RedirectDYS");
        app.Host.RunFrame();
        Assert.Equal(["Loading..."], app.Host.Labels.Select(l => l.Text));

        // 1 s at 60 frames a second: still loading on frame 60, the target opens at the end of frame 61.
        app.Host.RunFrames(59);
        // One frame and then 59 make 60, the last on which the loading scene may still be current.
        Assert.Equal("DemoLoader", app.SceneName);
        app.Host.RunFrames(2);
        Assert.Equal("RedirectDYS", app.SceneName);
    }

    /// <summary>
    /// An empty name, an unknown scene and the loading scene itself all count as nothing to load;
    /// the last would otherwise load itself over and over.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Nowhere")]
    [InlineData("DemoLoader")]
    public void Loading_scene_with_nothing_to_load_goes_back_to_the_menu_after_its_second(string loader)
    {
        var app = new TestApp("DemoLoader", "English");
        app.Prefs.SetString(PrefKeys.Loader, loader);
        // 60 frames of waiting and the one at whose end the scene changes.
        app.Host.RunFrames(61);
        Assert.Equal("Menu", app.SceneName);
        Assert.Contains("loading scene: nothing to load (Loader '" + loader + "'); back to the menu", app.LogLines);
    }

    /// <summary>
    /// Spanish has no text of its own here and must fall back to English.
    /// </summary>
    [Theory]
    [InlineData("French", RedirectDYS.NoticeFrench, RedirectDYS.TitleFrench)]
    [InlineData("Spanish", RedirectDYS.NoticeEnglish, RedirectDYS.TitleEnglish)]
    public void Redirect_notice_speaks_the_device_language(string language, string notice, string title)
    {
        var app = new TestApp("RedirectDYS", language);
        app.Host.RunFrame();
        var labels = app.Host.Labels.ToList();
        Assert.Equal([notice, title], labels.Select(l => l.Text));
        Assert.Equal(GuiScale.FontSize(960, 12), labels[0].Style.FontSize);
        Assert.Equal(GuiScale.FontSize(960, 16), labels[1].Style.FontSize);
        // The French text must keep its typographic apostrophe; a plain ' would fail here.
        Assert.Contains('\u2019', RedirectDYS.NoticeFrench);
    }

    [Fact]
    public void Redirect_store_buttons_open_their_pages_and_back_leads_to_the_menu()
    {
        var app = new TestApp("RedirectDYS", "French", ios: true);
        app.Host.RunFrame();
        Assert.Equal(["back", "android", "ios"], app.Host.Buttons.Select(b => b.Name));

        app.Host.Tap(app.Host.Button("android")!.Rect);
        app.Host.RunFrame();
        app.Host.Tap(app.Host.Button("ios")!.Rect);
        app.Host.RunFrame();
        Assert.Equal(["https://store.test/android", "https://store.test/ios"], app.Device.Opened);
        // Opening a store page leaves the app in the scene it was in.
        Assert.Equal("RedirectDYS", app.SceneName);

        app.Host.Tap(app.Host.Button("back")!.Rect);
        app.Host.RunFrame();
        Assert.Equal("Menu", app.SceneName);
    }

    [Fact]
    public void Every_scene_is_reachable_and_none_dead_ends()
    {
        // Menu is where the back buttons lead and DemoLoader moves on by itself, so neither needs
        // a way back.
        foreach (var name in Ombrel.App.SceneCatalog.Names.Where(n => n is not "Menu" and not "DemoLoader"))
        {
            var app = new TestApp(name);
            app.Host.RunFrames(3);
            Assert.Empty(app.Engine.Faults);
            var back = app.Host.Buttons.FirstOrDefault(b => b.Name is "back" or "backinblack");
            Assert.True(back is not null, name + " has no way back");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(480, 480)]
    public void Every_way_back_is_drawn_big_enough_to_hit(int w, int h)
    {
        foreach (var name in Ombrel.App.SceneCatalog.Names.Where(n => n is not "Menu" and not "DemoLoader"))
        {
            var app = new TestApp(name, width: w, height: h);
            app.Host.RunFrames(3);
            var back = app.Host.Buttons.First(b => b.Name is "back" or "backinblack");
            // The picture keeps its own proportions inside the button's rectangle and may be
            // smaller than it, so the size is measured on what is drawn, with 0.01 allowed for
            // float rounding.
            var drawn = back.Rect.Fit(back.Texture!.Aspect);
            Assert.True(drawn.Width >= retour.MinimumSide - 0.01f && drawn.Height >= retour.MinimumSide - 0.01f,
                $"{name}'s back button is drawn {drawn.Width:0}x{drawn.Height:0}");
            // Less than a pixel of gap on the left, or the picture would float away from the
            // corner its rectangle is in.
            Assert.True(drawn.X - back.Rect.X < 1, $"{name}'s back button is drawn {drawn.X - back.Rect.X:0} px from its corner");
        }
    }

    /// <summary>
    /// The column is w - 2x wide: 540, 405 and 270, nine sixteenths of the height each time. For
    /// 1280x720 that is 720 * 9 / 16 = 405, which leaves (1280 - 405) / 2 = 437.5 on either side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 45)]
    [InlineData(1280, 720, 437.5f, 44)]     // the page's centred column, the button no smaller than a finger
    [InlineData(480, 480, 105, 44)]
    public void Back_button_sits_in_the_top_left_corner_of_the_page_and_opens_the_menu(int w, int h, float x, float side)
    {
        var app = new TestApp("SoundTest", width: w, height: h);
        app.Host.RunFrame();
        var back = app.Host.Button("back")!;
        Assert.Equal(new GuiRect(x, 0, side, side), back.Rect);
        Assert.All(app.Host.Buttons, b => Assert.True(b.Rect.X >= x && b.Rect.Right <= w - x, b.Name + " leaves the page's column"));
        app.Host.Tap(back.Rect);
        app.Host.RunFrame();
        Assert.Equal("Menu", app.SceneName);
    }

    /// <summary>
    /// The rows agree with height * k / 480. At height 1080, k = 18 gives 40.5 and k = 10 gives
    /// 22.5, which go to the even 40 and 22 where rounding halves up would give 41 and 23; 15 gives
    /// 33.75 and so 34.
    /// </summary>
    [Theory]
    [InlineData(1080, 18, 40)]
    [InlineData(1080, 17, 38)]
    [InlineData(1080, 15, 34)]
    [InlineData(1080, 10, 22)]
    [InlineData(960, 8, 16)]
    public void Font_sizes_round_halves_to_even(int height, double k, int expected) =>
        Assert.Equal(expected, GuiScale.FontSize(height, k));
}
