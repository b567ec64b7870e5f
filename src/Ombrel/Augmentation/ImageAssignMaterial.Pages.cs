using System.Globalization;
using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Resources;

namespace Ombrel.Augmentation;

/// <summary>Placement, images, text pages, book pages and the question that a page carries.</summary>
public sealed partial class ImageAssignMaterial
{
    /// <summary>The placement group: "&lt;Tra&gt;" first, then the position (required) and the optional size and rotation.</summary>
    public void ApplyPlacement(Descriptor d)
    {
        TransObjectif = d.Number("<Tra>") / 100f;
        QCMSimpleActif = false;
        Engine.Prefs.SetInt(PrefKeys.VideoStreamLoad, 0);
        var x = d.Number("<PosX>");
        var y = d.Number("<PosY>");
        var z = d.Number("<PosZ>");
        var c = d.NumberOr("<PosC>", 1f);
        var u = d.NumberOr("<PosU>", 0f);
        var v = d.NumberOr("<PosV>", 180f);
        var w = d.NumberOr("<PosW>", 0f);
        (PosX, PosY, PosZ, PosC, PosU, PosV, PosW) = (x, y, z, c, u, v, w);
        Place();
    }

    /// <summary>Puts a picture on the plane and, unless "&lt;rat&gt;", sizes the plane to it: the shorter side is `PosC` long.</summary>
    public void ShowImage(Texture2D texture, Descriptor d)
    {
        Material.MainTexture = texture;
        if (d.Has("<rat>"))
        {
            return;
        }

        float w = texture.Width;
        float h = texture.Height;
        PlaneScale = w >= h
            ? new Vector3(PosC * w / h, PosC * Thickness, PosC)
            : new Vector3(PosC, PosC * Thickness, PosC * h / w);
    }

    public void ShowTextPage(Descriptor d)
    {
        STMesh.Text = d.Value("<texte>");
        Material.MainTexture = Blanc;
        if (!d.Has("<rat>"))
        {
            PlaneScale = new Vector3(PosC * 1.6f, PosC * Thickness, PosC);
        }
    }

    private IEnumerable<Wait> ShowBookPage(Descriptor d)
    {
        var prefs = Engine.Prefs;
        QCMSimpleActif = false;
        LivreActiveUI = true;
        prefs.SetInt(PrefKeys.VideoStreamLoad, 0);
        DiaporamaStatus = d.Integer("<li6>");
        Engine.Log.Write("DiaporamaStatus : " + DiaporamaStatus.ToString(CultureInfo.InvariantCulture));

        // A page the book does not have (the index never set, or left by a longer book) opens it at its first.
        if (LivreIndice < 1 || LivreIndice > Math.Max(1, DiaporamaStatus))
        {
            LivreIndice = 1;
        }

        var page = LivreIndice.ToString(CultureInfo.InvariantCulture);
        yield return Wait.ForRoutine(FetchAndShowImage(d, d.Value("<li" + page + ">")));

        if (d.Has("<question" + page + ">"))
        {
            TakeQuestion(d, page);
        }
        else
        {
            QCMSimpleActif = false;
        }

        if (d.Has("<son>") && d.Has("<so" + page + ">"))
        {
            yield return Wait.ForRoutine(PlaySound(d.Value("<so" + page + ">")));
        }

        prefs.SetInt(PrefKeys.QRTrigger, LoadState.FlatReady);
    }

    /// <summary>
    /// Takes the question: "&lt;question&gt;", "&lt;rep1&gt;" … "&lt;bonnerep&gt;" for <paramref name="page"/> "", or the
    /// numbered forms ("&lt;question2&gt;", "&lt;rep21&gt;" …) of a book page. Without all six there is no question
    /// to ask: the content stays and the question button is hidden.
    /// </summary>
    public void TakeQuestion(Descriptor d, string page)
    {
        string[] tags = ["<question" + page + ">", "<rep" + page + "1>", "<rep" + page + "2>", "<rep" + page + "3>", "<rep" + page + "4>", "<bonnerep" + page + ">"];
        string[] labels = ["Question : ", "Rep1 : ", "Rep2 : ", "Rep3 : ", "Rep4 : ", "BonneRep : "];
        if (tags.FirstOrDefault(t => !d.Has(t)) is { } missing)
        {
            Engine.Log.Write("question without " + missing + ": no question button");
            QCMSimpleActif = false;
            return;
        }

        var values = new string[tags.Length];
        for (var i = 0; i < tags.Length; i++)
        {
            values[i] = d.Value(tags[i]);
            Engine.Log.Write(labels[i] + values[i]);
        }

        (Question, Rep1, Rep2, Rep3, Rep4, BonneRep) = (values[0], values[1], values[2], values[3], values[4], values[5]);
        QCMSimpleActif = true;
    }

    /// <summary>The page before, wrapping from the first to the last; from beyond the book, its last page.</summary>
    public static int PreviousPage(int page, int pages)
    {
        pages = Math.Max(1, pages);
        return page <= 1 || page > pages ? pages : page - 1;
    }

    /// <summary>The page after, wrapping from the last to the first; from beyond the book, its first page.</summary>
    public static int NextPage(int page, int pages) => page >= Math.Max(1, pages) || page < 1 ? 1 : page + 1;

    private void TurnPage(bool forward)
    {
        LivreIndice = forward ? NextPage(LivreIndice, DiaporamaStatus) : PreviousPage(LivreIndice, DiaporamaStatus);
        LivreActiveUI = false;
        _pageTurning = true;
        BeginLoad(LoadImage(_bookCode));
        Engine.Prefs.SetInt(PrefKeys.QRTrigger, LoadState.Requested);
        Engine.Log.Write((forward ? "LivreIndice+ : " : "LivreIndice- : ") + LivreIndice.ToString(CultureInfo.InvariantCulture));
    }
}
