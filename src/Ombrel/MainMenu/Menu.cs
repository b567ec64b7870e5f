using Ombrel.App;
using Ombrel.Navigation;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Scan;

namespace Ombrel.MainMenu;

/// <summary>
/// The home screen: resets a few keys, fades the home page in from the bottom (counting frames, not seconds),
/// shows the information page, opens the user documentation and starts scanning.
/// </summary>
public sealed class Menu(AppSettings settings, GuiSkin skin, GuiSkin skin2, GuiSkin skin3) : Behaviour
{
    public const string VersionLabel = "Version 64-bit ";

    public bool info = true;
    public bool loading;
    public float myTimer;
    public float myTransparency;
    public string mylocale = "";

    private string _infoButton = "icon0";
    private string _docButton = "icon4";
    private string _scanButton = "icon2";
    private string _infoPicture = "icon6android";

    public override void Start()
    {
        Engine.Device.KeepScreenOn();
        var prefs = Engine.Prefs;
        prefs.SetString(PrefKeys.State, "");
        prefs.SetInt(PrefKeys.LivreIndice, 1);
        prefs.SetInt(PrefKeys.RTVoiceStarted, 0);
        for (var i = 1; i <= 19; i++)
        {
            prefs.SetString(PrefKeys.IAStockage(i), "");
        }
    }

    public override void Update()
    {
        mylocale = Engine.Device.LanguageName;
        var french = mylocale == "French";
        _infoButton = french ? "icon0" : "icon0e";
        _docButton = french ? "icon4" : "icon4e";
        _scanButton = french ? "icon2" : "icon2e";
        _infoPicture = !french ? "icon6e" : Engine.Device.IsIos ? "icon6ios" : "icon6android";

        myTimer += 0.5f;
        if (myTimer > 3.0f)
        {
            myTransparency += 0.1f;
        }
    }

    public override void OnGui(ImmediateGui gui)
    {
        var w = gui.ScreenWidth;
        var h = gui.ScreenHeight;
        var pictures = Engine.Pictures;
        var t = myTransparency;

        var label = gui.Skin.Label;
        label.Alignment = TextAnchor.UpperCenter;
        label.FontSize = GuiScale.FontSize(h, 8);
        gui.Color = Color4.White.WithAlpha(0.5f);
        gui.Label(new GuiRect(0, h * 0.1f / 10f, w, h * 2f / 10f), VersionLabel);

        gui.Color = Color4.White;
        gui.DrawTexture(new GuiRect(0, 0, w, h), pictures.Get("degrade"));
        if (!info)
        {
            gui.Color = Color4.White.WithAlpha(0.7f);
            gui.DrawTexture(new GuiRect(0, 0, w, h), pictures.Get("black"));
        }

        // The phone layout keeps its proportions in a landscape window, in a centred column.
        gui.UsePortraitColumn();
        w = gui.ScreenWidth;

        if (myTimer > 3.0f)
        {
            gui.Skin = skin3;
            if (info)
            {
                gui.Color = Color4.White.WithAlpha((t / 1.95f) - 1.75f);
                gui.Skin = skin2;
                if (gui.Button(MenuButton(12, w, h, gui.WindowWidth), pictures.Get(_infoButton)))
                {
                    info = !info;
                }

                gui.Color = Color4.White.WithAlpha((t / 1.75f) - 1.5f);
                gui.DrawTexture(new GuiRect(w / 10, h * 3 / 8, w * 8 / 10, h / 2), pictures.Get("mmtitre"), ScaleMode.ScaleToFit);

                gui.Color = Color4.White.WithAlpha((t / 1.5f) - 1f);
                if (gui.Button(MenuButton(13, w, h, gui.WindowWidth), pictures.Get(_docButton)))
                {
                    Engine.Device.OpenUrl(settings.AuthoringBase + "/downloads/Ombrel.pdf");
                }

                gui.Skin = skin;
                gui.Color = Color4.White.WithAlpha(t);
                if (gui.Button(MenuButton(14, w, h, gui.WindowWidth), pictures.Get(_scanButton)))
                {
                    loading = true;
                    Engine.Prefs.SetString(PrefKeys.TarnelStatus, "");
                    Engine.LoadScene("HelloARQRCode");
                }
            }
            else
            {
                gui.Skin = skin3;
                gui.Color = Color4.White;
                gui.Button(InfoCard(w, h, gui.WindowWidth), pictures.Get(_infoPicture));
                if (gui.BackButton(new GuiRect(0, h * 9 / 10, Math.Max(retour.MinimumSide, w / 10), h / 10), pictures.Get("back")))
                {
                    info = !info;
                }

                // The sound test, for a teacher checking that the device's sound works before a class.
                var soundTest = new GuiRect(w * 6 / 10, h * 37 / 40, w * 37 / 100, h / 20);
                var caption = gui.Skin.Button.Clone();
                caption.FontSize = GuiScale.FontSize(h, 9);
                caption.BackgroundColor = Resources.Palette.Teal;
                if (gui.Button(soundTest, mylocale == "French" ? "Test du son" : "Sound test", caption))
                {
                    Engine.LoadScene("SoundTest");
                }
            }
        }

        if (loading)
        {
            gui.UseWholeWindow();
            LoadingOverlay.Draw(gui, pictures.Get("black"), mylocale);
        }
    }

    // The printed pictures' sizes on a 540 px wide phone, where their text reads well.
    private const float ReadableButtonWidth = 270;
    private const float ReadableCardSide = 432;

    /// <summary>
    /// A home page button in sixteenths of the height, half a phone's width. A short window's column would shrink
    /// the printed label below reading size, so there the button keeps its width on a 540 px phone, as far as its
    /// row's height allows (0.38 of the window's height), about the same centre.
    /// </summary>
    public static GuiRect MenuButton(int sixteenths, int w, int h, int windowWidth)
    {
        var phoneWidth = w * 6f / 12;
        var width = Math.Min(windowWidth * 8f / 10, Math.Max(phoneWidth, Math.Min(ReadableButtonWidth, h * 0.38f)));
        var height = h / 24f * (width / phoneWidth);
        var centreY = (h * sixteenths / 16f) + (h / 48f);
        return new GuiRect((w - width) / 2, centreY - (height / 2), width, height);
    }

    /// <summary>
    /// The information card: four fifths of a phone's width, as the phone layout has it. A short window's narrow
    /// column would shrink its printed steps below reading size, so there it keeps its size on a 540 px phone as far
    /// as 0.6 of the height allows, and rises to stay clear of the buttons under it.
    /// </summary>
    public static GuiRect InfoCard(int w, int h, int windowWidth)
    {
        var side = Math.Min(windowWidth * 8f / 10, Math.Max(w * 8f / 10, Math.Min(ReadableCardSide, h * 0.6f)));
        var y = Math.Min(h * 3f / 8, (h * 0.88f) - side);
        return new GuiRect((w - side) / 2, y, side, side);
    }
}
