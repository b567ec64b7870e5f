/*
 * Checks walking and looking around in the viewer, first as pure arithmetic and then through
 * simulated input. The static functions of Joystick and FirstPersonWalker are called with plain
 * numbers, while the other tests use Walker() to build a stage with two joysticks and a walker
 * that reads them. Input is queued or held on the host and takes effect only when a frame runs, so
 * each check follows a RunFrame. Expected distances rest on 60 frames making one second.
 */
using System.Numerics;
using Ombrel.Platform.Controls;
using Ombrel.Platform.Input;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Viewer;

public sealed class WalkerTests
{
    /// <summary>
    /// The offset from the centre is divided by the radius of 50, then limited. At x = 105 it is 5
    /// / 50 = 0.1, exactly the dead zone, which still counts as zero. At y = 250 it is 150 / 50 =
    /// 3, cut to length 1. A coordinate that is not a number gives zero instead of spreading into
    /// the walker's position.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0, 0)] // the centre
    [InlineData(105, 100, 0, 0)] // inside the dead zone
    [InlineData(150, 100, 1, 0)] // the rim, to the right
    [InlineData(100, 50, 0, 1)] // the rim, up the screen is up
    [InlineData(100, 250, 0, -1)] // beyond the rim, clamped
    [InlineData(float.NaN, 100, 0, 0)]
    public void Joystick_value_is_clamped_with_a_dead_zone_and_y_up(float x, float y, float vx, float vy)
    {
        var v = Joystick.ValueAt(new Vector2(100, 100), 50f, new Vector2(x, y), 0.1f);

        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
    }

    [Fact]
    public void Joystick_holds_a_press_that_began_in_its_circle_until_release()
    {
        var (app, walker) = Walker();
        var (centre, radius) = walker.Move!.Layout(app.Host.Width, app.Host.Height);

        app.Host.Queue(new PointerDown(centre.X, centre.Y));
        // The pointer ends two radii from the centre, well outside the circle, yet the press stays
        // captured because it began inside; the value is cut to 1.
        app.Host.Queue(new PointerMove(centre.X + (radius * 2f), centre.Y));
        app.Host.RunFrame();
        Assert.True(walker.Move.IsCaptured);
        Assert.Equal(new Vector2(1f, 0f), walker.Move.Value);

        app.Host.Queue(new PointerUp(centre.X, centre.Y));
        app.Host.RunFrame();
        Assert.Equal(Vector2.Zero, walker.Move.Value);

        // Top middle of the screen, outside both corner circles: a press that begins there
        // captures neither joystick.
        app.Host.Queue(new PointerDown(app.Host.Width / 2f, 10f));
        app.Host.RunFrame();
        Assert.False(walker.Move.IsCaptured);
        Assert.False(walker.Look!.IsCaptured);
    }

    [Fact]
    public void Forward_and_sideways_follow_the_yaw()
    {
        // Yaw 0 looks along -z and grows to the left, so 90 degrees looks along -x. A positive
        // pitch looks up.
        Assert.Equal(-Vector3.UnitZ, Round(FirstPersonWalker.Forward(0f, 0f)));
        Assert.Equal(-Vector3.UnitX, Round(FirstPersonWalker.Forward(90f, 0f)));
        Assert.True(FirstPersonWalker.Forward(0f, 30f).Y > 0f);
        // Pushing right while looking along −z walks along +x; pitch never lifts the walker.
        Assert.Equal(new Vector3(2f, 0f, 0f), Round(FirstPersonWalker.Displacement(new Vector2(1f, 0f), 0f, 2f, 1f)));
        // An input of length 3 counts as 1, so the step is 1 x 2 x 0.5 = 1 and not 3.
        Assert.Equal(new Vector3(0f, 0f, -1f), Round(FirstPersonWalker.Displacement(new Vector2(0f, 3f), 0f, 2f, 0.5f)));
        // The point (30, 40) lies 50 from the origin; a limit of 30 scales it by 0.6 to (18, 24).
        // The height is not scaled but replaced by 1.6.
        Assert.Equal(new Vector3(18f, 1.6f, 24f), Round(FirstPersonWalker.Confine(new Vector3(30f, 9f, 40f), 30f, 1.6f)));
    }

