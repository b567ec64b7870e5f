/*
 * Draws a full-screen notice, in French or in English, that points to another app, with one button
 * for each store and a back button to the menu. Start loads the pictures and reads the device
 * language once; OnGui then redraws the whole page at each GUI pass and acts on a press within
 * that pass. Start has to run before the first OnGui, because the drawing uses the picture fields
 * as if they were never null.
 */
using Ombrel.App;
using Ombrel.Navigation;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Resources;

namespace Ombrel.Notice;

/// <summary>The notice that sends read-aloud and dictation content to the sibling app, with its two store buttons.</summary>
public sealed class RedirectDYS(AppSettings settings, GuiSkin skin) : Behaviour
{
    public const string NoticeFrench =
        "Les modules dyslexie et dictée de Ombrel sont désormais disponibles dans une nouvelle application Lisore, qui propose une plus grande compatibilité, de meilleures performances et surtout une bibliothèque intégrée d\u2019ouvrages oralisés et adaptés aux élèves dyslexiques. Cliquez sur l\u2019icône ci-dessous pour télécharger gratuitement l\u2019application.";

    public const string NoticeEnglish =
        "The dyslexia and dictation modules of Ombrel are now available in a new Lisore application, which offers greater compatibility, better performance and, above all, an integrated library of oral works adapted to dyslexic students. Click on the icon below to download the application for free.";

    public const string TitleFrench = "Télécharger Lisore";
    public const string TitleEnglish = "Download Lisore";

    public Texture2D? icoback;
    public Texture2D? Noir;
    public Texture2D? andr;
    public Texture2D? ios;
    public string mylocale = "";

    public override void Start()
    {
        icoback = Engine.Pictures.Get("back");
        Noir = Engine.Pictures.Get("black");
        andr = Engine.Pictures.Get("android");
        ios = Engine.Pictures.Get("ios");
        mylocale = Engine.Device.LanguageName;
    }

    public override void OnGui(ImmediateGui gui)
    {
        var h = gui.ScreenHeight;
        // Only the exact name "French" selects the French texts; every other language gets the
        // English ones.
        var french = mylocale == "French";
        gui.Skin = skin;
        gui.DrawTexture(new GuiRect(0, 0, gui.ScreenWidth, h), Noir!);
        // The backdrop above covers the full width. The width is read again only after this call,
        // so that the texts and buttons below are laid out in the column.
        gui.UsePortraitColumn();
        var w = gui.ScreenWidth;
        // A tenth of the width, but never under 44: at w = 300 a tenth is 30, so 44 is used.
        if (gui.BackButton(new GuiRect(0, 0, Math.Max(retour.MinimumSide, w / 10f), h / 10f), icoback!))
        {
            Engine.LoadScene("Menu");
        }

        // This is the skin's own style, not a clone: what is set here stays on the skin, so both
        // sizes are set again at each pass.
        var label = gui.Skin.Label;
        label.Alignment = TextAnchor.UpperCenter;
        label.FontSize = GuiScale.FontSize(h, 12);
        gui.Label(new GuiRect(w / 10, h * 1.5f / 10f, w * 8f / 10f, h * 6f / 10f), french ? NoticeFrench : NoticeEnglish);
        label.FontSize = GuiScale.FontSize(h, 16);
        gui.Label(new GuiRect(w / 10, h * 6f / 10f, w * 8f / 10f, h * 6f / 10f), french ? TitleFrench : TitleEnglish);

        if (gui.Button(new GuiRect(w / 10f, h * 7f / 10f, w * 8f / 10f, h / 10f), andr!))
        {
            Engine.Device.OpenUrl(settings.LisoreAndroidStore);
        }

        if (gui.Button(new GuiRect(w / 10f, h * 8f / 10f, w * 8f / 10f, h / 10f), ios!))
        {
            Engine.Device.OpenUrl(settings.LisoreIosStore);
        }
    }
}
