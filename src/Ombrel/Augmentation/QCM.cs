/*
 * Reads one multiple-choice question from the preferences and runs it to its answer. Start copies
 * the texts and fetches the pictures, and OnGui then draws from those copies. A tap on a letter
 * button here, or on a tile drawn by DrawAnswerTiles, ends in Answer, which sets Chosen and one of
 * the two feedback flags. CacherVraiFaux clears the flags again, after a delay or on a tap, while
 * Chosen stays, so the tiles keep their marks.
 */
using Ombrel.App;
using Ombrel.Navigation;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Resources;
using Ombrel.Platform.Text;
using Ombrel.Ui;

namespace Ombrel.Augmentation;

/// <summary>
/// The quiz scene: the question handed over by the augmentation screen, four answer buttons, "Vrai" or "Faux" for
/// two seconds after an answer, and the way back to the scan scene. It records no score.
/// </summary>
public sealed partial class QCM(GuiSkin skin) : Behaviour
{
    public const float FeedbackSeconds = 2f;

    public string Question = "";
    public string Rep1 = "";
    public string Rep2 = "";
    public string Rep3 = "";
    public string Rep4 = "";
    /// <summary>
    /// The right answer's number as text, "1" to "4"; it is compared as a string, so an empty value
    /// makes every choice wrong.
    /// </summary>
    public string BonneRep = "";
    public bool showVrai;
    public bool showFaux;

    /// <summary>The text of the question and its answers (rich text, as authors write it).</summary>
    public string LeQCM = "";

    private static readonly string[] Letters = ["A", "B", "C", "D"];
    private readonly Texture2D?[] _answers = new Texture2D?[4];
    private Texture2D? _back;
    private Texture2D? _vrai;
    private Texture2D? _faux;
    private Texture2D? _backdrop;
    private RichTextLayout? _layout;

    /// <summary>The answer last given (1 to 4), 0 before any: the tiles then mark it and the right one.</summary>
    public int Chosen { get; private set; }

    /// <summary>
    /// Screen size that _layout was fitted to; a different size forces a new fit.
    /// </summary>
    private (int W, int H) _laidOutFor;

    public override void Start()
    {
        var pictures = Engine.Pictures;
        _back = pictures.Get("backinblack");
        _vrai = pictures.Get("Vrai");
        _faux = pictures.Get("Faux");
        _backdrop = pictures.Get("degrade");
        for (var i = 0; i < 4; i++)
        {
            _answers[i] = pictures.Get(Letters[i]);
        }

        var prefs = Engine.Prefs;
        Question = prefs.GetString(PrefKeys.PASquestion);
        Rep1 = prefs.GetString(PrefKeys.PASrep1);
        Rep2 = prefs.GetString(PrefKeys.PASrep2);
        Rep3 = prefs.GetString(PrefKeys.PASrep3);
        Rep4 = prefs.GetString(PrefKeys.PASrep4);
        BonneRep = prefs.GetString(PrefKeys.PASBonnerep);
        LeQCM = Question + "\n- A : " + Rep1 + "\n- B : " + Rep2 + "\n- C : " + Rep3 + "\n- D : " + Rep4;
    }

    public override void OnGui(ImmediateGui gui)
    {
        var h = gui.ScreenHeight;
        gui.Skin = skin;
        gui.DrawTexture(new GuiRect(0, 0, gui.ScreenWidth, h), _backdrop!, ScaleMode.ScaleAndCrop);
        gui.UsePortraitColumn();
        // Read after UsePortraitColumn, so that all that follows is measured in the column, while
        // the backdrop above used the width from before it.
        var w = gui.ScreenWidth;
        DrawQuestion(gui, w, h);

        if (gui.BackButton(new GuiRect(0, 0, Math.Max(retour.MinimumSide, w * 1.5f / 12f), Math.Max(retour.MinimumSide, h / 12)), _back!))
        {
            Engine.LoadScene("HelloARQRCode");
            // The question and answer texts are copies made in Start, so emptying the keys does
            // not blank them for the rest of this pass.
            foreach (var key in ImageAssignMaterial.QuizKeys)
            {
                Engine.Prefs.SetString(key, "");
            }
        }

        BonneRep = Engine.Prefs.GetString(PrefKeys.PASBonnerep);
        DrawAnswerTiles(gui, w, h);
        // With w = 1200 a side is 200 and the buttons start at 200, 400, 600 and 800: they touch,
        // with 200 free at either end.
        var side = w * 2 / 12;
        for (var k = 1; k <= 4; k++)
        {
            if (gui.Button(new GuiRect(w * (2f * k) / 12f, h * 10f / 12f, side, side), _answers[k - 1]!))
            {
                Answer(k);
            }
        }

        // Starts at 3/12 of the height, just under the question card's end at 2.95/12, and
        // overlaps the upper tiles, which ignore taps while a flag is set.
        var feedback = new GuiRect((w / 2) - (w / 6), h / 4, w / 3, h / 3);
        if (showVrai && gui.Button(feedback, _vrai!))
        {
            CacherVraiFaux();
        }

        if (showFaux && gui.Button(feedback, _faux!))
        {
            CacherVraiFaux();
        }
    }

    /// <summary>Hides the feedback picture.</summary>
    public void CacherVraiFaux()
    {
        showVrai = false;
        showFaux = false;
    }

    private void Answer(int k)
    {
        // With BonneRep "3", k = 3 shows Vrai and any other k shows Faux; the two flags are never
        // both set here.
        Chosen = k;
        var right = BonneRep == k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        showVrai = right;
        showFaux = !right;
        Invoke(nameof(CacherVraiFaux), FeedbackSeconds);
    }

    /// <summary>The question alone on a white card, above where the right/wrong picture flashes.</summary>
    private void DrawQuestion(ImmediateGui gui, int w, int h)
    {
        var card = new GuiRect(w / 12f, h * 1.15f / 12f, w * 10f / 12f, h * 1.8f / 12f);
        var style = skin.Box.Clone("QuestionCard");
        style.BackgroundColor = Color4.White.WithAlpha(0.96f);
        gui.Label(card, "", style);

        var pad = w / 24f;
        var inner = new GuiRect(card.X + pad, card.Y + (pad / 2), card.Width - (2 * pad), card.Height - pad);
        // Fitting is done once per size, not on every pass; the size is the only key, so a
        // Question changed after the first draw would keep its old layout.
        if (_layout is null || _laidOutFor != (w, h))
        {
            var size = GuiScale.FontSize(h, 14);
            var spans = RichTextParser.Parse(Question, size).Select(sp => sp with { Bold = true }).ToList();
            _layout = RichTextLayout.Fit(spans, inner.Width, inner.Height, size, Math.Max(14, GuiScale.FontSize(h, 6)), Skins.Ink, Engine.Services.TextMeasurer);
            _laidOutFor = (w, h);
        }

        // Centres the text vertically; text taller than the card's inner area starts at its top
        // instead of above it.
        gui.RichText(new GuiRect(inner.X, inner.Y + Math.Max(0f, (inner.Height - _layout.Height) / 2f), inner.Width, inner.Height), _layout);
    }
}
