using Ombrel.Box.Export;

namespace Ombrel.Box.Http;

/// <summary>The results export that the teacher's device opens in the browser, at the authoring-server and box paths.</summary>
internal static class ExportEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        foreach (var path in new[] { "/creator/pdf/examples/export.php", "/pdf/examples/export.php" })
        {
            routes.MapMethods(path, ["GET", "HEAD"], (HttpContext context) =>
            {
                // The page shows only collected text; nothing in it may run or load anything.
                context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
                context.Response.Headers.XContentTypeOptions = "nosniff";
                var data = context.Request.Query["data"].ToString();
                return Results.Content(ExportPage.Render(data), "text/html; charset=utf-8");
            });
        }
    }
}
