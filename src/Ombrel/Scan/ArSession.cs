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
    private string? _targetText;
    private double _started;

    public TrackingState Tracking { get; private set; } = TrackingState.NotFound();

    public ICameraSource Camera => camera;

    public override void Start()
    {
        _started = Engine.Time.SinceStart;
        Engine.OnFrameStart(OnFrame);
    }

    public override void OnGui(ImmediateGui gui)
    {
        DrawFoundMarks(gui);
        var french = Engine.Device.LanguageName == "French";
        var message = camera.Problem?.In(french) ?? Hint(Tracking.Quality, french) ?? (Tracking.Found || Engine.Time.SinceStart - _started < 2.0
            ? null
            : french ? "Visez un code avec la caméra" : "Point the camera at a code");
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

    /// <summary>Teal brackets at the tracked code's corners: the pupil sees that the code was found.</summary>
    private void DrawFoundMarks(ImmediateGui gui)
    {
        if (!Tracking.Found || Tracking.Corners is not { Count: 4 } corners || _last is null)
        {
            return;
        }

        var shown = new GuiRect(0, 0, gui.ScreenWidth, gui.ScreenHeight).Cover((float)_last.Width / _last.Height);
        var sx = shown.Width / _last.Width;
        var sy = shown.Height / _last.Height;
        var points = corners.Select(c => (X: shown.X + (c.X * sx), Y: shown.Y + (c.Y * sy))).ToArray();
        var cx = points.Average(p => p.X);
        var cy = points.Average(p => p.Y);
        var arm = Math.Max(12f, gui.ScreenHeight / 40f);
        var thick = Math.Max(3f, gui.ScreenHeight / 240f);
        var colour = Color4.FromRgb(0x14B8A6);
        gui.Color = Color4.White;
        foreach (var (x, y) in points)
        {
            var dx = x < cx ? 1f : -1f;
            var dy = y < cy ? 1f : -1f;
            gui.Fill(new GuiRect(dx > 0 ? x : x - arm, y - (thick / 2), arm, thick), colour);
            gui.Fill(new GuiRect(x - (thick / 2), dy > 0 ? y : y - arm, thick, arm), colour);
        }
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

        // Each printed code is a target of its own: when the camera moves on to another code without ever losing
        // sight of one, the first is lost for a frame and the new one found on the next.
        var seen = renderer.decodedResult;
        if (Tracking.Found && _targetText is not null && seen != _targetText && target.IsTracked)
        {
            _targetText = seen;
            target.OnTracking(false);
            return;
        }

        if (Tracking.Found && !target.IsTracked)
        {
            _targetText = seen;
        }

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
