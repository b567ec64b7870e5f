using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Vision;

namespace Ombrel.Scan;

/// <summary>
/// The scan screen's camera: on every frame, before the screens' own steps, it takes the camera's new picture,
/// draws it as the background, hands it to the camera renderer, follows the printed code and tells the target hook
/// whether the code is in view. While it is, the scene camera looks at the code from where the real camera is.
/// </summary>
public sealed class ArSession(ICameraSource camera, ICodeTracker tracker, CameraImageRenderer renderer, TargetController target, float fieldOfView) : Behaviour
{
    private readonly CameraBackground _background = new();
    private CameraFrame? _last;

    public TrackingState Tracking { get; private set; } = TrackingState.NotFound();

    public ICameraSource Camera => camera;

    public override void Start() => Engine.OnFrameStart(OnFrame);

    public override void OnGui(ImmediateGui gui)
    {
        var french = Engine.Device.LanguageName == "French";
        var message = camera.Problem ?? Hint(Tracking.Quality, french);
        if (message is null)
        {
            return;
        }

        var w = gui.ScreenWidth;
        var h = gui.ScreenHeight;
        var rect = new GuiRect(w / 10, h * 0.82f, w * 8 / 10, h * 0.06f);
        gui.Color = Color4.White;
        gui.Fill(rect, Color4.FromRgb(0x1B2A4A, 0.8f));
        var style = gui.Skin.Label.Clone();
        style.Alignment = TextAnchor.MiddleCenter;
        style.FontSize = GuiScale.FontSize(h, 9);
        style.TextColor = Color4.White;
        gui.Label(rect, message, style);
    }

    public override void OnSceneEnd()
    {
        tracker.Dispose();
        camera.Dispose();
    }

    /// <summary>A short hint, in the screen's language, for a code that is hard to follow.</summary>
    public static string? Hint(TrackingQuality quality, bool french) => quality switch
    {
        TrackingQuality.TooDark => french ? "Trop sombre : éclairez la page" : "Too dark: light the page",
        TrackingQuality.TooSmall => french ? "Approchez-vous du code" : "Move closer to the code",
        TrackingQuality.TooTilted => french ? "Tenez la page plus à plat" : "Hold the page flatter",
        TrackingQuality.MovingTooFast => french ? "Bougez moins vite" : "Move more slowly",
        _ => null,
    };

    private void OnFrame()
    {
        camera.HandleInput(Engine.Input);
        var frame = camera.TakeNewFrame(Engine.Time.SinceStart);
        if (frame is not null)
        {
            _last = frame;
            _background.Show(frame);
            Scene.Background = _background.Texture;
        }

        renderer.OnFrameChanged(frame);
        Tracking = tracker.Track(frame, Engine.Time.SinceStart);
        target.OnTracking(Tracking.Found);
        if (Tracking.Found)
        {
            // The code's own frame is the world: the camera's view is the code's pose.
            Scene.Camera.ViewOverride = Tracking.Pose;
            Scene.Camera.FieldOfView = VisibleFieldOfView(_last);
        }
    }

    /// <summary>
    /// The background covers the window and crops the overflow; when it crops top and bottom, the 3D camera must
    /// see less height than the real one for the two pictures to agree.
    /// </summary>
    private float VisibleFieldOfView(CameraFrame? frame)
    {
        if (frame is null)
        {
            return fieldOfView;
        }

        var frameAspect = (float)frame.Width / frame.Height;
        var windowAspect = (float)Engine.ScreenWidth / Engine.ScreenHeight;
        if (windowAspect <= frameAspect)
        {
            return fieldOfView;
        }

        var half = MathF.Atan(MathF.Tan(fieldOfView * MathF.PI / 360f) * frameAspect / windowAspect);
        return half * 360f / MathF.PI;
    }
}
