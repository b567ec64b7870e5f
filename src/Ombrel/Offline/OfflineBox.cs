using Ombrel.App;
using Ombrel.Platform.Prefs;

namespace Ombrel.Offline;

/// <summary>
/// The offline content box rule every request shares: with offline mode on ("ok"), the request goes to
/// "http://" + the box address as typed + the request's path on the box.
/// </summary>
public static class OfflineBox
{
    public const string On = "ok";

    /// <summary>What the box's own QR code holds before the address: scanning it switches offline mode on.</summary>
    public const string CodePrefix = "OMBREL-BOX|";

    /// <summary>Where the box serves a code's descriptor; the race and the export name their own paths.</summary>
    public const string AugmentationPath = "/augmentation/";

    public static bool IsOn(IPreferenceStore prefs) => prefs.GetString(PrefKeys.TarnelStatus) == On;

    /// <summary>The address of <paramref name="pathAndQuery"/> (starting with "/") on the box, as typed.</summary>
    public static string Address(IPreferenceStore prefs, string pathAndQuery) =>
        Address(prefs.GetString(PrefKeys.TarnelIP), pathAndQuery);

    /// <summary>
    /// The same from a box address already read. A typed address that cannot form a valid URL (see
    /// <see cref="Check"/>) still gives this text: the request then fails as a request to a dead server does.
    /// </summary>
    public static string Address(string typedAddress, string pathAndQuery) => "http://" + typedAddress + pathAndQuery;

    /// <summary>What is wrong with a typed box address: a host name or IP address with an optional port.</summary>
    public static BoxAddressProblem Check(string typed)
    {
        if (typed.Length == 0)
        {
            return BoxAddressProblem.Empty;
        }

        if (typed.Contains("://", StringComparison.Ordinal))
        {
            return BoxAddressProblem.Scheme;
        }

        if (typed.IndexOfAny(['/', '?', '#', '\\']) >= 0)
        {
            return BoxAddressProblem.Path;
        }

        // 253 characters is the longest host name DNS allows; then ":" and a port.
        if (typed.Length > 253 + 6 || typed.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)) || typed.Contains('@', StringComparison.Ordinal)
            || !Uri.TryCreate("http://" + typed + "/", UriKind.Absolute, out var uri) || uri.Host.Length == 0 || uri.AbsolutePath != "/"
            || typed.EndsWith(':'))
        {
            return BoxAddressProblem.Invalid;
        }

        return BoxAddressProblem.None;
    }
}
