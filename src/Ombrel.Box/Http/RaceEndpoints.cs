using System.Text;
using Ombrel.Box.Races;

namespace Ombrel.Box.Http;

/// <summary>
/// The quiz race services: the connectivity check page and the live upload, at the box paths and the main-site paths.
/// </summary>
internal static class RaceEndpoints
{
    public static void Map(IEndpointRouteBuilder routes, RaceUploadStore store, TimeProvider clock)
    {
        foreach (var path in new[] { "/jeu/index.html", "/ombrel/creator/jeu/index.html" })
        {
            routes.MapMethods(path, ["GET", "HEAD"], () => Results.Content(CheckPage, "text/html; charset=utf-8"));
        }

        foreach (var path in new[] { "/jeudonneslive/jeu.php", "/ombrel/creator/datalive/jeu.php" })
        {
            routes.MapMethods(path, ["GET", "HEAD"], (HttpRequest request) => Upload(request, store, clock));
        }
    }

    private static IResult Upload(HttpRequest request, RaceUploadStore store, TimeProvider clock)
    {
        var query = RawQuery.Parse(request.QueryString.Value);
        if (!query.TryGetValue("qrcode", out var qrcode) || !query.TryGetValue("id", out var id) || !query.TryGetValue("equipe", out var equipe))
        {
            return Results.BadRequest("Missing qrcode, id or equipe.\n");
        }

        if (DecodeBase64(qrcode) is not { } payload || DecodeBase64(equipe) is not { } team
            || RaceUpload.Parse(id, team, payload, clock.GetUtcNow()) is not { } upload)
        {
            return Results.BadRequest("Unreadable upload.\n");
        }

        store.Add(upload);
        return Results.Text("ok\n", "text/plain; charset=utf-8");
    }

    private static string? DecodeBase64(string value)
    {
        var bytes = new byte[value.Length];
        if (!Convert.TryFromBase64String(value, bytes, out var written))
        {
            return null;
        }

        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, 0, written);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private const string CheckPage =
        "<!DOCTYPE html>\n<html lang=\"fr\"><head><meta charset=\"utf-8\"><title>Ombrel</title></head>\n" +
        "<body style=\"font-family:sans-serif;text-align:center;margin-top:3em\">\n" +
        "<h1>Ombrel</h1><p>Le service du jeu de piste est disponible.</p><p>The quiz race service is available.</p>\n" +
        "</body></html>\n";
}
