/*
 * Plays the race scene in a headless host and checks where its buttons, labels and pictures are
 * drawn, how the exit question behaves, and which message an unplayable code gets. Nearly every
 * test opens a RaceSession on a course code, which draws the first frame, then presses buttons by
 * picture name and reads the rectangles of the frame last drawn. A button can be pressed only
 * while it is on screen, so the tests must follow the race's own order: choose, confirm, feedback,
 * next. The tests over several window sizes share AssertTidy and Overlap for their geometry.
 */
using Ombrel.App;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Prefs;
using Ombrel.Race;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Race;

/// <summary>The race screen's layout in both orientations, its exit, and what an unplayable code shows.</summary>
public sealed class CourseScreenTests
{
    /// <summary>
    /// These must equal RaceSession's default width and height, since the expected rectangles are
    /// fractions of them. One twelfth is 45 across and 80 down.
    /// </summary>
    private const float W = 540;
    private const float H = 960;

    [Fact]
    public void Portrait_letter_buttons_and_corners_sit_in_their_twelfths()
    {
        // A single question whose right answer is A: the header then reads 1/1, and the E pressed
        // below counts as wrong.
        var race = new RaceSession(RaceSession.Code("A"));
        Assert.Equal(
            [
                ("back", new GuiRect(0, H * 11 / 12, W * 1.5f / 12, H / 12)),
                ("backintime", new GuiRect(W * 10.5f / 12, H * 11 / 12, W * 1.5f / 12, H / 12)),
                ("TextureA", new GuiRect(0, H / 12, W * 4 / 12, H * 4 / 12)),
                ("TextureB", new GuiRect(W * 4 / 12, H / 12, W * 4 / 12, H * 4 / 12)),
                ("TextureC", new GuiRect(W * 8 / 12, H / 12, W * 4 / 12, H * 4 / 12)),
                ("TextureD", new GuiRect(W * 2 / 12, H * 3.5f / 12, W * 4 / 12, H * 4 / 12)),
                ("TextureE", new GuiRect(W * 6 / 12, H * 3.5f / 12, W * 4 / 12, H * 4 / 12)),
            ],
            race.App.Host.Buttons.Select(b => (b.Name!, b.Rect)));
        // Label boxes may run past the window: the score's starts at 864 and is 576 high, so it
        // ends at 1440 on a screen of 960. That is why AssertTidy checks buttons and not labels.
        Assert.Equal(new GuiRect(W / 10, H * 0.5f / 10, W * 8 / 10, H * 6 / 10), race.App.Host.Labels.Single(l => l.Text == "Lynx - Question 1/1").Rect);
        Assert.Equal(new GuiRect(W / 10, H * 9 / 10, W * 8 / 10, H * 6 / 10), race.App.Host.Labels.Single(l => l.Text == "Score : 0").Rect);

        // Choosing a letter only opens the confirmation, where the same picture is drawn again in
        // a larger cell, 270 by 480 at (135, 160). Nothing is scored until Validate is pressed.
        race.Press("TextureE");
        Assert.Equal(new GuiRect(W * 3 / 12, H * 2 / 12, W * 6 / 12, H * 6 / 12), race.App.Host.Button("TextureE")!.Rect);
        Assert.Equal(new GuiRect(0, H * 8 / 12, W * 6 / 12, H * 1.5f / 12), race.App.Host.Button(race.Cancel)!.Rect);
        Assert.Equal(new GuiRect(W * 6 / 12, H * 8 / 12, W * 6 / 12, H * 1.5f / 12), race.App.Host.Button(race.Validate)!.Rect);

        race.Press(race.Validate);
        // Both sides come from W, so the mark is a square of 90 whatever the height of the screen.
        Assert.Equal(new GuiRect(W * 5 / 12, H * 2 / 12, W * 2 / 12, W * 2 / 12), race.App.Host.Pictures.Single(p => p.Name == "CourseWrong").Rect);
        Assert.Equal(new GuiRect(W / 10, H * 4 / 10, W * 8 / 10, H * 6 / 10), race.App.Host.Labels.Single(l => l.Text == "Correction 1").Rect);
        Assert.Equal(new GuiRect(W * 3 / 12, H * 8 / 12, W * 6 / 12, H * 1.5f / 12), race.App.Host.Button(race.Next)!.Rect);
    }

