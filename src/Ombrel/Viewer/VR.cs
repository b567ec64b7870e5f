using System.Globalization;
using System.Numerics;
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Platform.Controls;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Media;
using Ombrel.Platform.Net;
using Ombrel.Platform.Resources;

namespace Ombrel.Viewer;

/// <summary>
/// The 3D viewer's controller: reads the model's address and descriptor from `VRFile` and `VRParam`, brings the
/// model in, stands it on the ground, plays its sound and offers its question; the back button returns to the scan
/// scene. The room around it (ground, sky, walker, joysticks) is the scene's.
/// </summary>
public sealed partial class VR(GuiSkin skin, IAudioSource audio, AppSettings settings) : Behaviour
{
    public const string LeftJoystickName = "LeftJoystick";

    public string PasseurdeStatutdeTexture = "";
    public string Link3DModel = "";
    public Vector3 importRotation;
    public Vector3 importTranslation;
    public float importScale;
    public bool gameObjectPerGroup;
    public bool subMeshPerGroup;
    public bool usesRightHanded;
    public SceneObject? LeftController;
    public Texture2D? icoback;
    public Texture2D? Vrai;
    public Texture2D? Faux;
    public Texture2D? TexA;
    public Texture2D? TexB;
    public Texture2D? TexC;
    public Texture2D? TexD;
    public Texture2D? AFFQuestion;

    /// <summary>The question and its answers, shown on a panel of this screen.</summary>
    public TextRenderer QCMText = new();

    public string Question = "";
    public string Rep1 = "";
    public string Rep2 = "";
    public string Rep3 = "";
    public string Rep4 = "";
    public string BonneRep = "";
    public int QCMSimpleActif;
    public bool showVrai;
    public bool showFaux;
    public ModelBounds overallBounds;
    public SceneObject? targetObject;

    private ModelDownload? _model;
    private readonly List<string> _problems = [];

    /// <summary>Given to every material of a model that came without a material library.</summary>
    public Texture2D? defaultTexture { get; init; }

    /// <summary>Colours given in turn to the materials of a model without a material library.</summary>
    public IReadOnlyList<Color4> demoColors { get; init; } = [Color4.White];

    /// <summary>The " kB" progress text.</summary>
    public TextRenderer? TMLoader { get; init; }

    /// <summary>The walker's joysticks, whose rings the buttons keep clear of.</summary>
    public IReadOnlyList<Joystick> Joysticks { get; init; } = [];

    /// <summary>Told where the model stands once it is on the ground, so that the room can frame it.</summary>
    public Action<ModelBounds>? ModelPlaced { get; init; }

    public long Totaldownload => _model?.Totaldownload ?? 0;

    /// <summary>What went wrong, a line each: the model that could not be read or brought in, its missing textures or sound; null when nothing did.</summary>
    public string? Problem => _problems.Count == 0 ? null : string.Join("\n", _problems);

    /// <summary>The model's own transfer failed on the network, where trying again may help.</summary>
    public bool CanRetry { get; private set; }

    public IAudioSource Audio => audio;

    public override void Start()
    {
        var prefs = Engine.Prefs;
        PasseurdeStatutdeTexture = settings.WithBoxAddress(prefs.GetString(PrefKeys.VRParam));
        Link3DModel = settings.WithBoxAddress(prefs.GetString(PrefKeys.VRFile));
        var d = new Descriptor(PasseurdeStatutdeTexture);
        if (d.Has("<LEF>") && Scene.FindIncludingInactive(LeftJoystickName) is { } left)
        {
            LeftController = left;
            left.ActiveSelf = false;
        }

        // The pictures come first, so that the back button has its picture whatever the descriptor holds.
        LoadPictures();
        AFFQuestion = Engine.Pictures.Get(Engine.Device.LanguageName == "French" ? "AFQuestion" : "AFQuestion2");
        try
        {
            ReadPlacement(d);
        }
        catch (DescriptorException ex)
        {
            AddToLog(ex.Message);
            Tell(ModelNotLoaded);
            prefs.SetInt(PrefKeys.QRTriggerVR, 1);
            return;
        }

        StartRoutine(DownloadAndImportFile(Link3DModel, Transform.FromEuler(importRotation), new Vector3(importScale), importTranslation,
            gameObjectPerGroup, subMeshPerGroup, usesRightHanded));
        prefs.SetInt(PrefKeys.QRTriggerVR, 0);
    }

