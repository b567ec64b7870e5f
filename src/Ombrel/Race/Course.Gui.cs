/*
 * Draws the race screen and turns presses into calls on the rest of the class, which holds the
 * race's state. Each GUI pass chooses its page from that state: no course, a problem, the quit
 * question, the finished page, the question or the last result, with the connection banner on top.
 * Result codes are encoded off the frame loop: RequestCode clears the old picture and starts a
 * routine, and DrawCode shows a waiting text until that routine publishes the new one.
 * LoadPictures has to run before any race page is drawn, because those pages use the picture
 * fields without a null check.
 */
using System.Globalization;
using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Resources;
using Ombrel.Resources;
using Ombrel.Ui;

namespace Ombrel.Race;

/// <summary>The race screen, drawn at each GUI pass from the state and the screen's current size.</summary>
public sealed partial class Course
{
    private static readonly string[] LetterNames = ["A", "B", "C", "D", "E"];

    /// <summary>
    /// Runs parallel to LetterNames: the picture at index i shows the letter at index i, so both
    /// need the same length and order.
    /// </summary>
    private readonly Texture2D?[] _letters = new Texture2D?[5];
    private Texture2D? _valider;
    private Texture2D? _suivant;
    private Texture2D? _annuler;
    private Texture2D? _passer;
    private Texture2D? _oui;
    private Texture2D? _non;
    private Texture2D? _blanc;
    private Texture2D? _right;
    private Texture2D? _wrong;
    private Texture2D? _history;
    private Texture2D? _back;
    private Texture2D? _backInBlack;
    private Texture2D? _banner;
    private Texture2D? _backdrop;

    /// <summary>The export or last-result code, once drawn.</summary>
    public Texture2D? QRCode;

    /// <summary>The last code asked for could not be drawn (too long for one symbol).</summary>
    public bool CodeTooLong;

    /// <summary>
    /// The number of the newest code request. A routine that wakes with an older number drops its
    /// picture.
    /// </summary>
    private int _codeRequest;
    /// <summary>
    /// True while the newest request is being encoded; it makes DrawCode show the waiting text
    /// instead of an error or nothing.
    /// </summary>
    private bool _codePending;

    public override void OnGui(ImmediateGui gui)
    {
        var h = gui.ScreenHeight;
        var layout = CourseLayout.For(gui.ScreenWidth, h);
        gui.Skin = skin;
        // Fetched on the first pass rather than in LoadPictures, so the backdrop does not depend
        // on that method having run.
        _backdrop ??= Engine.Pictures.Get("degrade");
        gui.DrawTexture(new GuiRect(0, 0, gui.ScreenWidth, h), _backdrop, ScaleMode.ScaleAndCrop);
        SetStyles(layout, h);
        // Tested before Code, so that a missing course gets its own page and not the problem page.
        // Both early returns also skip the connection banner.
        if (CourseType != "Course")
        {
            DrawNoCourse(gui, layout);
            return;
        }

        if (Code is null)
        {
            DrawProblem(gui, layout);
            return;
        }

        // The finished screen draws its own corner buttons over its white page.
        if (!AffichageHistorique && (!JeuFini || ConfirmationSortie))
        {
            // With the quit question open on a finished race, DrawFinished does not run, so the
            // corner buttons have to come from here.
            DrawCornerButtons(gui, layout, _back!);
        }

        if (ConfirmationSortie)
        {
            DrawQuit(gui, layout);
        }
        else if (!AffichageHistorique)
        {
            if (JeuFini)
            {
                DrawFinished(gui, layout);
            }
            else
            {
                DrawQuestion(gui, layout);
            }
        }

        if (AffichageHistorique)
        {
            DrawLastResult(gui, layout);
        }

        // Last, so that no white page hides it: the last upload may fail on the finished screen.
        if (!ConnectedStatus && Online == "on")
        {
            gui.DrawTexture(layout.Banner, _banner!);
            DrawNotConnected(gui, layout);
        }
    }

