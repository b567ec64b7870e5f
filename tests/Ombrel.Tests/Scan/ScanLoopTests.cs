/*
 * Runs the scan screen from camera frame to drawn content. CodePage draws QR codes on a page,
 * ScriptedCamera shows the part that Aim points at, and descriptors and media come from the shared
 * box or from a FaultServer. A test registers its codes, builds the app, runs frames until a load
 * state, log line or tracking change appears, and steers the camera by changing a captured
 * variable. Where content should lie follows from the page's known corners, less the position of
 * the view.
 */
using System.Numerics;
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Scan;
using Ombrel.Tests.Box;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Scan;

/// <summary>The real scan screen, its decoder and tracker, watching a page of codes through a scripted camera.</summary>
[Collection(BoxCollection.Name)]
public sealed class ScanLoopTests(BoxFixture box)
{
    private const int W = 1280;
    private const int H = 720;

    // A small camera where the test is not about where things are drawn: frames cost less.
    private const int SmallW = 640;
    private const int SmallH = 360;

    /// <summary>
    /// The window takes the camera's size, so a pixel of the camera is a pixel of the screen.
    /// Without a server the descriptors come from the box; idle and whole are the download's two
    /// deadlines in seconds, which the failure tests shorten.
    /// </summary>
    private TestApp App(ScriptedCamera camera, string language = "English", string? server = null, float idle = 10, float whole = 30) =>
        new("HelloARQRCode", language, width: camera.Width, height: camera.Height, camera: () => camera, settings: new AppSettings
        {
            AuthoringServer = server ?? box.BaseAddress,
            MainSite = box.BaseAddress,
            DownloadIdleSeconds = idle,
            DownloadTimeoutSeconds = whole,
        });

    private static ImageAssignMaterial Screen(TestApp app) => app.Engine.CurrentScene!.BehavioursOf<ImageAssignMaterial>().Single();

    private static TargetController Target(TestApp app) => app.Engine.CurrentScene!.BehavioursOf<TargetController>().Single();

    /// <summary>
    /// The load state that the scan screen keeps in the preferences; the tests wait on it to know
    /// how far a load has come.
    /// </summary>
    private static int Trigger(TestApp app) => app.Prefs.GetInt(PrefKeys.QRTrigger);

    /// <summary>Where the display plane's picture face lies on screen (the screen is the camera's frame here).</summary>
    private static GuiRectF Drawn(TestApp app)
    {
        var plane = Screen(app).Owner;
        // The projection uses W and H, so this holds for a test whose camera has the full size,
        // not the small one.
        var rect = PlaneOnScreen.Rect(app.Engine.CurrentScene!.Camera, plane.Transform.WorldMatrix, W, H);
        Assert.NotNull(rect);
        return new GuiRectF(new Vector2(rect.Value.X + (rect.Value.Width / 2), rect.Value.Y + (rect.Value.Height / 2)), rect.Value.Height);
    }

    private readonly record struct GuiRectF(Vector2 Centre, float Height);

    /// <summary>
    /// Page positions become screen positions by subtracting the view's corner. The code's left
    /// edge, corners 0 to 3, gives the scale: with a side of 150 pixels the centre may be off by
    /// 22.5 and the height may lie between 127.5 and 172.5.
    /// </summary>
    private static void AssertOnCode(GuiRectF drawn, Vector2[] corners, Vector2 viewAt)
    {
        var centre = CodePage.Centre(corners) - viewAt;
        var side = Vector2.Distance(corners[0], corners[3]);
        Assert.InRange(Vector2.Distance(drawn.Centre, centre), 0, side * 0.15f);
        // No placement: the picture's short side is one code side.
        Assert.InRange(drawn.Height, side * 0.85f, side * 1.15f);
    }

    /// <summary>
    /// Registers a picture descriptor under a name of its own, as the box is shared, and returns
    /// the text to print. The string is not interpolated, so {box} reaches AddCode as written.
    /// </summary>
    private string Code(string name, string image)
    {
        var code = "OMB-loop-" + name;
        box.AddCode(code, "<ImageSeule><Tra>100</Tra><img>{box}/media/images/" + image + "</img>");
        return code;
    }

