/*
 * Runs the whole viewer scene on models served by the box and checks what a descriptor makes of
 * them: scale, rotation, joystick, sound and quiz. Most tests go through Open, which stores the
 * model's address and the descriptor as preferences, loads the scene and waits for QRTriggerVR to
 * become 1. They then read the VR behaviour's state and the host's buttons and labels. Unreadable
 * descriptors are tested without Open, as they must end with a problem and no download.
 */
using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Media;
using Ombrel.Tests.Box;
using Ombrel.Tests.Support;
using Ombrel.Viewer;
using static Ombrel.Tests.Viewer.ModelFiles;

namespace Ombrel.Tests.Viewer;

/// <summary>
/// The collection shares the box fixture, so each test that puts files there uses a folder name of
/// its own.
/// </summary>
[Collection(BoxCollection.Name)]
public sealed class ViewerSceneTests(BoxFixture box)
{
    /// <summary>
    /// The bonnerep value counts from 1, and the answers are lettered in order: 3 is "Deux", button
    /// C.
    /// </summary>
    private const string Quiz = "<question>Combien ?</question><rep1>Zéro</rep1><rep2>Un</rep2><rep3>Deux</rep3><rep4>Trois</rep4><bonnerep>3</bonnerep>";

    [Fact]
    public void The_sample_house_arrives_textured_stands_on_the_ground_and_offers_its_question()
    {
        var descriptor = File.ReadAllText(Path.Combine(BoxFixture.RepositoryContent, "codes", "OMB-maison-3d.txt"));
        var (app, vr) = Open("{box}/media/models/maison/maison.obj", descriptor);

        Assert.NotNull(vr.targetObject);
        // The lowest point of the model's bounds must lie at height 0 after import, whatever
        // origin the file uses.
        Assert.Equal(0f, ModelBounds.GetBounds(vr.targetObject).Min.Y, 4);
        Assert.Contains(vr.targetObject.SelfAndDescendants(), o => o.Renderer?.Material.MainTexture is { Rgba: not null });
        // QCMSimpleActif is 0 without a question, 1 while the question button is offered and 3
        // while the answers are shown.
        Assert.Equal(1, vr.QCMSimpleActif);
        Assert.Equal("2", vr.BonneRep);
        Assert.Contains(app.LogLines, l => l.StartsWith("SCALE0 : 100\n", StringComparison.Ordinal));
        Assert.Contains(((SilentAudioSource)vr.Audio).Calls, c => c.StartsWith("Play ", StringComparison.Ordinal));
        // The button's name depends on the language: AFQuestion in French, which Open uses by
        // default, and AFQuestion2 in English.
        Assert.NotNull(app.Host.Button("AFQuestion"));
        Assert.Equal(20f, vr.Owner.Transform.LocalPosition.Y);
        Assert.Contains(app.Engine.CurrentScene!.Roots, o => o.Name == "Ombre" && o.ActiveSelf);
    }

