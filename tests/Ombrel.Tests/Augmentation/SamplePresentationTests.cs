/*
 * Plays sample codes through the scan scene of the headless app, with a test box serving the
 * descriptors and media. ScanSession.Scan publishes a code, sets the trigger to Requested and runs
 * frames until a condition holds or a time limit fails the test. What stays in the scan scene is
 * then read from its screen behaviour, plane, audio calls, log and drawn buttons. What opens
 * another scene is awaited by scene name and read from the preferences, which carry the data
 * across. Buttons are drawn and taps handled during a frame, so tests run one before looking for a
 * button and one after tapping it.
 */
using System.Numerics;
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Platform.Gui;
using Ombrel.Tests.Box;

namespace Ombrel.Tests.Augmentation;

/// <summary>Every sample descriptor of content/, scanned against a real box.</summary>
[Collection(BoxCollection.Name)]
public class SamplePresentationTests(BoxFixture box)
{
    [Fact]
    public void Placed_image_logs_its_road_in_order_lies_beside_the_code_and_fades_in_to_its_opacity()
    {
        var s = new ScanSession(box);
        s.Scan("OMB-image-place", () => s.Trigger == LoadState.FlatReady);

        var lines = s.Lines;
        string[] road = ["Hello, nouvelle augmentation", "Début attente", "Fin attente", "adresse : " + box.BaseAddress + "/creator/data/OMB-/OMB-image-place", "<ImageSeule>", "TRIGGER 3"];
        // Finds the first log line that starts with each step, or -1 when there is none.
        var at = road.Select(r => lines.FindIndex(l => l.StartsWith(r, StringComparison.Ordinal))).ToList();
        // Comes before the order check, because a missing first step gives -1 and would still
        // count as sorted.
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.Order(), at);
        Assert.Contains("<img>" + box.BaseAddress + "/media/images/volcan.jpg</img>", lines[at[4]], StringComparison.Ordinal);

        // The plane hangs under the target object, so the position and rotation below are relative
        // to the code, not to the world.
        Assert.Equal(AugmentationLayer.TargetName, s.Plane.Parent!.Name);
        Assert.Equal(new Vector3(1.6f, 0f, 0f), s.Plane.Transform.LocalPosition);
        Assert.Equal(PlacementFrame.Rotation(0, 180, 0), s.Plane.Transform.LocalRotation);
        var picture = s.Plane.Renderer!.Material.MainTexture!;
        Assert.Equal((640, 400), (picture.Width, picture.Height));
        // The picture's 640 / 400 gives the ratio 1.6, which widens X only; the descriptor's scale
        // of 1.2 multiplies all three axes, thickness included.
        AssertScale(new Vector3(1.2f * 1.6f, 1.2f * ImageAssignMaterial.Thickness, 1.2f), s.Screen.PlaneScale);

        // 0.04 a frame, not clamped: 23 frames to pass 0.9, and it stays there.
        Assert.Equal(0.9f, s.Screen.TransObjectif, 5);
        var frames = 0;
        // The bound of 100 frames makes a fade that never starts fail the range check below
        // instead of looping for ever.
        while (s.Screen.Opacity < 0.9f && frames < 100)
        {
            s.App.Host.RunFrame();
            frames++;
        }

