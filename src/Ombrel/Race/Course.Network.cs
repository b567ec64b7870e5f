using System.Text;
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Offline;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Net;

namespace Ombrel.Race;

/// <summary>The connectivity check and the live upload, on the offline box when it is in use, else on the main site.</summary>
public sealed partial class Course
{
    public const string BoxCheckPath = "/jeu/index.html";
    public const string SiteCheckPath = "/ombrel/creator/jeu/index.html";
    public const string BoxUploadPath = "/jeudonneslive/jeu.php";
    public const string SiteUploadPath = "/ombrel/creator/datalive/jeu.php";

    /// <summary>Why the last request failed; null while none has, or once one succeeded.</summary>
    public LoadFailure? LastFailure { get; private set; }

    /// <summary>The connectivity check: the banner goes once it answers.</summary>
    public IEnumerable<Wait> FaireUnPing()
    {
        var download = Request(BoxCheckPath, SiteCheckPath, "");
        yield return Wait.For(download);
        Settle(download);
    }

    /// <summary>
    /// The live upload of the whole state so far. No retry: the next question's upload carries everything again.
    /// Values are percent-encoded: Base64 holds "+" and "/", and a server reads a bare "+" as a space.
    /// </summary>
    public IEnumerable<Wait> GetData()
    {
        var payload = Results().LiveUploadText(Reference);
        var query = "?qrcode=" + Uri.EscapeDataString(Base64(payload)) + "&id=" + Uri.EscapeDataString(Reference)
            + "&equipe=" + Uri.EscapeDataString(Base64(Equipe));
        var download = Request(BoxUploadPath, SiteUploadPath, query);
        yield return Wait.For(download);
        Settle(download);
    }

    private Download Request(string boxPath, string sitePath, string query)
    {
        TarnelIP = Engine.Prefs.GetString(PrefKeys.TarnelIP);
        TarnelStatus = Engine.Prefs.GetString(PrefKeys.TarnelStatus);
        URLToFetch = OfflineBox.IsOn(Engine.Prefs) ? OfflineBox.Address(Engine.Prefs, boxPath + query) : settings.MainSiteBase + sitePath + query;
        return Engine.Http.Get(URLToFetch);
    }

    // Uploads can overlap: the last one to end decides the banner.
    private void Settle(Download download)
    {
        ConnectedStatus = download.Succeeded;
        LastFailure = download.Succeeded ? null : LoadFailures.Of(download);
        if (!download.Succeeded)
        {
            Engine.Log.Write("course: " + download.Url + " failed: " + download.Error);
        }
    }

    private static string Base64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
}