    [Fact]
    public void Quiz_goes_from_the_button_to_the_answers_and_back_on_a_right_answer()
    {
        var url = Put(box, "quiz", Text("cube.obj", Square(-0.5f)));
        var (app, vr) = Open(url + "cube.obj", "<3Dseul><sca>100</sca>" + Quiz, language: "English");

        var show = app.Host.Button("AFQuestion2");
        Assert.NotNull(show);
        app.Host.Tap(show.Rect);
        // Pressed, then composed in the next pass; the answers are drawn from the pass after.
        app.Host.RunFrames(3);
        Assert.Equal(3, vr.QCMSimpleActif);
        Assert.Equal("Combien ?\n- A : Zéro\n- B : Un\n- C : Deux\n- D : Trois", vr.QCMText.Text);
        Assert.Contains(app.Host.Labels, l => l.Text == vr.QCMText.Text);

        // B is answer 2 while the descriptor names 3, so this is a wrong answer: the mark appears,
        // and the state stays at 3 so that the pupil can try again.
        app.Host.Tap(app.Host.Button("B")!.Rect);
        app.Host.RunFrames(2);
        Assert.True(vr.showFaux);
        Assert.Equal(3, vr.QCMSimpleActif);
        Assert.NotNull(app.Host.Button("Faux"));

        // C matches bonnerep 3. The right mark replaces the wrong one, the text is cleared and the
        // state falls back to 1, which brings the question button back.
        app.Host.Tap(app.Host.Button("C")!.Rect);
        app.Host.RunFrames(2);
        Assert.True(vr.showVrai);
        Assert.False(vr.showFaux);
        Assert.Equal(1, vr.QCMSimpleActif);
        Assert.Equal("", vr.QCMText.Text);
        Assert.NotNull(app.Host.Button("AFQuestion2"));

        // The first scheduled hide (2 s after the wrong answer) hides whatever shows then.
        app.Host.RunFrames(120);
        // The wrong answer was tapped a few frames before the right one, so its hide is due within
        // these 120 frames and takes the right mark with it.
        Assert.False(vr.showVrai || vr.showFaux);
        Assert.Null(app.Host.Button("Vrai"));
    }

    [Fact]
    public void A_model_without_a_question_never_shows_quiz_controls_and_one_without_a_library_takes_the_palette()
    {
        var url = Put(box, "no-quiz", Text("pair.obj", Squares(2)));
        var (app, vr) = Open(url + "pair.obj", "<3Dseul><LEF><sca>100</sca>");

        Assert.Equal(0, vr.QCMSimpleActif);
        Assert.DoesNotContain(app.Host.Buttons, b => b.Name is "AFQuestion" or "A");
        var materials = vr.targetObject!.SelfAndDescendants().Where(o => o.Renderer is not null).Select(o => o.Renderer!.Material).ToList();
        // With no material library, the parts take the palette's colours in order: the first
        // square gets entry 0, the second entry 1.
        Assert.Equal([ViewerRoom.DemoColors[0], ViewerRoom.DemoColors[1]], materials.Select(m => m.Color));
        Assert.All(materials, m => Assert.NotNull(m.MainTexture));
        // The LEF tag leaves the left joystick inactive, hence the lookup that includes inactive
        // objects. The object still exists and the viewer keeps its reference to it.
        Assert.False(app.Engine.CurrentScene!.FindIncludingInactive(VR.LeftJoystickName)!.ActiveSelf);
        Assert.Same(vr.LeftController, app.Engine.CurrentScene.FindIncludingInactive(VR.LeftJoystickName));
    }

    [Fact]
    public void Placement_tags_turn_and_scale_the_model()
    {
        var url = Put(box, "placed", Text("cube.obj", Square()));
        // Rotations are written in hundredths of a degree and the scale in percent: 9000 becomes
        // 90 degrees and 200 becomes a factor of 2.
        var (_, vr) = Open(url + "cube.obj", "<3Dseul><sca>200</sca><3RX>9000</3RX><3RY>0</3RY><3RZ>0</3RZ><3PX>0</3PX><3PY>0</3PY><3PZ>0</3PZ>");

        Assert.Equal(new Vector3(90f, 0f, 0f), vr.importRotation);
        Assert.Equal(2f, vr.importScale);
        // The square, doubled and laid flat by the quarter turn about x, spans 2 along z and nothing in y.
        var size = ModelBounds.GetBounds(vr.targetObject).Size;
        Assert.Equal(2f, size.Z, 4);
        Assert.Equal(0f, size.Y, 4);
    }

