/*
 * Plays the multiple-choice quiz scene through taps. Quiz writes the hand-off preferences and runs
 * the first frame, and Answer taps a lettered square and lets the result appear. The tests then
 * read the drawn buttons and labels, or the QCM behaviour itself, to check layout, marking, timed
 * feedback and the way back to the scan scene. Delays are measured in frames, so the frame counts
 * here depend on the two seconds that feedback stays up.
 */
using Ombrel.Augmentation;
using Ombrel.Platform.Gui;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Augmentation;

public class QcmTests
{
    /// <summary>
    /// The argument is the stored text for the right answer, 1 to 4 for A to D, and may be
    /// malformed. The values must keep the order of QuizKeys: question, four answers, right answer.
    /// They are written before the first frame so that the scene finds them when it starts.
    /// </summary>
    private static TestApp Quiz(string right)
    {
        var app = new TestApp("QCM");
        string[] values = ["Quelle est la plus grosse planète ?", "Mars", "Jupiter", "La Terre", "Vénus", right];
        for (var i = 0; i < values.Length; i++)
        {
            app.Prefs.SetString(ImageAssignMaterial.QuizKeys[i], values[i]);
        }

        app.Host.RunFrame();
        return app;
    }

    private static QCM Controller(TestApp app) => app.Engine.CurrentScene!.BehavioursOf<QCM>().Single();

    /// <summary>
    /// The extra frames let the tap be handled and its result reach the draw list before the caller
    /// looks.
    /// </summary>
    private static void Answer(TestApp app, string letter)
    {
        app.Host.Tap(app.Host.Button(letter)!.Rect);
        app.Host.RunFrame();
        app.Host.RunFrame();
    }

    [Fact]
    public void Quiz_shows_the_question_each_answer_on_its_tile_and_four_answer_squares()
    {
        var app = Quiz("2");
        Assert.Equal("Quelle est la plus grosse planète ?\n- A : Mars\n- B : Jupiter\n- C : La Terre\n- D : Vénus", Controller(app).LeQCM);
        var letters = app.Host.Buttons.Where(b => b.Name is "A" or "B" or "C" or "D").ToList();
        Assert.Equal(["A", "B", "C", "D"], letters.Select(b => b.Name));
        // The squares stand edge to edge, 90 wide, so X is 90 * (k + 1) for k from 0 to 3.
        Assert.Equal([90f, 180f, 270f, 360f], letters.Select(b => b.Rect.X));
        Assert.All(letters, b => Assert.Equal((800f, 90f, 90f), (b.Rect.Y, b.Rect.Width, b.Rect.Height)));
        Assert.Equal("backinblack", app.Host.Buttons.First().Name);

        var text = Assert.Single(app.Host.DrawList.OfType<RichTextCommand>());
        // The lines are joined again because the layout may wrap the question.
        Assert.Equal("Quelle est la plus grosse planète ?", string.Join(" ", text.Layout.LineTexts()));
        Assert.All(text.Layout.Runs, r => Assert.Equal("bold", r.Font));

        // Each answer beside its letter and the letter's shape, for pupils who do not tell the colours apart.
        var labels = app.Host.Labels.Select(l => l.Text).ToList();
        string[] answers = ["Mars", "Jupiter", "La Terre", "Vénus"];
        for (var k = 0; k < 4; k++)
        {
            Assert.Contains(QCM.Shapes[k] + " " + (char)('A' + k), labels);
            Assert.Contains(answers[k], labels);
        }
    }

