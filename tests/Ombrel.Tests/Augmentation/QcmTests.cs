using Ombrel.Augmentation;
using Ombrel.Platform.Gui;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Augmentation;

public class QcmTests
{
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

    private static void Answer(TestApp app, string letter)
    {
        app.Host.Tap(app.Host.Button(letter)!.Rect);
        app.Host.RunFrame();
        app.Host.RunFrame();
    }

    [Fact]
    public void Quiz_shows_the_question_with_its_answers_and_four_answer_squares()
    {
        var app = Quiz("2");
        Assert.Equal("Quelle est la plus grosse planète ?\n- A : Mars\n- B : Jupiter\n- C : La Terre\n- D : Vénus", Controller(app).LeQCM);
        Assert.Equal(["backinblack", "A", "B", "C", "D"], app.Host.Buttons.Select(b => b.Name));
        Assert.Equal([90f, 180f, 270f, 360f], app.Host.Buttons.Skip(1).Select(b => b.Rect.X));
        Assert.All(app.Host.Buttons.Skip(1), b => Assert.Equal((800f, 90f, 90f), (b.Rect.Y, b.Rect.Width, b.Rect.Height)));
        var text = Assert.Single(app.Host.DrawList.OfType<RichTextCommand>());
        Assert.Equal(["- A : Mars", "- B : Jupiter", "- C : La Terre", "- D : Vénus"], text.Layout.LineTexts().TakeLast(4));
        Assert.All(text.Layout.Runs.Where(r => r.Line == 0), r => Assert.Equal("bold", r.Font));
    }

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
        app.Host.RunFrames(88);
        Answer(app, "B");
        Assert.True(Controller(app).showVrai);
        app.Host.RunFrames(30);
        Assert.False(Controller(app).showVrai);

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
        Assert.All(ImageAssignMaterial.QuizKeys, k => Assert.Equal("", app.Prefs.GetString(k)));
    }
}
