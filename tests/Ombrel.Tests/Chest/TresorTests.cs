/*
 * Plays the Tresor scene from a stored chest code to the answer, the camera's glide and the
 * feedback, or to the way back. Open readies the scene and Answer types a text and presses Enter;
 * the tests then read what was drawn and what was stored. CoffreStatut carries the progress: 0
 * while unanswered, 1 once a right answer is taken, 2 when the camera has arrived, after which the
 * feedback is expected. Time moves only with the frames run, so waits are written as frame counts.
 */
using System.Numerics;
using Ombrel.App;
using Ombrel.Chest;
using Ombrel.Platform.Gui;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Chest;

public class TresorTests
{
    /// <summary>
    /// Given to the host by Open, it makes 60 frames one second of engine time.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The expected answer has to occur within the typed text, not the reverse, so "volc" fails for
    /// "volcan". An empty expected answer occurs in any text, even an empty one.
    /// </summary>
    [Theory]
    [InlineData("volcan", "volcan", true)]
    [InlineData("volcan", "C’est un VOLCAN, je crois", true)]
    [InlineData("Volcan", "volcan", true)]
    [InlineData("Élan", "élan", true)]
    [InlineData("volcan", "volc", false)]
    [InlineData("volcan", "", false)]
    [InlineData("", "", true)]
    [InlineData("", "n’importe quoi", true)]
    public void The_answer_is_accepted_anywhere_in_the_typed_text_whatever_the_case(string expected, string typed, bool accepted)
    {
        var app = Open(ChestCodes.Make(expected, "Bravo"));

        // The field has the keyboard as the chest opens: no tap needed.
        app.Host.Type(typed);
        app.Host.Key("Enter");
        app.Host.RunFrame();

        // One frame after the answer the camera is still on its way, so a right answer reads 1
        // here, not yet 2.
        Assert.Equal(accepted ? 1 : 0, app.Prefs.GetInt(PrefKeys.CoffreStatut));
        Assert.Equal(!accepted, Chest(app).showFaux);
    }

    [Fact]
    public void The_validate_button_checks_the_answer_as_Enter_does()
    {
        var app = Open(ChestCodes.Make("volcan", "Bravo"));
        app.Host.Type("le volcan");
        app.Host.RunFrame();
        // The button is found by its picture's name, which ends in E in English, and the frame run
        // just before has drawn it.
        app.Host.Tap(app.Host.Button("CourseValider")!.Rect);
        app.Host.RunFrame();

        Assert.Equal(1, app.Prefs.GetInt(PrefKeys.CoffreStatut));
    }

    [Fact]
    public void Two_quick_wrong_answers_keep_the_cross_one_second_after_it_first_shows()
    {
        var app = Open(ChestCodes.Make("volcan", "Bravo"));
        Answer(app, "lave");
        app.Host.RunFrame();
        var shown = app.Engine.Time.SinceStart;
        Assert.NotNull(app.Host.Button("Faux"));

        app.Host.RunFrames(30);
        Answer(app, "magma");
        // The second wrong answer comes about 0.5 s after the first. Were it to restart the delay,
        // the cross would last until about 1.5 s; instead it is followed to 0.95 s, and five more
        // frames, 0.08 s, take it past the full second.
        while (app.Engine.Time.SinceStart < shown + 0.95)
        {
            Assert.NotNull(app.Host.Button("Faux"));
            app.Host.RunFrame();
        }

        app.Host.RunFrames(5);
        Assert.Null(app.Host.Button("Faux"));
        Assert.False(Chest(app).showFaux);

        // A later wrong answer shows the cross for its own full second.
        Answer(app, "cendre");
        // With the frame run by Answer this makes 56 frames, about 0.93 s. A delay left over from
        // "magma" would end about halfway through and remove the cross too early.
        app.Host.RunFrames(55);
        Assert.NotNull(app.Host.Button("Faux"));
    }

