namespace Ombrel.Box.Http;

/// <summary>The page a teacher sees when opening the box's address: what it serves and where to print.</summary>
internal static class HomePage
{
    public static void Map(IEndpointRouteBuilder routes) =>
        routes.MapMethods("/", ["GET", "HEAD"], () => Results.Content(Page, "text/html; charset=utf-8"));

    private const string Page =
        "<!DOCTYPE html>\n<html lang=\"fr\"><head><meta charset=\"utf-8\"><title>Ombrel — boîtier de contenu</title></head>\n" +
        "<body style=\"font-family:sans-serif;max-width:40em;margin:3em auto;color:#1d2733\">\n" +
        "<h1 style=\"color:#1565c0\">Ombrel — boîtier de contenu <small style=\"color:#6b7785\">content box</small></h1>\n" +
        "<p>Ce boîtier sert les codes, les médias, le jeu de piste et l’export des résultats aux appareils de l’école.</p>\n" +
        "<p lang=\"en\" style=\"color:#6b7785\">This box serves codes, media, the quiz race and the results export to the school’s devices.</p>\n" +
        "<ul>\n<li><a href=\"/sheet/sheet.pdf\">Planche de codes à imprimer / printable sheet of codes (PDF)</a></li>\n" +
        "<li><a href=\"/sheet/sheet.png\">Planche de codes / sheet of codes (PNG)</a></li>\n" +
        "<li><a href=\"/downloads/Ombrel.pdf\">Guide d’utilisation / user guide (PDF)</a></li>\n</ul>\n</body></html>\n";
}