    [Fact]
    public void Portrait_text_question_field_prompt_and_skip_sit_in_their_twelfths()
    {
        // The answer "x" is not one of the five letter tiles, so the question draws a text field
        // instead. English gives the picture names their final E.
        var race = new RaceSession(RaceSession.Code("x"), "English");
        Assert.Equal(new GuiRect(W / 12, H * 4 / 12, W * 10 / 12, H / 12), race.Field.Rect);
        Assert.Equal(new GuiRect(W * 3 / 12, H * 2 / 12, W * 6 / 12, H * 2 / 12), race.App.Host.Labels.Single(l => l.Text == "Write answer below").Rect);
        Assert.Equal(new GuiRect(0, H * 8 / 12, W * 6 / 12, H * 1.5f / 12), race.App.Host.Button("CoursePasserE")!.Rect);
        // Skipping has to be confirmed: Yes takes the right half of the row and No the left half,
        // where the skip button itself was.
        race.Press("CoursePasserE");
        Assert.Equal(new GuiRect(W * 3 / 12, H * 6.5f / 12, W * 6 / 12, H * 2 / 12), race.App.Host.Labels.Single(l => l.Text == "Skip this question ?").Rect);
        Assert.Equal(new GuiRect(W * 6 / 12, H * 8 / 12, W * 6 / 12, H * 1.5f / 12), race.App.Host.Button("CourseOuiE")!.Rect);
        Assert.Equal(new GuiRect(0, H * 8 / 12, W * 6 / 12, H * 1.5f / 12), race.App.Host.Button("CourseNonE")!.Rect);
    }

    [Fact]
    public void On_a_1080_pixel_screen_the_fonts_are_40_38_and_34()
    {
        var race = new RaceSession(RaceSession.Code("x"), width: 608, height: 1080);
        Assert.Equal(40, race.App.Host.Labels.Single(l => l.Text.Contains("Question", StringComparison.Ordinal)).Style.FontSize);
        Assert.Equal(38, race.Field.Style.FontSize);
        Assert.Equal(34, race.App.Host.Labels.Single(l => l.Text == "Entrez la réponse ci dessous").Style.FontSize);
    }

    [Fact]
    public void A_team_name_too_long_for_one_line_is_cut_where_the_screen_shows_it_and_kept_whole_in_the_results()
    {
        var team = "Les Renards 🦊 de la classe de CM2 de l’école Jules-Ferry";
        // The header may be 540 * 8 / 10 = 432 wide, which is 24 characters at 18 each. " -
        // Question 1/1" takes 15 of them, leaving 9 for the shortened name and its ellipsis.
        var race = new RaceSession(RaceSession.Code("A", team: team));
        var header = race.App.Host.Labels.Single(l => l.Text.EndsWith(" - Question 1/1", StringComparison.Ordinal)).Text;
        Assert.True(header.Length * 18 <= W * 8 / 10, header); // one line, in the test's fixed-width font
        Assert.StartsWith("Les R", header, StringComparison.Ordinal);
        Assert.Contains("… - Question", header, StringComparison.Ordinal);

        race.Letter("A");
        race.Press(race.Next);
        race.WaitForCode();
        // The finished screen shortens the name too. Without its ellipsis, the text shown must be
        // an exact beginning of the team name.
        Assert.Contains(race.Texts, t => t.EndsWith('…') && team.StartsWith(t[..^1], StringComparison.Ordinal));
        // The cut is for display only: the decoded results code must give back the full name,
        // emoji and accents included.
        Assert.Equal(team, ResultsPayload.TryRead(CourseExportTests.Decode(race.Course.QRCode!))?.Team);
    }