    [Fact]
    public void With_three_codes_in_view_the_one_aimed_at_shows_its_content_on_itself_and_the_content_follows_the_aim()
    {
        string a = Code("a", "merle.jpg"), b = Code("b", "volcan.jpg"), c = Code("c", "planetes.jpg");
        var page = new CodePage(2800, 720, (a, new Vector2(900, 360), 6), (b, new Vector2(1300, 360), 6), (c, new Vector2(1700, 360), 6));
        // 1300 - 640 puts the view's left edge at 660, so the three centres appear at 240, 640 and
        // 1040 in a view 1280 wide.
        var at = new Vector2(1300 - (W / 2), 0); // b in the middle, a and c beside it
        // The lambda captures the variable and not its value, so assigning at later in the test
        // moves the camera.
        var camera = new ScriptedCamera(page) { Aim = _ => at };
        var app = App(camera);

        app.RunUntil(() => Trigger(app) == LoadState.FlatReady && Screen(app).Opacity >= 1f, "b's content");
        Assert.EndsWith("volcan.jpg", Screen(app).Owner.Renderer!.Material.MainTexture!.Name, StringComparison.Ordinal);
        Assert.Equal(b, Target(app).ContentText);
        app.Host.RunFrames(10);
        AssertOnCode(Drawn(app), page.Corners[b], at);

        // The left edge is now at 1060: c appears at 640, b at 240, and a at -160, outside the
        // view.
        at = new Vector2(1700 - (W / 2), 0); // c in the middle, b beside it, a out of view
        // The state may still say FlatReady for b's picture, so the wait looks at the texture's
        // name.
        app.RunUntil(() => Screen(app).Owner.Renderer!.Material.MainTexture?.Name.EndsWith("planetes.jpg", StringComparison.Ordinal) == true && Screen(app).Opacity >= 1f, "c's content");
        app.Host.RunFrames(10);
        Assert.Equal(c, Target(app).ContentText);
        AssertOnCode(Drawn(app), page.Corners[c], at);
        // Code a was in view beside b but never aimed at, so no logged request may carry its name.
        Assert.DoesNotContain(app.LogLines, l => l.Contains("/OMB-loop-a", StringComparison.Ordinal));
        Assert.Empty(app.Engine.Faults);
    }

