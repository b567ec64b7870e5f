/*
 * Runs the app's scan screen against a local content box and checks what broken content does to
 * it. A typical test registers a descriptor under a code, scans it through ScanSession, runs
 * frames until a load state or log line appears, then reads the screen, labels, preferences and
 * log. Loads end in Failed, with a message on the code, or in FlatReady with whatever could still
 * be shown. The box comes from a shared fixture, so a new descriptor needs a code that no other
 * test relies on.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Resources;
using Ombrel.Tests.Box;

namespace Ombrel.Tests.Augmentation;

/// <summary>Broken descriptors, media and servers: the routine ends where it must, says why in the log, the app runs on.</summary>
[Collection(BoxCollection.Name)]
public class BadInputTests(BoxFixture box)
{
    /// <summary>
    /// A position without &lt;Tra&gt;. Descriptors that should get past placement add that tag
    /// themselves; the "no-tra" case uses this text alone to leave out just that one.
    /// </summary>
    private const string Placement = "<PosX>1</PosX><PosY>0</PosY><PosZ>0</PosZ><PosC>1</PosC>";

    /// <summary>
    /// Each row holds a suffix for the code, the descriptor, the exact log line and the failure
    /// kind. The strings are not interpolated, so "{box}" reaches AddCode as written. Only the
    /// first problem is reported: "truncated" also lacks &lt;PosZ&gt; and &lt;img&gt;, but the log
    /// names &lt;PosY&gt;. There the closing tag is cut off, so the value runs to the end of the
    /// text and is quoted as "0&lt;/Po". An unrecognised kind counts as "not found", a known kind
    /// with a bad or absent tag as "incomplete".
    /// </summary>
    public static TheoryData<string, string, string, string> EndsEarly => new()
    {
        { "empty", "", "no content of a known kind in the descriptor", "not found" },
        { "unknown-kind", "<Hologramme>oui</Hologramme>", "no content of a known kind in the descriptor", "not found" },
        { "no-tra", "<ImageSeule>" + Placement + "<img>{box}/media/images/volcan.jpg</img>", "descriptor: missing <Tra>", "incomplete" },
        { "bad-posx", "<ImageSeule><Tra>50</Tra><PosX>un</PosX><PosY>0</PosY><PosZ>0</PosZ><img>{box}/media/images/volcan.jpg</img>", "descriptor: <PosX> is not a number: \"un\"", "incomplete" },
        { "truncated", "<ImageSeule><Tra>90</Tra><PosX>1.1</PosX><PosY>0</Po", "descriptor: <PosY> is not a number: \"0</Po\"", "incomplete" },
        { "no-posz", "<ImageSeule><Tra>90</Tra><PosX>1.1</PosX><PosY>0</PosY><img>{box}/media/images/volcan.jpg</img>", "descriptor: missing <PosZ>", "incomplete" },
        { "no-img", "<ImageSeule><img", "descriptor: missing <img>", "incomplete" },
        { "li6-word", "<LivreSeul><li1>{box}/media/book/page1.jpg</li1><li6>trois</li6>", "descriptor: <li6> is not a whole number: \"trois\"", "incomplete" },
        { "vid-open", "<Videoseule><vid>{box}/media/videos/ombrel-demo.mp4", "descriptor: <vid> has no </vid>", "incomplete" },
        { "sca-missing", "<3Dseul><3DD>{box}/media/models/caisse/caisse.obj</3DD>", "descriptor: missing <sca>", "incomplete" },
        { "spe-no-lan", "<spe>Bonjour</spe><spd>1</spd>", "descriptor: missing <lan>", "incomplete" },
    };

    [Theory]
    [MemberData(nameof(EndsEarly))]
    public void A_missing_tag_a_bad_number_or_an_unknown_kind_ends_the_load_and_says_so_on_the_code(string name, string descriptor, string why, string failure)
    {
        var code = "OMB-bad-" + name;
        box.AddCode(code, descriptor);
        var s = new ScanSession(box);
        s.Scan(code, () => s.Lines.Count(l => l.StartsWith("adresse : ", StringComparison.Ordinal)) == 1 && s.App.Host.Engine.Time.FrameCount > 0);
        s.Run(() => s.Lines.Contains(why));
        // The extra frames give a late effect, such as a second failure line or a texture, time to
        // appear before the checks.
        s.App.Host.RunFrames(60);

        Assert.Equal(LoadState.Failed, s.Trigger);
        // Exactly one such line may exist, so the failure must not be logged again on later
        // frames.
        Assert.Single(s.Lines, "load failed: " + failure);
        Assert.Contains(s.App.Host.Labels, l => l.Text == (failure == "not found" ? "Contenu introuvable" : "Contenu incomplet"));
        Assert.DoesNotContain(s.App.Host.Buttons, b => b.Caption == "Réessayer");
        Assert.Equal(0f, s.Screen.Opacity);
        Assert.Null(s.Plane.Renderer!.Material.MainTexture);
        // The plane must not be moved by half a placement: "truncated" has a valid <PosX> of 1.1,
        // and the plane still stays at the origin.
        Assert.Equal(Vector3.Zero, s.Plane.Transform.LocalPosition);
        Assert.Equal(0, s.App.Prefs.GetInt(PrefKeys.VideoStreamLoad));
        Assert.Equal("HelloARQRCode", s.App.SceneName);
        Assert.DoesNotContain("TRIGGER 3", s.Lines);
        Assert.Empty(s.App.Engine.Faults);
    }

    /// <summary>
    /// Placement tags are stored on the screen as they are read, with no rollback. &lt;Tra&gt; 50
    /// becomes 0.5 before &lt;PosX&gt; fails, and PosX keeps its initial 0.
    /// </summary>
    [Fact]
    public void What_the_placement_group_read_before_it_failed_stays()
    {
        box.AddCode("OMB-bad-late", "<ImageSeule><Tra>50</Tra><PosX>un</PosX>");
        var s = new ScanSession(box);
        s.Scan("OMB-bad-late", () => s.Logged("descriptor: <PosX>"));
        Assert.Equal(0.5f, s.Screen.TransObjectif);
        Assert.Equal(0f, s.Screen.PosX);
    }

    /// <summary>
    /// Unlike the cases in EndsEarly, this missing tag does not fail the load: only the question is
    /// dropped, with a log line, and the picture is shown at full opacity.
    /// </summary>
    [Fact]
    public void A_question_without_its_answer_number_shows_the_image_with_no_question_button()
    {
        box.AddCode("OMB-bad-nobonnerep", "<ImageEtQCM><Tra>100</Tra>" + Placement + "<img>{box}/media/images/planetes.jpg</img><question>Q ?</question><rep1>a</rep1><rep2>b</rep2><rep3>c</rep3><rep4>d</rep4>");
        var s = new ScanSession(box);
        s.Scan("OMB-bad-nobonnerep", () => s.Trigger == LoadState.FlatReady);
        s.App.Host.RunFrames(30);
        Assert.EndsWith("planetes.jpg", s.Plane.Renderer!.Material.MainTexture!.Name, StringComparison.Ordinal);
        Assert.True(s.Logged("question without <bonnerep>"));
        Assert.Equal(1f, s.Screen.Opacity, 2);
        Assert.False(s.Screen.QCMSimpleActif);
        Assert.Null(s.App.Host.Button("AFQuestion"));
        Assert.Null(s.Screen.Failure);
    }

    [Fact]
    public void An_image_that_does_not_decode_shows_the_card_that_says_so_and_the_load_goes_on()
    {
        // The file exists on the server, so the fetch succeeds and only decoding fails. That ends
        // in FlatReady with a substitute card, whereas a picture the server lacks ends in Failed.
        box.AddFile("media/images/garbage.jpg", [0xFF, 0xD8, 0xFF, 0x00, 0x13, 0x37, 0x42]);
        box.AddCode("OMB-img-garbage", "<ImageSeule><Tra>100</Tra>" + Placement + "<img>{box}/media/images/garbage.jpg</img>");
        var s = new ScanSession(box);
        s.Scan("OMB-img-garbage", () => s.Trigger == LoadState.FlatReady);
        var picture = s.Plane.Renderer!.Material.MainTexture!;
        Assert.Equal(UnavailablePicture.French, picture.Name);
        // The plane takes the card's proportions, as it would a picture's.
        SamplePresentationTests.AssertScale(new Vector3((float)picture.Width / picture.Height, ImageAssignMaterial.Thickness, 1f), s.Screen.PlaneScale);
    }

    /// <summary>
    /// OMB-absent is never registered, so there the descriptor itself is missing; the other two
    /// have a descriptor that points to a missing file. The language changes the label only, while
    /// the log line stays the same.
    /// </summary>
    [Theory]
    [InlineData("OMB-absent", "French", "Contenu introuvable")]
    [InlineData("OMB-img-missing", "English", "Content not found")]
    [InlineData("OMB-model-missing", "French", "Contenu introuvable")]
    public void A_descriptor_picture_or_model_the_server_does_not_hold_is_said_on_the_code(string code, string language, string message)
    {
        box.AddCode("OMB-img-missing", "<ImageSeule><Tra>100</Tra>" + Placement + "<img>{box}/media/images/missing.jpg</img>");
        box.AddCode("OMB-model-missing", "<3Dseul><3DD>{box}/media/models/none/none.obj</3DD><sca>100</sca>");
        var s = new ScanSession(box, language: language);
        s.Scan(code, () => s.Trigger == LoadState.Failed);
        s.App.Host.RunFrames(3);
        Assert.Contains("load failed: not found", s.Lines);
        Assert.Contains(s.App.Host.Labels, l => l.Text == message);
        Assert.Equal(0f, s.Screen.Opacity);
    }

    [Fact]
    public async Task A_server_that_never_answers_leaves_the_screen_running_and_waiting()
    {
        // Port 0 lets the system pick a free port. The listener accepts the connection and sends
        // nothing, so the request hangs instead of being refused.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var held = silent.AcceptTcpClientAsync();
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;

        var s = new ScanSession(box, server: "http://127.0.0.1:" + port);
        s.Scan("OMB-image-place", () => s.Logged("adresse : http://127.0.0.1:" + port));
        // Waits for the connection to be accepted, so that the frames counted next run while the
        // load is really waiting for a reply.
        s.Run(() => held.IsCompleted);
        var frame = s.App.Engine.Time.FrameCount;
        s.App.Host.RunFrames(120);

        // Exactly 120 more frames shows that the pending request neither stops nor skips the frame
        // loop.
        Assert.Equal(frame + 120, s.App.Engine.Time.FrameCount);
        Assert.NotNull(s.App.Host.Button("back"));
        Assert.Equal(2, s.Trigger);
        Assert.Empty(s.App.Engine.Faults);

        // The next code is accepted while the first load still waits.
        box.AddCode("OMB-after-silence", "<ImageSeule>" + Placement + "<Tra>100</Tra><img>{box}/media/images/merle.jpg</img>");
        // These preferences send the next scan to the working box. The address is given as host
        // and port, without a scheme. The silent connection is disposed only after that scan, so
        // the first load is still pending while the second completes.
        s.App.Prefs.SetString(PrefKeys.TarnelStatus, "ok");
        s.App.Prefs.SetString(PrefKeys.TarnelIP, box.Address.Authority);
        s.Scan("OMB-after-silence", () => s.Trigger == LoadState.FlatReady);
        (await held).Dispose();
    }

    [Theory]
    [InlineData("ABC")]
    [InlineData("")]
    public void Online_a_code_too_short_to_address_is_not_fetched(string code)
    {
        var s = new ScanSession(box);
        s.Show("OMB-image-place");
        s.App.Host.RunFrame();
        // The code is published directly, with a valid one already shown, so the short text
        // reaches the loader. The frames after "Fin attente" would reveal a late fetch.
        s.Publish(code);
        s.RunUntilLogged("Fin attente");
        s.App.Host.RunFrames(5);
        Assert.DoesNotContain(s.Lines, l => l.StartsWith("adresse : ", StringComparison.Ordinal));
        Assert.True(s.Logged("no descriptor"));
    }

    [Fact]
    public void Load_state_1_waits_for_a_code_and_a_lost_target_withdraws_the_question()
    {
        var s = new ScanSession(box);
        // With the state set to Requested but no code published, the load must not even begin its
        // wait. Publishing a code is what lets it go on; setting the state back to Idle later
        // stands for losing the target.
        s.App.Prefs.SetInt(PrefKeys.QRTrigger, LoadState.Requested);
        s.App.Host.RunFrames(60);
        Assert.DoesNotContain("Début attente", s.Lines);

        s.Publish("OMB-image-qcm");
        s.Run(() => s.Trigger == LoadState.FlatReady);
        Assert.True(s.Screen.QCMSimpleActif);

        s.App.Prefs.SetInt(PrefKeys.QRTrigger, LoadState.Idle);
        s.App.Host.RunFrames(2);
        Assert.False(s.Screen.QCMSimpleActif);
        Assert.Null(s.App.Host.Button("AFQuestion"));
    }

    [Fact]
    public void Before_any_placement_content_shows_over_the_code_and_later_loads_keep_the_last_placement()
    {
        // Placement is optional as a whole but not in part: this descriptor has none of its tags
        // and loads, while "no-tra" and "no-posz" in EndsEarly have some and fail.
        box.AddCode("OMB-unplaced", "<ImageSeule><img>{box}/media/images/merle.jpg</img>");
        var s = new ScanSession(box);
        s.Scan("OMB-unplaced", () => s.Trigger == LoadState.FlatReady);
        Assert.Equal(Vector3.Zero, s.Plane.Transform.LocalPosition);
        Assert.Equal(PlacementFrame.Rotation(0, 180, 0), s.Plane.Transform.LocalRotation);
        Assert.Equal(1f, s.Screen.TransObjectif);
        Assert.Equal(1f, s.Screen.PlaneScale.Z, 5);

        // The state is still FlatReady from the load before, so it cannot show alone that the new
        // one is done. This scan also waits for the new PosX, and the next one for the third
        // "TRIGGER 3" line, one per finished load.
        s.Scan("OMB-image-place", () => s.Trigger == LoadState.FlatReady && s.Screen.PosX == 1.6f);
        s.Scan("OMB-unplaced", () => s.Trigger == LoadState.FlatReady && s.Lines.Count(l => l == "TRIGGER 3") == 3);
        Assert.Equal(new Vector3(1.6f, 0, 0), s.Plane.Transform.LocalPosition);
        Assert.Equal(0.9f, s.Screen.TransObjectif, 5);
        Assert.Equal(1.2f, s.Screen.PlaneScale.Z, 5);
    }

    /// <summary>
    /// Pages count from 1, so 0 lies before the first page and 9 past the last; both are reset to
    /// 1. The index is set before the scan because the load picks the page from it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_book_opened_at_a_page_it_does_not_have_opens_at_its_first(int page)
    {
        var s = new ScanSession(box);
        s.Screen.LivreIndice = page;
        s.Scan("OMB-livre", () => s.Trigger == LoadState.FlatReady);
        Assert.EndsWith("page1.jpg", s.Plane.Renderer!.Material.MainTexture!.Name, StringComparison.Ordinal);
        Assert.Equal(1, s.Screen.LivreIndice);
    }
}
