using System.Globalization;
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Media;
using Ombrel.Platform.Physics;
using Ombrel.Platform.Resources;

namespace Ombrel.Gallery;

/// <summary>
/// A sound zone of a walk-through scene, on an object named "TR1" to "TR5" with a trigger volume. While the
/// walker's body is inside, the zone offers its sound ("&lt;so n&gt;") with a play/pause button and, where the author
/// gave a question ("&lt;rep n1&gt;", "&lt;bonnerep n&gt;"), four answer buttons with a right/wrong picture; leaving
/// stops the sound.
/// </summary>
public sealed partial class TriggerEvent(GuiSkin skin, IAudioSource audio, AppSettings settings) : Behaviour, ITriggerHandler
{
    public string VRdata = "";
    public string R1 = "";
    public string R2 = "";
    public string R3 = "";
    public string R4 = "";
    public string R5 = "";
    public string B1 = "";
    public string B2 = "";
    public string B3 = "";
    public string B4 = "";
    public string B5 = "";
    public string tempbonnerep = "";
    public bool SuperTrigger;
    public bool StatutBoutonPLayPause;
    public bool showVrai;
    public bool showFaux;
    public Texture2D? Pause;
    public Texture2D? TexA;
    public Texture2D? TexB;
    public Texture2D? TexC;
    public Texture2D? TexD;
    public Texture2D? Vrai;
    public Texture2D? Faux;
    public Texture2D? Play23;
    public Texture2D? PauseTexture;

    // Each press of play, each pause and each exit starts a new round: a download or an end of clip that belongs
    // to an earlier round is dropped, so a paused zone never starts playing later on its own.
    private int _round;

    // The zone's sound address, read from the descriptor once: it does not change while the scene runs.
    private string? _zoneSound;

    public IAudioSource MyAudio => audio;

    /// <summary>The zone number from the object's name, 0 for a name other than "TR1" to "TR5".</summary>
    public int Zone { get; private set; }

    /// <summary>The zone's sound address as last read while inside.</summary>
    public string SoundAddress { get; private set; } = "";

    /// <summary>Why the last press of play gave no sound, shown in the zone until the next press or the exit.</summary>
    public string? SoundProblem { get; private set; }

    public override void Start()
    {
        var pictures = Engine.Pictures;
        (TexA, TexB, TexC, TexD) = (pictures.Get("A"), pictures.Get("B"), pictures.Get("C"), pictures.Get("D"));
        (Vrai, Faux) = (pictures.Get("Vrai"), pictures.Get("Faux"));
        (Play23, PauseTexture) = (pictures.Get("play23"), pictures.Get("pause"));
        Pause = Play23;
        SuperTrigger = false;
        VRdata = settings.WithBoxAddress(Engine.Prefs.GetString(PrefKeys.VRParam));
        Zone = Owner.Name is ['T', 'R', >= '1' and <= '5' and var digit] ? digit - '0' : 0;
        var d = new Descriptor(VRdata);
        for (var n = 1; n <= 5; n++)
        {
            var (question, right) = ReadQuestion(d, n);
            SetQuestion(n, question, right);
        }
    }

    public void OnTriggerEnter(TriggerBody body)
    {
    }

    public void OnTriggerStay(TriggerBody body) => SuperTrigger = true;

    public void OnTriggerExit(TriggerBody body)
    {
        SuperTrigger = false;
        audio.Stop();
        ShowPlay();
        SoundProblem = null;
        _round++;
    }

    public override void Update()
    {
        if (SuperTrigger && Zone > 0)
        {
            SoundAddress = _zoneSound ??= ReadZoneSound();
        }
    }

    private string ReadZoneSound()
    {
        var d = new Descriptor(VRdata);
        var tag = "<so" + Zone.ToString(CultureInfo.InvariantCulture) + ">";
        return d.Has(tag) ? d.Value(tag).Trim() : "";
    }

    /// <summary>Hides the right/wrong picture.</summary>
    public void CacherVraiFaux()
    {
        showVrai = false;
        showFaux = false;
    }

    /// <summary>The end of the clip: the button shows play again.</summary>
    public void BoutonPlay() => ShowPlay();

    public override void OnSceneEnd() => audio.Stop();

    /// <summary>The zone's own question text and right answer.</summary>
    public (string Question, string Right) QuestionOf(int n) => n switch
    {
        1 => (R1, B1),
        2 => (R2, B2),
        3 => (R3, B3),
        4 => (R4, B4),
        5 => (R5, B5),
        _ => ("", ""),
    };

    private (string Question, string Right) ReadQuestion(Descriptor d, int n)
    {
        var number = n.ToString(CultureInfo.InvariantCulture);
        if (!d.Has("<rep" + number + "1>"))
        {
            return ("", "");
        }

        var question = d.Value("<rep" + number + "1>");
        if (d.Has("<bonnerep" + number + ">"))
        {
            return (question, d.Value("<bonnerep" + number + ">").Trim());
        }

        // Without its right answer the question still shows; no answer is right.
        Engine.Log.Write("zone " + number + ": <bonnerep" + number + "> is missing");
        return (question, "");
    }

    private void SetQuestion(int n, string question, string right)
    {
        switch (n)
        {
            case 1: (R1, B1) = (question, right); break;
            case 2: (R2, B2) = (question, right); break;
            case 3: (R3, B3) = (question, right); break;
            case 4: (R4, B4) = (question, right); break;
            case 5: (R5, B5) = (question, right); break;
        }
    }

    private void ShowPlay()
    {
        Pause = Play23;
        StatutBoutonPLayPause = false;
    }

    /// <summary>Downloads the zone's sound and plays it; the button returns to play when the clip ends.</summary>
    private IEnumerable<Wait> LoadSon()
    {
        var round = _round;
        var address = SoundAddress;
        if (address == "RIEN")
        {
            yield break;
        }

        var download = Engine.Http.GetAudio(address);
        yield return Wait.For(download);
        if (round != _round)
        {
            yield break;
        }

        if (!download.Succeeded || !download.Decoded || download.Audio is not { IsSilent: false } clip)
        {
            Engine.Log.Write("zone sound not played from " + address + ": " + (download.Error.Length > 0 ? download.Error : "not a sound"));
            ShowPlay();
            SoundProblem = Engine.Device.LanguageName == "French" ? "Ce son n’a pas pu être chargé." : "This sound could not be loaded.";
            yield break;
        }

        audio.Clip = clip;
        audio.Play();
        yield return Wait.Seconds(clip.Length);
        if (round == _round)
        {
            BoutonPlay();
        }
    }
}
