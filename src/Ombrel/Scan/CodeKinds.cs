namespace Ombrel.Scan;

/// <summary>What a printed code's text is, by the dispatcher's tests; only augmentation codes have a descriptor.</summary>
public static class CodeKinds
{
    /// <summary>
    /// A web address: "http" anywhere, as the dispatcher tests it, or an address whose scheme is written in
    /// capitals ("HTTP://…"), which is still an address and never a descriptor's code.
    /// </summary>
    public static bool IsWebAddress(string text) =>
        text.Contains("http", StringComparison.Ordinal)
        || text.StartsWith("http://", StringComparison.OrdinalIgnoreCase)
        || text.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// An augmentation code: none of the chest, web, course, results, redirect or content box codes. Only these are
    /// targets that content is loaded for.
    /// </summary>
    public static bool IsAugmentation(string text) =>
        text.Length > 0 && text[0] is not ('Q' or 'C' or 'R' or 'D' or 'd' or 'E') && !IsWebAddress(text)
        && !text.StartsWith(Offline.OfflineBox.CodePrefix, StringComparison.Ordinal);
}