    [Fact]
    public void Right_answer_glides_the_camera_to_the_open_chest_then_shows_the_feedback_text()
    {
        var app = Open(ChestCodes.Make("volcan", "Bravo ! Le mot était « volcan »."));
        var start = app.Engine.CurrentScene!.Camera.Position;
        Answer(app, "Volcan");

        app.Host.RunFrames(30);
        var halfway = app.Engine.CurrentScene!.Camera.Position;
        // The glide runs towards lower X. Staying one unit clear of both ends shows that the
        // camera is moving, neither waiting nor already there.
        Assert.InRange(start.X - halfway.X, 1f, CoffreCamera.Distance - 1f);
        Assert.Equal(1, app.Prefs.GetInt(PrefKeys.CoffreStatut));

        app.RunUntil(() => app.Prefs.GetInt(PrefKeys.CoffreStatut) == 2, "the camera's arrival", 5);
        app.Host.RunFrames(2);
        var end = app.Engine.CurrentScene!.Camera.Position;
        // X is compared to three decimals because the glide computes it; Y and Z must not change
        // at all.
        Assert.Equal(start.X - CoffreCamera.Distance, end.X, 3);
        Assert.Equal(start.Y, end.Y);
        Assert.Equal(start.Z, end.Z);

        Assert.Contains(app.Host.Labels, l => l.Text == "Bravo ! Le mot était « volcan »." && l.Style.Alignment == TextAnchor.UpperCenter);
        Assert.DoesNotContain(app.Host.DrawList, c => c is TextFieldCommand);
        Assert.Null(app.Host.Button("CourseValider"));
        // This is the flag by which ButtonHeightTresor hides the InputField object.
        Assert.Equal("off", app.Prefs.GetString(PrefKeys.InputHeightTresor));
        Assert.Empty(app.Device.Opened);

        // A second press of Enter does not send the camera any farther.
        app.Host.Key("Enter");
        // A second and a half gives a second glide the time to show itself.
        app.Host.RunFrames(90);
        Assert.Equal(end, app.Engine.CurrentScene!.Camera.Position);
    }

