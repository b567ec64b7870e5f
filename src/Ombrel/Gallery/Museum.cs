using System.Globalization;
using System.Numerics;
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Navigation;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Resources;
using Ombrel.Resources;

namespace Ombrel.Gallery;

/// <summary>
/// One picture frame of the gallery. Its object's name, "Image1" to "Image6", picks the slot of the descriptor in
/// `VRParam` that it shows: the slot's question and answers on its own text, then, after 1.5 s, its downloaded
/// picture at the picture's proportions. Every frame also writes the gallery's title and subtitle and draws the
/// back button.
/// </summary>
public sealed class Museum(GuiSkin skin, AppSettings settings) : Behaviour
{
    public const float FrameHeight = 3.439816f;
    public const float SmallFrameHeight = 2.528945f;
    public const string BlankImagePath = "/ombrel/creator/blanc.jpg";
    public const string Unavailable = UnavailablePicture.French;
    public const string UnavailableEnglish = UnavailablePicture.English;

    public string VRdata = "";
    public string[] splitString2 = [""];
    public string[] TXTsplitString2 = [""];
    public string Rep1 = "";
    public string Rep2 = "";
    public string Rep3 = "";
    public string Rep4 = "";
    public Texture2D? icoback;

    /// <summary>The frame's question text.</summary>
    public TextRenderer QMesh { get; init; } = new();

    /// <summary>The gallery's title text.</summary>
    public TextRenderer QTMesh { get; init; } = new();

    /// <summary>The gallery's subtitle text.</summary>
    public TextRenderer QTMesh2 { get; init; } = new();

    /// <summary>
    /// Widest the frame may grow on its wall; a picture wider than that keeps its proportions at a smaller height
    /// instead of running through the walls.
    /// </summary>
    public float MaxWidth { get; init; } = float.PositiveInfinity;

    /// <summary>The slot number from the object's name, 0 when the name is not "Image1" to "Image6".</summary>
    public int Slot { get; private set; }

    /// <summary>Set once the picture, or the card that stands for a missing one, is in the frame.</summary>
    public bool Loaded { get; private set; }

    public override void Start()
    {
        icoback = Engine.Pictures.Get("backinblack");
        VRdata = settings.WithBoxAddress(Engine.Prefs.GetString(PrefKeys.VRParam));
        Engine.Log.Write(VRdata);
        Engine.Log.Write(Owner.Name);
        var d = new Descriptor(VRdata);
        if (d.Has("<tit>"))
        {
            QTMesh.Text = d.Value("<tit>");
        }

        if (d.Has("<stit>"))
        {
            QTMesh2.Text = d.Value("<stit>");
        }

        Slot = SlotOf(Owner.Name);
        if (Slot == 0)
        {
            Engine.Log.Write("no gallery slot for a frame named " + Owner.Name);
            return;
        }

        var n = Slot.ToString(CultureInfo.InvariantCulture);
        if (!d.Has("<li" + n + ">"))
        {
            // The frame keeps its look from the scene: no picture, no question.
            return;
        }

        splitString2 = [d.Value("<li" + n + ">")];
        ReadQuestion(d, n);
        Engine.Log.Write(splitString2[0]);
        StartRoutine(WaitAndPrint(1.5f));
    }

    public override void OnGui(ImmediateGui gui)
    {
        var w = gui.ScreenWidth;
        var h = gui.ScreenHeight;
        gui.Skin = skin;
        // No wider than high: in a landscape window a wide cell would centre the round picture away from the corner.
        var back = (W: Math.Max(retour.MinimumSide, Math.Min(w * 1.5f / 12f, h / 12)), H: Math.Max(retour.MinimumSide, h / 12));
        if (gui.BackButton(new GuiRect(0, h - back.H, back.W, back.H), icoback ?? Engine.Pictures.Get("backinblack")))
        {
            Engine.Prefs.SetString(PrefKeys.Loader, "HelloARQRCode");
            Engine.LoadScene("DemoLoader");
        }
    }

