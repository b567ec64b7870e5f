/*
 * Runs the scan screen end to end, from camera frames to drawn commands. Each test calls Scan,
 * which registers the descriptors on the shared box, builds a printed page for the scripted camera
 * and runs frames until the first content is fully visible. The returned Run wraps the app with
 * taps, keys and lookups. Tests act, run a frame or more and then read the draw list, since a
 * change shows only once it has been drawn. Loads and closings of unknown length are awaited with
 * RunUntil.
 */
using System.Numerics;
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Input;
using Ombrel.Platform.Media;
using Ombrel.Resources;
using Ombrel.Tests.Box;
using Ombrel.Tests.Scan;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Augmentation;

/// <summary>
/// The reading view and the sound controls of the real scan screen, its camera scripted over a printed page of
/// codes whose content comes from the test box.
/// </summary>
[Collection(BoxCollection.Name)]
public sealed class ReadingViewTests(BoxFixture box)
{
    /// <summary>
    /// The camera image and the app window share this size, so the rectangles worked out by
    /// PlaneOnScreen can be tapped as they are.
    /// </summary>
    private const int W = 640;
    private const int H = 360;
    /// <summary>
    /// Centred on the code, with a shorter side of one code side.
    /// </summary>
    private const string Placement = "<PosX>0</PosX><PosY>0</PosY><PosZ>0</PosZ><PosC>1</PosC><Tra>100</Tra>";

    private const string Text = "<texte><b>Les volcans</b>\nUn volcan est une ouverture de la croûte terrestre par laquelle sort le magma.</texte>";

    /// <summary>
    /// Not an interpolated string: the box replaces {box} with its address when the code is added.
    /// li6 holds the number of pages.
    /// </summary>
    private const string Book = "<LivreSeul><li1>{box}/media/book/page1.jpg</li1><li2>{box}/media/book/page2.jpg</li2>"
        + "<li3>{box}/media/book/page3.jpg</li3><li6>3</li6>";

    /// <summary>
    /// Looks the screen up at each use instead of keeping it, so it follows the current scene.
    /// Screen, and what builds on it, must not be read once the app has left for a scene without
    /// that behaviour, because Single would throw.
    /// </summary>
    private sealed record Run(TestApp App, ScriptedCamera Camera)
    {
        public ImageAssignMaterial Screen => App.Engine.CurrentScene!.BehavioursOf<ImageAssignMaterial>().Single();

        /// <summary>
        /// The rectangle the content covers at this moment. The plane must be in view, as reading
        /// the value of a null result throws.
        /// </summary>
        public GuiRect OnScreen => PlaneOnScreen.Rect(App.Engine.CurrentScene!.Camera, Screen.Owner.Transform.WorldMatrix, W, H)!.Value;

        public string Shown => Screen.Owner.Renderer!.Material.MainTexture!.Name;

        public void Frame() => App.Host.RunFrame();

        /// <summary>Taps, and runs one more frame so that the draw list shows what the tap opened or closed.</summary>
        public void Tap(GuiRect rect)
        {
            App.Host.Tap(rect);
            Frame();
            Frame();
        }

        public void Key(string name)
        {
            App.Host.Key(name);
            Frame();
        }

        /// <summary>
        /// Throws with the button's name instead of returning null, so a failed test says which
        /// control was missing.
        /// </summary>
        public ButtonCommand Button(string picture) => App.Host.Button(picture) ?? throw new Xunit.Sdk.XunitException("no button " + picture);
    }

