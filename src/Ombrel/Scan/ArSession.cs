using System.Numerics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Vision;
using Ombrel.Ui;

namespace Ombrel.Scan;

/// <summary>
/// The scan screen's camera: on every frame, before the screens' own steps, it takes the camera's new picture,
/// draws it as the background, hands it to the camera renderer, follows the printed codes and tells the target hook
/// whether the code aimed at is in view. While it is, the scene camera looks at the code whose content is on show
/// from where the real camera is.
/// </summary>
public sealed class ArSession(ICameraSource camera, ICodeTracker tracker, CameraImageRenderer renderer, TargetController target, float fieldOfView) : Behaviour
{
    private readonly CameraBackground _background = new();
    private CameraFrame? _last;
    private double _started;

    // Filled afresh on every frame; kept so the frame loop allocates no list.
    private readonly List<TrackingState> _candidates = [];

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
        InkPanel.Draw(gui, new GuiRect(w / 10, h * 0.82f, w * 8 / 10, h * 0.06f), message, GuiScale.FontSize(h, 9), 0.8f);
    }

    /// <summary>
    /// Teal brackets at the corners of every code in view, while no content is on show: the pupil sees which codes
    /// were found, and content (drawn in 3D, before any GUI) is never covered by them.
    /// </summary>
    private void DrawFoundMarks(ImmediateGui gui)
    {
        if (_last is null || Engine.Prefs.GetInt(App.PrefKeys.QRTrigger) is App.LoadState.FlatReady or App.LoadState.MediaReady)
        {
            return;
        }

        var shown = new GuiRect(0, 0, gui.ScreenWidth, gui.ScreenHeight).Cover((float)_last.Width / _last.Height);
        foreach (var code in tracker.Codes)
        {
            if (code.Corners is { Count: 4 } corners)
            {
                DrawBrackets(gui, corners.Select(c => ToScreen(c, shown)).ToArray());
            }
        }
    }

    private Vector2 ToScreen(Vector2 p, GuiRect shown) =>
        new(shown.X + (p.X * shown.Width / _last!.Width), shown.Y + (p.Y * shown.Height / _last.Height));

    private static void DrawBrackets(ImmediateGui gui, Vector2[] points)
    {
        var cx = points.Average(p => p.X);
        var cy = points.Average(p => p.Y);
        var arm = Math.Max(12f, gui.ScreenHeight / 40f);
        var thick = Math.Max(3f, gui.ScreenHeight / 240f);
        var colour = Color4.FromRgb(0x14B8A6);
        gui.Color = Color4.White;
        foreach (var p in points)
        {
            var dx = p.X < cx ? 1f : -1f;
            var dy = p.Y < cy ? 1f : -1f;
            gui.Fill(new GuiRect(dx > 0 ? p.X : p.X - arm, p.Y - (thick / 2), arm, thick), colour);
            gui.Fill(new GuiRect(p.X - (thick / 2), dy > 0 ? p.Y : p.Y - arm, thick, arm), colour);
        }
    }

    public override void OnSceneEnd()
    {
        // Unloading the target is losing it: whatever it put on screen goes, and the keys say so.
        target.OnTracking(false);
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
        _candidates.Clear();
        foreach (var code in tracker.Codes)
        {
            if (CodeKinds.IsAugmentation(code.Text))
            {
                _candidates.Add(code);
            }
        }

        FollowTarget(_candidates);

        // The world is the frame of the code whose content is on show; content is never drawn on another code.
        var anchorText = target.ContentText ?? target.Text;
        if (target.IsTracked && tracker.Codes.FirstOrDefault(c => c.Text == anchorText) is { Found: true } anchor)
        {
            Scene.Camera.ViewOverride = anchor.Pose;
            Scene.Camera.FieldOfView = VisibleFieldOfView(_last);
        }
    }

    /// <summary>
    /// The target is the augmentation code aimed at: the one nearest the middle of the view. It stays the target
    /// while in view unless another comes clearly nearer the middle; then the first is lost and, on the next
    /// frame, the new one found, which loads its own content.
    /// </summary>
    private void FollowTarget(List<TrackingState> candidates)
    {
        if (target.IsTracked)
        {
            var current = candidates.FirstOrDefault(c => c.Text == target.Text);
            var aimed = candidates.FirstOrDefault();
            if (!current.Found || (aimed.Text != current.Text && Nearer(aimed, current)))
            {
                target.OnTracking(false);
            }

            return;
        }

        if (candidates.Count > 0)
        {
            target.Text = candidates[0].Text;
            renderer.LanceurDeScene = candidates[0].Text;
            target.OnTracking(true);
        }
    }

    /// <summary>Whether <paramref name="a"/> is nearer the middle than <paramref name="b"/> by a quarter of its side.</summary>
    private bool Nearer(TrackingState a, TrackingState b)
    {
        if (_last is null || a.Corners is not { Count: 4 } ca || b.Corners is not { Count: 4 } cb)
        {
            return false;
        }

        var middle = new Vector2(_last.Width / 2f, _last.Height / 2f);
        var side = Vector2.Distance(ca[0], ca[1]);
        return Vector2.Distance(Centre(cb), middle) - Vector2.Distance(Centre(ca), middle) > side / 4f;
    }

    private static Vector2 Centre(IReadOnlyList<Vector2> c) => (c[0] + c[1] + c[2] + c[3]) / 4f;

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
