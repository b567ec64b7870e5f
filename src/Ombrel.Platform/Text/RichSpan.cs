using Ombrel.Platform.Engine;

namespace Ombrel.Platform.Text;

/// <summary>
/// A run of text in one style. <see cref="Color"/> null takes the block's colour; <see cref="SizeScale"/> multiplies
/// the block's font size. A span whose text is "\n" is a line break.
/// </summary>
public sealed record RichSpan(string Text, bool Bold = false, bool Italic = false, Color4? Color = null, float SizeScale = 1f)
{
    public bool IsLineBreak => Text == "\n";

    /// <summary>The font of the app's font set for this style.</summary>
    public string Font => (Bold, Italic) switch
    {
        (true, true) => "bold-italic",
        (true, false) => "bold",
        (false, true) => "italic",
        _ => "regular",
    };
}
