using System.Text;
using Ombrel.App;
using Ombrel.Offline;
using Ombrel.Platform.Prefs;

namespace Ombrel.Results;

/// <summary>The address of the PDF export of a collection: on the offline box when offline mode is on.</summary>
public static class ExportAddress
{
    /// <summary>
    /// The most collected text an export address carries, encoded: a browser is handed the address as one
    /// argument, and longer ones are refused on the way (system URL parsers stop near 64 K characters).
    /// </summary>
    public const int MaxDataLength = 64_000;

    public const string BoxPath = "/pdf/examples/export.php?data=";
    public const string AuthoringPath = "/creator/pdf/examples/export.php?data=";

    // Sent as %xx besides every byte outside 32..126; a space is "+".
    private const string Escaped = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    public static string For(IPreferenceStore prefs, AppSettings settings, string collected)
    {
        var data = Encode(collected);
        return OfflineBox.IsOn(prefs) ? OfflineBox.Address(prefs, BoxPath + data) : settings.AuthoringBase + AuthoringPath + data;
    }

    /// <summary>The collection's UTF-8 bytes percent-encoded with lowercase hexadecimal digits.</summary>
    public static string Encode(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var result = new StringBuilder(bytes.Length * 2);
        foreach (var b in bytes)
        {
            if (b == (byte)' ')
            {
                result.Append('+');
            }
            else if (IsEscaped(b))
            {
                result.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 15]);
            }
            else
            {
                result.Append((char)b);
            }
        }

        return result.ToString();
    }

    /// <summary>The length of <see cref="Encode"/>'s result, without building it.</summary>
    public static int EncodedLength(string text)
    {
        var length = 0;
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            length += b != (byte)' ' && IsEscaped(b) ? 3 : 1;
        }

        return length;
    }

    private static bool IsEscaped(byte b) => b < 32 || b > 126 || Escaped.Contains((char)b, StringComparison.Ordinal);

    private const string Hex = "0123456789abcdef";
}
