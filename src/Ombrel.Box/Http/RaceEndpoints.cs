/*
 * Serves the quiz race over HTTP by registering a dashboard handler and an upload handler, both
 * for GET and HEAD, on two paths apiece. An upload passes a length check, RawQuery, Base64
 * decoding and RaceUpload.Parse before it reaches the store, and the store's outcome then picks
 * the status code. The dashboard reads recent teams from the same store and renders them. Refusals
 * leave their reason through RequestGuard.Refused, which puts it in the request's log line, and a
 * database failure in either handler ends in StoreDown.
 */
using System.Data.Common;
using System.Globalization;
using System.Text;
using Ombrel.Box.Export;
using Ombrel.Box.Races;

namespace Ombrel.Box.Http;

/// <summary>
/// The quiz race services: the live dashboard (which is also the connectivity check page) and the live upload, at
/// the box paths and the main-site paths.
/// </summary>
internal static class RaceEndpoints
{
    public static readonly string[] UploadPaths = ["/jeudonneslive/jeu.php", "/ombrel/creator/datalive/jeu.php"];

    /// <summary>Courses shown on the dashboard: the ones seen most recently.</summary>
    private const int DashboardCourses = 20;

    public static void Map(IEndpointRouteBuilder routes, IRaceUploadStore store, TimeProvider clock, int refreshSeconds)
    {
        foreach (var path in new[] { "/jeu/index.html", "/ombrel/creator/jeu/index.html" })
        {
            routes.MapMethods(path, ["GET", "HEAD"], async (HttpContext context) =>
            {
                var texts = ExportTexts.For(context.Request.Headers.AcceptLanguage.ToString());
                IReadOnlyList<RaceProgress> teams;
                try
                {
                    teams = await store.RecentAsync(DashboardCourses, context.RequestAborted);
                }
                catch (DbException ex)
                {
                    return StoreDown(context, ex);
                }

                // The headers are set only once the store has answered, so a StoreDown reply goes
                // out without them. The page shows live standings, hence no-store: a cached copy
                // would show old places.
                context.Response.Headers.ContentSecurityPolicy = DashboardPage.ContentSecurityPolicy;
                context.Response.Headers.XContentTypeOptions = "nosniff";
                context.Response.Headers.CacheControl = "no-store";
                return Results.Content(DashboardPage.Render(teams, clock.GetUtcNow(), refreshSeconds, texts.Language == "fr"), "text/html; charset=utf-8");
            });
        }

        foreach (var path in UploadPaths)
        {
            // The cast picks the Delegate overload. Without it the lambda also fits
            // RequestDelegate, since Task<IResult> is a Task, and the returned IResult would be
            // dropped without being written.
            routes.MapMethods(path, ["GET", "HEAD"], (Delegate)((HttpContext context) => Upload(context, store, clock)));
        }
    }

    private static async Task<IResult> Upload(HttpContext context, IRaceUploadStore store, TimeProvider clock)
    {
        var request = context.Request;
        var limits = store.Limits;
        // The raw value includes the leading "?" and is counted in characters before any decoding.
        // With a limit of 65536, a query of 65536 characters passes and one of 65537 gets 413.
        if (request.QueryString.Value is { } raw && raw.Length > limits.MaxUploadBytes)
        {
            RequestGuard.Refused(context, "upload of " + raw.Length.ToString(CultureInfo.InvariantCulture) + " bytes");
            return Results.Text(string.Create(CultureInfo.InvariantCulture, $"Upload over {limits.MaxUploadBytes} bytes.\n"),
                "text/plain; charset=utf-8", statusCode: StatusCodes.Status413PayloadTooLarge);
        }

        var query = RawQuery.Parse(request.QueryString.Value);
        if (!query.TryGetValue("qrcode", out var qrcode) || !query.TryGetValue("id", out var id) || !query.TryGetValue("equipe", out var equipe))
        {
            RequestGuard.Refused(context, "missing field");
            return Results.BadRequest("Missing qrcode, id or equipe.\n");
        }

        // The id is used as it was sent; only the payload and team are Base64. Bad Base64, invalid
        // UTF-8 and a payload of fewer than seven "|" fields all come out as null and share one
        // 400 answer.
        if (DecodeBase64(qrcode) is not { } payload || DecodeBase64(equipe) is not { } team
            || RaceUpload.Parse(id, team, payload, clock.GetUtcNow()) is not { } upload)
        {
            RequestGuard.Refused(context, "unreadable upload");
            return Results.BadRequest("Unreadable upload.\n");
        }

        UploadOutcome outcome;
        try
        {
            outcome = await store.AddAsync(upload, context.RequestAborted);
        }
        catch (DbException ex)
        {
            return StoreDown(context, ex);
        }

        switch (outcome)
        {
            case UploadOutcome.CourseFull:
                RequestGuard.Refused(context, "course full: " + limits.MaxTeamsPerCourse.ToString(CultureInfo.InvariantCulture) + " teams");
                return Results.Text("This course already has its full number of teams.\n", "text/plain; charset=utf-8", statusCode: StatusCodes.Status409Conflict);
            // Covers Stored and KeptNewer alike: an upload that arrives late is still answered
            // "ok", because the store already holds a further state of that team.
            default:
                return Results.Text("ok\n", "text/plain; charset=utf-8");
        }
    }

    // The database is a server of its own with PostgreSQL: when it fails, the race is told so, and nothing claims success.
    private static IResult StoreDown(HttpContext context, DbException ex)
    {
        // The database's message goes only to the log, flattened to one line so that it cannot
        // split the entry; the client gets the fixed text below.
        RequestGuard.Refused(context, "upload store: " + ex.Message.ReplaceLineEndings(" "));
        return Results.Text("Le stockage du jeu de piste ne répond pas.\nThe quiz race store does not answer.\n", "text/plain; charset=utf-8",
            statusCode: StatusCodes.Status503ServiceUnavailable);
    }

    private static string? DecodeBase64(string value)
    {
        // Four Base64 characters give at most three bytes, so a buffer as long as the text is
        // always large enough: 8 characters need 6 bytes at most.
        var bytes = new byte[value.Length];
        if (!Convert.TryFromBase64String(value, bytes, out var written))
        {
            return null;
        }

        try
        {
            // Strict decoding turns invalid UTF-8 into a refusal. The default would put
            // replacement characters in the text, and an altered team name would be stored under a
            // key of its own.
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, 0, written);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }
}