    [Fact]
    public void After_an_answer_the_right_tile_is_marked_and_a_wrong_choice_too_and_a_tile_answers_when_tapped()
    {
        var app = Quiz("2");
        Assert.DoesNotContain(app.Host.Labels, l => l.Text is "\u2713" or "\u2717");

        // The tiles have a single space as caption, which tells them from the lettered squares.
        var tiles = app.Host.Buttons.Where(b => b.Caption == " ").ToList();
        Assert.Equal(4, tiles.Count);
        // Taps a narrow strip near the right edge of the third tile, so the choice is 3. The right
        // answer is 2, which gives one tick and one cross.
        app.Host.Tap(tiles[2].Rect with { X = tiles[2].Rect.Right - 10, Width = 5 });
        app.Host.RunFrames(2);
        Assert.Equal(3, Controller(app).Chosen);
        Assert.NotNull(app.Host.Button("Faux"));
        Assert.Single(app.Host.Labels, l => l.Text == "\u2713");
        Assert.Single(app.Host.Labels, l => l.Text == "\u2717");

        // Tapping the feedback closes it, so the next answer can be given without waiting out the
        // two seconds.
        app.Host.Tap(app.Host.Button("Faux")!.Rect);
        app.Host.RunFrames(2);
        Answer(app, "B");
        Assert.NotNull(app.Host.Button("Vrai"));
        Assert.Single(app.Host.Labels, l => l.Text == "\u2713");
        Assert.DoesNotContain(app.Host.Labels, l => l.Text == "\u2717");
    }

    /// <summary>
    /// The stored text must match the choice's number exactly: with "B", or with "2" and a trailing
    /// space, even square B counts as wrong.
    /// </summary>
    [Theory]
    [InlineData("2", "B", "Vrai")]
    [InlineData("2", "A", "Faux")]
    [InlineData("2", "C", "Faux")]
    [InlineData("2", "D", "Faux")]
    [InlineData("B", "B", "Faux")]
    [InlineData("2 ", "B", "Faux")]
    [InlineData("", "A", "Faux")]
    public void An_answer_flashes_right_or_wrong_for_two_seconds(string right, string letter, string shown)
    {
        var app = Quiz(right);
        Answer(app, letter);
        var feedback = app.Host.Button(shown);
        Assert.NotNull(feedback);
        Assert.Equal(new GuiRect(180, 240, 180, 320), feedback.Rect);
        Assert.Null(app.Host.Button(shown == "Vrai" ? "Faux" : "Vrai"));

        // At 60 frames a second the delay is 120 frames. Together with the frames run in Answer,
        // 115 more stay just inside it and the next 5 pass it.
        app.Host.RunFrames(115);
        Assert.NotNull(app.Host.Button(shown));
        app.Host.RunFrames(5);
        Assert.Null(app.Host.Button(shown));
    }

    [Fact]
    public void A_hide_scheduled_by_an_earlier_press_is_not_cancelled_and_a_tap_on_the_picture_hides_it()
    {
        var app = Quiz("2");
        Answer(app, "A");
        // The hide set by A is due about 120 frames after its press. B is pressed some 90 frames
        // in, so 30 frames later that hide removes B's feedback, long before B's own two seconds
        // are over.
        app.Host.RunFrames(88);
        Answer(app, "B");
        Assert.True(Controller(app).showVrai);
        app.Host.RunFrames(30);
        Assert.False(Controller(app).showVrai);

        // Only a few frames run from here on, so it is the tap and not a pending hide that removes
        // the picture.
        Answer(app, "B");
        app.Host.Tap(app.Host.Button("Vrai")!.Rect);
        app.Host.RunFrame();
        app.Host.RunFrame();
        Assert.Null(app.Host.Button("Vrai"));
    }

    [Fact]
    public void Back_empties_the_hand_off_and_opens_the_scan_scene()
    {
        var app = Quiz("2");
        app.Host.Tap(app.Host.Button("backinblack")!.Rect);
        app.Host.RunFrame();
        Assert.Equal("HelloARQRCode", app.SceneName);
        // Each key must read as the empty string, so no earlier question or answer is left for the
        // next visit.
        Assert.All(ImageAssignMaterial.QuizKeys, k => Assert.Equal("", app.Prefs.GetString(k)));
    }
}
