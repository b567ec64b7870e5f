using Ombrel.Offline;

namespace Ombrel.Augmentation;

/// <summary>Where the descriptor of a code is fetched: the offline content box, or the authoring server's data folder.</summary>
public static class DescriptorAddress
{
    /// <summary>
    /// The address, or null when there is none (online, a code shorter than four characters). The code goes into
    /// the path escaped, so a code holding "/", "?" or ".." names one file and nothing else; sample and authored
    /// codes (letters, digits, "-", "_", ".") pass unchanged.
    /// </summary>
    public static string? For(string code, string tarnelStatus, string tarnelIp, string authoringBase)
    {
        if (tarnelStatus == OfflineBox.On)
        {
            return OfflineBox.Address(tarnelIp, OfflineBox.AugmentationPath + Segment(code));
        }

        var runes = code.EnumerateRunes().ToList();
        if (runes.Count < 4)
        {
            return null;
        }

        var folder = string.Concat(runes.Take(4).Select(r => r.ToString()));
        return authoringBase.TrimEnd('/') + "/creator/data/" + Segment(folder) + "/" + Segment(code);
    }

    /// <summary>
    /// The code as one path segment. "." and ".." stay dot segments once escaped, because the HTTP client unescapes
    /// "%2E" and then drops them ("/augmentation/.." asks for "/"): their dots are escaped twice, so the server gets
    /// them as text and names no file.
    /// </summary>
    private static string Segment(string code)
    {
        var escaped = Uri.EscapeDataString(Safe(code));
        return escaped is "." or ".." ? escaped.Replace(".", "%252E", StringComparison.Ordinal) : escaped;
    }

    // A lone surrogate cannot be escaped; it becomes the replacement character.
    private static string Safe(string code) => string.Concat(code.EnumerateRunes().Select(r => r.ToString()));
}