    [Fact]
    public void Ten_kilobytes_of_feedback_show_what_fits_and_scroll_to_the_end()
    {
        // The numbered words come to 10,892 characters with their spaces, and each tells which
        // part of the text is on screen.
        var words = Enumerable.Range(1, 1500).Select(i => "mot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        var app = Open(ChestCodes.Make("x", string.Join(' ', words)));
        Answer(app, "x");
        app.RunUntil(() => app.Prefs.GetInt(PrefKeys.CoffreStatut) == 2, "the camera's arrival", 5);
        app.Host.RunFrame();

        // Reads the label afresh at each call, since its text is only the part that fits. Single
        // also demands that no other label holds "mot".
        string Shown() => app.Host.Labels.Single(l => l.Text.Contains("mot", StringComparison.Ordinal)).Text;
        var first = Shown();
        // The space after "mot1" rules out a page that starts at mot10 or mot100.
        Assert.StartsWith("mot1 ", first, StringComparison.Ordinal);
        Assert.DoesNotContain("mot1500", first, StringComparison.Ordinal);
        Assert.True(app.Host.Labels.Single(l => l.Text == first).Rect.Bottom <= 960);

        app.Host.Queue(new Ombrel.Platform.Input.Wheel(-2f));
        app.Host.RunFrame();
        Assert.NotEqual(first, Shown());

        // Paging on at the end must stop there: the last word has to be visible still after the
        // hundredth press.
        for (var i = 0; i < 100; i++)
        {
            app.Host.Key("PageDown");
            app.Host.RunFrame();
        }

        Assert.EndsWith("mot1500", Shown(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_web_feedback_opens_the_page_once_and_leaves_the_answer_on_screen()
    {
        var app = Open(ChestCodes.Make("Marie Curie", "https://example.org/ombrel/tresor"), "English");
        Answer(app, "marie curie");
        app.RunUntil(() => app.Prefs.GetInt(PrefKeys.CoffreStatut) == 2, "the camera's arrival", 5);
        // A page opened on every frame would show up as a longer list during this extra second.
        app.Host.RunFrames(60);

        Assert.Equal(["https://example.org/ombrel/tresor"], app.Device.Opened);
        // Unlike a text feedback, an address leaves the field and the button in place and only
        // adds a line saying that the page was opened.
        Assert.Contains(app.Host.DrawList, c => c is TextFieldCommand);
        Assert.NotNull(app.Host.Button("CourseValiderE"));
        Assert.Contains(app.Host.Labels, l => l.Text == ChestTexts.PageOpened(false));
    }

    /// <summary>
    /// Both texts contain "http", so a plain search for it would have opened them.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert('http')")]
    [InlineData("file:///etc/http")]
    public void A_feedback_holding_http_that_is_no_web_address_is_shown_not_opened(string feedback)
    {
        var app = Open(ChestCodes.Make("x", feedback));
        Answer(app, "x");
        app.RunUntil(() => app.Prefs.GetInt(PrefKeys.CoffreStatut) == 2, "the camera's arrival", 5);
        app.Host.RunFrame();

        Assert.Empty(app.Device.Opened);
        Assert.Contains(app.Host.Labels, l => l.Text == feedback);
    }

    [Theory]
    [InlineData("Q01", ChestCodeError.Empty, "French")]
    [InlineData("Q01%%%", ChestCodeError.NotBase64, "English")]
    [InlineData("Q01cGFzIGRlIGJhcnJl", ChestCodeError.NoSeparator, "French")]
    [InlineData("Q01JXp6fG9r", ChestCodeError.BadEscapes, "English")]
    public void A_code_that_cannot_be_played_says_why_with_the_way_back(string code, ChestCodeError error, string language)
    {
        var app = Open(code, language);
        // The attempt to answer must have no effect: the status is still 0 below and no fault is
        // recorded.
        app.Host.Type("n’importe");
        app.Host.Key("Enter");
        app.Host.RunFrames(3);

        Assert.Contains(app.Host.Labels, l => l.Text == ChestTexts.Unreadable(error, language == "French"));
        Assert.DoesNotContain(app.Host.DrawList, c => c is TextFieldCommand);
        Assert.Null(app.Host.Button(language == "French" ? "CourseValider" : "CourseValiderE"));
        Assert.Equal(0, app.Prefs.GetInt(PrefKeys.CoffreStatut));
        Assert.Empty(app.Engine.Faults);

        app.Host.Tap(app.Host.Button("back")!.Rect);
        app.Host.RunFrame();
        // Going back stores the destination under Loader and switches to DemoLoader, so one frame
        // later the current scene is the loader, not yet the scan screen.
        Assert.Equal("HelloARQRCode", app.Prefs.GetString(PrefKeys.Loader));
        Assert.Equal("DemoLoader", app.SceneName);
    }

    [Fact]
    public void Opened_without_a_chest_code_the_screen_only_offers_the_way_back()
    {
        // Bypasses Open, so neither the scene type nor a chest code is stored, which is told apart
        // from an empty code.
        var app = new TestApp("Tresor", "English");
        app.Host.RunFrames(2);

        Assert.Contains(app.Host.Labels, l => l.Text == ChestTexts.Unreadable(ChestCodeError.NotAChest, false));
        Assert.DoesNotContain(app.Host.DrawList, c => c is TextFieldCommand);
    }

    [Fact]
    public void The_chest_turns_at_fifty_degrees_a_second_and_its_lid_opens_on_the_right_answer()
    {
        var app = Open(ChestCodes.Make("oui", "Bravo"));
        var scene = app.Engine.CurrentScene!;
        var model = scene.BehavioursOf<ChestModel>().Single();
        // The lid stays null until the model has loaded. Waiting for Failed as well lets a broken
        // load fail on the next line instead of running into the time limit.
        app.RunUntil(() => model.Lid is not null || model.Failed, "the chest model's load", 10);
        Assert.False(model.Failed);
        Assert.Equal(["Coffre", "Serrure", "Tresor", "Charniere"], model.Model!.Children.Select(c => c.Name));

        var chest = scene.Find("Coffre")!.Transform;
        var before = chest.LocalRotation;
        app.Host.RunFrames(60);
        // The turn from the old to the new rotation; its W is the cosine of half the angle, about
        // 0.906 for 50 degrees. Abs is needed because a quaternion and its negative are the same
        // rotation, and Min because rounding above 1 would make Acos return NaN.
        var turned = Quaternion.Concatenate(Quaternion.Inverse(before), chest.LocalRotation);
        Assert.Equal(50f, 2f * MathF.Acos(Math.Min(1f, Math.Abs(turned.W))) * 180f / MathF.PI, 1f);

        Assert.Equal(0f, model.Lid!.Opening);
        Answer(app, "OUI");
        // Slightly more than a second; the exact 1 expected next means that the opening stops at
        // its end value.
        app.Host.RunFrames(70);
        Assert.Equal(1f, model.Lid.Opening);

        // Opened about its back edge: the lid's front rises above the box.
        var front = Vector3.Transform(new Vector3(0f, 0.7f, 0.4f), model.Model.Children.Single(c => c.Name == "Charniere").Children[0].Transform.WorldMatrix);
        Assert.True(front.Y > TresorScene.StandHeight + 1.2f, "the lid's front is at " + front);
    }

    [Fact]
    public void Back_button_returns_to_the_scan_screen_through_the_loader()
    {
        var app = Open(ChestCodes.Make("a", "b"));
        // One and a half twelfths of the 540 px width, that is 67.5 px, by 80 px.
        Assert.Equal(new GuiRect(0, 0, 540 * 1.5f / 12f, 80), app.Host.Button("back")!.Rect);
        app.Host.Tap(app.Host.Button("back")!.Rect);
        app.Host.RunFrame();

        Assert.Equal("HelloARQRCode", app.Prefs.GetString(PrefKeys.Loader));
        Assert.Equal("DemoLoader", app.SceneName);
    }

    [Fact]
    public void Escape_goes_back_as_the_back_button_does()
    {
        var app = Open(ChestCodes.Make("a", "b"));
        app.Host.Key("Escape");
        app.Host.RunFrame();

        Assert.Equal("DemoLoader", app.SceneName);
    }

    [Fact]
    public void The_printed_chest_code_scanned_opens_the_chest_that_the_sample_answer_opens()
    {
        var picture = Path.Combine(Ombrel.Tests.Box.BoxFixture.RepositoryContent, "sheet", "codes", "coffre-texte.png");
        // No preference is set here: the scan of the picture must itself store what the Tresor
        // scene needs.
        var app = new TestApp("HelloARQRCode", camera: () => Ombrel.Platform.Desktop.Vision.CameraSourceFactory.Create("file:" + picture, inline: true));
        app.RunUntil(() => app.SceneName == "Tresor", "the chest scene");
        app.Host.RunFrame();

        Answer(app, "Le volcan");
        app.RunUntil(() => app.Prefs.GetInt(PrefKeys.CoffreStatut) == 2, "the camera's arrival", 5);
        app.Host.RunFrame();
        Assert.Contains(app.Host.Labels, l => l.Text.Contains("volcan", StringComparison.Ordinal) && l.Text.StartsWith("Bravo", StringComparison.Ordinal));
    }

    /// <summary>
    /// The scene type and the code must be stored before the first frame runs. On return that frame
    /// has been drawn, so the buttons can be looked up and the field has the keyboard.
    /// </summary>
    private static TestApp Open(string code, string language = "French")
    {
        var app = new TestApp("Tresor", language);
        app.Prefs.SetString(PrefKeys.SceneType, "Coffre");
        app.Prefs.SetString(PrefKeys.CoffreContenu, code);
        app.Host.FrameSeconds = Frame;
        app.Host.RunFrame();
        return app;
    }

    /// <summary>
    /// The single frame handles the text and the key together, so any wait counted after this call
    /// starts one frame late. The field must have the keyboard.
    /// </summary>
    private static void Answer(TestApp app, string text)
    {
        app.Host.Type(text);
        app.Host.Key("Enter");
        app.Host.RunFrame();
    }

    private static CoffreRotation Chest(TestApp app) => app.Engine.CurrentScene!.BehavioursOf<CoffreRotation>().Single();
}
