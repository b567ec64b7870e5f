using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Media;
using Ombrel.Platform.Net;
using Ombrel.Platform.Resources;

namespace Ombrel.Augmentation;

/// <summary>
/// The augmentation screen of the scan scenes. It sits on the display plane "Augmentation" (a thin box under
/// "ImageTarget", its material's alpha the plane's opacity, its scale the plane's size), waits for a code and the
/// load state 1, fetches the code's descriptor and presents it: placement, image, book page, text page, question,
/// sound, video request, model, or a hand-off to another scene. Its fields keep the product's names.
/// </summary>
public sealed partial class ImageAssignMaterial(AppSettings settings, GuiSkin skin2, IAudioSource audio, IModelLoader models) : Behaviour
{
    /// <summary>Thickness of the display plane for a size of 1.</summary>
    public const float Thickness = 0.02436029f;

    /// <summary>Opacity gained per frame while the load state is 3.</summary>
    public const float FadeStep = 0.04f;

    private bool _pageTurning;

    public const string WideScene = "HelloARQRCodeWide";

    /// <summary>The plane's size in the wide scan scene before each load.</summary>
    public static readonly Vector3 WideScale = new(0.7854211f, 0.01483129f, 0.5582608f);

    public string HttpLinks = "";
    public int Trigger;
    public float TransObjectif = 1f;

    // Before any descriptor carried a placement, content shows over the code at the group's defaults.
    public float PosX;
    public float PosY;
    public float PosZ;
    public float PosU;
    public float PosV = 180f;
    public float PosW;
    public float PosC = 1f;

    public int LivreIndice;
    public int DiaporamaStatus = 2;
    public bool LivreActiveUI;
    public bool QCMSimpleActif;
    public string Question = "";
    public string Rep1 = "";
    public string Rep2 = "";
    public string Rep3 = "";
    public string Rep4 = "";
    public string BonneRep = "";
    public bool MontrerIconeOuverture;
    public string URLduSonAOuvrir = "";
    public Vector3 importRotation;
    public Vector3 importTranslation;
    public float importScale = 0.01f;
    public string PasseurdeQCM = "";
    public string PasseurdeSon = "";
    public string PasseurdeStatutdeTexture = "";
    public SceneObject? targetObject;
    public long Totaldownload;
    public TextPage STMesh = new();
    public Texture2D? Blanc;

    private Texture2D? _next;
    private Texture2D? _previous;
    private Texture2D? _question;
    private Texture2D? _share;

    /// <summary>The code of the book on show, which the page buttons load again.</summary>
    private string _bookCode = "";

    /// <summary>The scan screen's target, which tells the code aimed at and learns whose content is on show.</summary>
    private Scan.TargetController? _target;

    /// <summary>The one load in flight (its delay, its routine and their downloads); a new load stops it.</summary>
    private RoutineHandle? _load;
    private readonly List<Download> _loadDownloads = [];

    /// <summary>Why the last load failed, said on the code until the next load or the code is lost.</summary>
    public LoadFailure? Failure { get; private set; }

    private string _failedCode = "";

    /// <summary>What of the content on show did not arrive (its sound, a model's textures): said until the next load or the code is lost.</summary>
    private readonly List<string> _notes = [];

    public IAudioSource Audio => audio;

    /// <summary>The plane's opacity: its material colour's alpha.</summary>
    public float Opacity
    {
        get => Material.Color.A;
        set => Material.Color = Material.Color.WithAlpha(value);
    }

    /// <summary>The plane's size (x the content's width, z its height).</summary>
    public Vector3 PlaneScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    private Material Material => Owner.Renderer?.Material ?? throw new InvalidOperationException("The display plane has no renderer.");

    private bool Wide => Scene.Name == WideScene;

    public override void Start()
    {
        var log = Engine.Log;
        var prefs = Engine.Prefs;
        log.Write("Hello, nouvelle augmentation");
        audio.Stop();

        var pictures = Engine.Pictures;
        _next = pictures.Get("LivreForward");
        _previous = pictures.Get("LivreBack");
        _question = pictures.Get(Engine.Device.LanguageName == "French" ? "AFQuestion" : "AFQuestion2");
        _share = pictures.Get("share");
        Blanc ??= pictures.Get("blanc");

        prefs.SetFloat(PrefKeys.Progress, 0f);
        prefs.SetString(PrefKeys.VideoStream, "");
        prefs.SetInt(PrefKeys.VideoStreamLoad, 0);
        prefs.SetInt(PrefKeys.QCMSimpleActif, 0);
        Opacity = 0f;
        LivreIndice = prefs.GetInt(PrefKeys.LivreIndice);
        STMesh.Text = "";
        foreach (var key in QuizKeys)
        {
            prefs.SetString(key, "");
        }

        prefs.SetString(PrefKeys.VRFile, "");
        prefs.SetString(PrefKeys.VRParam, "");

        Place();
        PlaneScale = Wide ? WideScale : new Vector3(PosC, PosC * Thickness, PosC);

        _target = Scene.BehavioursOf<Scan.TargetController>().FirstOrDefault();
        if (_target is not null)
        {
            _target.TargetLost += ClearShown;
        }
    }

