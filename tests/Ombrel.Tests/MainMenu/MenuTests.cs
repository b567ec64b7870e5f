/*
 * Checks the main menu frame by frame in the headless host: its fade-in, the preferences it
 * resets, its pictures by language and platform, its layout at several window sizes, and where
 * each button leads. A test builds a TestApp, runs enough frames for the buttons to exist, taps
 * one by its name and reads what the next pass drew. Frame counts matter, since the home page
 * appears only at frame 7 and its alphas grow with each frame.
 */
using Ombrel.App;
using Ombrel.MainMenu;
using Ombrel.Platform.Gui;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.MainMenu;

public class MenuTests
{
    [Fact]
    public void First_six_frames_show_only_the_version_label_and_the_gradient()
    {
        var app = new TestApp("Menu");
        for (var frame = 1; frame <= 6; frame++)
        {
            app.Host.RunFrame();
            var list = app.Host.DrawList;
            // The exact count is the point: any button or picture drawn early would make a third
            // command. The order is checked too, with the label first.
            Assert.Equal(2, list.Count);
            var label = Assert.IsType<LabelCommand>(list[0]);
            Assert.Equal(Menu.VersionLabel, label.Text);
            Assert.Equal(0.5f, label.Color.A);
            Assert.Equal("degrade", Assert.IsType<PictureCommand>(list[1]).Name);
        }

        app.Host.RunFrame();
        Assert.Contains(app.Host.Buttons, b => b.Name == "icon2");
    }

    [Theory]
    // Frame 7 is the first with myTimer > 3, so T = 0.1 there and grows by 0.1 per frame.
    [InlineData(7, 0.1)]
    [InlineData(16, 1.0)]
    [InlineData(40, 3.4)]
    public void Home_page_builds_up_from_the_bottom(int frames, double t)
    {
        // T is (frames - 6) x 0.1, and each item's alpha is a line in T that is not held between 0
        // and 1. At frame 40, T = 3.4 gives icon4 3.4 / 1.5 - 1 = 1.267 and mmtitre 0.443, while
        // icon0 is still just below zero at -0.006.
        var app = new TestApp("Menu");
        app.Host.RunFrames(frames);
        // Looks among buttons and pictures alike, as the home page has both. Single makes the test
        // fail if a name is drawn twice.
        var alpha = (string name) => app.Host.DrawList.Single(c => c is ButtonCommand b && b.Name == name || c is PictureCommand p && p.Name == name).Color.A;
        Assert.Equal(t, alpha("icon2"), 3);
        Assert.Equal((t / 1.5) - 1, alpha("icon4"), 3);
        Assert.Equal((t / 1.75) - 1.5, alpha("mmtitre"), 3);
        Assert.Equal((t / 1.95) - 1.75, alpha("icon0"), 3);
    }

    [Fact]
    public void Start_resets_the_menu_keys_every_time_the_scene_starts()
    {
        // The values are written before the first frame because the menu's start, which resets
        // them, happens in it.
        var app = new TestApp("Menu");
        app.Prefs.SetInt(PrefKeys.LivreIndice, 4);
        app.Prefs.SetString(PrefKeys.State, "x");
        app.Prefs.SetInt(PrefKeys.RTVoiceStarted, 1);
        app.Prefs.SetString(PrefKeys.IAStockage(19), "kept?");
        app.Prefs.SetString(PrefKeys.IAStockage(20), "kept");
        app.Host.RunFrame();

        // LivreIndice goes back to 1, not to 0 like RTVoiceStarted. Of the IAStockage keys, 19 is
        // emptied and 20 is left alone, which marks the upper end of the range the menu clears.
        Assert.Equal(1, app.Prefs.GetInt(PrefKeys.LivreIndice));
        Assert.Equal("", app.Prefs.GetString(PrefKeys.State));
        Assert.Equal(0, app.Prefs.GetInt(PrefKeys.RTVoiceStarted));
        Assert.Equal("", app.Prefs.GetString(PrefKeys.IAStockage(19)));
        Assert.Equal("kept", app.Prefs.GetString(PrefKeys.IAStockage(20)));
        Assert.Equal(1, app.Device.KeepScreenOnCalls);
    }

    /// <summary>
    /// A language other than French gets the English pictures, as the German row shows. The
    /// platform changes only the French information page; icon6e serves both.
    /// </summary>
    [Theory]
    [InlineData("French", false, "icon0", "icon4", "icon2", "icon6android")]
    [InlineData("French", true, "icon0", "icon4", "icon2", "icon6ios")]
    [InlineData("English", true, "icon0e", "icon4e", "icon2e", "icon6e")]
    [InlineData("German", false, "icon0e", "icon4e", "icon2e", "icon6e")]
    public void Pictures_follow_the_language_and_the_platform(string language, bool ios, string info, string doc, string scan, string infoPage)
    {
        var app = new TestApp("Menu", language, ios);
        app.Host.RunFrames(10);
        // The buttons are listed in drawing order even though some still have a negative alpha at
        // frame 10.
        Assert.Equal([info, doc, scan], app.Host.Buttons.Select(b => b.Name));

        // The press flips the page during a pass; the next pass draws the information page.
        app.Host.Tap(app.Host.Button(info)!.Rect);
        app.Host.RunFrames(2);
        Assert.Contains(app.Host.Pictures, p => p.Name == "black" && Math.Abs(p.Color.A - 0.7f) < 1e-6);
        // The sound test button has a caption and no name, so this list leaves it out and the next
        // line looks for it by caption.
        Assert.Equal([infoPage, "back"], app.Host.Buttons.Where(b => b.Name is not null).Select(b => b.Name));
        Assert.Single(app.Host.Buttons, b => b.Caption is "Test du son" or "Sound test");
    }

