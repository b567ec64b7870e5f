/*
 * Pins down scoring, tries, times and texts. RaceSession builds a race from a key such as
 * "B;paris", where a single letter A to E gives five buttons and any other entry a text field. A
 * right answer earns 1000, a wrong letter costs 300, and a wrong try or a skip costs 200.
 * Validating closes the question, or uses up a try, and the feedback stays until Next is pressed.
 * The tests then read the course's state and the texts and pictures drawn.
 */
using Ombrel.Race;

namespace Ombrel.Tests.Race;

/// <summary>The race's rules, played question by question through the screen's own buttons.</summary>
public sealed class CourseRulesTests
{
    [Fact]
    public void Three_right_letters_and_one_wrong_make_2700()
    {
        var race = new RaceSession(RaceSession.Code("B;C;D;A"));
        foreach (var letter in new[] { "B", "C", "D", "E" })
        {
            race.Letter(letter);
            Assert.True(race.Course.AfficherFeedback);
            race.Press(race.Next);
        }

        // Three times 1000, less 300 for E where the key is A.
        Assert.Equal(2700, race.Course.ScoreActuel);
        Assert.Equal("1;1;1;0", ResultsPayload.JoinSlots(race.Course.Score));
        Assert.Equal("B;C;D;E", ResultsPayload.JoinSlots(race.Course.RepUtilisateur));
        Assert.True(race.Course.JeuFini);
    }

    [Fact]
    public void A_wrong_letter_shows_the_wrong_picture_and_its_feedback_and_cancel_takes_the_choice_back()
    {
        var race = new RaceSession(RaceSession.Code("A", feedback: "C’était A."));
        race.Press("TextureD");
        // Single also proves that the other four letter buttons disappear once one is chosen;
        // Cancel brings all five back.
        Assert.Equal("TextureD", race.App.Host.Buttons.Single(b => b.Name!.StartsWith("Texture", StringComparison.Ordinal)).Name);
        race.Press(race.Cancel);
        Assert.False(race.Course.EtapeValidation);
        Assert.Equal(5, race.App.Host.Buttons.Count(b => b.Name!.StartsWith("Texture", StringComparison.Ordinal)));

        race.Letter("C");
        Assert.Contains(race.App.Host.Pictures, p => p.Name == "CourseWrong");
        Assert.Contains("C’était A.", race.Texts);
        Assert.Equal(-300, race.Course.ScoreActuel);
    }

    [Fact]
    public void Five_wrong_tries_cost_1000_and_close_the_question_once()
    {
        var race = new RaceSession(RaceSession.Code("paris"));
        for (var i = 1; i <= 5; i++)
        {
            race.Type(i == 1 ? "lyon" : "x");
            race.Press(race.Validate);
            Assert.Equal(-200 * i, race.Course.ScoreActuel);
            // The first four wrong tries leave the question open, and the fifth opens the
            // feedback.
            Assert.Equal(i == 5, race.Course.AfficherFeedback);
        }

        Assert.Equal("0", race.Course.Score[0]);
        Assert.Equal("lyonxxxx", race.Course.RepUtilisateur[0]); // the text stays in the field between tries
        // One ";" means one recorded time: the tries share it rather than adding one each.
        Assert.Equal(1, race.Course.TempsEcouleString.Count(c => c == ';'));
        // Closing after the fifth wrong try empties the answer, so it doesn't carry over to the
        // next question.
        Assert.Equal("", race.Course.ReponseUtilisateur);
        Assert.Contains(race.App.Host.Pictures, p => p.Name == "CourseWrong");
    }

    [Fact]
    public void A_right_answer_at_the_fifth_try_keeps_its_1000()
    {
        var race = new RaceSession(RaceSession.Code("Seine"));
        for (var i = 0; i < 4; i++)
        {
            race.Answer("?");
        }

        race.Answer("La seine, bien sûr"); // contains the key, whatever its case
        // The four wrong tries cost 4 × 200 = 800, and the right fifth still earns its full 1000,
        // which leaves 200.
        Assert.Equal(("1", 1000 - 800), (race.Course.Score[0], race.Course.ScoreActuel));
        Assert.Equal("????La seine, bien sûr", race.Course.RepUtilisateur[0]);
        Assert.Equal(1, race.Course.TempsEcouleString.Count(c => c == ';'));
        Assert.Contains(race.App.Host.Pictures, p => p.Name == "CourseRight");
    }

