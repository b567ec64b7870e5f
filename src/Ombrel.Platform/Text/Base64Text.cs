using System.Text;

namespace Ombrel.Platform.Text;

/// <summary>Text that travels in a code as Base64 of its UTF-8 bytes.</summary>
public static class Base64Text
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The text, or null when <paramref name="base64"/> is not Base64 or its bytes are not UTF-8.</summary>
    public static string? TryDecodeUtf8(string base64)
    {
        var bytes = new byte[base64.Length];
        if (!Convert.TryFromBase64String(base64, bytes, out var written))
        {
            return null;
        }

        try
        {
            return StrictUtf8.GetString(bytes, 0, written);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}