    /// <summary>
    /// The red bar alone says nothing to a pupil: the words above it say what it means. Until the first request
    /// ends (up to the download deadline) that is "connecting", not "no connection".
    /// </summary>
    private void DrawNotConnected(ImmediateGui gui, CourseLayout layout)
    {
        var text = LastFailure is { } why ? CourseTexts.NotConnected(French, why) : CourseTexts.Connecting(French);
        InkPanel.Draw(gui, layout.Notice, text, Font(layout, gui.ScreenHeight, 9));
    }

    /// <summary>The answer field refuses the two separators of the result formats, which neither escapes.</summary>
    public static bool AcceptsInAnswer(char c) => c is not ('|' or ';');

    private void LoadPictures()
    {
        var pictures = Engine.Pictures;
        // The French pictures have no suffix and the English ones end in "E", as in "CourseOui"
        // and "CourseOuiE". The language is settled at this call: the pictures do not follow a
        // later change of French.
        var suffix = French ? "" : "E";
        for (var i = 0; i < LetterNames.Length; i++)
        {
            _letters[i] = pictures.Get("Texture" + LetterNames[i]);
        }

        _valider = pictures.Get("CourseValider" + suffix);
        _suivant = pictures.Get("CourseSuivant" + suffix);
        _annuler = pictures.Get("CourseAnnuler" + suffix);
        _passer = pictures.Get("CoursePasser" + suffix);
        _oui = pictures.Get("CourseOui" + suffix);
        _non = pictures.Get("CourseNon" + suffix);
        _blanc = pictures.Get("blanc");
        _right = pictures.Get("CourseRight");
        _wrong = pictures.Get("CourseWrong");
        _history = pictures.Get("backintime");
        _back = pictures.Get("back");
        _backInBlack = pictures.Get("backinblack");
        _banner = pictures.Get("BANrouge");
    }

    /// <summary>
    /// Scales the factor k by the layout's own font scale before the screen height is applied: with
    /// a FontScale of 0.5, a k of 18 counts as 9.
    /// </summary>
    private static int Font(CourseLayout layout, int h, double k) => GuiScale.FontSize(h, k * layout.FontScale);

    /// <summary>
    /// The pages change the size and colour of the skin's own styles as they draw, so each pass
    /// starts by putting back the same values. Without this, the small text of one page would carry
    /// over into the next pass.
    /// </summary>
    private void SetStyles(CourseLayout layout, int h)
    {
        skin.Label.Alignment = TextAnchor.UpperCenter;
        skin.Label.WordWrap = true;
        skin.Label.Font = "regular";
        skin.Label.TextColor = Palette.Paper;
        skin.Label.FontSize = Font(layout, h, 18);
        skin.TextField.Alignment = TextAnchor.MiddleCenter;
        skin.TextField.FontSize = Font(layout, h, 17);
    }

