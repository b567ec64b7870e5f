namespace Ombrel.Race;

/// <summary>Why a course code cannot be played.</summary>
public enum CourseCodeProblem
{
    None,

    /// <summary>Not Base64, or not UTF-8 once decoded.</summary>
    Unreadable,

    /// <summary>Fewer than the nine fields.</summary>
    MissingFields,

    /// <summary>Fewer feedback texts than answers.</summary>
    MissingFeedback,

    /// <summary>More questions than the result lists hold.</summary>
    TooManyQuestions,
}