    [Theory]
    [InlineData("French")]
    [InlineData("English")]
    public void The_exit_asks_in_French_on_every_device_and_goes_back_to_scanning(string language)
    {
        var race = new RaceSession(RaceSession.Code("A;B"), language);
        race.Press("back");
        // The French text is expected for both languages, while race.Yes and race.No still pick
        // the picture names of the device's language. The trailing space belongs to the text, as
        // the match is exact.
        var question = race.App.Host.Labels.Single(l => l.Text == "Voulez-vous quitter ? ");
        Assert.Equal(new GuiRect(W / 10, H * 2 / 10, W * 8 / 10, H * 6 / 10), question.Rect);
        Assert.Equal(new GuiRect(W * 6 / 12, H * 5 / 12, W * 6 / 12, H * 1.5f / 12), race.App.Host.Button(race.Yes)!.Rect);
        Assert.Equal(new GuiRect(0, H * 5 / 12, W * 6 / 12, H * 1.5f / 12), race.App.Host.Button(race.No)!.Rect);
        // The exit question replaces the letters rather than covering them, so none can be tapped
        // by accident. Answering No brings them back.
        Assert.DoesNotContain(race.App.Host.Buttons, b => b.Name == "TextureA");

        race.Press(race.No);
        Assert.NotNull(race.App.Host.Button("TextureA"));
        race.Press("back");
        race.Press(race.Yes);
        // Leaving goes through the loader scene, and the preference names the scene to open after
        // it, so both have to be right for the player to land on the scan screen.
        Assert.Equal("DemoLoader", race.App.SceneName);
        Assert.Equal("HelloARQRCode", race.Prefs.GetString(PrefKeys.Loader));
    }

    [Fact]
    public void The_exit_asked_on_the_finished_screen_replaces_it_until_cancelled()
    {
        var race = new RaceSession(RaceSession.Code("A"));
        race.Letter("A");
        race.Press(race.Next);
        race.WaitForCode();
        // On the finished screen the exit button has another picture than during play, hence
        // "backinblack" here and "back" elsewhere.
        race.Press("backinblack");
        Assert.Contains("Voulez-vous quitter ? ", race.Texts);
        Assert.DoesNotContain(race.App.Host.Pictures, p => p.Name == "QRCode");
        race.Press(race.No);
        Assert.Contains(race.App.Host.Pictures, p => p.Name == "QRCode");
    }

    /// <summary>
    /// Each row breaks one rule: text that is not Base64, five fields instead of nine, one
    /// correction for three questions, and too many questions. In the last row 149 semicolons make
    /// 150 empty corrections, matching the 150 answers, so only the limit of 100 can refuse it.
    /// </summary>
    public static TheoryData<string, string, string> BadCodes() => new()
    {
        { "%%%not-base64", "French", "Ce code n’a pas pu être lu\u00A0: il est abîmé ou ne vient pas du site de création." },
        { RaceSession.Base64("c|Lynx|A;B|x;y|on"), "English", "This code is incomplete: it lacks the team, the answers or the race settings." },
        { RaceSession.Base64("c|Lynx|A;B;C|x|on|on|on|C2|off"), "French", "Ce code est incomplet\u00A0: il compte moins de textes de correction que de questions." },
        { RaceSession.Base64("c|Lynx|" + string.Join(';', Enumerable.Repeat("B", 150)) + "|" + new string(';', 149) + "|on|on|on|C2|off"), "English", "This code has more than 100 questions; a race holds at most 100." },
    };

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void An_unplayable_code_explains_itself_and_offers_the_way_back(string courseText, string language, string message)
    {
        var race = new RaceSession(courseText, language);
        race.App.Host.RunFrames(3);
        // Only the start is compared, so the label may say more after the message.
        Assert.Contains(race.Texts, t => t.StartsWith(message, StringComparison.Ordinal));
        Assert.Equal(["back"], race.App.Host.Buttons.Select(b => b.Name));
        // A bad code has to end in a drawn message, not in a fault recorded by the engine.
        Assert.Empty(race.App.Engine.Faults);

        race.Press("back");
        Assert.Equal("DemoLoader", race.App.SceneName);
        Assert.Equal("HelloARQRCode", race.Prefs.GetString(PrefKeys.Loader));
    }

