using System.Globalization;
using System.Text;
using Ombrel.Platform.Text;

namespace Ombrel.Chest;

/// <summary>
/// A decoded chest code: after its first three characters, standard Base64 of UTF-8 text "answer|feedback", both
/// parts URL-encoded (percent escapes of UTF-8, "+" for a space). Any further "|" belongs to the feedback.
/// </summary>
public sealed record ChestCode(string Reponse, string Feedback)
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Feedback that is the author's web page: an http or https address, never another scheme, even one whose
    /// text holds "http" ("javascript:…http…", "file:…"); such feedback is shown as text.
    /// </summary>
    public static bool IsWebAddress(string feedback) =>
        feedback.Contains("http", StringComparison.Ordinal) && Platform.Device.DesktopDevice.IsWebAddress(feedback.Trim());

    /// <summary>The code, or why it cannot be played.</summary>
    public static (ChestCode? Code, ChestCodeError Error) Decode(string coffreContenu)
    {
        if (coffreContenu.Length <= 3)
        {
            return (null, ChestCodeError.Empty);
        }

        if (Base64Text.TryDecodeUtf8(coffreContenu[3..]) is not { } text)
        {
            return (null, ChestCodeError.NotBase64);
        }

        var bar = text.IndexOf('|', StringComparison.Ordinal);
        if (bar < 0)
        {
            return (null, ChestCodeError.NoSeparator);
        }

        var answer = UrlDecode(text[..bar]);
        var feedback = UrlDecode(text[(bar + 1)..]);
        return answer is null || feedback is null ? (null, ChestCodeError.BadEscapes) : (new ChestCode(answer, feedback), ChestCodeError.None);
    }

    /// <summary>Percent escapes read as UTF-8 and "+" as a space; null for a broken escape or bytes that are not UTF-8.</summary>
    public static string? UrlDecode(string encoded)
    {
        if (encoded.IndexOfAny(['%', '+']) < 0)
        {
            return encoded;
        }

        try
        {
            // Escapes and "+" are ASCII, so they are read in the text's own UTF-8 bytes, in place.
            var bytes = StrictUtf8.GetBytes(encoded);
            var length = 0;
            for (var i = 0; i < bytes.Length; i++, length++)
            {
                if (bytes[i] == (byte)'+')
                {
                    bytes[length] = (byte)' ';
                }
                else if (bytes[i] == (byte)'%')
                {
                    if (i + 2 >= bytes.Length || !byte.TryParse(bytes.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out bytes[length]))
                    {
                        return null;
                    }

                    i += 2;
                }
                else
                {
                    bytes[length] = bytes[i];
                }
            }

            return StrictUtf8.GetString(bytes, 0, length);
        }
        catch (Exception ex) when (ex is EncoderFallbackException or DecoderFallbackException)
        {
            return null;
        }
    }
}