    [Theory]
    [InlineData("Paris", "paris", "2")]
    [InlineData("Paris", "Lyon", "2")]
    [InlineData("Paris", "", "2")]
    public void Typed_answers_recorded_without_judgement_close_at_once_with_2_and_no_points(string key, string typed, string code)
    {
        var race = new RaceSession(RaceSession.Code(key + ";A", noJudgement: "on"));
        race.Answer(typed);

        // The score is 2 for a right, a wrong and an empty answer alike, which sets it apart from
        // the judged 1 and 0.
        Assert.Equal((code, 0), (race.Course.Score[0], race.Course.ScoreActuel));
        // An empty answer is stored as "-", the same mark that a skip leaves.
        Assert.Equal(typed.Length == 0 ? "-" : typed, race.Course.RepUtilisateur[0]);
        Assert.True(race.Course.AfficherFeedback);
        Assert.DoesNotContain(race.App.Host.Pictures, p => p.Name is "CourseRight" or "CourseWrong");
    }

    [Fact]
    public void A_wrong_answer_not_judged_stays_in_the_field_for_the_next_question()
    {
        var race = new RaceSession(RaceSession.Code("Paris;Rome", noJudgement: "on"));
        race.Answer("Lyon");
        race.Press(race.Next);
        // Unlike five wrong tries, an unjudged answer that doesn't match the key leaves its text
        // in the field.
        Assert.Equal("Lyon", race.Field.Text);
    }

    [Fact]
    public void A_skip_records_a_dash_and_0_costs_200_and_records_its_time()
    {
        var race = new RaceSession(RaceSession.Code("Paris;A"));
        race.Press(race.Skip);
        Assert.Contains(race.French ? "Passer cette question ?" : "Skip this question ?", race.Texts);
        // Refusing closes the question's prompt, and the skip can be asked for again.
        race.Press(race.No);
        Assert.False(race.Course.PasserQuestionTexte);
        race.Press(race.Skip);
        race.Press(race.Yes);

        Assert.Equal(("-", "0", -200), (race.Course.RepUtilisateur[0], race.Course.Score[0], race.Course.ScoreActuel));
        Assert.EndsWith(";", race.Course.TempsEcouleString);
        race.Press(race.Next);
        Assert.Equal(1, race.Course.NumQuestion);
        // The next question starts with its full five tries.
        Assert.Equal(5, race.Course.TexteTentative);
    }

    /// <summary>
    /// A half goes to the even neighbour: 2.5 gives 2, while 3.5 and 4.5 both give 4. Rounding
    /// halves up would record 3 and 5 for the first and the third.
    /// </summary>
    [Theory]
    [InlineData(2.5, "2;")]
    [InlineData(3.5, "4;")]
    [InlineData(4.5, "4;")]
    [InlineData(3.0, "3;")]
    public void Times_round_half_to_even_on_the_frame_clock(double seconds, string recorded)
    {
        // Frames of 0.5 s are exact in binary, so the clock can stand precisely on a half.
        var race = new RaceSession(RaceSession.Code("B"), frameSeconds: 0.5f);
        race.Press("TextureB");
        // Stops one frame short, so that the frame handling Validate is the one that reads the
        // wanted time.
        race.RunUntilNextFrameReads(seconds);
        race.Press(race.Validate);
        Assert.Equal(recorded, race.Course.TempsEcouleString);
    }

    [Fact]
    public void The_clock_runs_on_every_screen_and_restarts_only_with_the_next_question()
    {
        var race = new RaceSession(RaceSession.Code("B;C"), frameSeconds: 0.5f);
        race.Press("backintime");
        Assert.True(race.Course.AffichageHistorique);
        race.App.Host.RunFrames(4);
        race.Press("backinblack");
        race.Press("back");
        race.Press(race.No);
        race.Letter("B");
        var atValidation = race.Course.TempsEcoule;
        race.App.Host.RunFrames(2);
        // Two frames of 0.5 s add one second while the feedback is shown.
        Assert.Equal(atValidation + 1f, race.Course.TempsEcoule, 4); // feedback time counts too
        race.Press(race.Next);
        // Half a second, not zero: one frame of the new question has already been counted.
        Assert.Equal(0.5f, race.Course.TempsEcoule, 4);
    }

