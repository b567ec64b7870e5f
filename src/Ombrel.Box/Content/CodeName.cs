namespace Ombrel.Box.Content;

/// <summary>Which texts can name a code file, and the folder the authoring server files a code under.</summary>
public static class CodeName
{
    public const int MaxLength = 200;

    /// <summary>Letters, digits, "-", "_" and "." only, not starting with "." (so never a dot segment or hidden file).</summary>
    public static bool IsValid(string code)
    {
        if (code.Length == 0 || code.Length > MaxLength || code[0] == '.')
        {
            return false;
        }

        foreach (var c in code)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first four characters of the code; the whole code when it is shorter.</summary>
    public static string Folder(string code) => code.Length <= 4 ? code : code[..4];
}
