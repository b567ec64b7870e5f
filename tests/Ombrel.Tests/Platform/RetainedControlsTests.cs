/*
 * Checks controls whose state lives in objects kept between frames, a toggle and two edit fields,
 * beside one immediate text field whose text the panel carries itself. Each test stages an app
 * with a Panel behaviour, sends taps, keys or text to the host, runs a frame so that they are
 * handled, then reads the controls, the draw list or the engine's input. The tests and OnGui share
 * the same rectangles, so a tap on one lands on the control drawn there.
 */
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Platform;

public class RetainedControlsTests
{
    private static readonly GuiRect FirstRect = new(20, 100, 300, 50);
    private static readonly GuiRect SecondRect = new(20, 200, 300, 50);
    private static readonly GuiRect Immediate = new(20, 300, 300, 50);
    private static readonly GuiRect Row = new(20, 400, 400, 50);

    [Fact]
    public void A_tap_flips_the_switch_and_tells_its_listener_once()
    {
        var (app, panel) = Stage();
        var changes = new List<bool>();
        panel.Toggle.ValueChanged += changes.Add;
        // Starts the switch on without telling the listener, so the list holds only what the taps
        // cause.
        panel.Toggle.SetWithoutNotify(true);
        app.Host.RunFrame();
        Assert.True(app.Host.DrawList.OfType<ToggleCommand>().Single().IsOn);

        app.Host.Tap(Row);
        app.Host.RunFrame();
        app.Host.Tap(Row);
        app.Host.RunFrame();

        // From on, the first tap gives false and the second true; a third entry would mean that
        // the silent set or a redraw had notified as well.
        Assert.Equal([false, true], changes);
        var drawn = app.Host.DrawList.OfType<ToggleCommand>().Single();
        Assert.True(drawn.IsOn);
        Assert.Equal("Mode", drawn.Label);
    }

    [Fact]
    public void Editing_ends_with_a_tap_elsewhere_or_Enter_and_carries_the_text()
    {
        var (app, panel) = Stage();
        var ended = new List<string>();
        var submitted = new List<string>();
        panel.First.EndEdit += ended.Add;
        panel.First.Submitted += submitted.Add;

        app.Host.Tap(FirstRect);
        app.Host.RunFrame();
        app.Host.Type("école ");
        app.Host.RunFrame();
        Assert.Empty(ended);
        // The point lies outside all four rectangles, which start at x = 20 and end at y = 450.
        app.Host.Tap(10, 900);
        app.Host.RunFrame();
        Assert.Equal(["école "], ended);

        app.Host.Tap(FirstRect);
        app.Host.RunFrame();
        // The field kept "école " from the first edit, so Backspace takes off the trailing space
        // before Enter, in the same frame, ends the edit.
        app.Host.Key("Backspace");
        app.Host.Key("Enter");
        app.Host.RunFrame();
        Assert.Equal(["école ", "école"], ended);
        Assert.Equal(["école"], submitted);
        Assert.False(panel.First.IsFocused);

        // Unfocused, typing goes nowhere and no edit ends.
        app.Host.Type("x");
        app.Host.Tap(10, 900);
        app.Host.RunFrame();
        Assert.Equal("école", panel.First.Text);
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void One_field_holds_the_keyboard_at_a_time()
    {
        var (app, panel) = Stage();
        var ended = new List<string>();
        panel.First.EndEdit += ended.Add;
        panel.First.Focus();
        // No frame runs between Focus and the typing, so focus given from code must hold for text
        // that arrives at once.
        app.Host.Type("a");
        app.Host.RunFrame();

        app.Host.Tap(SecondRect);
        app.Host.RunFrame();
        app.Host.Type("b");
        app.Host.RunFrame();
        Assert.Equal(["a"], ended);
        Assert.Equal("b", panel.Second.Text);

        // The immediate field has no object of its own to blur, yet it must still take the
        // keyboard from a retained one.
        app.Host.Tap(Immediate);
        app.Host.RunFrame();
        app.Host.Type("c");
        app.Host.RunFrame();
        Assert.False(panel.Second.IsFocused);
        Assert.Equal("c", panel.ImmediateText);
        Assert.Equal("b", panel.Second.Text);

        app.Host.Tap(FirstRect);
        app.Host.RunFrame();
        app.Host.Type("d");
        app.Host.RunFrame();
        Assert.Equal("c", panel.ImmediateText);
        // Coming back to a field keeps its text: "d" joins the earlier "a".
        Assert.Equal("ad", panel.First.Text);
        // The order is that of the calls in OnGui: First, Second, then the immediate field.
        Assert.Equal([true, false, false], app.Host.DrawList.OfType<TextFieldCommand>().Select(f => f.Focused));
    }

    [Fact]
    public void While_a_field_is_typed_in_letter_keys_are_its_text_not_controls()
    {
        var (app, panel) = Stage();
        app.Host.Key("N");
        app.Host.RunFrame();
        Assert.True(app.Engine.Input.WasKeyPressed("N"));

        panel.First.Focus();
        app.Host.RunFrame();
        app.Host.Key("N");
        app.Host.Key("Escape");
        app.Host.Type("n");
        // W goes down while the field has focus and is not released before the end of the test.
        app.Host.Hold("W", true);
        app.Host.RunFrame();

        Assert.False(app.Engine.Input.WasKeyPressed("N"));
        Assert.False(app.Engine.Input.IsKeyHeld("W"));
        Assert.True(app.Engine.Input.WasKeyPressed("Escape"));
        Assert.Equal("n", panel.First.Text);

        panel.First.Blur();
        // With the field blurred, the W still down counts as held again without a new press.
        app.Host.RunFrames(2);
        Assert.True(app.Engine.Input.IsKeyHeld("W"));
    }

    [Fact]
    public void The_text_stops_at_the_longest_length()
    {
        var (app, panel) = Stage();
        panel.First.MaxLength = 4;
        panel.First.Focus();
        app.Host.Type("192.168");
        app.Host.RunFrame();

        Assert.Equal("192.", panel.First.Text);
        // The limit cuts text set from code as well as typed text.
        panel.First.Text = "123456";
        Assert.Equal("1234", panel.First.Text);
    }

    private static (TestApp App, Panel Panel) Stage()
    {
        var app = TestApp.Stage();
        var panel = app.Engine.CurrentScene!.CreateObject("Panel").AddBehaviour(new Panel());
        return (app, panel);
    }

    private sealed class Panel : Behaviour
    {
        public ToggleSwitch Toggle { get; } = new();

        public EditField First { get; } = new();

        public EditField Second { get; } = new();

        public string ImmediateText { get; private set; } = "";

        public override void OnGui(ImmediateGui gui)
        {
            gui.InputField(FirstRect, First);
            gui.InputField(SecondRect, Second);
            // The field hands back the edited text, which must be stored and passed in again at
            // the next frame, or the typing would be lost.
            ImmediateText = gui.TextField(Immediate, ImmediateText, 20);
            gui.Toggle(Row, Toggle, "Mode");
        }
    }
}