    /// <summary>
    /// These two signs part the fields and entries of the results, so an answer holding one would
    /// shift what follows when it is read back. The last row shows that a text made only of them
    /// leaves nothing.
    /// </summary>
    [Theory]
    [InlineData("a|b;c", "abc")]
    [InlineData("l’été à Noël", "l’été à Noël")]
    [InlineData("||;;", "")]
    public void The_answer_field_refuses_the_two_separators_and_nothing_else(string typed, string kept)
    {
        var race = new RaceSession(RaceSession.Code("x"));
        race.Type(typed);
        Assert.Equal(kept, race.Field.Text);
    }

    [Fact]
    public void The_answer_field_takes_the_keyboard_without_a_tap()
    {
        var race = new RaceSession(RaceSession.Code("x"));
        // No tap or focus call comes first, so the text arrives only if the field takes the
        // keyboard by itself.
        race.App.Host.Type("Lyon");
        race.App.Host.RunFrame();
        Assert.Equal("Lyon", race.Field.Text);
        Assert.True(race.Field.Focused);
    }

    [Fact]
    public void The_answer_field_holds_25_characters()
    {
        var race = new RaceSession(RaceSession.Code("x"));
        race.Type(new string('a', 40));
        // Typing past the limit cuts the text to its first 25 characters instead of refusing it
        // whole.
        Assert.Equal(25, race.Field.Text.Length);
    }

    [Theory]
    [InlineData("French", "Mauvaise réponse! Il vous reste 4 tentatives.", "Entrez la réponse ci dessous")]
    [InlineData("English", "Wrong ! 4 tries left. ", "Write answer below")]
    public void The_prompt_counts_the_tries_left(string language, string afterOneWrong, string first)
    {
        var race = new RaceSession(RaceSession.Code("paris"), language);
        Assert.Contains(first, race.Texts);
        race.Answer("lyon");
        Assert.Contains(afterOneWrong, race.Texts);
        for (var i = 0; i < 3; i++)
        {
            // The field still holds "lyon", so each press repeats the wrong answer. With the first
            // one that makes four tries, and one is left.
            race.Press(race.Validate);
        }

        Assert.Contains(language == "French" ? "Mauvaise réponse! Il vous reste 1 tentatives." : "Wrong ! 1 tries left. ", race.Texts);
    }

    [Fact]
    public void With_feedback_off_every_answer_shows_the_same_recorded_text_and_no_picture()
    {
        // The code carries its own feedback texts, but with showFeedback off a right B and a wrong
        // A must both show the neutral one, so that neither gives the result away.
        var race = new RaceSession(RaceSession.Code("B;C", feedback: "Bravo;Dommage", showFeedback: "off"), "English");
        race.Letter("B");
        Assert.Contains(CourseTexts.Recorded, race.Texts);
        race.Press(race.Next);
        race.Letter("A");
        Assert.Contains(CourseTexts.Recorded, race.Texts);
        Assert.DoesNotContain(race.App.Host.Pictures, p => p.Name is "CourseRight" or "CourseWrong");
    }

    [Fact]
    public void An_empty_key_entry_accepts_an_empty_answer()
    {
        // The middle entry is empty, which is no letter, so that question is a typed one.
        var race = new RaceSession(RaceSession.Code("B;;paris"));
        race.Letter("B");
        race.Press(race.Next);
        race.Press(race.Validate);
        // The untouched field is judged right, and the answer is stored as an empty text, not as
        // the "-" of a skip or an unjudged empty answer.
        Assert.Equal(("1", ""), (race.Course.Score[1], race.Course.RepUtilisateur[1]));
        race.Press(race.Next);
        race.Answer("Paris");
        race.Press(race.Next);

        // The empty answer adds neither text nor a ";" of its own, so "B" and "Paris" stand
        // together, while the scores keep one entry for each question.
        Assert.Equal("BParis;", race.Course.Results().Answers);
        Assert.Equal("1;1;1;", race.Course.Results().Scores);
    }
}