        // From zero, 22 steps give 0.88 and 23 give 0.92. The lower bound leaves room for a step
        // already taken while the scan was running.
        Assert.InRange(frames, 22, 23);
        s.App.Host.RunFrames(10);
        // The fade stops after the step that passes 0.9 and is not pulled back to it, so ten more
        // frames leave 0.92.
        Assert.Equal(0.92f, s.Screen.Opacity, 3);
        Assert.Empty(s.App.Engine.Faults);
    }

    /// <summary>
    /// The language only changes the button's picture; its place and the question handed over are
    /// the same in both cases.
    /// </summary>
    [Theory]
    [InlineData("French", "AFQuestion")]
    [InlineData("English", "AFQuestion2")]
    public void Image_with_a_question_shows_the_question_button_which_hands_the_question_to_the_quiz_scene(string language, string picture)
    {
        var s = new ScanSession(box, language: language);
        s.Scan("OMB-image-qcm", () => s.Trigger == LoadState.FlatReady);
        Assert.True(s.Screen.QCMSimpleActif);
        Assert.Contains("Question : Quelle est la plus grosse planète du système solaire ?", s.Lines);
        Assert.Contains("BonneRep : 2", s.Lines);

        s.App.Host.RunFrame();
        var button = s.App.Host.Button(picture);
        Assert.NotNull(button);
        // Centred on the 540 px wide screen: 90 px on each side of 360.
        Assert.Equal(new GuiRect(90, 760, 360, 90), button.Rect);

        // ScanSession starts this key at 1, so a different value is planted here; otherwise the
        // last check would pass even if the tap never reset it.
        s.App.Prefs.SetInt(PrefKeys.LivreIndice, 7);
        s.App.Host.Tap(button.Rect);
        s.App.Host.RunFrame();
        Assert.Equal("QCM", s.App.SceneName);
        // QuizKeys gives the order: the question, its four answers, then the number of the right
        // one.
        string[] handed = [.. ImageAssignMaterial.QuizKeys.Select(s.App.Prefs.GetString)];
        Assert.Equal(["Quelle est la plus grosse planète du système solaire ?", "Mars", "Jupiter", "La Terre", "Vénus", "2"], handed);
        Assert.Equal(1, s.App.Prefs.GetInt(PrefKeys.LivreIndice));
    }

    [Fact]
    public void Image_with_sound_plays_it_and_offers_the_button_that_opens_it()
    {
        var s = new ScanSession(box);
        s.Scan("OMB-image-son", () => s.Trigger == LoadState.FlatReady);
        var played = Assert.Single(s.Audio.Played);
        Assert.EndsWith("/media/sounds/merle.mp3", played.Name, StringComparison.Ordinal);
        Assert.False(played.IsSilent);
        // Compares the whole call list, so an extra play or a stop after the play would fail.
        Assert.Equal(["Stop", "Stop", "Play " + played.Name], s.Audio.Calls);
        Assert.False(s.Screen.QCMSimpleActif);

        s.App.Host.RunFrame();
        var share = s.App.Host.Button("share")!;
        // The bottom right corner of the 540 by 960 screen: 540 - 67.5 = 472.5 and 960 - 80 = 880.
        Assert.Equal(new GuiRect(472.5f, 880, 67.5f, 80), share.Rect);
        s.App.Host.Tap(share.Rect);
        s.App.Host.RunFrame();
        // The tap gives the device the sound's full address on the box.
        Assert.Equal([box.BaseAddress + "/media/sounds/merle.mp3"], s.App.Device.Opened);
    }

    [Fact]
    public void Image_with_question_and_sound_is_ready_before_its_sound_and_again_after()
    {
        var s = new ScanSession(box);
        // Waits for the sound rather than the trigger, because the trigger already reaches 3 once
        // before the sound plays and the scan would end too early.
        s.Scan("OMB-image-qcm-son", () => s.Audio.Played.Count == 1);
        Assert.Equal(2, s.Lines.Count(l => l == "TRIGGER 3"));
        Assert.Equal(3, s.Trigger);
        Assert.True(s.Screen.QCMSimpleActif);
        Assert.Equal("3", s.Screen.BonneRep);
        Assert.EndsWith("cycle-eau.mp3", s.Audio.Played[0].Name, StringComparison.Ordinal);
    }

    [Fact]
    public void Book_shows_its_page_with_buttons_that_wrap_around_and_the_page_question_and_sound()
    {
        var s = new ScanSession(box);
        s.Scan("OMB-livre", () => s.Trigger == LoadState.FlatReady);
        Assert.Contains("DiaporamaStatus : 3", s.Lines);
        Assert.EndsWith("/media/book/page1.jpg", s.Plane.Renderer!.Material.MainTexture!.Name, StringComparison.Ordinal);
        Assert.EndsWith("page1.mp3", s.Audio.Played.Last().Name, StringComparison.Ordinal);
        Assert.False(s.Screen.QCMSimpleActif);
        // Thirty frames are more than the 23 or so that the fade needs, so the opacity kept below
        // is the settled one.
        s.App.Host.RunFrames(30);
        var opacity = s.Screen.Opacity;

        s.App.Host.RunFrame();
        Assert.Equal(new GuiRect(0, 880, 67.5f, 80), s.App.Host.Button("LivreBack")!.Rect);
        Assert.Equal(new GuiRect(472.5f, 880, 67.5f, 80), s.App.Host.Button("LivreForward")!.Rect);
        // Page 1 has no question, so its button must not be drawn; page 2 brings it back further
        // down.
        Assert.Null(s.App.Host.Button("AFQuestion"));

        // The book opens on page 1, as set by ScanSession. Back wraps to page 3, forward wraps to
        // 1 again, and one more step reaches page 2, the page with a question.
        TurnTo("LivreBack", 3);
        Assert.Contains("LivreIndice- : 3", s.Lines);
        Assert.True(s.Screen.Opacity >= opacity, "a page turn keeps the page visible");
        TurnTo("LivreForward", 1);
        TurnTo("LivreForward", 2);
        Assert.Contains("LivreIndice+ : 2", s.Lines);
        Assert.True(s.Screen.QCMSimpleActif);
        Assert.Equal(("Que cherche le petit renard ?", "1"), (s.Screen.Question, s.Screen.BonneRep));
        s.App.Host.RunFrame();
        Assert.NotNull(s.App.Host.Button("AFQuestion"));

        // Turns one page and checks both halves of the turn: the frame after the tap changes the
        // index and hides the buttons, and they return only when the new picture and sound have
        // arrived.
        void TurnTo(string button, int page)
        {
            s.App.Host.RunFrame();
            s.App.Host.Tap(s.App.Host.Button(button)!.Rect);
            // Counted before the tap is handled, so the wait below can tell the new page's sound
            // from those of earlier pages.
            var played = s.Audio.Played.Count;
            s.App.Host.RunFrame();
            Assert.Equal(page, s.Screen.LivreIndice);
            Assert.False(s.Screen.LivreActiveUI);
            s.Run(() => s.Trigger == LoadState.FlatReady && s.Audio.Played.Count > played);
            Assert.EndsWith("/media/book/page" + page + ".jpg", s.Plane.Renderer!.Material.MainTexture!.Name, StringComparison.Ordinal);
            Assert.EndsWith("page" + page + ".mp3", s.Audio.Played.Last().Name, StringComparison.Ordinal);
            Assert.True(s.Screen.LivreActiveUI);
        }
    }

    [Fact]
    public void Text_page_puts_the_rich_text_on_the_white_page_over_the_plane()
    {
        var s = new ScanSession(box);
        s.Scan("OMB-texte", () => s.Trigger == LoadState.FlatReady);
        // The screen keeps the text with its markup; the tags are only turned into styled runs
        // when the page is drawn.
        Assert.StartsWith("<b>Les volcans</b>", s.Screen.STMesh.Text, StringComparison.Ordinal);
        Assert.Equal("blanc", s.Plane.Renderer!.Material.MainTexture!.Name);
        AssertScale(new Vector3(1.6f, ImageAssignMaterial.Thickness, 1f), s.Screen.PlaneScale);

        s.App.Host.RunFrames(30);
        // Exactly one rich text command may be in the frame's draw list, so the page is not drawn
        // twice.
        var text = Assert.Single(s.App.Host.DrawList.OfType<RichTextCommand>());
        // Projects the plane through the scene's camera onto the 540 by 960 screen, to compare the
        // text's rectangle with the page as it is seen.
        var page = PlaneOnScreen.Rect(s.App.Engine.CurrentScene!.Camera, s.Plane.Transform.WorldMatrix, 540, 960)!.Value;
        Assert.True(text.Rect.X > page.X && text.Rect.Right < page.Right && text.Rect.Y > page.Y, "text inside the page");
        var magma = Assert.Single(text.Layout.Runs, r => r.Text == "magma");
        Assert.Equal(Ombrel.Platform.Engine.Color4.FromRgb(0xE65100), magma.Color);
        Assert.Contains(text.Layout.Runs, r => r.Text.StartsWith("Les volcans", StringComparison.Ordinal) && r.Font == "bold");
        // Compares the laid-out height with the text's own rectangle, with 1 px of tolerance for
        // rounding.
        Assert.True(text.Layout.Height <= text.Rect.Height + 1f, "the text fits its page");
    }

    [Fact]
    public void Video_is_requested_through_its_keys_with_its_question_and_no_fade()
    {
        var s = new ScanSession(box);
        // Videos and models end in MediaReady where pictures end in FlatReady, and the opacity
        // stays at 0 in that state.
        s.Scan("OMB-video", () => s.Trigger == LoadState.MediaReady);
        // 1 from the screen; the scan scene's video controls take it to 2 as soon as they load the address.
        Assert.InRange(s.App.Prefs.GetInt(PrefKeys.VideoStreamLoad), 1, 2);
        // The stored address ends with a space, while the logged one below does not; both
        // comparisons are exact.
        Assert.Equal(box.BaseAddress + "/media/videos/ombrel-demo.mp4 ", s.App.Prefs.GetString(PrefKeys.VideoStream));
        Assert.Contains("VIDEO DETECTEE", s.Lines);
        Assert.Contains("splitString0 : " + box.BaseAddress + "/media/videos/ombrel-demo.mp4", s.Lines);
        Assert.Equal(0f, s.Screen.Opacity);
        Assert.True(s.Screen.QCMSimpleActif);
    }

    [Fact]
    public void Model_in_place_is_imported_over_the_code_and_ends_ready_without_fade()
    {
        var s = new ScanSession(box);
        s.Scan("OMB-modele", () => s.Trigger == LoadState.MediaReady);
        Assert.Contains("3D DETECTEE", s.Lines);
        // The search covers inactive objects too, so the model is found whether or not it is being
        // shown.
        var model = s.App.Engine.CurrentScene!.FindIncludingInactive("Imported OBJ file");
        Assert.NotNull(model);
        Assert.Equal(AugmentationLayer.TargetName, model.Parent!.Name);
        // The renderer may sit on a child of the imported object, so the whole subtree is
        // searched.
        Assert.Contains(model.SelfAndDescendants(), o => o.Renderer is not null);
        Assert.Equal(new Vector3(0, 45, 0), s.Screen.importRotation);
        Assert.Equal(0.8f, s.Screen.importScale, 5);
        Assert.Equal(s.Screen.HttpLinks, s.Screen.PasseurdeStatutdeTexture);
        Assert.Equal(0f, s.Screen.Opacity);
    }

    [Theory]
    [InlineData("OMB-maison-3d", "/media/models/maison/maison.obj")]
    [InlineData("OMB-globe-3d", "/media/models/globe/globe.obj")]
    public void Model_for_the_viewer_hands_its_address_and_descriptor_to_the_scene_VR(string code, string model)
    {
        var s = new ScanSession(box);
        // Waits for the scene change and then reads preferences only, since Screen looks for its
        // behaviour in the current scene, which is no longer the scan scene.
        s.Scan(code, () => s.App.SceneName == "VR");
        Assert.Equal(box.BaseAddress + model, s.App.Prefs.GetString(PrefKeys.VRFile));
        Assert.Contains("<3Dseul>", s.App.Prefs.GetString(PrefKeys.VRParam), StringComparison.Ordinal);
        Assert.DoesNotContain("https://", s.App.Prefs.GetString(PrefKeys.VRParam), StringComparison.Ordinal);
    }

    [Fact]
    public void Gallery_hands_the_whole_descriptor_to_the_loading_scene_for_Demo()
    {
        var s = new ScanSession(box);
        // DemoLoader is a stop on the way: the Loader key holds the name of the scene to open
        // next, here Demo.
        s.Scan("OMB-musee", () => s.App.SceneName == "DemoLoader");
        Assert.Equal("Demo", s.App.Prefs.GetString(PrefKeys.Loader));
        var param = s.App.Prefs.GetString(PrefKeys.VRParam);
        Assert.StartsWith("<VR2>", param, StringComparison.Ordinal);
        Assert.Contains(box.BaseAddress + "/media/gallery/tableau1.jpg", param, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reading aloud and dictation use the same keys. They differ in the voice value, 1 or 0.8, and
    /// in the dictation code, which is empty for plain reading.
    /// </summary>
    [Theory]
    [InlineData("OMB-lecture", "Le petit renard cherche sa maison dans la forêt. Il demande son chemin au hibou.", "1", "")]
    [InlineData("OMB-dictee", "Les enfants jouent dans la cour de l'école.", "0.8", "DICTEE-CE2-01")]
    public void Read_aloud_and_dictation_write_their_keys_and_open_the_notice(string code, string text, string voice, string dictation)
    {
        var s = new ScanSession(box);
        s.Scan(code, () => s.App.SceneName == "DemoLoader");
        Assert.Contains("RT VOICE DEMANDE", s.Lines);
        Assert.Equal((text, "fr-FR", voice, dictation), (s.App.Prefs.GetString(PrefKeys.Textaparler), s.App.Prefs.GetString(PrefKeys.Langueaparler), s.App.Prefs.GetString(PrefKeys.TTSFONT), s.App.Prefs.GetString(PrefKeys.CodeDictee)));
        Assert.Equal("RedirectDYS", s.App.Prefs.GetString(PrefKeys.Loader));
        // Gives the loading scene enough frames to move on by itself to the scene named in the
        // Loader key.
        s.App.Host.RunFrames(70);
        Assert.Equal("RedirectDYS", s.App.SceneName);
    }

    [Fact]
    public void Offline_mode_fetches_from_the_box_address_typed_on_the_device()
    {
        // The configured server is a local port other than the box's, so the scan can only succeed
        // through the address typed on the device.
        var s = new ScanSession(box, server: "http://127.0.0.1:9");
        s.App.Prefs.SetString(PrefKeys.TarnelStatus, "ok");
        s.App.Prefs.SetString(PrefKeys.TarnelIP, box.Address.Authority);
        s.Scan("OMB-image-qcm", () => s.Trigger == LoadState.FlatReady);
        Assert.Contains("adresse : http://" + box.Address.Authority + "/augmentation/OMB-image-qcm", s.Lines);
    }

    [Fact]
    public void Wide_scene_starts_every_load_from_its_own_size_which_rat_keeps()
    {
        // Adds a descriptor to the box for this test, with the <rat> tag and a PosC of 2 that
        // would otherwise change the plane's size.
        box.AddCode("OMB-rat-wide", "<ImageSeule><rat><PosX>0</PosX><PosY>0</PosY><PosZ>0</PosZ><PosC>2</PosC><Tra>100</Tra><img>{box}/media/images/volcan.jpg</img>");
        var s = new ScanSession(box, scene: ImageAssignMaterial.WideScene);
        Assert.Equal(ImageAssignMaterial.WideScale, s.Screen.PlaneScale);
        s.Scan("OMB-image-place", () => s.Trigger == LoadState.FlatReady);
        // The first picture has to change the size, or the last check would prove nothing about a
        // load starting afresh.
        Assert.NotEqual(ImageAssignMaterial.WideScale, s.Screen.PlaneScale);
        // PosC is part of the condition so that the wait ends on this descriptor's values.
        s.Scan("OMB-rat-wide", () => s.Trigger == LoadState.FlatReady && s.Screen.PosC == 2f);
        // The size is the wide scene's own again, not the one left by the first picture: the load
        // went back to it and <rat> kept it.
        Assert.Equal(ImageAssignMaterial.WideScale, s.Screen.PlaneScale);
    }

    /// <summary>
    /// Compares each axis to a number of decimals, because scales are products of floats and may
    /// differ in the last digits. The thickness on Y is held to six decimals, the two sides to
    /// five.
    /// </summary>
    internal static void AssertScale(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 6);
        Assert.Equal(expected.Z, actual.Z, 5);
    }
}
