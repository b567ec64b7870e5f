using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Media;
using Ombrel.Platform.Resources;

namespace Ombrel.Augmentation;

/// <summary>
/// The video controls of the scan scenes: they load the video that the augmentation screen asked for under
/// `VideoStream` (state `VideoStreamLoad` 1 → 2), draw the play/pause and share buttons while it is loaded, and stop
/// the player whenever no video is wanted (state 0). They also feed the player its frame-loop tick.
/// </summary>
public sealed class MedaiPlayerSampleGUI(IVideoPlayer scrMedia, GuiSkin skin4) : Behaviour
{
    /// <summary>True once the pupil has paused; it carries over from one video to the next.</summary>
    public bool StatutBoutonPLayPause;

    /// <summary>The play/pause button's picture: "pause" while playing, "play23" while paused.</summary>
    public Texture2D? Pause;

    public Texture2D? ZoomTex;

    private Texture2D? _play;
    private Texture2D? _pause;

    public IVideoPlayer Player => scrMedia;

    public override void Start()
    {
        var pictures = Engine.Pictures;
        _play = pictures.Get("play23");
        _pause = pictures.Get("pause");
        Pause = _pause;
        ZoomTex = pictures.Get("share");
    }

    public override void Update()
    {
        scrMedia.Tick();
        if (Engine.Prefs.GetInt(PrefKeys.VideoStreamLoad) == 0)
        {
            scrMedia.Stop();
        }
    }

    public override void OnGui(ImmediateGui gui)
    {
        var prefs = Engine.Prefs;
        switch (prefs.GetInt(PrefKeys.VideoStreamLoad))
        {
            case 1:
                var address = WithoutLastCharacter(prefs.GetString(PrefKeys.VideoStream));
                Engine.Log.Write("temptemp : " + address);
                scrMedia.Load(address);
                prefs.SetInt(PrefKeys.VideoStreamLoad, 2);
                Engine.Log.Write("Mediaplayer ok");
                break;
            case 2:
                DrawButtons(gui);
                break;
        }
    }

    /// <summary>The address as stored, without the blank that the augmentation screen puts after it.</summary>
    public static string WithoutLastCharacter(string stored) => stored.Length > 0 ? stored[..^1] : "";

    private void DrawButtons(ImmediateGui gui)
    {
        var w = gui.ScreenWidth;
        var h = gui.ScreenHeight;
        gui.Skin = skin4;
        gui.Color = Color4.White;
        if (gui.Button(new GuiRect(w * 9f / 12f, h * 11 / 12, w * 1.5f / 12f, h / 12), Pause ?? _pause!))
        {
            var wasPaused = StatutBoutonPLayPause;
            StatutBoutonPLayPause = !StatutBoutonPLayPause;
            if (wasPaused)
            {
                Pause = _pause;
                scrMedia.Play();
            }
            else
            {
                Pause = _play;
                if (scrMedia.IsPlaying)
                {
                    scrMedia.Pause();
                }
            }
        }

        if (gui.Button(new GuiRect(w * 10.5f / 12f, h * 11 / 12, w * 1.5f / 12f, h / 12), ZoomTex!))
        {
            Engine.Device.OpenUrl(WithoutLastCharacter(Engine.Prefs.GetString(PrefKeys.VideoStream)));
        }
    }
}
