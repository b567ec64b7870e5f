/*
 * Runs one race from the stored course code to its end. Start reads the preferences, has
 * CourseCode.TryRead decode the code and prepares the result slots. ValidateLetter, ValidateText
 * and ConfirmSkip write answer, mark, points and time into shared fields, and set AfficherFeedback
 * once the question is closed; NextQuestion then clears that state and moves on. When Online is
 * "on", NextQuestion also starts GetData, which uploads what Results builds from the same fields,
 * so a question has to be closed before moving on.
 */
using System.Globalization;
using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Vision;

namespace Ombrel.Race;

/// <summary>
/// The quiz race: a team answers the questions of a course code one after the other, timed and scored; every
/// closed question may be uploaded, and the finished race shows its results as a code for the teacher's device.
/// Field names are those the race's authors gave them.
/// </summary>
public sealed partial class Course(AppSettings settings, IQrEncoder encoder, GuiSkin skin) : Behaviour
{
    public const int TriesPerTextQuestion = 5;
    public const int RightPoints = 1000;
    public const int WrongLetterPoints = -300;
    public const int WrongTextPoints = -200;
    public const int AnswerMaxLength = 25;

    public string CourseType = "";
    public CourseCode? Code;
    /// <summary>
    /// While Code is null, None means that Start has not run or found another course type; any
    /// other value is the reason TryRead refused the code.
    /// </summary>
    public CourseCodeProblem Problem;

    public string Reference = "";
    public string Equipe = "";
    public List<string> Reponses = [];
    public List<string> FeedBack = [];
    public string Online = "";
    public string ActiverLeFeedback = "";
    public string ActiverLeScore = "";
    public string CompetencePass = "";
    public string PasDeFeedBackPourChampDeTexte = "";

    /// <summary>
    /// Zero-based. It equals QuestionCount once the race is finished, and then no longer indexes
    /// Reponses.
    /// </summary>
    public int NumQuestion;
    /// <summary>
    /// One mark per slot: "1" right, "0" wrong or skipped, "2" taken without judgement, "" not
    /// answered yet.
    /// </summary>
    public string[] Score = [];
    public string[] RepUtilisateur = [];
    public int ScoreActuel;
    public float TempsEcoule;
    /// <summary>
    /// Whole seconds of each closed question, each followed by ";": 12.3 s and then 7.8 s give
    /// "12;8;".
    /// </summary>
    public string TempsEcouleString = "";
    public string QCMChoisi = "";
    public bool EtapeValidation;
    public bool AfficherFeedback;
    public string ReponseUtilisateur = "";
    public int TexteTentative = TriesPerTextQuestion;
    public bool PasserQuestionTexte;
    public bool JeuFini;
    public bool ConfirmationSortie;
    public bool AffichageHistorique;
    public bool GenerateQrCodeOnce;
    public bool GenerateQrCodeOnceHistory;
    public string tempScore = "";
    public string tempRep = "";
    public bool ConnectedStatus;
    public string TarnelIP = "";
    public string TarnelStatus = "";
    public string URLToFetch = "";
    public string mylocale = "";

    public int QuestionCount => Reponses.Count;

    public bool French => mylocale == "French";

    /// <summary>The current question is a letter question (A to E).</summary>
    public bool IsLetterQuestion => NumQuestion < QuestionCount && CourseCode.IsLetterQuestion(Reponses[NumQuestion]);

    private bool NoJudgement => PasDeFeedBackPourChampDeTexte == "on";

    public override void Start()
    {
        mylocale = Engine.Device.LanguageName;
        CourseType = Engine.Prefs.GetString(PrefKeys.CourseType);
        if (CourseType != "Course")
        {
            return;
        }

        LoadPictures();
        // Sized to the fixed slot count, not to the question count. TryRead refuses codes with
        // more answers than slots, so NumQuestion stays in range for both arrays while a question
        // is open.
        Score = new string[ResultsPayload.Slots];
        RepUtilisateur = new string[ResultsPayload.Slots];
        // A new string array holds nulls; filling it makes an unanswered slot an empty string.
        Array.Fill(Score, "");
        Array.Fill(RepUtilisateur, "");

        Code = CourseCode.TryRead(Engine.Prefs.GetString(PrefKeys.CourseText), out Problem);
        if (Code is null)
        {
            Engine.Log.Write("course code not playable: " + Problem);
            return;
        }

        (Reference, Equipe, Online, ActiverLeFeedback, ActiverLeScore, CompetencePass, PasDeFeedBackPourChampDeTexte) =
            (Code.Reference, Code.Equipe, Code.Online, Code.ActiverLeFeedback, Code.ActiverLeScore, Code.CompetencePass, Code.PasDeFeedBackPourChampDeTexte);
        // Copies, so replacing the feedback texts below leaves the lists held by Code as they were
        // read.
        Reponses = [.. Code.Reponses];
        FeedBack = [.. Code.FeedBack];
        if (ActiverLeFeedback != "on")
        {
            // FeedBack can be longer than Reponses but not shorter, since TryRead refuses that, so
            // the index is valid for each question.
            for (var i = 0; i < QuestionCount; i++)
            {
                FeedBack[i] = CourseTexts.Recorded;
            }
        }

        if (Online == "on")
        {
            StartRoutine(FaireUnPing());
        }
    }