    [Fact]
    public void Without_a_scanned_race_the_scene_reads_nothing_and_only_offers_the_way_back()
    {
        var prefs = new MemoryPreferenceStore();
        // The course text is playable, but CourseType is left unset, which RaceSession would have
        // filled in. The missing type alone must keep the scene from reading the text, so the app
        // is built directly.
        prefs.SetString(PrefKeys.CourseText, RaceSession.Code("A"));
        var app = new TestApp("Course", prefs: prefs);
        app.Host.RunFrames(3);
        var course = app.Engine.CurrentScene!.BehavioursOf<Course>().Single();
        Assert.Null(course.Code);
        // Three frames have run, so a zero here shows that the clock does not start without a
        // race.
        Assert.Equal(0f, course.TempsEcoule);
        Assert.Equal(["back"], app.Host.Buttons.Select(b => b.Name));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void Landscape_keeps_every_screen_inside_the_window_and_its_buttons_apart(int w, int h)
    {
        // One letter question and one typed question, so that a single run passes through both
        // kinds of screen.
        var race = new RaceSession(RaceSession.Code("A;x"), width: w, height: h);
        AssertTidy(race, w, h);                 // choosing
        race.Press("TextureA");
        AssertTidy(race, w, h);                 // confirming
        race.Press(race.Validate);
        AssertTidy(race, w, h);                 // feedback
        race.Press(race.Next);
        AssertTidy(race, w, h);                 // typing
        race.Press(race.Skip);
        AssertTidy(race, w, h);                 // skip asked
        // A confirmed skip closes the question but stays on it: Next is still needed to reach the
        // finished screen.
        race.Press(race.Yes);
        race.Press(race.Next);
        race.WaitForCode();
        // WaitForCode returns as soon as the code exists, so one more frame is run to be sure it
        // is among the pictures read below.
        race.App.Host.RunFrame();
        AssertTidy(race, w, h);                 // finished
        var code = race.App.Host.Pictures.Single(p => p.Name == "QRCode").Rect;
        Assert.Equal(code.Width, code.Height);
        // The code must fill at least three quarters of the height, for example 540 of 720, so
        // that it stays large enough to scan.
        Assert.True(code.Height >= h * 0.75f);
        Assert.All(race.App.Host.Buttons, b => Assert.False(Overlap(b.Rect, code), b.Name + " lies under the code"));
        // Texts must end to the left of the code. Labels with no text are left out because they
        // draw nothing that could hide it.
        Assert.All(race.App.Host.Labels.Where(l => l.Text.Length > 0), l => Assert.True(l.Rect.X + l.Rect.Width <= code.X, l.Text + " runs under the code"));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(480, 480)]
    [InlineData(600, 800)]
    public void Portrait_and_square_windows_keep_the_letters_apart_and_the_code_whole(int w, int h)
    {
        var race = new RaceSession(RaceSession.Code("A"), width: w, height: h);
        // The letters' cells overlap by design on a phone; what must not overlap is their pictures as drawn.
        var tiles = race.App.Host.Buttons.Where(b => b.Texture is not null)
            .Select(b => (Name: b.Texture!.Name, Rect: b.Texture.Name.StartsWith("Texture", StringComparison.Ordinal) ? b.Rect.Fit(b.Texture.Aspect) : b.Rect)).ToList();
        // Five letters and the two corner buttons. The count guards the loops below, which would
        // pass on an empty list.
        Assert.Equal(7, tiles.Count);
        for (var i = 0; i < tiles.Count; i++)
        {
            Assert.True(tiles[i].Rect.X >= 0 && tiles[i].Rect.Bottom <= h + 0.01f && tiles[i].Rect.Right <= w + 0.01f, tiles[i].Name + " leaves the window");
            // Starting at i + 1 compares each pair once and never a tile with itself: 21 pairs for
            // 7 tiles.
            for (var j = i + 1; j < tiles.Count; j++)
            {
                Assert.False(Overlap(tiles[i].Rect, tiles[j].Rect), tiles[i].Name + " overlaps " + tiles[j].Name);
            }
        }

        race.Press("TextureA");
        race.Press(race.Validate);
        race.Press(race.Next);
        race.WaitForCode();
        race.App.Host.RunFrame();
        AssertTidy(race, w, h);                 // finished
        var code = race.App.Host.Pictures.Single(p => p.Name == "QRCode").Rect;
        Assert.True(code.Bottom <= h && code.X >= 0 && code.Right <= w, "the code runs off the window");
        Assert.All(race.App.Host.Buttons, b => Assert.False(Overlap(b.Rect, code), b.Name + " lies under the code"));
    }

    [Fact]
    public void Escape_asks_before_it_leaves_a_race_and_closes_the_last_result()
    {
        var race = new RaceSession(RaceSession.Code("A;B"));
        race.App.Host.Key("Escape");
        // The key takes effect only when frames run, so the state is read after two of them.
        race.App.Host.RunFrames(2);
        Assert.True(race.Course.ConfirmationSortie);
        Assert.Equal("Course", race.App.SceneName);
        race.Press(race.No);
        Assert.False(race.Course.ConfirmationSortie);

        race.Press("backintime");
        Assert.True(race.Course.AffichageHistorique);
        race.App.Host.Key("Escape");
        race.App.Host.RunFrames(2);
        // Escape depends on the screen: over the last result it closes that view, and it must not
        // open the exit question as well.
        Assert.False(race.Course.AffichageHistorique);
        Assert.False(race.Course.ConfirmationSortie);
    }

    [Fact]
    public void A_window_turned_mid_race_lays_the_same_state_out_again()
    {
        var race = new RaceSession(RaceSession.Code("B;C"));
        race.Letter("B");
        // The window turns while feedback is showing. Only the layout may change: the feedback
        // stays, and the score already won must still count at the end.
        race.App.Host.Resize(1280, 720);
        race.App.Host.RunFrame();
        Assert.True(race.Course.AfficherFeedback);
        Assert.True(race.App.Host.Button(race.Next)!.Rect.Y > 720 / 2);
        race.Press(race.Next);
        race.App.Host.Resize(540, 960);
        race.App.Host.RunFrame();
        race.Letter("C");
        // Two right answers at 1000 points each, one given before the turns and one after.
        Assert.Equal(2000, race.Course.ScoreActuel);
    }

    /// <summary>
    /// Checks the frame last drawn, so call it once the wanted screen is up. Buttons must lie
    /// inside the window, with 0.01 allowed for float rounding, and apart from one another and from
    /// the answer field.
    /// </summary>
    private static void AssertTidy(RaceSession race, int w, int h)
    {
        var buttons = race.App.Host.Buttons.ToList();
        Assert.All(buttons, b => Assert.True(b.Rect.X >= 0 && b.Rect.Y >= 0 && b.Rect.X + b.Rect.Width <= w + 0.01f && b.Rect.Y + b.Rect.Height <= h + 0.01f, b.Name + " leaves the window"));
        for (var i = 0; i < buttons.Count; i++)
        {
            for (var j = i + 1; j < buttons.Count; j++)
            {
                Assert.False(Overlap(buttons[i].Rect, buttons[j].Rect), buttons[i].Name + " overlaps " + buttons[j].Name);
            }
        }

        // A screen has one answer field or none; a second one would make SingleOrDefault throw and
        // fail the test.
        var field = race.App.Host.DrawList.OfType<TextFieldCommand>().SingleOrDefault();
        if (field is not null)
        {
            Assert.All(buttons, b => Assert.False(Overlap(b.Rect, field.Rect), b.Name + " overlaps the field"));
        }
    }

    /// <summary>
    /// The comparisons are strict, so cells that only touch do not overlap. With Cancel from 0 to
    /// 270 and Validate starting at 270, 270 &lt; 270 is false and they count as apart.
    /// </summary>
    private static bool Overlap(GuiRect a, GuiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