    /// <summary>The frame's size for a picture of that width-to-height ratio.</summary>
    public static Vector3 FrameScale(string frameName, float ratio, float maxWidth = float.PositiveInfinity)
    {
        var d = frameName == "Image4" ? SmallFrameHeight : FrameHeight;
        if (!float.IsFinite(ratio) || ratio <= 0f)
        {
            ratio = 1f;
        }

        return ratio * d > maxWidth ? new Vector3(maxWidth, maxWidth / ratio, 0.1f) : new Vector3(ratio * d, d, 0.1f);
    }

    /// <summary>The question with one line per answer that the slot has, "- A : " to "- D : ".</summary>
    public static string WithAnswers(string question, IReadOnlyList<string?> answers)
    {
        var text = question;
        for (var i = 0; i < answers.Count; i++)
        {
            if (answers[i] is { } answer)
            {
                text += "\n- " + (char)('A' + i) + " : " + answer;
            }
        }

        return text;
    }

    private static int SlotOf(string name) =>
        name.Length == 6 && name.StartsWith("Image", StringComparison.Ordinal) && name[5] is >= '1' and <= '6' ? name[5] - '0' : 0;

    /// <summary>
    /// Slots 1 to 5 show the answer lines as soon as their first answer tag is there, even empty; slot 6 only when
    /// its first answer has a value. A slot that has some of its four answer tags shows those it has.
    /// </summary>
    private void ReadQuestion(Descriptor d, string n)
    {
        if (!d.Has("<question" + n + ">"))
        {
            return;
        }

        TXTsplitString2 = [d.Value("<question" + n + ">")];
        QMesh.Text = TXTsplitString2[0];
        var first = "<rep" + n + "1>";
        if (!d.Has(first) || (Slot == 6 && d.Value(first).Length == 0))
        {
            return;
        }

        var answers = Enumerable.Range(1, 4).Select(k => "<rep" + n + k.ToString(CultureInfo.InvariantCulture) + ">")
            .Select(tag => d.Has(tag) ? d.Value(tag) : null).ToArray();
        (Rep1, Rep2, Rep3, Rep4) = (answers[0] ?? "", answers[1] ?? "", answers[2] ?? "", answers[3] ?? "");
        QMesh.Text = WithAnswers(TXTsplitString2[0], answers);
    }

    private IEnumerable<Wait> WaitAndPrint(float seconds)
    {
        yield return Wait.Seconds(seconds);
        yield return Wait.ForRoutine(LoadImage());
    }

    private IEnumerable<Wait> LoadImage()
    {
        var url = splitString2[0];
        if (url == "RIEN")
        {
            url = BlankImageUrl(settings.MainSite);
        }

        var download = Engine.Http.GetTexture(url);
        yield return Wait.For(download);
        var texture = download.Texture;
        if (!download.Succeeded || !download.Decoded || texture is null)
        {
            Engine.Log.Write("could not fetch " + url + ": " + (download.Error.Length > 0 ? download.Error : "not a picture"));
            texture = Engine.Pictures.Get(UnavailablePicture.Name(Engine.Device.LanguageName == "French"));
        }

        if (Owner.Renderer is { } renderer)
        {
            renderer.Material.MainTexture = texture;
        }

        var ratio = (float)texture.Width / texture.Height;
        Engine.Log.Write("Ratio : " + ratio.ToString(CultureInfo.InvariantCulture));
        Transform.LocalScale = FrameScale(Owner.Name, ratio, MaxWidth);
        Loaded = true;
    }

    /// <summary>The blank picture on the main site's host, always over plain HTTP.</summary>
    public static string BlankImageUrl(string mainSite)
    {
        var host = Uri.TryCreate(mainSite, UriKind.Absolute, out var uri) ? uri.Authority : mainSite.Trim().TrimEnd('/');
        return "http://" + host + BlankImagePath;
    }
}
