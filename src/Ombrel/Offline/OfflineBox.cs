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

    public static bool IsOn(IPreferenceStore prefs) => prefs.GetString(PrefKeys.TarnelStatus) == On;

    /// <summary>The address of <paramref name="pathAndQuery"/> (starting with "/") on the box, as typed.</summary>
    public static string Address(IPreferenceStore prefs, string pathAndQuery) =>
        "http://" + prefs.GetString(PrefKeys.TarnelIP) + pathAndQuery;
}
