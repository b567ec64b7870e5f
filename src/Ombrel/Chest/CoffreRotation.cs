using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Resources;
using Ombrel.Ui;

namespace Ombrel.Chest;

/// <summary>
/// The treasure chest's controller: reads the chest code, turns the chest, checks the typed answer and, once the
/// camera has moved to the open chest, shows the author's feedback or opens the author's web page once.
/// </summary>
public sealed class CoffreRotation(GuiSkin skin, GuiSkin skin2, EditField mainInputField) : Behaviour
{
    public const float DegreesPerSecond = 50f;

    public string ReponseUtilisateur = "";
    public string Reponse = "";
    public string Feedback = "";
    public bool showFaux;
    public bool SingleQRCodeRan;

    private Texture2D? _back;
    private Texture2D? _faux;
    private bool _hideScheduled;
    private readonly FeedbackPanel _message = new();

    /// <summary>Why the code cannot be played; <see cref="ChestCodeError.None"/> when it can.</summary>
    public ChestCodeError Problem { get; private set; } = ChestCodeError.NotAChest;

    public bool IsFrench => Engine.Device.LanguageName == "French";

    public override void Start()
    {
        var prefs = Engine.Prefs;
        _back = Engine.Pictures.Get("back");
        _faux = Engine.Pictures.Get("Faux");
        var sceneType = prefs.GetString(PrefKeys.SceneType);
        prefs.SetString(PrefKeys.InputHeightTresor, "on");
        if (sceneType == "Coffre")
        {
            prefs.SetString(PrefKeys.InputHeightTresor, "on");
            prefs.SetString(PrefKeys.ButtonHeightTresor, "on");
            prefs.SetString(PrefKeys.Button2HeightTresor, "off");
            mainInputField.MaxLength = 256;
            prefs.SetInt(PrefKeys.CoffreStatut, 0);
            var (code, error) = ChestCode.Decode(prefs.GetString(PrefKeys.CoffreContenu));
            Problem = error;
            if (code is not null)
            {
                Reponse = code.Reponse;
                Feedback = code.Feedback;
            }
        }

        if (Problem != ChestCodeError.None)
        {
            // Nothing to answer: the message and the way back only.
            prefs.SetString(PrefKeys.InputHeightTresor, "off");
            prefs.SetString(PrefKeys.ButtonHeightTresor, "off");
            Engine.Log.Write("chest code cannot be played: " + Problem);
            return;
        }

        mainInputField.Focus();
        mainInputField.Submitted += _ => Compare();
    }

    public override void Update()
    {
        ReponseUtilisateur = mainInputField.Text;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Engine.Time.DeltaTime * MathF.PI / 180f) * Transform.LocalRotation;
    }

    /// <summary>The validate button's action (and Enter in the field).</summary>
    public void Compare()
    {
        // Once accepted, a second press must not move the camera again.
        if (Problem != ChestCodeError.None || Engine.Prefs.GetInt(PrefKeys.CoffreStatut) != 0)
        {
            return;
        }

        ReponseUtilisateur = mainInputField.Text;
        if (ReponseUtilisateur.ToLowerInvariant().Contains(Reponse.ToLowerInvariant(), StringComparison.Ordinal))
        {
            Engine.Prefs.SetInt(PrefKeys.CoffreStatut, 1);
            return;
        }

        showFaux = true;
        mainInputField.Focus();
    }

    public void CacherVraiFaux()
    {
        showFaux = false;
        _hideScheduled = false;
    }

    public override void OnGui(ImmediateGui gui)
    {
        var w = gui.ScreenWidth;
        var h = gui.ScreenHeight;
        var font = GuiScale.FontSize(h, 12);
        skin.TextField.Alignment = TextAnchor.UpperCenter;
        skin.TextField.FontSize = font;
        skin.Label.Alignment = TextAnchor.MiddleCenter;
        skin.Label.FontSize = font;
        gui.Skin = skin;

        if (showFaux)
        {
            gui.Button(TresorLayout.Cross(w, h), _faux!);

            // Once per showing: the cross goes one second after it first shows, however often the answer is wrong.
            if (!_hideScheduled)
            {
                _hideScheduled = true;
                Invoke(nameof(CacherVraiFaux), 1f);
            }
        }

        var statut = Engine.Prefs.GetInt(PrefKeys.CoffreStatut);
        if (Problem != ChestCodeError.None)
        {
            Message(gui, ChestTexts.Unreadable(Problem, IsFrench), TresorLayout.Feedback(w, h));
        }
        else if (statut == 2)
        {
            skin.Label.Alignment = TextAnchor.UpperCenter;
            if (ChestCode.IsWebAddress(Feedback))
            {
                if (!SingleQRCodeRan)
                {
                    SingleQRCodeRan = true;
                    Engine.Device.OpenUrl(Feedback.Trim());
                }

                Message(gui, ChestTexts.PageOpened(IsFrench), TresorLayout.PageNote(w, h));
            }
            else
            {
                Engine.Prefs.SetString(PrefKeys.ButtonHeightTresor, "off");
                Engine.Prefs.SetString(PrefKeys.InputHeightTresor, "off");
                Message(gui, Feedback, TresorLayout.Feedback(w, h));
            }
        }
        else if (statut == 0)
        {
            var prompt = skin.Label.Clone();
            prompt.TextColor = Ui.Skins.Ink;
            prompt.Font = "bold";
            gui.Label(TresorLayout.Prompt(w, h), ChestTexts.Prompt(IsFrench), prompt);
        }

        if (gui.BackButton(TresorLayout.Back(w, h), _back!))
        {
            Engine.Prefs.SetString(PrefKeys.Loader, "HelloARQRCode");
            Engine.LoadScene("DemoLoader");
        }

        if (statut == 0)
        {
            gui.Skin = skin2;
        }
    }

    /// <summary>A text at the top of its rectangle, on a panel as tall as the text.</summary>
    private void Message(ImmediateGui gui, string text, GuiRect area)
    {
        var style = skin.Label.Clone();
        style.Alignment = TextAnchor.UpperCenter;
        style.Padding = style.FontSize * 0.8f;
        style.BackgroundColor = Skins.Ink.WithAlpha(0.82f);
        _message.Draw(gui, Engine.Input, Engine.Services.TextMeasurer, text, area, style);
    }
}
