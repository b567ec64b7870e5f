using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Resources;

namespace Ombrel.Offline;

/// <summary>
/// The scan screen's overlay: while offline mode is on, a banner across the top with its off button; once content
/// is loaded, the lock button at the bottom centre.
/// </summary>
public sealed class Tarnel(GuiSkin skin3) : Behaviour
{
    public string mylocale = "";

    private Texture2D? _fond;
    private Texture2D? _offline;
    private Texture2D? _offline2;
    private Texture2D? _on;
    private Texture2D? _lock;
    private Texture2D? _unlock;

    /// <summary>Where the lock button is drawn: its load state threshold per scan scene.</summary>
    public static bool ShowsLock(string scene, int loadState) => scene switch
    {
        "HelloARQRCode" => loadState >= LoadState.MediaReady,
        "HelloARQRCodeWide" => loadState >= LoadState.FlatReady,
        _ => false,
    };

    public override void Start()
    {
        Engine.Prefs.SetInt(PrefKeys.Lock, 0);
        var pictures = Engine.Pictures;
        _fond = pictures.Get("offlinefond");
        _offline = pictures.Get("offline");
        _offline2 = pictures.Get("offline2");
        _on = pictures.Get("TarnelON");
        _lock = pictures.Get("lock");
        _unlock = pictures.Get("unlock");
    }

    public override void OnGui(ImmediateGui gui)
    {
        gui.Skin = skin3;
        var w = gui.ScreenWidth;
        var h = gui.ScreenHeight;
        var prefs = Engine.Prefs;
        if (OfflineBox.IsOn(prefs))
        {
            mylocale = Engine.Device.LanguageName;
            gui.DrawTexture(new GuiRect(0, 0, w, h / 12), _fond!);
            // Scaled to fit: a landscape screen's banner is wider than the words' picture.
            gui.DrawTexture(new GuiRect(w * 1.5f / 12f, 0, w * 9 / 12, h / 12), mylocale == "French" ? _offline! : _offline2!, ScaleMode.ScaleToFit);
            if (gui.Button(new GuiRect(w * 10.5f / 12f, 0, w * 1.5f / 12f, h / 12), _on!))
            {
                prefs.SetString(PrefKeys.TarnelStatus, "");
                Engine.Log.Write("Demande Tarnel inactif");
            }
        }

        if (ShowsLock(Engine.CurrentSceneName, prefs.GetInt(PrefKeys.QRTrigger)))
        {
            var locked = prefs.GetInt(PrefKeys.Lock) != 0;
            if (gui.Button(new GuiRect(w * 5.25f / 12f, h * 11 / 12, w * 1.5f / 12f, h / 12), locked ? _lock! : _unlock!))
            {
                prefs.SetInt(PrefKeys.Lock, locked ? 0 : 1);
            }
        }
    }
}
