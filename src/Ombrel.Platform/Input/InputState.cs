using System.Numerics;

namespace Ombrel.Platform.Input;

/// <summary>The input of the current frame: its events, and what is held down.</summary>
public sealed class InputState
{
    private readonly HashSet<string> _held = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<PointerButton> _buttons = [];
    private List<InputEvent> _events = [];

    public IReadOnlyList<InputEvent> Events => _events;

    public Vector2 Pointer { get; private set; }

    /// <summary>How far the pointer moved this frame.</summary>
    public Vector2 PointerDelta { get; private set; }

    public float WheelDelta { get; private set; }

    public bool IsHeld(PointerButton button) => _buttons.Contains(button);

    /// <summary>A key held down this frame (hosts report held keys by name).</summary>
    public bool IsKeyHeld(string name) => _held.Contains(name);

    public bool WasKeyPressed(string name) =>
        _events.OfType<KeyPressed>().Any(k => string.Equals(k.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Takes the key's first press out of the frame's events. A screen's per-frame step that acts on a key (Escape
    /// closing a view laid over the screen) keeps the GUI pass that follows (a back button) from acting on it too.
    /// </summary>
    public bool TakeKeyPress(string name)
    {
        var i = _events.FindIndex(e => e is KeyPressed k && string.Equals(k.Name, name, StringComparison.OrdinalIgnoreCase));
        if (i >= 0)
        {
            _events.RemoveAt(i);
        }

        return i >= 0;
    }

    /// <summary>Takes this very event out of the frame's events, so that the GUI pass does not see it.</summary>
    public bool Take(InputEvent e)
    {
        var i = _events.FindIndex(x => ReferenceEquals(x, e));
        if (i >= 0)
        {
            _events.RemoveAt(i);
        }

        return i >= 0;
    }

    /// <summary>
    /// Takes the frame's events and held keys; called by the host before the frame runs. While a text field is
    /// being typed in (<paramref name="typing"/>), letter, digit and space keys are the field's text, not controls
    /// (the desk's N and P, the walker's W A S D), so they are left out.
    /// </summary>
    public void BeginFrame(IEnumerable<InputEvent> events, IEnumerable<string>? heldKeys = null, bool typing = false)
    {
        _events = typing ? [.. events.Where(e => e is not KeyPressed k || !IsTypingKey(k.Name))] : [.. events];
        _held.Clear();
        if (heldKeys is not null)
        {
            _held.UnionWith(typing ? heldKeys.Where(k => !IsTypingKey(k)) : heldKeys);
        }

        var start = Pointer;
        WheelDelta = 0f;
        foreach (var e in _events)
        {
            switch (e)
            {
                case PointerDown d:
                    Pointer = new Vector2(d.X, d.Y);
                    _buttons.Add(d.Button);
                    break;
                case PointerUp u:
                    Pointer = new Vector2(u.X, u.Y);
                    _buttons.Remove(u.Button);
                    break;
                case PointerMove m:
                    Pointer = new Vector2(m.X, m.Y);
                    break;
                case Wheel w:
                    WheelDelta += w.Delta;
                    break;
            }
        }

        PointerDelta = Pointer - start;
    }

    private static bool IsTypingKey(string name) => name == "Space" || (name.Length == 1 && char.IsLetterOrDigit(name[0]));
}