    /// <summary>
    /// A row holds a name, a descriptor, the load state that means its content is up, and the
    /// buttons expected with it. The model ends in MediaReady, the book and the picture with sound
    /// in FlatReady.
    /// </summary>
    public static TheoryData<string, string, int, string[]> Pieces => new()
    {
        // A model whose file names its own object, and its question.
        { "modele", "<3Dseul><3DD>{box}/media/models/globe/globe.obj</3DD><sca>100</sca><question>Q ?</question><rep1>a</rep1><rep2>b</rep2><rep3>c</rep3><rep4>d</rep4><bonnerep>1</bonnerep>", LoadState.MediaReady, ["AFQuestion"] },
        { "livre", "<LivreSeul><Tra>100</Tra><li1>{box}/media/book/page1.jpg</li1><li2>{box}/media/book/page2.jpg</li2><li6>2</li6>", LoadState.FlatReady, ["LivreBack", "LivreForward"] },
        { "son", "<ImageEtSon><Tra>100</Tra><img>{box}/media/images/merle.jpg</img><son>{box}/media/sounds/merle.mp3</son>", LoadState.FlatReady, ["share"] },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void Losing_the_code_removes_every_piece_it_put_on_screen_and_finding_it_brings_them_back(string name, string descriptor, int ready, string[] buttons)
    {
        var code = "OMB-loop-pieces-" + name;
        box.AddCode(code, descriptor);
        var page = new CodePage(SmallW, SmallH, (code, new Vector2(SmallW / 2, SmallH / 2), 5));
        // Null stands for a camera that sees no code; the test uses it below to lose the target
        // and a position to find it again.
        Vector2? at = Vector2.Zero;
        var camera = new ScriptedCamera(page, SmallW, SmallH) { Aim = _ => at };
        var app = App(camera, "French");
        app.Prefs.SetInt(PrefKeys.LivreIndice, 1);
        var target = app.Engine.CurrentScene!.FindIncludingInactive(ScanScene.TargetName)!;

        // Flat content must also have faded in fully. For the model the threshold is 0, so its
        // state alone decides.
        app.RunUntil(() => Trigger(app) == ready && Screen(app).Opacity >= (ready == LoadState.FlatReady ? 1f : 0f), name);
        var model = Screen(app).targetObject;
        Assert.True(ready != LoadState.MediaReady || model is not null);
        Assert.NotEqual(TargetController.ImportedModelName, model?.Name); // the model is named after the file's own object
        app.Host.RunFrame();
        Assert.All(buttons, b => Assert.NotNull(app.Host.Button(b)));

        at = null;
        app.RunUntil(() => !Target(app).IsTracked, "the lost edge");
        app.Host.RunFrames(2);
        // The model was fetched before the loss, so this checks that the old object itself is
        // gone, while the next check wants the screen's reference to it cleared.
        Assert.True(model is null || model.IsDestroyed);
        Assert.Null(Screen(app).targetObject);
        // The names of all the cases are checked whichever case runs, so a button that does not
        // belong to the content would be noticed too.
        Assert.DoesNotContain(app.Host.Buttons, btn => btn.Name is "AFQuestion" or "share" or "LivreForward" or "LivreBack");
        Assert.Equal(0f, Screen(app).Opacity);
        Assert.Equal("", Screen(app).STMesh.Text);
        Assert.False(target.Visible);

        at = Vector2.Zero;
        // The first model was destroyed above, so a targetObject that is not destroyed has to be a
        // newly loaded one.
        app.RunUntil(() => Trigger(app) == ready && (ready != LoadState.MediaReady || Screen(app).targetObject is { IsDestroyed: false }), name + " again");
        app.Host.RunFrame();
        Assert.All(buttons, b => Assert.NotNull(app.Host.Button(b)));
    }

    [Fact]
    public void Leaving_the_scan_screen_sends_the_lost_edge()
    {
        var code = Code("leave", "merle.jpg");
        var page = new CodePage(SmallW, SmallH, (code, new Vector2(SmallW / 2, SmallH / 2), 5));
        var app = App(new ScriptedCamera(page, SmallW, SmallH));
        var lost = 0;
        // Counting, where a flag would do for a single event, also catches a lost edge that is
        // sent twice.
        Target(app).TargetLost += () => lost++;
        app.RunUntil(() => Trigger(app) == LoadState.FlatReady, "the content");

        app.Engine.LoadScene("Menu");
        app.Host.RunFrames(2);

        Assert.Equal(1, lost);
        Assert.Equal(LoadState.Idle, Trigger(app));
        Assert.Contains("Cible perdue", app.LogLines);
    }

    [Fact]
    public void A_web_code_held_in_view_for_20_seconds_opens_the_browser_once_and_is_never_fetched()
    {
        const string url = "https://example.org/sortie";
        // A small camera: 20 s of frames, cheaply.
        var page = new CodePage(480, 270, (url, new Vector2(240, 135), 4));
        var app = App(new ScriptedCamera(page, 480, 270));

        app.RunUntil(() => app.Device.Opened.Count > 0, "the browser");
        // The time is the engine's and counts from its start, so the code stays in view up to 21 s
        // whatever the real speed of the test.
        while (app.Engine.Time.SinceStart < 21)
        {
            app.Host.RunFrame();
        }

        Assert.Equal([url], app.Device.Opened);
        // The "adresse : " line accompanies a descriptor request, so its absence shows that the
        // web address was not looked up as content.
        Assert.DoesNotContain(app.LogLines, l => l.StartsWith("adresse : ", StringComparison.Ordinal));
        Assert.NotEqual(LoadState.Loading, Trigger(app));
    }

    /// <summary>
    /// The ways a load is made to fail. Three use a faulty server; NotFound is a code that was
    /// never registered on the box, and MissingTag a registered descriptor with a PosX tag and no
    /// other position tag.
    /// </summary>
    public enum Trouble
    {
        BoxStopped,
        NotFound,
        StalledBody,
        Trickle,
        MissingTag,
    }

    [Theory]
    [InlineData(Trouble.BoxStopped, "English", "Server unreachable", "unreachable")]
    [InlineData(Trouble.BoxStopped, "French", "Serveur injoignable", "unreachable")]
    [InlineData(Trouble.NotFound, "English", "Content not found", "not found")]
    [InlineData(Trouble.NotFound, "French", "Contenu introuvable", "not found")]
    [InlineData(Trouble.StalledBody, "English", "Timed out", "timed out")]
    [InlineData(Trouble.Trickle, "French", "Délai dépassé", "timed out")]
    [InlineData(Trouble.MissingTag, "English", "Incomplete content", "incomplete")]
    [InlineData(Trouble.MissingTag, "French", "Contenu incomplet", "incomplete")]
    public void A_load_that_fails_says_why_on_the_code_and_the_spinner_stops(Trouble trouble, string language, string message, string word)
    {
        var code = "OMB-loop-fail-" + trouble;
        if (trouble == Trouble.MissingTag)
        {
            box.AddCode(code, "<ImageSeule><Tra>100</Tra><PosX>1</PosX><img>{box}/media/images/merle.jpg</img>");
        }

        using var server = trouble switch
        {
            Trouble.BoxStopped => new FaultServer(Fault.Refused),
            Trouble.StalledBody => new FaultServer(Fault.Stalls),
            // Often enough that only the whole deadline can end it.
            Trouble.Trickle => new FaultServer(Fault.Trickle, trickleEvery: TimeSpan.FromSeconds(0.2)),
            _ => null,
        };
        var address = server?.Address ?? box.BaseAddress;
        var page = new CodePage(SmallW, SmallH, (code, new Vector2(SmallW / 2, SmallH / 2), 5));
        // A stalled body is ended by the idle limit of 0.5 s. A trickle sends something every 0.2
        // s, which never lets that limit run out, so the whole limit of 1.2 s ends it.
        var app = App(new ScriptedCamera(page, SmallW, SmallH), language, address, idle: 0.5f, whole: 1.2f);
        var disc = app.Engine.CurrentScene!.FindIncludingInactive("Chargement")!;

        app.RunUntil(() => app.LogLines.Any(l => l.StartsWith("adresse : ", StringComparison.Ordinal)), "the request");
        app.RunUntil(() => Trigger(app) == LoadState.Failed, "the failure", 15);
        app.Host.RunFrames(2);

        Assert.Single(app.LogLines, "load failed: " + word);
        var label = Assert.Single(app.Host.Labels, l => l.Text == message);
        // On the code: the message's panel covers the code's centre.
        var centre = CodePage.Centre(page.Corners[code]);
        // Vertically the centre may lie up to 45 pixels, an eighth of the view's height, above or
        // below the label, as the label is just a part of the panel.
        Assert.InRange(centre.Y, label.Rect.Y - (SmallH / 8), label.Rect.Y + label.Rect.Height + (SmallH / 8));
        Assert.InRange(centre.X, label.Rect.X, label.Rect.X + label.Rect.Width);
        // The loading disc is hidden through its colour, so an alpha of 0 means that the spinner
        // is no longer seen.
        Assert.Equal(0f, disc.Renderer!.Material.Color.A);
        var retry = app.Host.Buttons.SingleOrDefault(btn => btn.Caption is "Retry" or "Réessayer");
        // A retry is offered where the same request could succeed later, and not for content that
        // is missing or incomplete.
        Assert.Equal(word is "unreachable" or "timed out", retry is not null);
        Assert.Empty(app.Engine.Faults);

        if (retry is not null)
        {
            app.Host.Tap(retry.Rect);
            // A second request line proves that the tap started a new load. The server still has
            // its fault, so that load must fail as well.
            app.RunUntil(() => app.LogLines.Count(l => l.StartsWith("adresse : ", StringComparison.Ordinal)) == 2, "the retry");
            Assert.NotEqual(LoadState.Failed, Trigger(app));
            app.RunUntil(() => Trigger(app) == LoadState.Failed, "the second failure", 15);
        }
    }

    [Fact]
    public void A_slow_load_superseded_by_a_fast_one_never_shows()
    {
        // The late answer is a valid descriptor with a different picture, so it would be visible
        // on screen if it were not dropped.
        using var slow = new FaultServer(Fault.Late, delay: TimeSpan.FromSeconds(1), body: "<ImageSeule><Tra>100</Tra><img>" + box.BaseAddress + "/media/images/merle.jpg</img>");
        var fast = Code("fast", "volcan.jpg");
        var page = new CodePage(1600, SmallH, ("OMB-loop-slow", new Vector2(500, 180), 5), (fast, new Vector2(1100, 180), 5));
        var at = new Vector2(500 - (SmallW / 2), 0);
        var camera = new ScriptedCamera(page, SmallW, SmallH) { Aim = _ => at };
        var app = App(camera, server: slow.Address);

        app.RunUntil(() => slow.Requests > 0, "the slow request");
        // The view moves from 180–820 to 780–1420, so the slow code at 500 leaves it as the fast
        // one at 1100 comes to the middle.
        at = new Vector2(1100 - (SmallW / 2), 0);
        // The next code's descriptor comes from the box, in offline mode.
        app.Prefs.SetString(PrefKeys.TarnelStatus, "ok");
        // The app was built with the slow server as its authoring server, so the box's address has
        // to be given here for the second code to load quickly.
        app.Prefs.SetString(PrefKeys.TarnelIP, box.Address.Authority);
        app.RunUntil(() => Trigger(app) == LoadState.FlatReady, "the fast content");
        // Longer than the slow server takes: its late answer is dropped.
        var until = DateTime.UtcNow.AddSeconds(1.5);
        // The server's delay is real time, so this wait is too. The picture is checked after each
        // frame, since a late one might show for a moment and be replaced.
        while (DateTime.UtcNow < until)
        {
            app.Host.RunFrame();
            Assert.False(Screen(app).Owner.Renderer!.Material.MainTexture?.Name.EndsWith("merle.jpg", StringComparison.Ordinal) == true);
        }

        Assert.EndsWith("volcan.jpg", Screen(app).Owner.Renderer!.Material.MainTexture!.Name, StringComparison.Ordinal);
    }
}
