using System.Diagnostics;
using System.Globalization;
using Ombrel.Platform.Logging;

namespace Ombrel.Platform.Device;

/// <summary>
/// The desktop's language and browser. Addresses go to the system's URL handler as one argument, never through a
/// shell, and only http and https addresses are handed over.
/// </summary>
public sealed class DesktopDevice(DebugLog log, string? languageOverride, bool openBrowser) : IDevice
{
    public string LanguageName { get; } = languageOverride ?? LanguageOf(CultureInfo.CurrentUICulture);

    public bool IsIos => false;

    public static string LanguageOf(CultureInfo culture)
    {
        var neutral = culture;
        while (!neutral.IsNeutralCulture && neutral.Parent != CultureInfo.InvariantCulture && neutral.Parent != neutral)
        {
            neutral = neutral.Parent;
        }

        // An invariant culture (LANG=C) reads as English.
        return string.IsNullOrEmpty(neutral.Name) ? "English" : neutral.EnglishName.Split(' ')[0];
    }

    public void OpenUrl(string url)
    {
        if (!IsWebAddress(url))
        {
            log.Write("refused to open a non-web address: " + url);
            return;
        }

        log.Write("open URL: " + url);
        if (!openBrowser)
        {
            return;
        }

        try
        {
            var info = OperatingSystem.IsWindows()
                ? new ProcessStartInfo("rundll32", ["url.dll,FileProtocolHandler", url])
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open", [url]);
            info.UseShellExecute = false;
            info.RedirectStandardError = true;
            info.RedirectStandardOutput = true;
            using var _ = Process.Start(info);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Write("could not open the browser: " + ex.Message);
        }
    }

    public void KeepScreenOn()
    {
        // A desktop window does not dim the screen by itself; nothing to ask.
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
