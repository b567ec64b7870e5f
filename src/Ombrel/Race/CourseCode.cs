using Ombrel.Platform.Text;

namespace Ombrel.Race;

/// <summary>
/// What a course code carries once read: Base64 of UTF-8 text, nine fields split at "|" (more are ignored),
/// the answer key and the feedback texts split at ";".
/// </summary>
public sealed record CourseCode(
    string Reference,
    string Equipe,
    IReadOnlyList<string> Reponses,
    IReadOnlyList<string> FeedBack,
    string Online,
    string ActiverLeFeedback,
    string ActiverLeScore,
    string CompetencePass,
    string PasDeFeedBackPourChampDeTexte)
{
    public const int FieldCount = 9;

    public int QuestionCount => Reponses.Count;

    /// <summary>Reads the text of a course code (without its three-character prefix); null with the reason when it cannot be played.</summary>
    public static CourseCode? TryRead(string courseText, out CourseCodeProblem problem)
    {
        if (Base64Text.TryDecodeUtf8(courseText) is not { } text)
        {
            problem = CourseCodeProblem.Unreadable;
            return null;
        }

        var fields = text.Split('|');
        if (fields.Length < FieldCount)
        {
            problem = CourseCodeProblem.MissingFields;
            return null;
        }

        var answers = fields[2].Split(';');
        var feedback = fields[3].Split(';');
        if (answers.Length > ResultsPayload.Slots)
        {
            problem = CourseCodeProblem.TooManyQuestions;
            return null;
        }

        if (feedback.Length < answers.Length)
        {
            problem = CourseCodeProblem.MissingFeedback;
            return null;
        }

        problem = CourseCodeProblem.None;
        return new CourseCode(fields[0], fields[1], answers, feedback, fields[4], fields[5], fields[6], fields[7], fields[8]);
    }

    /// <summary>An entry that is exactly one upper-case letter A to E makes a letter question; anything else a typed one.</summary>
    public static bool IsLetterQuestion(string entry) => entry is "A" or "B" or "C" or "D" or "E";
}
