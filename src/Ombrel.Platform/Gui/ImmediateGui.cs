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
    private EditField? _focusedEdit;
    private int _fieldCounter;
    private float _originX;
    private bool _backTaken;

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

    /// <summary>Whether a field drawn in the last pass has the keyboard's focus: typed letters are its text.</summary>
    public bool HoldsKeyboard => _drawList.Any(c => c is TextFieldCommand { Focused: true });

    /// <summary>The whole window's width, whatever column the layout is drawn in.</summary>
    public int WindowWidth { get; private set; }

    /// <summary>
    /// Lays the rest of this pass out in a centred portrait column when the window is wider than a phone held
    /// upright: <see cref="ScreenWidth"/> becomes the column's width and every rectangle is moved into it, so a
    /// layout written for a portrait screen keeps its proportions in a landscape window. A portrait window is left
    /// as it is.
    /// </summary>
    public void UsePortraitColumn()
    {
        var column = (int)Math.Round(ScreenHeight * 9.0 / 16.0);
        if (WindowWidth > column)
        {
            ScreenWidth = column;
            _originX = (WindowWidth - column) / 2f;
        }
    }

    /// <summary>Back to the whole window for what is drawn next (a full-window background, say).</summary>
    public void UseWholeWindow()
    {
        ScreenWidth = WindowWidth;
        _originX = 0f;
    }

    internal void BeginPass(int width, int height, IReadOnlyList<InputEvent> events)
    {
        WindowWidth = width;
        ScreenWidth = width;
        ScreenHeight = height;
        _originX = 0f;
        _backTaken = false;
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
        _drawList.Add(new LabelCommand(Place(rect), Color, text, (style ?? Skin.Label).Clone()));

    /// <summary>Rich text laid out beforehand, drawn from the rectangle's corner at the given scale.</summary>
    public void RichText(GuiRect rect, RichTextLayout layout, float scale = 1f) =>
        _drawList.Add(new RichTextCommand(Place(rect), Color, layout, float.IsFinite(scale) && scale > 0f ? scale : 1f));

    public void DrawTexture(GuiRect rect, Texture2D texture, ScaleMode mode = ScaleMode.StretchToFill) =>
        _drawList.Add(new PictureCommand(Place(rect), Color, texture, mode));

    public void Fill(GuiRect rect, Color4 color) =>
        _drawList.Add(new FillCommand(Place(rect), new Color4(color.R * Color.R, color.G * Color.G, color.B * Color.B, color.A * Color.A)));

    /// <summary>
    /// The screen's back button: a picture button that also fires when Escape was pressed this frame. Only the
    /// first back button of a pass takes the key, so one press goes back one step.
    /// </summary>
    public bool BackButton(GuiRect rect, Texture2D picture, GuiStyle? style = null)
    {
        var pressed = Button(rect, picture, style);
        if (!_backTaken && _events.Any(e => e is KeyPressed { Name: "Escape" }))
        {
            _backTaken = true;
            pressed = true;
        }

        return pressed;
    }

    /// <summary>
    /// A tap on an area that no button drawn before took: press and release inside it, at most
    /// <paramref name="maxTravel"/> pixels apart, so a drag across it (the desk slid by the mouse) is no tap.
    /// </summary>
    public bool Tapped(GuiRect rect, float maxTravel)
    {
        rect = Place(rect);
        foreach (var e in _events)
        {
            if (e is PointerUp { Button: PointerButton.Left } up && !_used.Contains(e) && rect.Contains(up.X, up.Y)
                && _pressOfRelease.TryGetValue(e, out var began) && rect.Contains(began.X, began.Y)
                && MathF.Abs(up.X - began.X) <= maxTravel && MathF.Abs(up.Y - began.Y) <= maxTravel)
            {
                _used.Add(e);
                return true;
            }
        }

        return false;
    }

    /// <summary>A picture button; the picture is scaled to fit inside the rectangle.</summary>
    public bool Button(GuiRect rect, Texture2D picture, GuiStyle? style = null) => Button(rect, picture, null, style ?? Skin.Button);

    /// <summary>A text button.</summary>
    public bool Button(GuiRect rect, string caption, GuiStyle? style = null) => Button(rect, null, caption, style ?? Skin.Button);

    /// <summary>
    /// A single-line field; a tap focuses it, typed text (accents included) goes in up to maxLength. Characters that
    /// <paramref name="accepts"/> turns down are never typed in. With <paramref name="focusWhenIdle"/> the field takes
    /// the keyboard whenever no field has it, so that a screen's one field needs no tap before typing.
    /// </summary>
    public string TextField(GuiRect rect, string text, int maxLength, GuiStyle? style = null, Func<char, bool>? accepts = null, bool focusWhenIdle = false)
    {
        rect = Place(rect);
        var id = _fieldCounter++;
        foreach (var e in _events)
        {
            if (e is PointerUp { Button: PointerButton.Left } up && !_used.Contains(e))
            {
                _focusedField = rect.Contains(up.X, up.Y) ? id : (_focusedField == id ? -1 : _focusedField);
                if (_focusedField == id)
                {
                    TakeFocusFromEdit(null);
                }
            }
        }

        if (focusWhenIdle && _focusedField == -1)
        {
            _focusedField = id;
        }

        if (_focusedField == id)
        {
            (text, _) = Edit(text, maxLength, accepts);
        }

        if (text.Length > maxLength)
        {
            text = text[..Math.Max(0, maxLength)];
        }

        _drawList.Add(new TextFieldCommand(rect, Color, text, (style ?? Skin.TextField).Clone(), _focusedField == id));
        return text;
    }

    /// <summary>
    /// A retained text field: a tap inside focuses it, a tap elsewhere or Enter ends its edit (see
    /// <see cref="EditField.EndEdit"/>). Drawn like <see cref="TextField"/>.
    /// </summary>
    public void InputField(GuiRect rect, EditField field, GuiStyle? style = null)
    {
        rect = Place(rect);
        foreach (var e in _events)
        {
            if (e is PointerUp { Button: PointerButton.Left } up && !_used.Contains(e))
            {
                if (rect.Contains(up.X, up.Y))
                {
                    field.Focus();
                }
                else
                {
                    field.Blur();
                }
            }
        }

        if (field.IsFocused)
        {
            TakeFocusFromEdit(field);
            _focusedField = -1;
            var (text, entered) = Edit(field.Text, field.MaxLength, null);
            field.Text = text;
            if (entered)
            {
                field.Submit();
            }
        }
        else if (_focusedEdit == field)
        {
            _focusedEdit = null;
        }

        _drawList.Add(new TextFieldCommand(rect, Color, field.Text, (style ?? Skin.TextField).Clone(), field.IsFocused));
    }

    /// <summary>A retained on/off switch with its label; a tap anywhere on the row flips it.</summary>
    public void Toggle(GuiRect rect, ToggleSwitch toggle, string label, GuiStyle? style = null)
    {
        rect = Place(rect);
        if (Pressed(rect))
        {
            toggle.Set(!toggle.IsOn);
        }

        _drawList.Add(new ToggleCommand(rect, Color, label, toggle.IsOn, (style ?? Skin.Label).Clone()));
    }

    /// <summary>Applies the frame's typing to a focused field's text; tells whether Enter was pressed.</summary>
    private (string Text, bool Entered) Edit(string text, int maxLength, Func<char, bool>? accepts = null)
    {
        var entered = false;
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
                case KeyPressed { Name: "Enter" }:
                    entered = true;
                    break;
            }
        }

        return (text, entered);
    }

    // One field holds the keyboard at a time, whether retained or drawn pass by pass.
    private void TakeFocusFromEdit(EditField? next)
    {
        if (_focusedEdit != next)
        {
            _focusedEdit?.Blur();
            _focusedEdit = next;
        }
    }

    private GuiRect Place(GuiRect rect) => _originX == 0f ? rect : rect with { X = rect.X + _originX };

    private bool Button(GuiRect rect, Texture2D? picture, string? caption, GuiStyle style)
    {
        rect = Place(rect);
        var pressed = Pressed(rect);
        _drawList.Add(new ButtonCommand(rect, Color, picture, caption, style.Clone(), pressed));
        return pressed;
    }

    /// <summary>A release inside the (placed) rectangle of a press that began inside it; the release is used up.</summary>
    private bool Pressed(GuiRect rect)
    {
        foreach (var e in _events)
        {
            if (e is PointerUp { Button: PointerButton.Left } up && !_used.Contains(e) && rect.Contains(up.X, up.Y)
                && _pressOfRelease.TryGetValue(e, out var began) && rect.Contains(began.X, began.Y))
            {
                _used.Add(e);
                return true;
            }
        }

        return false;
    }
}
