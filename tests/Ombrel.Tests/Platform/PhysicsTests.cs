/*
 * Runs physics behaviours on a test stage, where objects are placed by their transforms and frames
 * are run by hand. Trigger events are recorded in one list, so their order is checked as well as
 * their number. Wall collisions are asked for directly through StaticCollider.PushOut, which
 * returns the corrected position.
 */
using System.Numerics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Physics;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Platform;

public sealed class PhysicsTests
{
    [Fact]
    public void A_volume_reports_entry_each_step_inside_and_exit_to_the_handlers_of_its_object()
    {
        var app = TestApp.Stage();
        var scene = app.Engine.CurrentScene!;
        var zone = scene.CreateObject("zone");
        zone.Transform.LocalPosition = new Vector3(5f, 1f, 0f);
        zone.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        zone.AddBehaviour(new TriggerVolume { Size = new Vector3(2f) });
        // The recorder sits on the zone's object, not on the body, as events go to the handlers
        // beside the volume.
        var heard = zone.AddBehaviour(new Recorder());
        var body = scene.CreateObject("body").AddBehaviour(new TriggerBody { Radius = 0.25f });

        app.Host.RunFrames(2);
        body.Transform.LocalPosition = new Vector3(5f + 1.2f, 1f, 0f);
        app.Host.RunFrames(2);
        body.Transform.LocalPosition = new Vector3(20f, 1f, 0f);
        app.Host.RunFrame();
        // This single frame gives both "enter" and "stay": a stay is reported in the same step as
        // the entry.
        body.Transform.LocalPosition = new Vector3(5f, 1f, 0f);
        app.Host.RunFrame();
        // Destroying a body inside the volume must still give an "exit", though it never moved
        // out.
        body.Owner.Destroy();
        app.Host.RunFrame();

        // Turned 45°, the box reaches 1.41 along x: a sphere 1.2 out touches it.
        Assert.Equal(["enter", "stay", "stay", "exit", "enter", "stay", "exit"], heard.Heard);
    }

    [Theory]
    [InlineData(0f, 0f, 1.8f, 0f, 1.8f)] // pressed into the +z face: out to the face plus the radius
    [InlineData(0f, 1.2f, 0.9f, 1.2f, 1.3f)] // sliding along the face keeps the x
    [InlineData(0f, 3f, 3f, 3f, 3f)] // clear of the box: unchanged
    [InlineData(90f, 0f, 0.9f, 0f, 1.3f)] // a box turned a quarter: its short side now faces +z
    public void A_wall_pushes_a_walker_out_by_the_shortest_way(float yaw, float x, float z, float outX, float outZ)
    {
        var app = TestApp.Stage();
        var wall = app.Engine.CurrentScene!.CreateObject("wall");
        // Both scales give the same footprint in the world, x from -2 to 2 and z from -1 to 1. A
        // walker at z 0.9 therefore ends at 1 + 0.3 = 1.3 with either yaw.
        wall.Transform.LocalScale = yaw == 0f ? new Vector3(4f, 3f, 2f) : new Vector3(2f, 3f, 4f);
        wall.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        wall.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        wall.AddBehaviour(new StaticCollider());
        app.Host.RunFrame();

        var moved = StaticCollider.PushOut(app.Engine.CurrentScene!, new Vector3(x, 1.6f, z), 0.3f);

        Assert.Equal(outX, moved.X, 3);
        Assert.Equal(outZ, moved.Z, 3);
        Assert.Equal(1.6f, moved.Y);
    }

    [Fact]
    public void A_box_above_the_walkers_head_does_not_stop_it()
    {
        var app = TestApp.Stage();
        var lintel = app.Engine.CurrentScene!.CreateObject("lintel");
        // The box spans y 3.5 to 4.5 and the walker stands right below it, so a check of x and z
        // alone would push it out.
        lintel.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        lintel.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        lintel.AddBehaviour(new StaticCollider());
        app.Host.RunFrame();

        Assert.Equal(Vector3.UnitY * 1.6f, StaticCollider.PushOut(app.Engine.CurrentScene!, Vector3.UnitY * 1.6f, 0.3f));
    }

    private sealed class Recorder : Behaviour, ITriggerHandler
    {
        public List<string> Heard { get; } = [];

        public void OnTriggerEnter(TriggerBody body) => Heard.Add("enter");

        public void OnTriggerStay(TriggerBody body) => Heard.Add("stay");

        public void OnTriggerExit(TriggerBody body) => Heard.Add("exit");
    }
}
