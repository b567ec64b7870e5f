/*
 * Checks the viewer's moving indicators: the scan disc with its viewfinder, the disc shown while a
 * model loads, the read-aloud spinners and a plain turning object. Apart from the pulse formula,
 * which is called directly, the tests put an indicator into a scene of the headless host, step
 * frames and read alpha, scale, speed or rotation back from the objects. Where a state drives the
 * indicator, the test writes it to a preference key, and a frame has to run before the effect can
 * be read. Spinner and Yaw are the shared helpers for building an owner and measuring its turn.
 */
using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Tests.Support;
using Ombrel.Viewer;

namespace Ombrel.Tests.Viewer;

public sealed class IndicatorTests
{
    [Theory]
    [InlineData(LoadState.Idle, 0.4f, 1f)]
    [InlineData(LoadState.Requested, 0.4f, 1f)]
    [InlineData(LoadState.Loading, 0.4f, 0f)]
    [InlineData(LoadState.FlatReady, 0f, 0f)]
    [InlineData(LoadState.MediaReady, 0f, 0f)]
    public void The_scan_disc_and_viewfinder_follow_the_load_state(int trigger, float discAlpha, float viewfinderAlpha)
    {
        var app = TestApp.Stage();
        var target = app.Engine.CurrentScene!.CreateObject("ImageTarget");
        var objects = LoadingIndicators.AddTo(app.Engine.CurrentScene, target);
        // The key is the test's one input here: the indicators are already in the scene and have
        // to pick the state up from the preferences during the frames that follow.
        app.Prefs.SetInt(PrefKeys.QRTrigger, trigger);

        app.Host.RunFrames(3);

        Assert.Equal(discAlpha, objects.Disc.Renderer!.Material.Color.A);
        Assert.Equal(viewfinderAlpha, objects.Viewfinder.Children[0].Renderer!.Material.Color.A);
        // Colour stays: only the alpha moves.
        Assert.Equal(LoadingIndicators.Teal with { A = discAlpha }, objects.Disc.Renderer.Material.Color);
        // Both read-aloud indicators stay invisible in all five states, since no load state may
        // light them.
        Assert.Equal(0f, objects.ReadAloud.Renderer!.Material.Color.A);
        Assert.Equal(0f, objects.Dictation.Renderer!.Material.Color.A);
    }

    [Fact]
    public void The_scan_disc_spins_at_700_and_breathes_between_its_bounds()
    {
        var app = TestApp.Stage();
        var disc = LoadingIndicators.AddTo(app.Engine.CurrentScene!, app.Engine.CurrentScene!.CreateObject("ImageTarget")).Disc;
        var widths = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            // Sampling after each single frame catches the extremes of the swing; reading only the
            // last frame would show one arbitrary width.
            app.Host.RunFrame();
            widths.Add(disc.Transform.LocalScale.X);
        }