    /// <summary>
    /// The team's name cut with "…" where it would wrap: the line below it is close, and the whole name still
    /// travels in the results.
    /// </summary>
    private string OneLine(string team, string after, float width, GuiStyle style)
    {
        var measure = Engine.Services.TextMeasurer;
        // The text that follows the name is measured with it but is not part of the result: the
        // caller adds it after the cut name.
        bool Fits(string text) => measure.Width(text + after, style.FontSize, style.Font) <= width;
        if (Fits(team))
        {
            return team;
        }

        // The start index of each text element, used as cut lengths, so that a cut never splits a
        // surrogate pair or parts a letter from its combining accent. The longest cut tried still
        // drops the last element.
        var cuts = StringInfo.ParseCombiningCharacters(team);
        var (low, high) = (0, cuts.Length - 1);
        // Binary search for the longest cut that fits. With ten elements of which six fit, it
        // tries 5 (fits), 7 (too wide), then 6 (fits) and stops there. Index 0 is never measured:
        // it is the fallback, a lone "…".
        while (low < high)
        {
            // Rounded up so that the search ends: with low 2 and high 3 this gives 3, while
            // rounding down would give 2 and "low = mid" would repeat for ever.
            var mid = (low + high + 1) / 2;
            if (Fits(Cut(team, cuts[mid])))
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        return Cut(team, cuts[low]);
    }

    /// <summary>
    /// Trailing spaces and punctuation go before the "…" is added: "The Reds, Lyon" cut at 10
    /// characters gives "The Reds…" and not "The Reds, …".
    /// </summary>
    private static string Cut(string text, int length) => text[..length].TrimEnd(' ', ',', ';', '-', '–', '.') + "…";

    // Escape, like the exit corner, asks before it leaves a race.
    private void DrawCornerButtons(ImmediateGui gui, CourseLayout layout, Texture2D exit)
    {
        if (gui.BackButton(layout.ExitCorner, exit))
        {
            AskExit();
        }

        if (gui.Button(layout.HistoryCorner, _history!))
        {
            OpenLastResult();
        }
    }

    private void DrawQuit(ImmediateGui gui, CourseLayout layout)
    {
        gui.Label(layout.QuitLabel, CourseTexts.QuitQuestion);
        if (gui.Button(layout.QuitYes, _oui!))
        {
            ConfirmExit();
        }

        if (gui.Button(layout.QuitNo, _non!))
        {
            CancelExit();
        }
    }

    private void DrawFinished(ImmediateGui gui, CourseLayout layout)
    {
        gui.DrawTexture(new GuiRect(0, 0, gui.ScreenWidth, gui.ScreenHeight), _blanc!);
        // The page is white, so the exit arrow and the text take their dark versions; the label's
        // colour is put back at the end of the method.
        DrawCornerButtons(gui, layout, _backInBlack!);
        skin.Label.TextColor = Palette.Ink;
        // OneLine measures with the label's current size, so this has to stay above the change to
        // the smaller size.
        gui.Label(layout.FinishedTeam, OneLine(Equipe, "", layout.FinishedTeam.Width, skin.Label));
        if (ActiverLeScore == "on")
        {
            gui.Label(layout.FinishedScore, CourseTexts.Score(ScoreActuel));
        }

        skin.Label.FontSize = Font(layout, gui.ScreenHeight, 10);
        gui.Label(layout.FinishedMessage, CourseTexts.Export(French));
        // BuildExport sets this flag, so the export is built once and not at every pass. The
        // last-result page uses the same QRCode field, so the flag has to be cleared for the
        // export's code to be drawn again after that page has replaced it.
        if (!GenerateQrCodeOnce)
        {
            BuildExport();
        }

        DrawCode(gui, layout);
        skin.Label.TextColor = Palette.Paper;
    }

    private void DrawLastResult(ImmediateGui gui, CourseLayout layout)
    {
        gui.DrawTexture(new GuiRect(0, 0, gui.ScreenWidth, gui.ScreenHeight), _blanc!);
        skin.Label.TextColor = Palette.Ink;
        gui.Label(layout.LastResultCaption, CourseTexts.LastResult(French));
        var stored = Engine.Prefs.GetString(PrefKeys.LatestQRCodeGenerated);
        // The stored text is read at every pass, but its code is requested only on the first pass
        // after this flag is cleared.
        if (!GenerateQrCodeOnceHistory)
        {
            // A stored text of one character or none counts as no result, here and in the choice
            // of what to draw below.
            if (stored.Length > 1)
            {
                RequestCode(stored);
            }
            else
            {
                // Drops the picture or waiting state that the finished page may have left in the
                // shared fields.
                QRCode = null;
                _codePending = false;
            }

            GenerateQrCodeOnceHistory = true;
        }

        if (gui.BackButton(layout.ExitCorner, _backInBlack!))
        {
            CloseLastResult();
        }
        else if (stored.Length > 1)
        {
            DrawCode(gui, layout);
        }
        else
        {
            gui.Label(layout.NothingStored, CourseTexts.NothingStored(French));
        }

        skin.Label.TextColor = Palette.Paper;
    }

    private void DrawCode(ImmediateGui gui, CourseLayout layout)
    {
        if (QRCode is { } code)
        {
            gui.DrawTexture(layout.Code, code, ScaleMode.ScaleToFit);
            return;
        }

        // The text starts a third of the way down the code's area: with Y 300 and height 600, at
        // 500. It is blank when nothing is pending and no request has failed.
        var middle = layout.Code with { Y = layout.Code.Y + (layout.Code.Height / 3) };
        gui.Label(middle, _codePending ? CourseTexts.Preparing(French) : CodeTooLong ? CourseTexts.TooLongForACode(French) : "");
    }

    private void DrawQuestion(ImmediateGui gui, CourseLayout layout)
    {
        var h = gui.ScreenHeight;
        // NumQuestion counts from 0, so index 0 is shown as question 1. The numbers are built
        // apart from the name, so that only the name is shortened and the count stays whole.
        var numbers = CourseTexts.Header("", NumQuestion + 1, QuestionCount);
        gui.Label(layout.Header, OneLine(Equipe, numbers, layout.Header.Width, skin.Label) + numbers);
        skin.Label.FontSize = Font(layout, h, 15);
        if (ActiverLeScore == "on")
        {
            gui.Label(layout.Score, CourseTexts.Score(ScoreActuel));
        }

        if (IsLetterQuestion)
        {
            DrawLetterQuestion(gui, layout);
        }
        else
        {
            DrawTextQuestion(gui, layout);
        }
    }

    /// <summary>
    /// A letter question has three steps: choose a letter, confirm or cancel it, then read the
    /// feedback. The feedback is tested first, so it wins even while EtapeValidation is still set.
    /// </summary>
    private void DrawLetterQuestion(ImmediateGui gui, CourseLayout layout)
    {
        if (AfficherFeedback)
        {
            DrawFeedback(gui, layout, ActiverLeFeedback == "on");
        }
        else if (EtapeValidation)
        {
            // The index is -1 when QCMChoisi is none of the five letters; no letter is then drawn,
            // but cancel and validate stay available.
            var chosen = Array.IndexOf(LetterNames, QCMChoisi);
            if (chosen >= 0)
            {
                // The result is ignored on purpose: the button only shows the choice, and pressing
                // it changes nothing.
                gui.Button(layout.ChosenLetter, _letters[chosen]!);
            }

            if (gui.Button(layout.Left, _annuler!))
            {
                CancelLetter();
            }

            if (gui.Button(layout.Right, _valider!))
            {
                ValidateLetter();
            }
        }
        else
        {
            for (var i = 0; i < LetterNames.Length; i++)
            {
                if (gui.Button(layout.Letters[i], _letters[i]!))
                {
                    ChooseLetter(LetterNames[i]);
                }
            }
        }
    }

    private void DrawTextQuestion(ImmediateGui gui, CourseLayout layout)
    {
        if (AfficherFeedback)
        {
            // NoJudgement hides the right or wrong picture even when feedback is on; the feedback
            // text is shown either way.
            DrawFeedback(gui, layout, ActiverLeFeedback == "on" && !NoJudgement);
            return;
        }

        // The field returns the edited text at each pass, so it has to be stored back or the
        // typing would be lost. It stays editable while the skip question is shown.
        ReponseUtilisateur = gui.TextField(layout.Field, ReponseUtilisateur, AnswerMaxLength, accepts: AcceptsInAnswer, focusWhenIdle: true);
        // TexteTentative counts down. If three tries were allowed, 3 would show the invitation to
        // write and 2 would show that two tries are left.
        gui.Label(layout.Prompt, TexteTentative < TriesPerTextQuestion ? CourseTexts.TriesLeft(French, TexteTentative) : CourseTexts.WriteAnswer(French));
        if (PasserQuestionTexte)
        {
            gui.Label(layout.SkipLabel, CourseTexts.SkipQuestion(French));
            if (gui.Button(layout.Right, _oui!))
            {
                ConfirmSkip();
            }

            // "No" takes the place of the skip button, so a second press on the same spot declines
            // the skip instead of confirming it.
            if (gui.Button(layout.Left, _non!))
            {
                DeclineSkip();
            }
        }
        else
        {
            if (gui.Button(layout.Left, _passer!))
            {
                AskSkip();
            }

            if (gui.Button(layout.Right, _valider!))
            {
                ValidateText();
            }
        }
    }

    private void DrawFeedback(ImmediateGui gui, CourseLayout layout, bool verdict)
    {
        if (verdict)
        {
            // Only the exact text "1" counts as right; any other value shows the wrong-answer
            // picture.
            gui.DrawTexture(layout.Verdict, Score[NumQuestion] == "1" ? _right! : _wrong!, ScaleMode.ScaleToFit);
        }

        gui.Label(layout.Feedback, FeedBack[NumQuestion]);
        // Kept last, because NextQuestion may move NumQuestion, which the lines above use as an
        // index.
        if (gui.Button(layout.Next, _suivant!))
        {
            NextQuestion();
        }
    }

    private void DrawProblem(ImmediateGui gui, CourseLayout layout)
    {
        var label = skin.Label;
        gui.Label(layout.Header, CourseTexts.ProblemTitle(French));
        label.FontSize = Font(layout, gui.ScreenHeight, 15);
        gui.Label(layout.Problem, CourseTexts.Problem(French, Problem) + "\n\n" + CourseTexts.ProblemHint(French));
        if (gui.BackButton(layout.ExitCorner, _back!))
        {
            // Leaves without asking: OnGui returns before DrawQuit while Code is null, so a quit
            // question raised here would not be shown.
            ConfirmExit();
        }
    }

    private void DrawNoCourse(ImmediateGui gui, CourseLayout layout)
    {
        gui.Label(layout.Problem, CourseTexts.NoCourse(French));
        // Fetched by name and not taken from _back, which is null until LoadPictures has run.
        if (gui.BackButton(layout.ExitCorner, Engine.Pictures.Get("back")))
        {
            ConfirmExit();
        }
    }

    /// <summary>The export: the payload, its stored copy, then its code, drawn off the frame loop.</summary>
    private void BuildExport()
    {
        var payload = Results();
        tempScore = payload.Scores;
        tempRep = payload.Answers;
        var text = payload.Text;
        // Stored before the code is requested, so the result is kept even when its code cannot be
        // drawn.
        Engine.Prefs.SetString(PrefKeys.LatestQRCodeGenerated, text);
        RequestCode(text);
        GenerateQrCodeOnce = true;
    }

    /// <summary>
    /// The old picture is cleared first, so that DrawCode never shows the previous code for the new
    /// text. The number is raised before the routine starts, which makes earlier routines stale:
    /// when request 1 wakes after request 2 was made, it finds 2 and stops.
    /// </summary>
    private void RequestCode(string text)
    {
        QRCode = null;
        CodeTooLong = false;
        _codePending = true;
        StartRoutine(DrawCodeOffLoop(text, ++_codeRequest));
    }

    private IEnumerable<Wait> DrawCodeOffLoop(string text, int request)
    {
        Texture2D? picture = null;
        var problem = "";
        // The worker writes only the two locals, which are read after the wait; the fields are
        // left to the routine. The catch turns a failure of the encoder into a null picture and a
        // message for the log.
        var work = Task.Run(() =>
        {
            try
            {
                picture = encoder.Encode(text).Texture;
            }
            catch (Exception ex)
            {
                problem = ex.Message;
            }
        });
        yield return Wait.For(work);
        // A stale routine leaves every field alone, _codePending included: clearing it here would
        // end the waiting text of the newer request too early.
        if (request != _codeRequest)
        {
            yield break;
        }

        _codePending = false;
        QRCode = picture;
        // Set for any exception from the encoder, whatever its cause; the log line below carries
        // the message.
        CodeTooLong = picture is null;
        if (picture is null)
        {
            Engine.Log.Write("course: results code not drawn: " + problem);
        }
    }
}
