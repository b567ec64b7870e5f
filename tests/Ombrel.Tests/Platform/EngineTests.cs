/*
 * Fixes the engine's frame rules and the small parts around it: GUI controls, rotations, scripted
 * input and the desktop device. For the engine tests, Build starts scene "A" with a single Probe,
 * whose overrides write to a trace and then call the hooks a test has set. Tests run frames
 * through a HeadlessHost and compare the trace with the order they expect. The iterator methods
 * are routines for the Probe to start, and they write to the same trace.
 */
using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Device;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Headless;
using Ombrel.Platform.Input;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Resources;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Platform;

public class EngineTests
{
    [Fact]
    public void A_frame_runs_starts_then_steps_then_routines_then_the_gui_pass_and_switches_scene_at_its_end()
    {
        // The load is asked for during Update, yet OnGui still runs in scene A. The switch waits
        // for the frame's end, where A ends before B is built.
        var (host, trace) = Build(b => b.OnUpdate = () => b.Engine.LoadScene("B"));
        host.RunFrame();
        Assert.Equal(["A.Start", "A.Update", "A.routine", "A.OnGui", "A.End", "B.building"], trace);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_taken_in_a_step_never_reaches_the_back_button_of_the_gui_pass(bool take)
    {
        var (backs, taken) = (0, false);
        var (host, _) = Build(b =>
        {
            // With take false the && stops before TakeKeyPress, so the key stays available to the
            // GUI pass. The |= remembers a success over the later frames.
            b.OnUpdate = () => taken |= take && b.Engine.Input.TakeKeyPress("Escape");
            b.OnGuiPass = gui => backs += gui.BackButton(new GuiRect(0, 0, 10, 10), Texture2D.Placeholder("back")) ? 1 : 0;
        });
        host.RunFrame();
        host.Key("Escape");
        host.RunFrame();
        // One more frame without a new key: a press that lingered would raise backs to 2.
        host.RunFrame();
        Assert.Equal(take, taken);
        Assert.Equal(take ? 0 : 1, backs);
    }

    [Fact]
    public void Routines_wait_in_frame_time_and_end_with_their_scene()
    {
        var (host, trace) = Build(b => b.Routine = Waits(b, trace: b.Trace));
        // The frame counts bracket the one-second wait: 30 frames are too few, 61 are enough.
        host.RunFrames(30);
        Assert.DoesNotContain("after 1 s", trace);
        host.RunFrames(31);
        Assert.Contains("after 1 s", trace);

        host.Engine.LoadScene("B");
        // Far more frames than the second wait needs, so its absence shows that the routine ended
        // with scene A.
        host.RunFrames(200);
        Assert.DoesNotContain("after 2 s", trace);
    }

    [Fact]
    public void A_routine_runs_its_sub_routines_in_place_and_goes_on_when_they_end()
    {
        var (host, trace) = Build(b => b.Routine = Outer(b.Trace));
        host.RunFrame();
        // The sub-routine's first step runs in the same frame as its caller, before the GUI pass.
        Assert.Equal(["A.Start", "A.Update", "outer", "inner", "A.OnGui"], trace.Take(5));

        host.RunFrames(55);
        Assert.DoesNotContain("inner after 1 s", trace);
        host.RunFrames(10);
        // Innermost has no wait, so once the second is over the chain unwinds in order: Inner goes
        // on, Innermost runs, then Outer continues.
        Assert.Equal(["inner after 1 s", "innermost", "outer after"], trace.Where(t => t.Contains("after", StringComparison.Ordinal) || t == "innermost"));
        Assert.Empty(host.Engine.Faults);
    }

    [Theory]
    [InlineData(false, 1, false)]
    [InlineData(true, 0, true)]
    public void A_fault_in_a_sub_routine_ends_the_routine_unless_the_caller_takes_it(bool takes, int faults, bool callerGoesOn)
    {
        var (host, trace) = Build(b => b.Routine = Faulting(b.Trace, takes));
        // Throwing waits one frame before it throws, so the fault arises in a resumed sub-routine
        // and not in its first step.
        host.RunFrames(5);
        Assert.Equal(faults, host.Engine.Faults.Count);
        Assert.All(host.Engine.Faults, f => Assert.Contains("sub-routine broke", f, StringComparison.Ordinal));
        Assert.Equal(callerGoesOn, trace.Contains("outer after"));
    }

    [Fact]
    public void A_fault_in_one_behaviour_is_logged_and_the_frame_goes_on()
    {
        var (host, trace) = Build(b => b.OnUpdate = () => throw new InvalidOperationException("boom"));
        host.RunFrames(2);
        // Update throws in both frames, one fault each. The behaviour is not switched off, and its
        // OnGui still runs.
        Assert.Equal(2, host.Engine.Faults.Count);
        Assert.Contains("A.OnGui", trace);
        Assert.StartsWith("fault in Probe.Update: InvalidOperationException: boom", host.Engine.Faults[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Delayed_calls_run_the_named_method_once_when_due()
    {
        var (host, trace) = Build(b => b.OnStart = () => b.CallLater("Later", 0.5f));
        // The call is due after 0.5 s: not yet within 30 frames, but within 32. Assert.Single also
        // rules out a repeat.
        host.RunFrames(30);
        Assert.DoesNotContain("Later", trace);
        host.RunFrames(2);
        Assert.Single(trace, "Later");
    }

    [Fact]
    public void Shutdown_ends_the_scene_once_and_later_frames_run_nothing()
    {
        var (host, trace) = Build(b => b.OnUpdate = () => b.Engine.LoadScene("B"));
        // No frame has run, so Start and Update leave no trace; the scene, built by engine.Start,
        // still gets its end. The second call must not end it again.
        host.Shutdown();
        host.Shutdown();
        host.RunFrames(3);

        Assert.Equal(["A.End"], trace);
        Assert.True(host.Engine.HasShutDown);
    }

    [Fact]
    public void Shutdown_waits_for_workers_within_its_bound_and_names_the_one_that_stays()
    {
        using var release = new ManualResetEventSlim();
        // Nobody sets the event yet, so this worker leaves by its own 30 ms time-out, well within
        // the 10 s bound, and nothing is logged.
        var (quick, quickLog) = ShutDownWith(new Thread(() => release.Wait(TimeSpan.FromMilliseconds(30))) { Name = "quick" }, TimeSpan.FromSeconds(10));
        // This one would wait up to 10 s, past the 100 ms bound, so Shutdown gives up and logs its
        // name. As a background thread it can't keep the test process alive.
        var (stuck, stuckLog) = ShutDownWith(new Thread(() => release.Wait(TimeSpan.FromSeconds(10))) { Name = "stuck", IsBackground = true }, TimeSpan.FromMilliseconds(100));
        // Must follow both shutdowns, or the stuck worker would end in time and leave no log line.
        release.Set();

        Assert.False(quick.IsAlive);
        Assert.Empty(quickLog);
        Assert.Equal(["shutdown: worker stuck still running after 0.1 s"], stuckLog);
        // Joining here also ensures that the worker has left the event before it is disposed.
        Assert.True(stuck.Join(TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void Background_loads_arrive_one_frame_later()
    {
        var (host, trace) = Build(b => b.OnStart = () => b.Engine.LoadSceneInBackground("B"));
        host.RunFrame();
        // LoadScene would have switched at the end of this frame; the background load takes effect
        // one frame later.
        Assert.Equal("A", host.Engine.CurrentSceneName);
        host.RunFrame();
        Assert.Equal("B", host.Engine.CurrentSceneName);
        Assert.Single(trace, "B.building");
    }

    [Fact]
    public void A_button_fires_on_release_inside_when_the_press_began_inside()
    {
        var gui = Gui();
        var rect = new GuiRect(10, 10, 100, 40);
        var tex = Texture2D.Placeholder("b");
        // One call is one GUI pass. The same gui serves all of them, so a press in one pass can be
        // completed in the next, as the last two left-button cases do.
        bool Pass(params InputEvent[] events)
        {
            gui.BeginPass(540, 960, events);
            return gui.Button(rect, tex);
        }

        Assert.True(Pass(new PointerDown(20, 20), new PointerUp(30, 30)));
        Assert.False(Pass(new PointerDown(20, 20), new PointerUp(300, 300)));
        Assert.False(Pass(new PointerDown(300, 300), new PointerUp(20, 20)));
        Assert.False(Pass(new PointerDown(20, 20)));
        Assert.True(Pass(new PointerUp(25, 25)));
        Assert.False(Pass(new PointerDown(20, 20, PointerButton.Right), new PointerUp(20, 20, PointerButton.Right)));
    }

    [Fact]
    public void A_text_field_takes_accents_up_to_its_length_and_backspace()
    {
        var gui = Gui();
        var rect = new GuiRect(0, 0, 200, 30);
        gui.BeginPass(540, 960, [new PointerDown(5, 5), new PointerUp(5, 5), new TextTyped("Éléphant à l’œil")]);
        // "Éléphant à" has exactly ten characters, accents counted as one each; the rest of the
        // typed text is dropped.
        var text = gui.TextField(rect, "", 10);
        Assert.Equal("Éléphant à", text);
        // The field keeps its focus from the click in the earlier pass. Backspace removes "à", the
        // control character is ignored, and "ç" brings the text back to ten.
        gui.BeginPass(540, 960, [new KeyPressed("Backspace"), new TextTyped("\u0007ç")]);
        Assert.Equal("Éléphant ç", gui.TextField(rect, text, 10));
        // A click outside takes the focus away, so the typed "zz" goes nowhere.
        gui.BeginPass(540, 960, [new PointerDown(300, 300), new PointerUp(300, 300), new TextTyped("zz")]);
        Assert.Equal("abc", gui.TextField(rect, "abc", 10));
    }

    [Theory]
    // Rotation applies about z, then x, then y.
    [InlineData(0, 90, 0, 1, 0, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, 1, 0, 0, 0, 1)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)]
    [InlineData(90, 0, 90, 0, 1, 0, -1, 0, 0)]
    public void Euler_angles_apply_about_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        // For angles (90, 90, 0) and the vector (0, 1, 0): z does nothing, x turns it to (0, 0,
        // 1), then y turns that to (1, 0, 0). With y before x the result would be (0, 0, 1).
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var v = Vector3.Transform(new Vector3(vx, vy, vz), q);
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
        Assert.Equal(ez, v.Z, 4);
        var back = Transform.FromEuler(Transform.ToEuler(q));
        // A quaternion and its negative are the same rotation, hence the absolute value. Comparing
        // rotations and not angles matters too, since different angles can describe one rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Scripted_input_lines_become_events_at_their_frames()
    {
        var script = InputScript.Parse(["# comment", "3 tap 10 20", "4 type Été", "5 key Enter", "6 drag 0 0 100 50"]);
        // The number at the start of a line is its frame; a tap presses and releases within that
        // one frame.
        Assert.Equal([new PointerDown(10, 20), new PointerUp(10, 20)], script.EventsAt(3));
        Assert.Equal([new TextTyped("Été")], script.EventsAt(4));
        Assert.Equal([new KeyPressed("Enter")], script.EventsAt(5));
        Assert.Equal(new PointerDown(0, 0), script.EventsAt(6)[0]);
        // A drag is spread over frames: pressed at frame 6, released DragFrames later as the last
        // event of that frame.
        Assert.Equal(new PointerUp(100, 50), script.EventsAt(6 + InputScript.DragFrames)[^1]);
        // The three faulty lines have a frame that is no number, a missing coordinate and an
        // unknown action.
        Assert.Throws<FormatException>(() => InputScript.Parse(["x tap 1 2"]));
        Assert.Throws<FormatException>(() => InputScript.Parse(["1 tap 1"]));
        Assert.Throws<FormatException>(() => InputScript.Parse(["1 fly 1 2"]));
    }

    [Theory]
    [InlineData("fr-FR", "French")]
    [InlineData("fr-CA", "French")]
    [InlineData("en-GB", "English")]
    [InlineData("de-DE", "German")]
    [InlineData("", "English")]
    public void The_language_name_comes_from_the_ui_culture(string culture, string name) =>
        Assert.Equal(name, DesktopDevice.LanguageOf(new System.Globalization.CultureInfo(culture)));

    [Theory]
    [InlineData("https://example.org/a b", true)]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    public void Only_web_addresses_reach_the_browser(string url, bool opened)
    {
        var log = new DebugLog();
        var lines = new List<string>();
        log.AddSink(lines.Add);
        new DesktopDevice(log, "French", openBrowser: false).OpenUrl(url);
        // The log line shows the decision. Assert.Single makes sure that one address is not both
        // opened and refused. An address without a scheme is refused as well.
        Assert.Equal(opened ? "open URL: " + url : "refused to open a non-web address: " + url, Assert.Single(lines));
    }

    private static ImmediateGui Gui() => new(new GuiSkin("test"));

    /// <summary>
    /// An iterator's body does not run when it is called, so "outer" is traced when the engine
    /// first advances the routine.
    /// </summary>
    private static IEnumerable<Wait> Outer(List<string> trace)
    {
        trace.Add("outer");
        yield return Wait.ForRoutine(Inner(trace));
        trace.Add("outer after");
    }

    private static IEnumerable<Wait> Inner(List<string> trace)
    {
        trace.Add("inner");
        yield return Wait.Seconds(1f);
        trace.Add("inner after 1 s");
        yield return Wait.ForRoutine(Innermost(trace));
    }

    private static IEnumerable<Wait> Innermost(List<string> trace)
    {
        trace.Add("innermost");
        // Needed to make this an iterator; the routine ends in its first step without waiting.
        yield break;
    }

    private static IEnumerable<Wait> Faulting(List<string> trace, bool takes)
    {
        // The second argument decides on a fault of the sub-routine: true takes it and lets this
        // routine go on, false leaves it to end the routine as an engine fault.
        yield return Wait.ForRoutine(Throwing(), ex => takes && ex is InvalidOperationException);
        trace.Add("outer after");
    }

    private static IEnumerable<Wait> Throwing()
    {
        yield return Wait.NextFrame;
        throw new InvalidOperationException("sub-routine broke");
    }

    private static IEnumerable<Wait> Waits(Probe b, List<string> trace)
    {
        yield return Wait.Seconds(1f);
        trace.Add("after 1 s");
        yield return Wait.Seconds(1f);
        trace.Add("after 2 s");
        _ = b;
    }

    private static (Thread Worker, List<string> Log) ShutDownWith(Thread worker, TimeSpan bound)
    {
        var (host, _) = Build(_ => { });
        var lines = new List<string>();
        // The sink is added after Build, so the returned lines don't include what was logged while
        // the engine started.
        host.Engine.Log.AddSink(lines.Add);
        // The bound has to be set before Shutdown, which waits for the added workers no longer
        // than this.
        host.Engine.WorkerBound = bound;
        worker.Start();
        host.Engine.AddWorker(worker);
        host.Shutdown();
        return (worker, lines);
    }

    private static (HeadlessHost Host, List<string> Trace) Build(Action<Probe> configure)
    {
        var trace = new List<string>();
        var scenes = new SceneRegistry();
        scenes.Add("A", scene =>
        {
            var probe = new Probe(trace, "A");
            // The hooks are set before the behaviour joins the scene, so they are in place when
            // Start runs. Hooks that use b.Engine do so later, when they are called.
            configure(probe);
            scene.CreateObject("probe").AddBehaviour(probe);
        });
        scenes.Add("B", _ => trace.Add("B.building"));
        var services = Composition.Services(new DebugLog(), new TestDevice(), TestApp.Http);
        var engine = Composition.Engine(services, scenes);
        // Builds scene A at once, before any frame, so CurrentScene exists when the host is
        // returned.
        engine.Start("A");
        return (new HeadlessHost(engine), trace);
    }

    private sealed class Probe(List<string> trace, string name) : Behaviour
    {
        public List<string> Trace => trace;

        public Action? OnStart { get; set; }

        public Action? OnUpdate { get; set; }

        public IEnumerable<Wait>? Routine { get; set; }

        public override void Start()
        {
            trace.Add(name + ".Start");
            // Starting a routine does not run its first step here: "A.routine" comes after
            // "A.Update" in the trace.
            StartRoutine(Routine ?? Once());
            OnStart?.Invoke();
        }

        public override void Update()
        {
            trace.Add(name + ".Update");
            // The trace entry is written before the hook, so it is there even when the hook
            // throws.
            OnUpdate?.Invoke();
        }

        public Action<ImmediateGui>? OnGuiPass { get; set; }

        public override void OnGui(ImmediateGui gui)
        {
            trace.Add(name + ".OnGui");
            OnGuiPass?.Invoke(gui);
        }

        public override void OnSceneEnd() => trace.Add(name + ".End");

        public void CallLater(string method, float seconds) => Invoke(method, seconds);

        /// <summary>
        /// Found by its name, which the delayed-call test passes as the text "Later"; renaming it
        /// means changing that text too.
        /// </summary>
        public void Later() => trace.Add("Later");

        /// <summary>
        /// The routine used when a test sets none; it marks the place of the routines in the frame
        /// and ends.
        /// </summary>
        private IEnumerable<Wait> Once()
        {
            trace.Add(name + ".routine");
            yield break;
        }
    }
}
