using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Media;
using Ombrel.Platform.Resources;

namespace Ombrel.Augmentation;

/// <summary>
/// Shows the player's picture on the video surface, sized to the video's proportions, and says on the surface why
/// there is none: loading, a stream that cannot be played, or a machine without the video library.
/// </summary>
public sealed class VideoSurface(IVideoPlayer player, Material material) : Behaviour
{
    /// <summary>Width of the surface in code sides: a little wider than the code, as a screen over it.</summary>
    public const float Width = 1.6f;

    private Texture2D? _dark;

    // How long the stream on show has gone without a picture, and which stream that is.
    private double _waited;
    private string _waitedFor = "";

    /// <summary>The message on the surface ("" when the picture shows).</summary>
    public string Message => Owner.Text?.Text ?? "";

    public override void Start()
    {
        _dark = Engine.Pictures.Get("black");
        Owner.Text = new TextRenderer { FontSize = 12f, Color = Color4.White };
    }

    public override void Update()
    {
        var frame = player.Frame;
        material.MainTexture = frame ?? _dark;
        var aspect = frame is { } f ? f.Aspect : 16f / 9f;
        Transform.LocalScale = new Vector3(Width, Width / aspect, 1f);

        var waiting = Engine.Prefs.GetInt(PrefKeys.VideoStreamLoad) == 2 && frame is null;
        var state = GivenUp(waiting) ? VideoPlayerState.Error : player.State;
        Owner.Text!.Text = waiting ? Explain(state, Engine.Device.LanguageName == "French") : "";
    }

    /// <summary>
    /// A stream that has brought no picture within the download deadline is said to fail: a server that never
    /// answers, or trickles, would otherwise leave "loading" on the surface for ever. A picture that comes later
    /// still shows.
    /// </summary>
    private bool GivenUp(bool waiting)
    {
        if (!waiting || player.Address != _waitedFor)
        {
            _waited = 0;
            _waitedFor = player.Address;
            return false;
        }

        // A pause before the first picture is the pupil's, not the server's.
        if (player.State is VideoPlayerState.Opening or VideoPlayerState.Playing)
        {
            _waited += Engine.Time.DeltaTime;
        }

        return _waited > Engine.Services.DownloadLimits.Whole.TotalSeconds;
    }

    /// <summary>What the surface says in place of a picture, in the screen's language.</summary>
    public static string Explain(VideoPlayerState state, bool french) => state switch
    {
        VideoPlayerState.Unavailable => french ? "La vidéo a besoin de VLC" : "Video needs VLC",
        VideoPlayerState.Error => french ? "Cette vidéo ne peut pas être lue" : "This video cannot be played",
        VideoPlayerState.Opening or VideoPlayerState.Idle => french ? "Chargement de la vidéo…" : "Loading the video…",
        _ => "",
    };
}
