using Ombrel.Platform.Engine;
using Ombrel.Platform.Input;
using Ombrel.Platform.Resources;
using Ombrel.Platform.Text;

namespace Ombrel.Platform.Gui;

/// <summary>
/// The immediate-mode GUI of a frame: screens call it in their GUI pass, it records a draw list and answers
/// button presses. A button fires on release inside its rectangle when the press began inside it too.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiCommand> _drawList = [];
    private readonly HashSet<InputEvent> _used = new(ReferenceEqualityComparer.Instance);
    private IReadOnlyList<InputEvent> _events = [];
    private readonly Dictionary<InputEvent, (float X, float Y)> _pressOfRelease = new(ReferenceEqualityComparer.Instance);
    private (float X, float Y)? _pendingPress;
    private int _focusedField = -1;
    private int _fieldCounter;

    public ImmediateGui(GuiSkin defaultSkin)
    {
        DefaultSkin = defaultSkin;
        Skin = defaultSkin;
    }

    public GuiSkin DefaultSkin { get; }

    /// <summary>The skin that unstyled calls use.</summary>
    public GuiSkin Skin { get; set; }

    /// <summary>Multiplies everything drawn; its alpha fades whole pages in.</summary>
    public Color4 Color { get; set; } = Color4.White;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public IReadOnlyList<GuiCommand> DrawList => _drawList;

    internal void BeginPass(int width, int height, IReadOnlyList<InputEvent> events)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        _events = events;
        _drawList.Clear();
        _used.Clear();
        _pressOfRelease.Clear();
        _fieldCounter = 0;
        Skin = DefaultSkin;
        Color = Color4.White;

        // Pair each release with the press that began it, which may lie in an earlier frame.
        foreach (var e in events)
        {
            switch (e)
            {
                case PointerDown { Button: PointerButton.Left } d:
                    _pendingPress = (d.X, d.Y);
                    break;
                case PointerUp { Button: PointerButton.Left } u:
                    _pressOfRelease[u] = _pendingPress ?? (u.X, u.Y);
                    _pendingPress = null;
                    break;
            }
        }
    }

    public void Label(GuiRect rect, string text, GuiStyle? style = null) =>
        _drawList.Add(new LabelCommand(rect, Color, text, (style ?? Skin.Label).Clone()));

    /// <summary>Rich text laid out beforehand, drawn from the rectangle's corner at the given scale.</summary>
    public void RichText(GuiRect rect, RichTextLayout layout, float scale = 1f) =>
        _drawList.Add(new RichTextCommand(rect, Color, layout, float.IsFinite(scale) && scale > 0f ? scale : 1f));

    public void DrawTexture(GuiRect rect, Texture2D texture, ScaleMode mode = ScaleMode.StretchToFill) =>
        _drawList.Add(new PictureCommand(rect, Color, texture, mode));

    public void Fill(GuiRect rect, Color4 color) =>
        _drawList.Add(new FillCommand(rect, new Color4(color.R * Color.R, color.G * Color.G, color.B * Color.B, color.A * Color.A)));

    /// <summary>A picture button; the picture is scaled to fit inside the rectangle.</summary>
    public bool Button(GuiRect rect, Texture2D picture, GuiStyle? style = null) => Button(rect, picture, null, style ?? Skin.Button);

    /// <summary>A text button.</summary>
    public bool Button(GuiRect rect, string caption, GuiStyle? style = null) => Button(rect, null, caption, style ?? Skin.Button);

    /// <summary>
    /// A single-line field; a tap focuses it, typed text (accents included) goes in up to maxLength. Characters that
    /// <paramref name="accepts"/> turns down are never typed in.
    /// </summary>
    public string TextField(GuiRect rect, string text, int maxLength, GuiStyle? style = null, Func<char, bool>? accepts = null)
    {
        var id = _fieldCounter++;
        foreach (var e in _events)
        {
            if (e is PointerUp { Button: PointerButton.Left } up && !_used.Contains(e))
            {
                _focusedField = rect.Contains(up.X, up.Y) ? id : (_focusedField == id ? -1 : _focusedField);
            }
        }

        if (_focusedField == id)
        {
            foreach (var e in _events)
            {
                switch (e)
                {
                    case TextTyped typed:
                        foreach (var ch in typed.Text)
                        {
                            if (!char.IsControl(ch) && text.Length < maxLength && (accepts is null || accepts(ch)))
                            {
                                text += ch;
                            }
                        }

                        break;
                    case KeyPressed { Name: "Backspace" } when text.Length > 0:
                        text = text[..^1];
                        break;
                }
            }
        }

        if (text.Length > maxLength)
        {
            text = text[..Math.Max(0, maxLength)];
        }

        _drawList.Add(new TextFieldCommand(rect, Color, text, (style ?? Skin.TextField).Clone(), _focusedField == id));
        return text;
    }

    private bool Button(GuiRect rect, Texture2D? picture, string? caption, GuiStyle style)
    {
        var pressed = false;
        foreach (var e in _events)
        {
            if (e is PointerUp { Button: PointerButton.Left } up && !_used.Contains(e) && rect.Contains(up.X, up.Y)
                && _pressOfRelease.TryGetValue(e, out var began) && rect.Contains(began.X, began.Y))
            {
                _used.Add(e);
                pressed = true;
                break;
            }
        }

        _drawList.Add(new ButtonCommand(rect, Color, picture, caption, style.Clone(), pressed));
        return pressed;
    }
}
