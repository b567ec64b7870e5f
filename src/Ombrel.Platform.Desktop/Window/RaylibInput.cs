/*
 * Turns raylib's polled input state into one frame's list of engine events, plus the names of the
 * keys now down. Events are queued in a fixed order: pointer move, buttons, wheel, typed text,
 * then keys. WindowHost.Step calls Collect once per frame, before the engine's tick; a second call
 * in the same frame would report the same presses again but find the typed characters already
 * taken.
 */
using Ombrel.Platform.Input;
using Raylib_cs;

namespace Ombrel.Platform.Desktop.Window;

/// <summary>Reads mouse, touch (raylib maps it to the mouse) and keyboard into the engine's input events.</summary>
internal static class RaylibInput
{
    /// <summary>
    /// Two physical keys may share one name: holding both Shift keys puts "Shift" in the held list
    /// twice. A key missing here can reach the engine only as typed text.
    /// </summary>
    private static readonly (KeyboardKey Key, string Name)[] Keys =
    [
        (KeyboardKey.Backspace, "Backspace"), (KeyboardKey.Enter, "Enter"), (KeyboardKey.KpEnter, "Enter"),
        (KeyboardKey.Escape, "Escape"), (KeyboardKey.Tab, "Tab"),
        (KeyboardKey.Left, "Left"), (KeyboardKey.Right, "Right"), (KeyboardKey.Up, "Up"), (KeyboardKey.Down, "Down"),
        (KeyboardKey.PageUp, "PageUp"), (KeyboardKey.PageDown, "PageDown"), (KeyboardKey.Home, "Home"),
        (KeyboardKey.W, "W"), (KeyboardKey.A, "A"), (KeyboardKey.S, "S"), (KeyboardKey.D, "D"),
        (KeyboardKey.N, "N"), (KeyboardKey.P, "P"), (KeyboardKey.Q, "Q"), (KeyboardKey.E, "E"),
        (KeyboardKey.LeftShift, "Shift"), (KeyboardKey.RightShift, "Shift"), (KeyboardKey.Space, "Space"),
        (KeyboardKey.F11, "F11"), (KeyboardKey.F12, "F12"),
    ];

    public static List<InputEvent> Collect(out List<string> held)
    {
        var events = new List<InputEvent>();
        var mouse = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        if (delta.X != 0 || delta.Y != 0)
        {
            events.Add(new PointerMove(mouse.X, mouse.Y));
        }

        // Presses and releases reuse the position read above, so the frame's pointer events agree
        // on where the pointer is.
        foreach (var (button, ours) in new[] { (MouseButton.Left, PointerButton.Left), (MouseButton.Right, PointerButton.Right) })
        {
            if (Raylib.IsMouseButtonPressed(button))
            {
                events.Add(new PointerDown(mouse.X, mouse.Y, ours));
            }

            if (Raylib.IsMouseButtonReleased(button))
            {
                events.Add(new PointerUp(mouse.X, mouse.Y, ours));
            }
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            events.Add(new Wheel(wheel));
        }

        var typed = new System.Text.StringBuilder();
        // Each call takes one code point off raylib's queue and returns 0 once it is empty. A code
        // point above 0xFFFF becomes two chars, hence the conversion through a string.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            typed.Append(char.ConvertFromUtf32(c));
        }

        if (typed.Length > 0)
        {
            events.Add(new TextTyped(typed.ToString()));
        }

        held = [];
        foreach (var (key, name) in Keys)
        {
            // The first test is true only in the frame the key goes down; the second adds further
            // events while it stays down.
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key))
            {
                events.Add(new KeyPressed(name));
            }

            if (Raylib.IsKeyDown(key))
            {
                held.Add(name);
            }
        }

        return events;
    }
}
