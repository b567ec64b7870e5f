using System.Globalization;

namespace Ombrel.Augmentation;

/// <summary>
/// An augmentation descriptor: tagged text, not mark-up. Tags are exact, case-sensitive substrings with their
/// angle brackets ("&lt;rep1&gt;" never matches inside "&lt;rep11&gt;"); the first opening form wins and the value runs to
/// the closing form, or without one to the next opening form of the same tag or the end. Readers that need a
/// tag call <see cref="Value"/>, which throws <see cref="DescriptorException"/> when it is absent.
/// </summary>
public sealed class Descriptor
{
    /// <summary>The longest body read, in characters: a descriptor is a few tags; anything past this is refused.</summary>
    public const int MaxLength = 1024 * 1024;

    /// <summary>Reads <paramref name="body"/>; one over <see cref="MaxLength"/> reads as a body without tags (a failed load).</summary>
    public Descriptor(string body)
    {
        Refused = body.Length > MaxLength;
        Text = Refused ? "" : Normalise(body);
    }

    /// <summary>The body was over <see cref="MaxLength"/> and nothing of it is read.</summary>
    public bool Refused { get; }

    /// <summary>The normalised text: every "https://" made "http://", as every reader sees it.</summary>
    public string Text { get; }

    public static string Normalise(string body) => body.Replace("https://", "http://", StringComparison.Ordinal);

    /// <summary>Presence: the opening form occurs anywhere.</summary>
    public bool Has(string tag) => Text.Contains(tag, StringComparison.Ordinal);

    public string Value(string tag) => Piece(tag).Value;

    /// <summary>The value and the text after its closing form, which these readers require.</summary>
    public (string Value, string After) ValueAndAfter(string tag)
    {
        var (value, after) = Piece(tag);
        return after is null ? throw new DescriptorException("descriptor: " + tag + " has no " + Closing(tag)) : (value, after);
    }

    /// <summary>A decimal number; a decimal comma is read as a point when the value has no point.</summary>
    public float Number(string tag)
    {
        var value = Value(tag);
        return TryNumber(value, out var n) ? n : throw new DescriptorException("descriptor: " + tag + " is not a number: \"" + value + "\"");
    }

    /// <summary>The number when the tag is present, else the default.</summary>
    public float NumberOr(string tag, float fallback) => Has(tag) ? Number(tag) : fallback;

    public int Integer(string tag)
    {
        var value = Value(tag);
        return int.TryParse(value, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new DescriptorException("descriptor: " + tag + " is not a whole number: \"" + value + "\"");
    }

    public static bool TryNumber(string value, out float number)
    {
        var text = value.Contains('.', StringComparison.Ordinal) ? value : value.Replace(',', '.');
        const NumberStyles style = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;
        return float.TryParse(text, style, CultureInfo.InvariantCulture, out number) && float.IsFinite(number);
    }

    /// <summary>"&lt;img&gt;" gives "&lt;/img&gt;".</summary>
    public static string Closing(string tag) => tag.StartsWith('<') ? "</" + tag[1..] : tag;

    private (string Value, string? After) Piece(string tag)
    {
        var first = Text.IndexOf(tag, StringComparison.Ordinal);
        if (first < 0)
        {
            throw new DescriptorException("descriptor: missing " + tag);
        }

        var start = first + tag.Length;
        var next = Text.IndexOf(tag, start, StringComparison.Ordinal);
        var piece = next < 0 ? Text[start..] : Text[start..next];
        var close = piece.IndexOf(Closing(tag), StringComparison.Ordinal);
        return close < 0 ? (piece, null) : (piece[..close], piece[(close + Closing(tag).Length)..]);
    }
}
