/*
 * Answers a GET or HEAD on either export path with a PDF built on the spot from the "data" query
 * value, worded in the language the request's headers prefer.
 */
using Ombrel.Box.Export;

namespace Ombrel.Box.Http;

/// <summary>The results export that the teacher's device opens in the browser, at the authoring-server and box paths.</summary>
internal static class ExportEndpoints
{
    public static readonly string[] Paths = ["/creator/pdf/examples/export.php", "/pdf/examples/export.php"];

    public static void Map(IEndpointRouteBuilder routes)
    {
        foreach (var path in Paths)
        {
            routes.MapMethods(path, ["GET", "HEAD"], (HttpContext context) =>
            {
                // A missing header becomes an empty string here, which For turns into English.
                var texts = ExportTexts.For(context.Request.Headers.AcceptLanguage.ToString());
                var data = context.Request.Query["data"].ToString();
                // "inline" lets the browser display the PDF instead of saving it; the language
                // code ends up in the suggested name, as in "ombrel-fr.pdf".
                context.Response.Headers.ContentDisposition = "inline; filename=\"ombrel-" + texts.Language + ".pdf\"";
                context.Response.Headers.XContentTypeOptions = "nosniff";
                return Results.File(ExportPdf.Render(data, texts), "application/pdf");
            });
        }
    }
}
