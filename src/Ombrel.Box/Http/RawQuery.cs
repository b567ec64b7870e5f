namespace Ombrel.Box.Http;

/// <summary>
/// Query values as the race uploads send them: Base64 placed in the query without encoding, so "+" is a plus and
/// never a space. Percent escapes are still read, for clients that do encode.
/// </summary>
internal static class RawQuery
{
    public static Dictionary<string, string> Parse(string? query)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(query))
        {
            return values;
        }

        foreach (var pair in query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            var key = Unescape(equals < 0 ? pair : pair[..equals]);
            var value = equals < 0 ? "" : Unescape(pair[(equals + 1)..]);
            values.TryAdd(key, value);
        }

        return values;
    }

    // Malformed escapes are left as they stand.
    private static string Unescape(string text) => Uri.UnescapeDataString(text);
}