    [Fact]
    public void Keys_walk_and_turn_and_the_camera_looks_out_of_the_walker()
    {
        var (app, walker) = Walker();
        var start = walker.Position;

        app.Host.Hold("W", true);
        app.Host.RunFrames(30);
        app.Host.Hold("W", false);
        // Thirty frames are half a second, and at yaw 0 forward is -z, so z falls by half the
        // speed.
        Assert.Equal(start.Z - (walker.Speed * 0.5f), walker.Position.Z, 3);
        Assert.Equal(start.Y, walker.Position.Y);

        app.Host.Hold("Left", true);
        app.Host.RunFrames(60);
        app.Host.Hold("Left", false);
        // Sixty frames are one second, so the yaw equals the turn speed; it is positive because
        // the turn is to the left.
        Assert.Equal(walker.TurnSpeed, walker.Yaw, 2);

        var camera = app.Engine.CurrentScene!.Camera;
        Assert.Equal(walker.Position, camera.Position);
        // The camera's target lies one unit ahead of it, so the difference can be compared
        // directly with the unit forward vector.
        Assert.Equal(Round(FirstPersonWalker.Forward(walker.Yaw, walker.Pitch)), Round(camera.Target - camera.Position));

        var before = walker.Position;
        app.Host.Key("W");
        app.Host.RunFrame();
        // A tap can be pressed and released within one frame, so it counts as a fixed
        // KeyTapSeconds of walking. The distance is measured in any direction because the walker
        // has turned by now.
        Assert.Equal(walker.Speed * FirstPersonWalker.KeyTapSeconds, Vector3.Distance(before, walker.Position), 3);
    }

    [Fact]
    public void A_drag_outside_the_joysticks_turns_the_view_and_a_hidden_joystick_does_nothing()
    {
        var (app, walker) = Walker();
        app.Host.Queue(new PointerDown(200, 200));
        app.Host.RunFrame();
        app.Host.Queue(new PointerMove(240, 180));
        app.Host.RunFrame();
        // The pointer moved 40 right and 20 up. The view follows like a picture being pulled: it
        // turns left, which is a positive yaw, and looks down, which is a negative pitch.
        Assert.Equal(40f * walker.DragDegreesPerPixel, walker.Yaw, 3);
        Assert.Equal(-20f * walker.DragDegreesPerPixel, walker.Pitch, 3);
        app.Host.Queue(new PointerUp(240, 180));
        app.Host.RunFrame();

        walker.Move!.Owner.ActiveSelf = false;
        var (centre, radius) = walker.Move.Layout(app.Host.Width, app.Host.Height);
        var at = walker.Position;
        app.Host.Queue(new PointerDown(centre.X, centre.Y));
        // This drag from the centre to the upper rim would be full forward on a visible joystick,
        // so an unchanged position shows that the hidden one is ignored.
        app.Host.Queue(new PointerMove(centre.X, centre.Y - radius));
        app.Host.RunFrames(10);
        Assert.Equal(Vector2.Zero, walker.Move.Value);
        Assert.Equal(at, walker.Position);
    }

    [Fact]
    public void Framing_puts_the_whole_box_in_view_on_a_portrait_screen()
    {
        var (app, walker) = Walker();
        var min = new Vector3(-1f, 0f, -1f);
        var max = new Vector3(1f, 2f, 1f);

        // At 540 / 960 = 0.5625 the horizontal field is narrower than the vertical one, so a
        // distance chosen from the height alone could cut off the sides.
        walker.Frame(min, max, 540f / 960f);

        var camera = app.Engine.CurrentScene!.Camera;
        var view = camera.View;
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * MathF.PI / 180f, 540f / 960f, 0.01f, 1000f);
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose min or max for x, y and z, which covers the eight
            // corners: i = 5 gives max x, min y, max z.
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var clip = Vector4.Transform(Vector4.Transform(new Vector4(corner, 1f), view), projection);
            // After division by w, the visible screen spans -1 to 1 on both axes.
            Assert.InRange(clip.X / clip.W, -1f, 1f);
            Assert.InRange(clip.Y / clip.W, -1f, 1f);
        }
    }

    /// <summary>
    /// One frame is run before returning, so the behaviours have started and the camera and layout
    /// can be used at once.
    /// </summary>
    private static (TestApp App, FirstPersonWalker Walker) Walker()
    {
        var app = TestApp.Stage();
        var scene = app.Engine.CurrentScene!;
        var move = scene.CreateObject("LeftJoystick").AddBehaviour(new Joystick(JoystickCorner.BottomLeft));
        var look = scene.CreateObject("RightJoystick").AddBehaviour(new Joystick(JoystickCorner.BottomRight));
        var walker = scene.CreateObject("Joueur").AddBehaviour(new FirstPersonWalker(move, look));
        app.Host.RunFrame();
        return (app, walker);
    }

    /// <summary>
    /// Rounding to three decimals removes the small residues that sine and cosine leave where an
    /// exact 0 or 1 is expected.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