    public override void OnSceneEnd() => CancelLoad();

    public override void Update()
    {
        StepReading();
        var prefs = Engine.Prefs;
        Trigger = prefs.GetInt(PrefKeys.QRTrigger);
        if (Trigger == LoadState.FlatReady && Opacity < TransObjectif)
        {
            Opacity += FadeStep;
        }

        if (Trigger == LoadState.Idle)
        {
            QCMSimpleActif = false;
        }

        if (Trigger is LoadState.Idle or LoadState.FlatReady)
        {
            _pageTurning = false;
        }

        // A page turn runs its own load and asks for state 1; the scanner still publishes the book's code, which
        // would start a second load of the same page and blank it.
        if (prefs.GetString(PrefKeys.QRCodeText).Length > 0 && Trigger == LoadState.Requested && !_pageTurning)
        {
            prefs.SetInt(PrefKeys.QRTrigger, LoadState.Loading);
            Opacity = 0f;
            if (Scene.FindIncludingInactive("Imported OBJ file") is { } model)
            {
                model.Destroy();
                Engine.Log.Write("Imported OBJ file has been destroyed.");
            }

            // A model's root takes its object's name from the file: the one held is removed whatever it is called.
            targetObject?.Destroy();
            targetObject = null;

            audio.Stop();
            QCMSimpleActif = false;
            STMesh.Text = "";
            CloseReading();
            Engine.Log.Write("Début attente");
            BeginLoad(WaitAndPrint(0.75f));
        }
    }

    /// <summary>One load at a time: the one in flight is stopped, its downloads cancelled, its late results lost.</summary>
    private void BeginLoad(IEnumerable<Wait> load)
    {
        CancelLoad();
        _load = StartRoutine(load);
    }

    private void CancelLoad()
    {
        _load?.Stop();
        _load = null;
        foreach (var download in _loadDownloads)
        {
            download.Cancel();
        }

        _loadDownloads.Clear();
        Failure = null;
        _notes.Clear();
    }

    /// <summary>A download that belongs to the load in flight, cancelled with it.</summary>
    private Download Fetch(string url, DownloadKind kind, long maxBytes = Downloader.MaxBodyBytes)
    {
        var download = Engine.Http.Get(url, kind, maxBytes);
        _loadDownloads.RemoveAll(d => d.IsDone);
        _loadDownloads.Add(download);
        return download;
    }

    /// <summary>The code is lost: everything it put on screen goes, and comes back with a new load when it is found.</summary>
    private void ClearShown()
    {
        CancelLoad();
        CloseReading();
        Opacity = 0f;
        STMesh.Text = "";
        LivreActiveUI = false;
        MontrerIconeOuverture = false;
        QCMSimpleActif = false;
        _pageTurning = false;
        if (targetObject is not null)
        {
            targetObject.Destroy();
            targetObject = null;
        }

        if (_target is not null)
        {
            _target.ContentText = null;
        }
    }

    /// <summary>The six keys that carry a question to the quiz scene.</summary>
    public static readonly string[] QuizKeys = ["PASquestion", "PASrep1", "PASrep2", "PASrep3", "PASrep4", "PASBonnerep"];

    public IEnumerable<Wait> WaitAndPrint(float waitTime)
    {
        yield return Wait.Seconds(waitTime);
        // The code aimed at when a target is tracked; the last one published otherwise.
        var code = _target is { IsTracked: true, Text.Length: > 0 } ? _target.Text : Engine.Prefs.GetString(PrefKeys.QRCodeText);
        Engine.Log.Write("Fin attente");
        yield return Wait.ForRoutine(LoadImage(code));
    }

    /// <summary>Gives "Augmentation" the current placement, authored for the page (see <see cref="PlacementFrame"/>).</summary>
    private void Place()
    {
        Transform.LocalPosition = PlacementFrame.Position(PosX, PosY, PosZ);
        Transform.LocalRotation = PlacementFrame.Rotation(PosU, PosV, PosW);
    }
}
