namespace Ombrel.Platform.Gui;

/// <summary>
/// A retained single-line text field. It keeps its text and focus from pass to pass; editing ends when the field
/// loses the keyboard's focus or Enter is pressed, and <see cref="EndEdit"/> then carries the text.
/// <see cref="ImmediateGui.InputField"/> draws it and feeds it the keyboard.
/// </summary>
public sealed class EditField
{
    private string _text = "";

    /// <summary>The text; setting it tells no one (a screen showing a stored value).</summary>
    public string Text
    {
        get => _text;
        set => _text = value.Length > MaxLength ? value[..MaxLength] : value;
    }

    public int MaxLength { get; set; } = 256;

    public bool IsFocused { get; private set; }

    /// <summary>Raised with the text when editing ends: focus lost, or Enter.</summary>
    public event Action<string>? EndEdit;

    /// <summary>Raised with the text when Enter is pressed, after <see cref="EndEdit"/>: a listener may give the focus back.</summary>
    public event Action<string>? Submitted;

    /// <summary>Gives the field the keyboard's focus (from the next pass that draws it).</summary>
    public void Focus() => IsFocused = true;

    /// <summary>Takes the focus away, ending the edit.</summary>
    public void Blur()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        EndEdit?.Invoke(_text);
    }

    internal void Submit()
    {
        Blur();
        Submitted?.Invoke(_text);
    }
}
