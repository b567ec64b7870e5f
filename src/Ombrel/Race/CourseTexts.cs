/*
 * Builds the race screen's words from its arguments alone and keeps no state. Methods with a
 * language choice take a flag, which Course.French can supply; the constants, the header and the
 * score line read the same in both languages. Two methods turn failures into sentences: Problem
 * words the reason CourseCode.TryRead gives for refusing a code, and NotConnected words the
 * LoadFailure that Course keeps after a failed request.
 */
using System.Globalization;
using Ombrel.Augmentation;

namespace Ombrel.Race;

/// <summary>The race screen's words, French for a French device and English for any other.</summary>
public static class CourseTexts
{
    /// <summary>Replaces every feedback text when the author turned feedback off, in both languages.</summary>
    public const string Recorded = "Votre réponse est enregistrée, cliquez sur suivant.";

    /// <summary>The exit question, in French on every device.</summary>
    public const string QuitQuestion = "Voulez-vous quitter ? ";

    /// <summary>
    /// Prints the question number as given, so a caller counting from zero has to add one: team
    /// "Rouge", 3 and 10 give "Rouge - Question 3/10".
    /// </summary>
    public static string Header(string team, int question, int count) =>
        team + " - Question " + question.ToString(CultureInfo.InvariantCulture) + "/" + count.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Points can be negative, since wrong answers cost some; the invariant culture writes the
    /// minus sign the same way on every device: "Score : -300".
    /// </summary>
    public static string Score(int points) => "Score : " + points.ToString(CultureInfo.InvariantCulture);

    public static string Export(bool french) => french
        ? "Exporter les résultats en scannant le code suivant avec un autre appareil disposant de l'application Ombrel."
        : "Export results by scanning the following code with another device with Ombrel app.";

    /// <summary>
    /// The count is printed as given and the noun stays plural, so 1 gives "1 tries left".
    /// </summary>
    public static string TriesLeft(bool french, int tries)
    {
        var n = tries.ToString(CultureInfo.InvariantCulture);
        return french ? "Mauvaise réponse! Il vous reste " + n + " tentatives." : "Wrong ! " + n + " tries left. ";
    }

    public static string WriteAnswer(bool french) => french ? "Entrez la réponse ci dessous" : "Write answer below";

    public static string SkipQuestion(bool french) => french ? "Passer cette question ?" : "Skip this question ?";

    public static string LastResult(bool french) => french ? "Dernier résultat enregstré " : "last recorded results.";

    public static string NothingStored(bool french) => french
        ? "Aucune course terminée sur cet appareil pour l’instant."
        : "No race has been finished on this device yet.";

    /// <summary>Over the red banner while the first request is on its way.</summary>
    public static string Connecting(bool french) => french ? "Connexion au serveur…" : "Connecting to the server…";

    /// <summary>Over the red banner once a request has failed: play goes on, but nothing reaches the teacher live.</summary>
    public static string NotConnected(bool french, LoadFailure why)
    {
        // The reason continues a sentence after the colon, so its first letter is lowered and the
        // rest kept: a reason "Server busy" would give "Not connected: server busy". The message
        // must hold at least one character, because reason[0] throws on an empty string.
        var reason = why.Message(french);
        return (french ? "Pas de connexion : " : "Not connected: ") + char.ToLowerInvariant(reason[0]) + reason[1..];
    }

    public static string Preparing(bool french) => french ? "Préparation du code…" : "Preparing the code…";

    /// <summary>
    /// The no-break space, here and in the messages below, keeps the French colon or semicolon on
    /// the same line as the word before it.
    /// </summary>
    public static string TooLongForACode(bool french) => french
        ? "Ces résultats sont trop longs pour tenir dans un seul code\u00A0: ils restent enregistrés sur cet appareil."
        : "These results are too long to fit in one code: they stay recorded on this device.";

    public static string NoCourse(bool french) => french
        ? "Scannez le code d’une course pour commencer."
        : "Scan a race code to start.";

    public static string ProblemTitle(bool french) => french ? "Ce code de course ne peut pas être joué" : "This race code cannot be played";

    /// <summary>
    /// Each reason needs a French and an English arm. None gives an empty string, and so does a
    /// value without arms: a new CourseCodeProblem member compiles without them but shows no
    /// explanation. The 100 is written into the text, whereas TryRead compares with
    /// ResultsPayload.Slots, so the two have to be changed together.
    /// </summary>
    public static string Problem(bool french, CourseCodeProblem problem) => (problem, french) switch
    {
        (CourseCodeProblem.Unreadable, true) => "Ce code n’a pas pu être lu\u00A0: il est abîmé ou ne vient pas du site de création.",
        (CourseCodeProblem.Unreadable, false) => "This code could not be read: it is damaged or was not made by the authoring site.",
        (CourseCodeProblem.MissingFields, true) => "Ce code est incomplet\u00A0: il lui manque l’équipe, les réponses ou les réglages de la course.",
        (CourseCodeProblem.MissingFields, false) => "This code is incomplete: it lacks the team, the answers or the race settings.",
        (CourseCodeProblem.MissingFeedback, true) => "Ce code est incomplet\u00A0: il compte moins de textes de correction que de questions.",
        (CourseCodeProblem.MissingFeedback, false) => "This code is incomplete: it has fewer feedback texts than questions.",
        (CourseCodeProblem.TooManyQuestions, true) => "Ce code compte plus de 100\u00A0questions\u00A0; une course en compte 100 au plus.",
        (CourseCodeProblem.TooManyQuestions, false) => "This code has more than 100 questions; a race holds at most 100.",
        _ => "",
    };

    /// <summary>
    /// One hint serves all the reasons, as it depends on the language alone.
    /// </summary>
    public static string ProblemHint(bool french) => french
        ? "Demandez à votre enseignant d’imprimer à nouveau le code de la course."
        : "Ask your teacher to print the race code again.";
}