        // Each range has two jobs: the widths must come within 0.01 of the bound, so the disc
        // really breathes, and may pass it by no more than 1e-4 of float error.
        Assert.InRange(widths.Min(), 0.39f - 1e-4f, 0.40f);
        Assert.InRange(widths.Max(), 0.50f, 0.51f + 1e-4f);
        Assert.Equal(disc.Transform.LocalScale.X / 30f, disc.Transform.LocalScale.Y, 5);
        // 60 frames of 1/60 s at 700°/s: 700° = 340° past two whole turns.
        Assert.Equal(340f, Yaw(disc.Transform.LocalRotation), 1);
    }

    [Theory]
    [InlineData("VR", 0.6f, 0.9f)]
    [InlineData("HelloARQRCode", 1.2f, 1.5f)]
    public void The_viewer_disc_breathes_by_scene_and_vanishes_when_ready(string sceneName, float min, float max)
    {
        var app = new TestApp("Stage", extraScenes: s => s.Add("Stage", _ => { }));
        app.Engine.LoadScene(sceneName);
        // The scene opens at the end of the frame and starts on the next one.
        app.Host.RunFrames(2);
        var text = new TextRenderer { Text = "12 kB" };
        var disc = app.Engine.CurrentScene!.CreateObject("disc");
        disc.Renderer = new MeshRenderer(Primitives.Plane(), new Material { Color = new Color4(0.2f, 0.4f, 0.6f) });
        // The behaviour joins a scene that has already started, and gets the text at construction
        // because it clears that text itself once the model is ready.
        var spinner = disc.AddBehaviour(new RoateVR(text));
        app.Prefs.SetInt(PrefKeys.QRTriggerVR, 0);

        app.Host.RunFrames(2);
        Assert.Equal(0.4f, disc.Renderer.Material.Color.A);
        // The two bounds depend on the name of the loaded scene, while the speed of 640 is the
        // same in both cases.
        Assert.Equal((min, max, 640f), (spinner.minScale, spinner.maxScale, spinner.speed));
        Assert.Equal("12 kB", text.Text);

        app.Prefs.SetInt(PrefKeys.QRTriggerVR, 1);
        app.Host.RunFrame();
        // Comparing the whole colour shows that hiding moves only the alpha: the red, green and
        // blue set above survive.
        Assert.Equal(new Color4(0.2f, 0.4f, 0.6f, 0f), disc.Renderer.Material.Color);
        Assert.Equal("", text.Text);
    }

    /// <summary>
    /// Keys 1 to 3 give the two spinners different speeds; with 7, outside that range, both are
    /// expected at 600.
    /// </summary>
    [Theory]
    [InlineData(1, 600f, 220f)]
    [InlineData(2, 400f, 100f)]
    [InlineData(3, 200f, 50f)]
    [InlineData(7, 600f, 600f)]
    public void Read_aloud_spinners_take_their_speed_from_the_key(int value, float rotate2, float rotateDys)
    {
        var app = TestApp.Stage();
        var scene = app.Engine.CurrentScene!;
        var a = Spinner(scene, new Rotate2());
        var b = Spinner(scene, new RotateDys());

        app.Host.RunFrame();
        Assert.Equal(0f, a.Owner.Renderer!.Material.Color.A);
        // With no key written the spinner is hidden and must also stand still, so the rotation is
        // kept and compared after one more frame.
        var still = a.Owner.Transform.LocalRotation;
        app.Host.RunFrame();
        Assert.Equal(still, a.Owner.Transform.LocalRotation);

        app.Prefs.SetInt(PrefKeys.TTSLoader, value);
        app.Host.RunFrame();
        Assert.Equal((rotate2, rotateDys), (a.speed, b.speed));
        Assert.Equal(1f, b.Owner.Renderer!.Material.Color.A);
        // Nothing turned before the key was set, so the yaw is exactly one frame's step: 600°/s
        // over 1/60 s gives 10°, and 400°/s gives about 6.67°.
        Assert.Equal(rotate2 / 60f, Yaw(a.Owner.Transform.LocalRotation), 2);
    }

    [Fact]
    public void Rotation_turns_about_z_and_leaves_the_alpha()
    {
        var app = TestApp.Stage();
        var obj = app.Engine.CurrentScene!.CreateObject("turning");
        obj.Renderer = new MeshRenderer(Primitives.Plane(), new Material { Color = Color4.White.WithAlpha(0.7f) });
        obj.AddBehaviour(new Rotation());

        // At 1/60 s a frame, 120 frames are two seconds.
        app.Host.RunFrames(120);

        Assert.Equal(30f, obj.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.7f, obj.Renderer.Material.Color.A);
    }

    /// <summary>
    /// The swing starts halfway between the bounds, peaks at a quarter second, bottoms at three
    /// quarters and is back at the middle after one second: 1.5, 1.7, 1.3, 1.5.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.5f)]
    [InlineData(0.25, 1.7f)]
    [InlineData(0.75, 1.3f)]
    [InlineData(1.0, 1.5f)]
    public void Pulse_swings_once_a_second(double seconds, float expected) =>
        Assert.Equal(expected, Indicator.Pulse(seconds, 1.3f, 1.7f), 5);

    /// <summary>
    /// Gives the behaviour an owner with a renderer and a material of its own, so that the alpha of
    /// one spinner can be read apart from the other's.
    /// </summary>
    private static ReadAloudSpinner Spinner(Scene scene, ReadAloudSpinner behaviour)
    {
        var obj = scene.CreateObject(behaviour.GetType().Name);
        obj.Renderer = new MeshRenderer(Primitives.Plane(), new Material());
        return obj.AddBehaviour(behaviour);
    }

    /// <summary>
    /// Turns the z axis by the rotation and measures its heading in the xz plane, so it suits turns
    /// about y only. Atan2 answers between −180° and 180°, and negative headings are moved up a
    /// turn: a yaw of 340° comes out as −20° and is returned as 340°.
    /// </summary>
    private static float Yaw(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var degrees = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        return degrees < 0 ? degrees + 360f : degrees;
    }
}