    [Fact]
    public void Information_page_and_back_button_alternate_without_resetting_the_fade()
    {
        var app = new TestApp("Menu");
        app.Host.RunFrames(50);
        app.Host.Tap(app.Host.Button("icon0")!.Rect);
        app.Host.RunFrames(2);
        var back = app.Host.Button("back")!;
        // The button sits in the lower left corner: 864 + 96 = 960, the window's height.
        Assert.Equal(new GuiRect(0, 864, 54, 96), back.Rect);
        app.Host.Tap(back.Rect);
        app.Host.RunFrame();
        app.Host.RunFrame();
        // The alpha of icon2 equals T, which was 4.4 after the first 50 frames. A fade begun again
        // on returning would be far below 4.
        Assert.True(app.Host.Button("icon2")!.Color.A > 4f);
    }

    /// <summary>
    /// The width is 270 in both the tall and the wide window and shrinks to 182.4 in the small
    /// square one, where height is scarce.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 270)]
    [InlineData(1280, 720, 270)]
    [InlineData(480, 480, 182.4f)]
    public void Home_buttons_keep_a_readable_width_and_their_rows_apart(int w, int h, float width)
    {
        var app = new TestApp("Menu", width: w, height: h);
        app.Host.RunFrames(50);
        var buttons = app.Host.Buttons.Select(b => b.Rect).ToList();
        Assert.Equal(3, buttons.Count);
        Assert.All(buttons, b => Assert.Equal(width, b.Width, 0.01f));
        Assert.All(buttons, b => Assert.Equal(w / 2f, b.X + (b.Width / 2), 0.01f));
        // Rows that overlapped would let one tap fall on two buttons, so each must end before the
        // next begins, and the last inside the window.
        Assert.True(buttons[0].Bottom <= buttons[1].Y && buttons[1].Bottom <= buttons[2].Y && buttons[2].Bottom <= h);
    }

    [Theory]
    [InlineData(540, 960, 432)]
    [InlineData(1280, 720, 432)]
    [InlineData(480, 480, 288)]
    public void Information_card_stays_readable_and_clear_of_the_buttons_under_it(int w, int h, float side)
    {
        var app = new TestApp("Menu", width: w, height: h);
        app.Host.RunFrames(50);
        app.Host.Tap(app.Host.Button("icon0")!.Rect);
        app.Host.RunFrames(2);
        var card = app.Host.Button("icon6android")!.Rect;
        Assert.Equal(side, card.Width, 0.01f);
        Assert.Equal(w / 2f, card.X + (card.Width / 2), 0.01f);
        var under = app.Host.Buttons.Where(b => b.Name != "icon6android").ToList();
        // These two are the back button and the sound test. The count guards the check after it,
        // which would pass on an empty list.
        Assert.Equal(2, under.Count);
        Assert.All(under, b => Assert.True(b.Rect.Y >= card.Bottom, (b.Name ?? b.Caption) + " lies under the card"));
        Assert.True(app.Host.Button("back")!.Rect.Width >= 44);
    }

    [Fact]
    public void Documentation_button_opens_the_guide_and_stays()
    {
        var app = new TestApp("Menu");
        app.Host.RunFrames(40);
        app.Host.Tap(app.Host.Button("icon4")!.Rect);
        app.Host.RunFrame();
        Assert.Equal(["http://127.0.0.1:9/downloads/Ombrel.pdf"], app.Device.Opened);
        Assert.Equal("Menu", app.SceneName);
    }

    [Theory]
    [InlineData("French", "Chargement en cours...")]
    [InlineData("English", "Loading...")]
    public void Scan_button_turns_offline_mode_off_shows_the_overlay_and_opens_the_scan_scene(string language, string text)
    {
        var app = new TestApp("Menu", language);
        // Set beforehand so that the empty value found after the press is known to come from the
        // button.
        app.Prefs.SetString(PrefKeys.TarnelStatus, "ok");
        app.Host.RunFrames(20);
        // Pressed while still faint: a button takes presses before it is opaque.
        app.Host.Tap(app.Host.Button(language == "French" ? "icon2" : "icon2e")!.Rect);
        app.Host.RunFrame();

        // The press and the overlay happen in the menu's pass; the scan scene replaces it at the end of that frame.
        Assert.Equal("", app.Prefs.GetString(PrefKeys.TarnelStatus));
        // Last means drawn last, and so on top of the menu; the black picture is held to the same
        // rule below.
        var overlay = app.Host.Labels.Last();
        Assert.Equal(text, overlay.Text);
        Assert.Equal(new GuiRect(54, 432, 432, 576), overlay.Rect);
        Assert.Equal(GuiScale.FontSize(960, 17), overlay.Style.FontSize);
        Assert.Equal("black", app.Host.Pictures.Last().Name);
        Assert.Equal("HelloARQRCode", app.SceneName);
    }
}
