/*
 * Drives the scan screens' offline controls as a user would, through taps, keys and typing on a
 * simulated host, then reads back the preferences, the log and the draw list. The preferences are
 * the shared state: the settings panel, the banner and a scanned box code all write TarnelStatus,
 * and the tests set it directly to prepare a case. Input takes effect only when frames run, so
 * each tap or key is followed by RunFrame or RunFrames before anything is checked. Scan opens a
 * scene and OpenSettings opens its panel, in that order.
 */
using Ombrel.App;
using Ombrel.Offline;
using Ombrel.Platform.Gui;
using Ombrel.Scan;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Offline;

public class OfflineControlsTests
{
    /// <summary>
    /// Screen size that the expected rectangles are worked out from; it has to match the size the
    /// host draws at, or taps would miss their controls.
    /// </summary>
    private const int W = 540;
    private const int H = 960;

    [Fact]
    public void The_switch_shows_the_stored_mode_and_stores_each_change_keeping_the_address()
    {
        var app = Scan("HelloARQRCode");
        app.Prefs.SetString(PrefKeys.TarnelStatus, OfflineBox.On);
        app.Prefs.SetString(PrefKeys.TarnelIP, "10.0.0.2:8080");
        OpenSettings(app);
        Assert.True(app.Host.DrawList.OfType<ToggleCommand>().Single().IsOn);

        // The mode starts on, so the first tap switches it off and the second on again. The log
        // check below relies on that order: False, inactif, True, actif.
        app.Host.Tap(ScanSettings.ToggleRect(W, H));
        app.Host.RunFrame();
        Assert.Equal("", app.Prefs.GetString(PrefKeys.TarnelStatus));
        app.Host.Tap(ScanSettings.ToggleRect(W, H));
        app.Host.RunFrame();

        Assert.Equal(OfflineBox.On, app.Prefs.GetString(PrefKeys.TarnelStatus));
        Assert.Equal("10.0.0.2:8080", app.Prefs.GetString(PrefKeys.TarnelIP));
        var lines = app.LogLines;
        Assert.Equal(["False", "Demande Tarnel inactif", "True", "Demande Tarnel actif"], lines.Where(l => l is "True" or "False" || l.StartsWith("Demande Tarnel", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_address_is_stored_exactly_as_typed_when_editing_ends()
    {
        var app = Scan("HelloARQRCodeWide");
        app.Prefs.SetString(PrefKeys.TarnelIP, "10.0.0.2");
        OpenSettings(app);
        Assert.Equal("10.0.0.2", app.Host.DrawList.OfType<TextFieldCommand>().Single().Text);

        var field = ScanSettings.FieldRect(W, H);
        // Taps 2 units inside the right edge so that the caret lands after the last character and
        // the typed text is appended to the address.
        app.Host.Tap(field.X + field.Width - 2, field.Y + (field.Height / 2));
        app.Host.RunFrame();
        app.Host.Type(":8080 ");
        app.Host.RunFrame();
        // Typing alone stores nothing; the old address stays in force until the edit ends.
        Assert.Equal("10.0.0.2", app.Prefs.GetString(PrefKeys.TarnelIP));

        // Closing the panel ends the edit first.
        app.Host.Tap(ScanSettings.CloseRect(W, H));
        app.Host.RunFrame();
        // The trailing space is kept: storing neither trims nor validates, and judging the address
        // is left to OfflineBox.Check.
        Assert.Equal("10.0.0.2:8080 ", app.Prefs.GetString(PrefKeys.TarnelIP));
        Assert.Contains("10.0.0.2:8080 ", app.LogLines);
        Assert.False(Settings(app).IsOpen);
        Assert.Empty(app.Engine.Faults);
    }

    [Theory]
    [InlineData("192.168.1.20:8080", BoxAddressProblem.None)]
    [InlineData("boite.ecole.local", BoxAddressProblem.None)]
    [InlineData("[::1]:8080", BoxAddressProblem.None)]
    [InlineData("", BoxAddressProblem.Empty)]
    [InlineData("http://192.168.1.20", BoxAddressProblem.Scheme)]
    [InlineData("192.168.1.20/boite", BoxAddressProblem.Path)]
    [InlineData("192.168.1.20?x=1", BoxAddressProblem.Path)]
    [InlineData("192.168 .1.20", BoxAddressProblem.Invalid)]
    [InlineData(" 192.168.1.20", BoxAddressProblem.Invalid)]
    [InlineData("::1", BoxAddressProblem.Invalid)]
    [InlineData("192.168.1.20:", BoxAddressProblem.Invalid)]
    [InlineData("192.168.1.20:99999", BoxAddressProblem.Invalid)]
    [InlineData("eleve@192.168.1.20", BoxAddressProblem.Invalid)]
    public void A_typed_address_that_cannot_form_a_valid_URL_is_named(string typed, BoxAddressProblem problem) =>
        Assert.Equal(problem, OfflineBox.Check(typed));

    [Fact]
    public void A_long_address_is_invalid()
    {
        Assert.Equal(BoxAddressProblem.Invalid, OfflineBox.Check(new string('a', 500)));
        // A host name label may have up to 63 characters, so 60 still passes, while the 500 above
        // exceed both that and the limit for a whole name.
        Assert.Equal(BoxAddressProblem.None, OfflineBox.Check(new string('a', 60) + ".local:80"));
    }

    [Theory]
    [InlineData("French", "http://10.0.0.2")]
    [InlineData("English", "10.0.0.2 /x")]
    public void The_panel_warns_under_the_field_in_one_line(string language, string typed)
    {
        var app = Scan("HelloARQRCode", language);
        app.Prefs.SetString(PrefKeys.TarnelIP, typed);
        OpenSettings(app);

        var warning = ScanSettings.Warning(OfflineBox.Check(typed), language == "French");
        var label = app.Host.Labels.Single(l => l.Text == warning);
        var field = ScanSettings.FieldRect(W, H);
        // The label has to begin within one field height below the field. Single above also
        // requires the whole warning to be one label, not split over several.
        Assert.InRange(label.Rect.Y, field.Bottom, field.Bottom + field.Height);
        Assert.Equal(typed, app.Prefs.GetString(PrefKeys.TarnelIP));
    }

    [Theory]
    [InlineData("HelloARQRCode", "French", "offline")]
    [InlineData("HelloARQRCodeWide", "English", "offline2")]
    public void With_offline_mode_on_the_banner_covers_the_top_twelfth_with_its_off_button(string scene, string language, string text)
    {
        var app = Scan(scene, language);
        app.Host.RunFrame();
        Assert.DoesNotContain(app.Host.Pictures, p => p.Name == "offlinefond");

        // Setting the preference is enough: the scene picks it up on the next frame, with no tap
        // or reload.
        app.Prefs.SetString(PrefKeys.TarnelStatus, OfflineBox.On);
        app.Host.RunFrame();
        Assert.Equal(new GuiRect(0, 0, W, H / 12), app.Host.Pictures.Single(p => p.Name == "offlinefond").Rect);
        // Widths in twelfths of 540: the text runs from 67.5 to 472.5, exactly where the off
        // button begins, and the button ends at the right edge.
        Assert.Equal(new GuiRect(W * 1.5f / 12f, 0, W * 9 / 12, H / 12), app.Host.Pictures.Single(p => p.Name == text).Rect);
        var off = app.Host.Button("TarnelON")!;
        Assert.Equal(new GuiRect(W * 10.5f / 12f, 0, W * 1.5f / 12f, H / 12), off.Rect);

        // The back button and the gear stay above the banner.
        var order = app.Host.DrawList.ToList();
        // Later draw commands paint over earlier ones, so a lower index for the banner means it
        // lies underneath.
        Assert.True(order.FindIndex(c => c is PictureCommand { Name: "offlinefond" }) < order.FindIndex(c => c is ButtonCommand { Name: "back" }));
        Assert.True(order.FindIndex(c => c is PictureCommand { Name: "offlinefond" }) < order.FindIndex(c => c is ButtonCommand { Name: "reglages" }));

        app.Host.Tap(off.Rect);
        app.Host.RunFrames(2);
        Assert.Equal("", app.Prefs.GetString(PrefKeys.TarnelStatus));
        Assert.Contains("Demande Tarnel inactif", app.LogLines);
        Assert.DoesNotContain(app.Host.Pictures, p => p.Name == "offlinefond");
    }

    /// <summary>
    /// The two scenes differ at FlatReady: the wide one already offers the button there, the other
    /// waits for MediaReady.
    /// </summary>
    [Theory]
    [InlineData("HelloARQRCode", LoadState.Loading, false)]
    [InlineData("HelloARQRCode", LoadState.FlatReady, false)]
    [InlineData("HelloARQRCode", LoadState.MediaReady, true)]
    [InlineData("HelloARQRCodeWide", LoadState.Loading, false)]
    [InlineData("HelloARQRCodeWide", LoadState.FlatReady, true)]
    [InlineData("HelloARQRCodeWide", LoadState.MediaReady, true)]
    public void The_lock_button_shows_from_each_scenes_own_load_state(string scene, int state, bool shown)
    {
        var app = Scan(scene);
        app.Prefs.SetInt(PrefKeys.QRTrigger, state);
        app.Host.RunFrame();

        Assert.Equal(shown, app.Host.Button("unlock") is not null);
        // Lock is still zero here, so if the button is drawn at all it must be under the name
        // "unlock".
        Assert.Null(app.Host.Button("lock"));
    }

    [Fact]
    public void The_lock_button_flips_Lock_which_starts_at_zero()
    {
        // Built without Scan, which would already run a frame: Lock has to be 1 before the first
        // frame to show that the scene resets it.
        var app = new TestApp("HelloARQRCode");
        app.Prefs.SetInt(PrefKeys.Lock, 1);
        app.Host.RunFrame();
        Assert.Equal(0, app.Prefs.GetInt(PrefKeys.Lock));

        app.Prefs.SetInt(PrefKeys.QRTrigger, LoadState.MediaReady);
        app.Host.RunFrame();
        var button = app.Host.Button("unlock")!;
        // In numbers: x 236.25, y 880, width 67.5, height 80. That centres the button at x = 270
        // in the bottom twelfth of the screen.
        Assert.Equal(new GuiRect(W * 5.25f / 12f, H * 11 / 12, W * 1.5f / 12f, H / 12), button.Rect);
        app.Host.Tap(button.Rect);
        app.Host.RunFrames(2);
        Assert.Equal(1, app.Prefs.GetInt(PrefKeys.Lock));
        // The button is looked up again because its name follows the state: "unlock" while Lock is
        // 0, "lock" once it is 1.
        app.Host.Tap(app.Host.Button("lock")!.Rect);
        app.Host.RunFrames(2);
        Assert.Equal(0, app.Prefs.GetInt(PrefKeys.Lock));
    }

    [Fact]
    public void A_box_code_switches_offline_mode_on_with_its_address_and_is_never_published()
    {
        var app = Scan("HelloARQRCode");
        var renderer = app.Engine.CurrentScene!.BehavioursOf<CameraImageRenderer>().Single();
        // Puts the code's text straight into the renderer, so no camera image has to be decoded.
        renderer.LanceurDeScene = OfflineBox.CodePrefix + "192.168.1.20:8080";
        app.Host.RunFrames(3);

        Assert.Equal(OfflineBox.On, app.Prefs.GetString(PrefKeys.TarnelStatus));
        Assert.Equal("192.168.1.20:8080", app.Prefs.GetString(PrefKeys.TarnelIP));
        // QRCodeText staying empty shows that the box code was consumed here and not passed on as
        // ordinary scanned content.
        Assert.Equal("", app.Prefs.GetString(PrefKeys.QRCodeText));
        // Three frames have run, so a single line also shows that the code is acted on once and
        // not again on each frame.
        Assert.Single(app.LogLines, l => l.StartsWith("Demande Tarnel actif", StringComparison.Ordinal));

        // The settings show what the code set.
        OpenSettings(app);
        Assert.True(app.Host.DrawList.OfType<ToggleCommand>().Single().IsOn);
        Assert.Equal("192.168.1.20:8080", app.Host.DrawList.OfType<TextFieldCommand>().Single().Text);
    }

    [Fact]
    public void Escape_closes_the_open_panel_before_it_leaves_the_screen()
    {
        var app = Scan("HelloARQRCode", "English");
        OpenSettings(app);
        // The same key does two things depending on state: the first press is used up by the
        // panel, and only the second reaches the screen and returns to the menu.
        app.Host.Key("Escape");
        app.Host.RunFrames(2);
        Assert.False(Settings(app).IsOpen);
        Assert.Equal("HelloARQRCode", app.SceneName);

        app.Host.Key("Escape");
        app.Host.RunFrames(2);
        Assert.Equal("Menu", app.SceneName);
    }

    [Fact]
    public void The_open_panel_is_modal_a_tap_beside_it_closes_it()
    {
        var app = Scan("HelloARQRCode");
        OpenSettings(app);
        var card = ScanSettings.CardRect(W, H);
        // A point 10 units inside the card's bottom left corner: still on the card, so the panel
        // must stay open.
        app.Host.Tap(card.X + 10, card.Bottom - 10);
        app.Host.RunFrames(2);
        Assert.True(Settings(app).IsOpen);

        // Beside the card, even on the back button: the panel closes and the screen stays.
        app.Host.Tap(app.Host.Button("back")!.Rect);
        app.Host.RunFrames(2);
        Assert.False(Settings(app).IsOpen);
        Assert.Equal("HelloARQRCode", app.SceneName);
    }

    private static TestApp Scan(string scene, string language = "French")
    {
        var app = new TestApp(scene, language);
        // Runs one frame so that the scene has started and drawn its buttons; taps on named
        // buttons need them in the draw list.
        app.Host.RunFrame();
        return app;
    }

    /// <summary>
    /// Needs a frame already drawn with the gear in it, as Scan provides. It asserts that the panel
    /// opened, so a failure shows up here and not in a later, less obvious check.
    /// </summary>
    private static void OpenSettings(TestApp app)
    {
        app.Host.Tap(app.Host.Button("reglages")!.Rect);
        app.Host.RunFrames(2);
        Assert.True(Settings(app).IsOpen);
    }

    /// <summary>
    /// Looks the panel up in the current scene on each call, and Single throws unless exactly one
    /// exists, so it can't be used after leaving for a scene without one.
    /// </summary>
    private static ScanSettings Settings(TestApp app) => app.Engine.CurrentScene!.BehavioursOf<ScanSettings>().Single();
}
