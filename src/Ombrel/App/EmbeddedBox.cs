using Ombrel.Box;
using Ombrel.Platform.Logging;

namespace Ombrel.App;

/// <summary>
/// With no authoring server configured, the app serves its own demo content: the content box runs in-process on a
/// free loopback port and both server addresses point at it for the run.
/// </summary>
public static class EmbeddedBox
{
    public static async Task<BoxServer?> StartIfNeededAsync(AppSettings settings, string contentFolder, DebugLog log)
    {
        if (!string.IsNullOrWhiteSpace(settings.AuthoringServer))
        {
            return null;
        }

        if (!Directory.Exists(contentFolder))
        {
            log.Write("no authoring server set and no demo content at " + contentFolder + "; codes will not load");
            return null;
        }

        var box = await BoxServer.StartAsync(new BoxOptions { ContentFolder = contentFolder, Urls = "http://127.0.0.1:0", Log = line => log.Write("box: " + line) });
        var address = box.Address.GetLeftPart(UriPartial.Authority);
        settings.AuthoringServer = address;
        if (string.IsNullOrWhiteSpace(settings.MainSite))
        {
            settings.MainSite = address;
        }

        if (string.IsNullOrWhiteSpace(settings.SampleSound))
        {
            settings.SampleSound = address + "/media/sounds/test.mp3";
        }

        log.Write("embedded content box at " + address);
        return box;
    }
}