    public override void Update()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, 20f, p.Z);
    }

    /// <summary>Writes the message and, on the next line, the local time.</summary>
    public void AddToLog(string msg) =>
        Engine.Log.Write(msg + "\n" + TimeProvider.System.GetLocalNow().ToString("yyy/MM/dd hh:mm:ss.fff", CultureInfo.InvariantCulture));

    public void CacherVraiFaux()
    {
        showVrai = false;
        showFaux = false;
    }

    /// <summary>
    /// The model with the viewer's steps around it: the default look when there is no material library, standing
    /// on the ground, then the question, the sound and the completion key.
    /// </summary>
    public IEnumerable<Wait> DownloadAndImportFile(string urul, Quaternion rotate, Vector3 scale, Vector3 translate,
        bool gameObjectPerGrp, bool subMeshPerGrp, bool usesRightHanded)
    {
        DownloadFailure? objFailure = null;
        _model = new ModelDownload(this, ModelHost.Viewer)
        {
            PasseurdeStatutdeTexture = PasseurdeStatutdeTexture,
            TMLoader = TMLoader,
            Log = AddToLog,
            ObjFailed = failure => objFailure = failure,
        };
        yield return Wait.ForRoutine(_model.DownloadAndImportFile(urul, rotate, scale, translate, gameObjectPerGrp, subMeshPerGrp, usesRightHanded));

        targetObject = _model.targetObject;
        if (targetObject is not null)
        {
            if (_model.MtlText.Length == 0)
            {
                ModelMaterials.SetDftTextureInAllMaterials(targetObject, defaultTexture);
                ModelMaterials.SetDftColorInAllMaterials(targetObject, demoColors);
            }

            overallBounds = ModelBounds.GetBounds(targetObject);
            var lift = new Vector3(0f, -overallBounds.Min.Y, 0f);
            targetObject.Transform.LocalPosition = lift;
            ModelPlaced?.Invoke(overallBounds.Offset(lift));
            if (_model.MissingTextures > 0)
            {
                Tell(("Certaines textures n'ont pas pu être chargées : le modèle s'affiche sans elles.", "Some textures could not be loaded: the model is shown without them."));
            }
        }
        else
        {
            TellModelFailure(objFailure);
        }

        TakeQuestion(new Descriptor(PasseurdeStatutdeTexture));
        var sound = new Descriptor(PasseurdeStatutdeTexture);
        if (sound.Has("<son>"))
        {
            var download = Engine.Http.GetAudio(sound.Value("<son>"));
            yield return Wait.For(download);
            if (download.Succeeded && download.Decoded)
            {
                audio.Clip = download.Audio;
                audio.Play();
            }
            else
            {
                AddToLog(download.Error.Length > 0 ? download.Error : "the model's sound is not audio");
                Tell(("Le son de ce modèle n'a pas pu être chargé.", "This model's sound could not be loaded."));
            }
        }

        Engine.Prefs.SetInt(PrefKeys.QRTriggerVR, 1);
    }

    public override void OnSceneEnd() => audio.Stop();

    private void ReadPlacement(Descriptor d)
    {
        (importRotation, importTranslation) = ModelPlacement.Read(d);

        var (value, after) = d.ValueAndAfter("<sca>");
        importScale = d.Number("<sca>") / 100f;
        AddToLog("SCALE0 : " + value);
        AddToLog("SCALE1 : " + after);
    }

    /// <summary>
    /// The question, its answers and the right one's number. A question without its answers is left out, and the
    /// routine goes on to the sound and the completion key, so the loading disc never spins on for ever.
    /// </summary>
    private void TakeQuestion(Descriptor d)
    {
        if (!d.Has("<question>"))
        {
            return;
        }

        try
        {
            (Question, Rep1, Rep2, Rep3, Rep4, BonneRep) =
                (d.Value("<question>"), d.Value("<rep1>"), d.Value("<rep2>"), d.Value("<rep3>"), d.Value("<rep4>"), d.Value("<bonnerep>"));
        }
        catch (DescriptorException ex)
        {
            AddToLog(ex.Message);
            return;
        }

        AddToLog("Question : " + Question);
        AddToLog("Rep1 : " + Rep1);
        AddToLog("Rep2 : " + Rep2);
        AddToLog("Rep3 : " + Rep3);
        AddToLog("Rep4 : " + Rep4);
        AddToLog("BonneRep : " + BonneRep);
        QCMSimpleActif = 1;
    }

    private void LoadPictures()
    {
        var pictures = Engine.Pictures;
        icoback = pictures.Get("backinblack");
        Vrai = pictures.Get("Vrai");
        Faux = pictures.Get("Faux");
        TexA = pictures.Get("A");
        TexB = pictures.Get("B");
        TexC = pictures.Get("C");
        TexD = pictures.Get("D");
    }

    private static readonly (string French, string English) ModelNotLoaded = ("Ce modèle 3D n'a pas pu être chargé.", "This 3D model could not be loaded.");

    private bool French => Engine.Device.LanguageName == "French";

    private void Tell((string French, string English) text) => _problems.Add(French ? text.French : text.English);

    /// <summary>No model, and why: its transfer failed, or the file that arrived held no model (as the scan screen says it).</summary>
    private void TellModelFailure(DownloadFailure? objFailure)
    {
        Tell(ModelNotLoaded);
        var why = objFailure is { } failure ? LoadFailures.Of(failure) : LoadFailure.NotFound;
        _problems.Add(why.Message(French));
        CanRetry = why.CanRetry();
    }
}