    /// <summary>A page with the given codes side by side, the camera on the first; waits for its content.</summary>
    private Run Scan(string[] descriptors, IAudioOutput? audio = null, string name = "")
    {
        // The box is shared by the test collection, so the name keeps one test's codes apart from
        // another's: "text" gives OMB-read-text0.
        var codes = descriptors.Select((_, i) => "OMB-read-" + name + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        foreach (var (code, descriptor) in codes.Zip(descriptors))
        {
            box.AddCode(code, descriptor);
        }

        // Each code gets a stretch of page as wide as the camera image. The centres are (320,
        // 180), (960, 180) and so on, so moving the aim by W brings the next code into view.
        var page = new CodePage(W * codes.Length, H, [.. codes.Select((c, i) => (c, new Vector2((W / 2) + (i * W), H / 2), 5))]);
        var camera = new ScriptedCamera(page, W, H);
        var app = new TestApp("HelloARQRCode", width: W, height: H, camera: () => camera, audio: audio,
            settings: new AppSettings { AuthoringServer = box.BaseAddress, MainSite = box.BaseAddress });
        app.Prefs.SetInt(PrefKeys.LivreIndice, 1);
        var run = new Run(app, camera);
        // FlatReady does not show that the fade-in is over, so full opacity is awaited too and the
        // tests start from content that is fully shown.
        app.RunUntil(() => app.Prefs.GetInt(PrefKeys.QRTrigger) == LoadState.FlatReady && run.Screen.Opacity >= 1f, "the first code's content");
        app.Host.RunFrames(3);
        return run;
    }

    /// <summary>
    /// Besides the open state, checks that the page stays inside the reading area, with half a
    /// pixel allowed for rounding.
    /// </summary>
    private static void AssertOpenOn(Run run, GuiRect page)
    {
        Assert.True(run.Screen.IsReading);
        Assert.Equal(page, run.Screen.ReadingPage(W, H));
        var area = ImageAssignMaterial.ReadingArea(W, H);
        Assert.True(page.X >= area.X - 0.5f && page.Right <= area.Right + 0.5f && page.Y >= area.Y - 0.5f && page.Bottom <= area.Bottom + 0.5f, "page " + page + " outside " + area);
    }

    [Fact]
    public void Tapping_a_text_page_lays_it_out_larger_and_Escape_or_a_tap_closes_it_without_leaving_the_screen()
    {
        var run = Scan([Placement + Text], name: "text");
        // The font size on the code, taken before the view opens so that the larger layout can be
        // compared with it.
        var small = run.App.Host.DrawList.OfType<RichTextCommand>().Single().Layout.FontSize;

        run.Tap(run.OnScreen);
        var page = run.Screen.ReadingPage(W, H)!.Value;
        AssertOpenOn(run, page);
        Assert.Contains(run.App.Host.DrawList.OfType<FillCommand>(), f => f.Rect == page && f.Color == Palette.Paper);
        var text = run.App.Host.DrawList.OfType<RichTextCommand>().Single();
        // Laid out again for the page's size on screen, not a small page scaled up.
        Assert.Equal(1f, text.Scale);
        // The text must be at least 4 larger than on the code and no smaller than 14, so a barely
        // noticeable gain does not pass.
        Assert.InRange(text.Layout.FontSize, Math.Max(14, small + 4), 100);
        Assert.True(page.Contains(text.Rect.X, text.Rect.Y) && text.Rect.Right <= page.Right);

        run.Key("Escape");
        Assert.False(run.Screen.IsReading);
        // One more frame gives a scene change the time to show, had Escape asked for one besides
        // closing the view.
        run.Frame();
        Assert.Equal("HelloARQRCode", run.App.SceneName);

        // The back button lies under the view: a tap on it closes the view, and only that.
        run.Tap(run.OnScreen);
        Assert.True(run.Screen.IsReading);
        run.Tap(new GuiRect(2, 2, 8, 8));
        run.Frame();
        Assert.False(run.Screen.IsReading);
        Assert.Equal("HelloARQRCode", run.App.SceneName);

        // With the view closed, Escape is the back button's again.
        run.Key("Escape");
        run.Frame();
        Assert.Equal("Menu", run.App.SceneName);
    }

    [Fact]
    public void A_drag_across_the_content_is_no_tap()
    {
        var run = Scan([Placement + Text], name: "drag");
        var rect = run.OnScreen;
        // Press and release both lie 4 pixels inside the content, so only the distance between
        // them can keep this from counting as a tap.
        run.App.Host.Queue(new PointerDown(rect.X + 4, rect.Y + 4));
        run.Frame();
        run.App.Host.Queue(new PointerUp(rect.Right - 4, rect.Bottom - 4));
        run.Frame();
        Assert.False(run.Screen.IsReading);
    }

    [Fact]
    public void The_book_arrows_of_the_view_turn_its_pages_and_the_page_number_follows()
    {
        var run = Scan([Placement + Book], name: "book");
        Assert.Contains(run.App.Host.Labels, l => l.Text == "1/3");
        run.Tap(run.OnScreen);
        Assert.True(run.Screen.IsReading);
        Assert.Contains(run.App.Host.Pictures, p => p.Name.EndsWith("page1.jpg", StringComparison.Ordinal) && p.Rect == run.Screen.ReadingPage(W, H));

        run.Tap(run.Button("LivreForward").Rect);
        // LivreActiveUI is awaited along with the picture, so that the arrows are active again
        // before the next tap.
        run.App.RunUntil(() => run.Shown.EndsWith("page2.jpg", StringComparison.Ordinal) && run.Screen.LivreActiveUI, "page 2");
        run.Frame();
        Assert.True(run.Screen.IsReading);
        Assert.Contains(run.App.Host.Labels, l => l.Text == "2/3");
        Assert.Contains(run.App.Host.Pictures, p => p.Name.EndsWith("page2.jpg", StringComparison.Ordinal) && p.Rect == run.Screen.ReadingPage(W, H));

        // Goes back from page 2 to page 1, then once more past the start, which wraps to page 3,
        // the last.
        foreach (var page in new[] { "page1.jpg", "page3.jpg" })
        {
            run.Tap(run.Button("LivreBack").Rect);
            run.App.RunUntil(() => run.Shown.EndsWith(page, StringComparison.Ordinal) && run.Screen.LivreActiveUI, page);
            run.Frame();
        }

        Assert.True(run.Screen.IsReading);
        Assert.Contains(run.App.Host.Labels, l => l.Text == "3/3");

        // The arrow keys turn the pages too.
        run.Key("Right");
        run.App.RunUntil(() => run.Shown.EndsWith("page1.jpg", StringComparison.Ordinal) && run.Screen.LivreActiveUI, "page 1 by the key");
        run.Frame();
        Assert.True(run.Screen.IsReading);
        Assert.Contains(run.App.Host.Labels, l => l.Text == "1/3");
    }

    [Fact]
    public void A_page_turn_that_fails_closes_the_view_so_the_camera_view_says_why()
    {
        // li6 announces two pages but li2 is absent, so the turn forward asks for a page the
        // descriptor does not hold.
        var run = Scan([Placement + "<LivreSeul><li1>{box}/media/book/page1.jpg</li1><li6>2</li6>"], name: "torn");
        run.Tap(run.OnScreen);
        Assert.True(run.Screen.IsReading);
        run.Tap(run.Button("LivreForward").Rect);
        run.App.RunUntil(() => !run.Screen.IsReading, "the view closing");
        Assert.NotNull(run.Screen.Failure);
        run.Frame();
        Assert.Contains(run.App.Host.Labels, l => l.Text == run.Screen.Failure!.Value.Message(french: true));
    }

    /// <summary>
    /// Both ways of losing the first code run through the same steps and differ only in where the
    /// camera is aimed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_view_closes_when_the_code_is_lost_or_another_code_loads(bool lose)
    {
        var picture = Placement + "<ImageSeule><img>{box}/media/images/volcan.jpg</img>";
        var run = Scan([picture, Placement + "<ImageSeule><img>{box}/media/images/merle.jpg</img>"], name: lose ? "lost" : "other");
        run.Tap(run.OnScreen);
        Assert.True(run.Screen.IsReading);
        Assert.Contains(run.App.Host.Pictures, p => p.Name.EndsWith("volcan.jpg", StringComparison.Ordinal) && p.Rect == run.Screen.ReadingPage(W, H));

        // A null aim leaves the camera without a code, while an aim moved by W puts the second
        // code in view.
        run.Camera.Aim = _ => lose ? null : new Vector2(W, 0);
        run.App.RunUntil(() => !run.Screen.IsReading, "the view closing");
        if (!lose)
        {
            // Waits until the new picture is fully shown, to check that its arrival does not open
            // the view again.
            run.App.RunUntil(() => run.Shown.EndsWith("merle.jpg", StringComparison.Ordinal) && run.Screen.Opacity >= 1f, "the other code's picture");
            Assert.False(run.Screen.IsReading);
        }
    }

    [Fact]
    public void Play_pause_toggles_the_sound_and_the_progress_line_follows_its_position()
    {
        // The clock moves only when the test advances it, so the playing position does not depend
        // on how many frames run.
        var clock = new ManualClock();
        var audio = new ClockedAudio(clock);
        var run = Scan([Placement + "<ImageEtSon><img>{box}/media/images/merle.jpg</img><son>{box}/media/sounds/merle.mp3</son>"], audio, "sound");
        var source = run.Screen.Audio;
        Assert.True(source.IsPlaying);
        Assert.NotNull(run.App.Host.Button("share"));
        var length = source.Clip!.Length;
        // With an empty or very short clip the fractions checked below would mean little.
        Assert.True(length > 0.5f);

        // Single also checks that exactly one fill has this colour, so a missing or doubled
        // progress line fails here.
        float Progress() => run.App.Host.DrawList.OfType<FillCommand>().Single(f => f.Color == Palette.Orange).Rect.Width;
        // A finished line would be as wide as the content, so the drawn width divided by this is
        // the share played.
        var full = run.OnScreen.Width;
        clock.Advance(length / 4);
        run.Frame();
        Assert.True(Progress() / full is > 0.2f and < 0.3f, Progress() + " of " + full + ", clip " + length + " s at " + source.Position);

        run.Tap(run.Button("pause").Rect);
        Assert.False(source.IsPlaying);
        run.Frame();
        // A quarter of the clip's length passes while paused. The line must stay at a quarter,
        // between 20 and 30 percent.
        clock.Advance(length / 4);
        run.Frame();
        Assert.InRange(Progress(), full * 0.2f, full * 0.3f);

        run.Tap(run.Button("play23").Rect);
        Assert.True(source.IsPlaying);
        // The position goes from one quarter to three quarters, as the time spent paused does not
        // count.
        clock.Advance(length / 2);
        run.Frame();
        Assert.InRange(Progress(), full * 0.7f, full * 0.8f);

        // In the reading view the controls are there too, the line along the picture's bottom edge.
        run.Tap(run.OnScreen);
        Assert.True(run.Screen.IsReading);
        var page = run.Screen.ReadingPage(W, H)!.Value;
        // The line is now measured against the width of the open page, and the share played is
        // still three quarters.
        Assert.InRange(Progress(), page.Width * 0.7f, page.Width * 0.8f);
        // A tap on the control pauses the sound without counting as a tap that closes the view.
        run.Tap(run.Button("pause").Rect);
        Assert.False(source.IsPlaying);
        run.Frame();
        Assert.True(run.Screen.IsReading);
        Assert.NotNull(run.App.Host.Button("play23"));
    }
}