    public override void Update()
    {
        if (CourseType == "Course")
        {
            // The clock also runs while feedback is shown. That time is not counted, because
            // RecordTime has already taken its reading and NextQuestion resets the clock.
            TempsEcoule += Engine.Time.DeltaTime;
        }
    }

    public void ChooseLetter(string letter)
    {
        QCMChoisi = letter;
        EtapeValidation = true;
    }

    public void CancelLetter() => EtapeValidation = false;

    /// <summary>
    /// Closes a letter question. Call it once per question: each call adds points and appends
    /// another time entry.
    /// </summary>
    public void ValidateLetter()
    {
        RecordTime();
        var right = QCMChoisi == Reponses[NumQuestion];
        RepUtilisateur[NumQuestion] = QCMChoisi;
        Score[NumQuestion] = right ? "1" : "0";
        ScoreActuel += right ? RightPoints : WrongLetterPoints;
        AfficherFeedback = true;
    }

    public void ValidateText()
    {
        var q = NumQuestion;
        var typed = ReponseUtilisateur;
        // The key only has to occur somewhere in the typed text, whatever the case: "Paris,
        // France" is accepted for the key "paris".
        var accepted = typed.ToLowerInvariant().Contains(Reponses[q].ToLowerInvariant(), StringComparison.Ordinal);
        RepUtilisateur[q] = typed;
        if (accepted)
        {
            // Without judgement, a match earns the same mark and the same zero points as a miss,
            // so the results do not reveal which it was.
            Score[q] = NoJudgement ? "2" : "1";
            ScoreActuel += NoJudgement ? 0 : RightPoints;
            AfficherFeedback = true;
            ReponseUtilisateur = "";
            RecordTime();
        }
        else
        {
            if (typed.Length == 0)
            {
                // A dash stands for an empty answer, as it does for a skipped question.
                RepUtilisateur[q] = "-";
            }

            if (NoJudgement)
            {
                // Closed at once; the typed text stays in the field for the next question.
                Score[q] = "2";
                AfficherFeedback = true;
                RecordTime();
            }
            else
            {
                // Each miss costs points, the last one included: a right answer on the third try
                // nets 1000 - 2 * 200 = 600, and five misses cost 1000.
                ScoreActuel += WrongTextPoints;
                Score[q] = "0";
            }
        }

        TexteTentative--;
        // The last miss closes the question. Earlier misses leave AfficherFeedback false and
        // record no time, so a question yields a single time entry however many tries it took.
        if (TexteTentative == 0 && !accepted && !AfficherFeedback)
        {
            Score[q] = NoJudgement ? "2" : "0";
            RepUtilisateur[q] = typed.Length == 0 ? "-" : typed;
            AfficherFeedback = true;
            ReponseUtilisateur = "";
            RecordTime();
        }
    }

    public void AskSkip() => PasserQuestionTexte = true;

    public void DeclineSkip() => PasserQuestionTexte = false;

    public void ConfirmSkip()
    {
        RepUtilisateur[NumQuestion] = "-";
        Score[NumQuestion] = "0";
        // A skip costs as much as one miss, on top of the misses already counted for this
        // question.
        ScoreActuel += WrongTextPoints;
        AfficherFeedback = true;
        RecordTime();
        PasserQuestionTexte = false;
        TexteTentative = TriesPerTextQuestion;
    }

    public void NextQuestion()
    {
        TempsEcoule = 0;
        EtapeValidation = false;
        AfficherFeedback = false;
        // NumQuestion still points at the question just closed. Only typed questions use up tries,
        // so a letter question leaves the counter full.
        if (!IsLetterQuestion)
        {
            TexteTentative = TriesPerTextQuestion;
        }

        NumQuestion++;
        // Runs after the last question too, so the final upload carries the complete results.
        if (Online == "on")
        {
            StartRoutine(GetData());
        }

        if (NumQuestion == QuestionCount)
        {
            JeuFini = true;
        }
    }

    public void AskExit() => ConfirmationSortie = true;

    public void CancelExit() => ConfirmationSortie = false;

    public void ConfirmExit()
    {
        Engine.Prefs.SetString(PrefKeys.Loader, "HelloARQRCode");
        Engine.LoadScene("DemoLoader");
    }

    public void OpenLastResult() => AffichageHistorique = true;

    public void CloseLastResult()
    {
        AffichageHistorique = false;
        // Cleared along with the screen, so the next opening starts with the flag down.
        GenerateQrCodeOnceHistory = false;
    }

    /// <summary>The results so far, with both lists joined as the teacher's collector reads them.</summary>
    public ResultsPayload Results() =>
        new(ResultsPayload.JoinSlots(Score), ResultsPayload.JoinSlots(RepUtilisateur), ScoreActuel, Equipe, TempsEcouleString, CompetencePass);

    // Halves go to the even neighbour: 2.5 s is 2, 3.5 s is 4.
    private void RecordTime() =>
        TempsEcouleString += Math.Round(TempsEcoule, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + ";";
}
