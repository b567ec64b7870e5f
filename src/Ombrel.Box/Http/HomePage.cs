/*
 * Builds the box's landing page, in French with English alongside, and serves it at the root path.
 * Map takes functions rather than values, so addresses and the loopback state are read again on
 * each request. Page starts from the constant Head, adds warnings when the box is hard to reach,
 * then draws one figure per address with its QR code from BoxCode. Everything is inline except the
 * links, so the page needs no further request to display.
 */
using System.Net;
using System.Text;

namespace Ombrel.Box.Http;

/// <summary>
/// The page a teacher sees when opening the box's address: what it serves, where to print, and the box's
/// school-network addresses with a QR code of each, which a device scans to switch to offline mode on this box.
/// </summary>
internal static class HomePage
{
    public static void Map(IEndpointRouteBuilder routes, Func<IReadOnlyList<string>> addresses, Func<bool> loopbackOnly) =>
        routes.MapMethods("/", ["GET", "HEAD"], () => Results.Content(Page(addresses(), loopbackOnly()), "text/html; charset=utf-8"));

    /// <summary>
    /// Leaves body and html open on purpose: Page appends the rest and closes them. The links are
    /// root-relative, so they work under whichever address the browser used to reach the box.
    /// </summary>
    private const string Head =
        "<!DOCTYPE html>\n<html lang=\"fr\"><head><meta charset=\"utf-8\"><title>Ombrel — boîtier de contenu</title></head>\n" +
        "<body style=\"font-family:sans-serif;max-width:40em;margin:3em auto;color:#1d2733\">\n" +
        "<h1 style=\"color:#1565c0\">Ombrel — boîtier de contenu <small style=\"color:#6b7785\">content box</small></h1>\n" +
        "<p>Ce boîtier sert les codes, les médias, le jeu de piste et l’export des résultats aux appareils de l’école.</p>\n" +
        "<p lang=\"en\" style=\"color:#6b7785\">This box serves codes, media, the quiz race and the results export to the school’s devices.</p>\n" +
        "<ul>\n<li><a href=\"/sheet/sheet.pdf\">Planche de codes à imprimer / printable sheet of codes (PDF)</a></li>\n" +
        "<li><a href=\"/sheet/sheet.png\">Planche de codes / sheet of codes (PNG)</a></li>\n" +
        "<li><a href=\"/downloads/Ombrel.pdf\">Guide d’utilisation / user guide (PDF)</a></li>\n" +
        "<li><a href=\"/jeu/index.html\">Jeu de piste en direct / live quiz race</a></li>\n</ul>\n";

    /// <summary>
    /// Depends only on its arguments. The two warnings are independent, so a machine that listens
    /// on loopback and has no network address shows both.
    /// </summary>
    public static string Page(IReadOnlyList<string> addresses, bool loopbackOnly)
    {
        var page = new StringBuilder(Head);
        page.Append("<h2>Adresses du boîtier <small style=\"color:#6b7785\">box addresses</small></h2>\n");
        page.Append("<p>Dans Ombrel, scannez l’un de ces codes (ou tapez son adresse dans les réglages de l’écran de scan) : ")
            .Append("l’appareil passe en mode hors ligne sur ce boîtier.</p>\n")
            .Append("<p lang=\"en\" style=\"color:#6b7785\">In Ombrel, scan one of these codes (or type its address in the scan screen’s settings): ")
            .Append("the device switches to offline mode on this box.</p>\n");
        // Addresses are still listed below this warning, although other devices cannot reach them
        // until the box is restarted with a wider listening address.
        if (loopbackOnly)
        {
            page.Append("<p style=\"color:#b3261e\"><strong>Ce boîtier n’écoute que cet ordinateur</strong> : relancez-le avec ")
                .Append("<code>--urls http://0.0.0.0:8080</code> pour servir le réseau de l’école. ")
                .Append("<span lang=\"en\">This box listens to this computer only: start it with <code>--urls http://0.0.0.0:8080</code> to serve the school network.</span></p>\n");
        }

        if (addresses.Count == 0)
        {
            page.Append("<p style=\"color:#b3261e\">Aucune adresse réseau trouvée : branchez l’ordinateur au réseau de l’école. ")
                .Append("<span lang=\"en\">No network address found: connect this computer to the school network.</span></p>\n");
        }

        // With an empty list this loop adds nothing and the notice above stands in its place.
        foreach (var address in addresses)
        {
            // The image is embedded as base64 in a data URI, so no separate image route is needed.
            // The code is generated again for each address on each page view.
            var png = Convert.ToBase64String(BoxCode.Png(address));
            var text = WebUtility.HtmlEncode(address);
            page.Append("<figure style=\"display:inline-block;margin:1em;text-align:center\">")
                .Append("<img alt=\"").Append(WebUtility.HtmlEncode(BoxCode.Text(address))).Append("\" src=\"data:image/png;base64,").Append(png).Append("\" width=\"200\">")
                .Append("<figcaption style=\"font-size:1.4em;font-family:monospace\">").Append(text).Append("</figcaption></figure>\n");
        }

        return page.Append("</body></html>\n").ToString();
    }
}