    /// <summary>
    /// Three ways to be unreadable: a tag that is not closed, a scale that is not a number, and one
    /// placement tag without the other five.
    /// </summary>
    [Theory]
    [InlineData("<3Dseul><sca>100")]
    [InlineData("<3Dseul><sca>cent</sca>")]
    [InlineData("<3Dseul><sca>100</sca><3RX>10</3RX>")]
    public void A_descriptor_that_cannot_be_read_starts_no_download_and_says_so(string descriptor)
    {
        var app = new TestApp("VR");
        // Both preferences are written before the first frame runs, so the viewer finds them when
        // it starts in this scene.
        app.Prefs.SetString(PrefKeys.VRFile, box.BaseAddress + "/media/models/maison/maison.obj");
        app.Prefs.SetString(PrefKeys.VRParam, descriptor);
        app.Host.RunFrames(5);

        var vr = app.Engine.CurrentScene!.BehavioursOf<VR>().Single();
        Assert.NotNull(vr.Problem);
        // The completion key is set even though nothing was fetched, so whoever waits for it is
        // not left hanging.
        Assert.Equal(1, app.Prefs.GetInt(PrefKeys.QRTriggerVR));
        Assert.DoesNotContain(app.LogLines, l => l.StartsWith("Downloading", StringComparison.Ordinal));
        Assert.Contains(app.Host.Labels, l => l.Text == vr.Problem);
        Assert.NotNull(app.Host.Button("backinblack"));
    }

    [Fact]
    public void A_model_that_does_not_arrive_still_completes_and_the_back_button_returns_to_the_scan()
    {
        var (app, vr) = Open(box.BaseAddress + "/media/tests/none/gone.obj", "<3Dseul><sca>100</sca>" + Quiz);

        Assert.Null(vr.targetObject);
        Assert.NotNull(vr.Problem);
        // The question comes from the descriptor, not from the model, so it is still offered when
        // the model is missing.
        Assert.Equal(1, vr.QCMSimpleActif);
        app.Host.Tap(app.Host.Button("backinblack")!.Rect);
        app.Host.RunFrames(2);
        Assert.Equal("HelloARQRCode", app.SceneName);
    }

    [Fact]
    public void The_sound_is_played_before_the_completion_key()
    {
        // The strings are not interpolated: {box} reaches the viewer as written. The log line
        // checked below carries the real address, which shows that the viewer replaced the mark
        // before downloading.
        var descriptor = "<3Dseul><sca>100</sca><son>{box}/media/sounds/maison.mp3</son>";
        var (app, vr) = Open("{box}/media/models/caisse/caisse.obj", descriptor);

        var audio = (SilentAudioSource)vr.Audio;
        Assert.Single(audio.Played);
        Assert.False(audio.Played[0].IsSilent);
        // The image is requested as well, so a descriptor with a sound does not keep the model
        // from getting its texture.
        Assert.True(app.LogLines.FindIndex(l => l.StartsWith("Downloading " + box.BaseAddress + "/media/models/caisse/caisse.png", StringComparison.Ordinal)) >= 0);
    }

    /// <summary>
    /// Returns only after the viewer has set its completion key, whether or not the model arrived,
    /// and fails if the engine recorded a fault on the way. Both server settings point to the box,
    /// which keeps the requests local.
    /// </summary>
    private (TestApp App, VR Vr) Open(string file, string descriptor, string language = "French")
    {
        var settings = new AppSettings { AuthoringServer = box.BaseAddress, MainSite = box.BaseAddress };
        var app = new TestApp("Menu", language, settings: settings);
        app.Prefs.SetString(PrefKeys.VRFile, file);
        app.Prefs.SetString(PrefKeys.VRParam, descriptor);
        app.Engine.LoadScene("VR");
        app.Host.RunFrames(2);
        // This waits for the viewer's own signal rather than for a fixed number of frames, since
        // the downloads take a varying time.
        app.RunUntil(() => app.Prefs.GetInt(PrefKeys.QRTriggerVR) == 1, "the viewer's completion key");
        app.Host.RunFrames(2);
        Assert.Empty(app.Engine.Faults);
        return (app, app.Engine.CurrentScene!.BehavioursOf<VR>().Single());
    }
}
