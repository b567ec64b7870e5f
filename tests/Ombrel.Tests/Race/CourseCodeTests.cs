/*
 * Checks how a Base64 race code is read into its fields, and which problem is reported when it
 * can't be. A good code gives an object and the problem None; a bad one gives null and one named
 * problem. The fields are parted by "|", and the key and the feedback inside them by ";".
 */
using Ombrel.Race;

namespace Ombrel.Tests.Race;

public sealed class CourseCodeTests
{
    [Fact]
    public void Reads_the_nine_fields_and_splits_the_key_and_the_feedback()
    {
        // Ten fields are given; the tenth is passed over without an error.
        var code = CourseCode.TryRead(RaceSession.Base64("c-1|Les Lynx|B;a;seine;|Oui;Non;Bien;Vide;|on|off|on|Sciences C2|off|ignored"), out var problem);

        Assert.Equal(CourseCodeProblem.None, problem);
        Assert.NotNull(code);
        Assert.Equal(("c-1", "Les Lynx", "on", "off", "on", "Sciences C2", "off"),
            (code.Reference, code.Equipe, code.Online, code.ActiverLeFeedback, code.ActiverLeScore, code.CompetencePass, code.PasDeFeedBackPourChampDeTexte));
        Assert.Equal(["B", "a", "seine", ""], code.Reponses); // a trailing ";" adds an empty question
        Assert.Equal(4, code.QuestionCount);
        // The trailing ";" adds an empty feedback too, so five entries for four questions are
        // accepted.
        Assert.Equal(["Oui", "Non", "Bien", "Vide", ""], code.FeedBack);
    }

    [Theory]
    [InlineData("A", true)]
    [InlineData("E", true)]
    [InlineData("a", false)]
    [InlineData("F", false)]
    [InlineData("AB", false)]
    [InlineData(" A", false)]
    [InlineData("", false)]
    public void Only_one_upper_case_letter_A_to_E_makes_a_letter_question(string entry, bool letter) =>
        Assert.Equal(letter, CourseCode.IsLetterQuestion(entry));

    /// <summary>
    /// Each row breaks one rule. Eight fields are one short, and three questions with two feedbacks
    /// lack one. The last row has 101 keys and 100 separators, hence 101 feedbacks, so only the
    /// question count is at fault.
    /// </summary>
    public static TheoryData<string, CourseCodeProblem> BadCodes() => new()
    {
        { "not base64 at all!", CourseCodeProblem.Unreadable },
        { "QUJD=", CourseCodeProblem.Unreadable },                         // bad padding
        { Convert.ToBase64String([0xC3, 0x28, 0x7C]), CourseCodeProblem.Unreadable }, // not UTF-8
        { "", CourseCodeProblem.MissingFields },
        { RaceSession.Base64("c|Lynx|A;B|x;y|on|on|on|C2"), CourseCodeProblem.MissingFields },
        { RaceSession.Base64("c|Lynx|A;B;C|x;y|on|on|on|C2|off"), CourseCodeProblem.MissingFeedback },
        { RaceSession.Base64("c|Lynx|" + string.Join(';', Enumerable.Repeat("A", 101)) + "|" + new string(';', 100) + "|on|on|on|C2|off"), CourseCodeProblem.TooManyQuestions },
    };

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void Names_what_makes_a_code_unplayable(string text, CourseCodeProblem expected)
    {
        Assert.Null(CourseCode.TryRead(text, out var problem));
        Assert.Equal(expected, problem);
    }

    [Fact]
    public void A_hundred_questions_is_the_most_a_race_holds()
    {
        // The 99 separators make 100 empty feedbacks, one for each question, so the code sits
        // exactly on the limit.
        var text = RaceSession.Base64("c|Lynx|" + string.Join(';', Enumerable.Repeat("A", 100)) + "|" + new string(';', 99) + "|on|on|on|C2|off");
        Assert.Equal(100, CourseCode.TryRead(text, out _)?.QuestionCount);
    }
}
