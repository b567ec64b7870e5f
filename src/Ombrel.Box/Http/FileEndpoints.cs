using Ombrel.Box.Content;

namespace Ombrel.Box.Http;

/// <summary>Files of the content folder: media, the user guide, the printable sheet and the gallery's blank image.</summary>
internal static class FileEndpoints
{
    public const string GuideFile = "downloads/Ombrel.pdf";
    public const string BlankImageFile = "media/images/blanc.jpg";

    public static void Map(IEndpointRouteBuilder routes, ContentFolder content)
    {
        routes.MapMethods("/media/{**path}", ["GET", "HEAD"], (string? path) => Serve(content, "media/" + path));
        routes.MapMethods("/sheet/{**path}", ["GET", "HEAD"], (string? path) => Serve(content, "sheet/" + path));
        routes.MapMethods("/downloads/Ombrel.pdf", ["GET", "HEAD"], () => Serve(content, GuideFile));
        routes.MapMethods("/ombrel/creator/blanc.jpg", ["GET", "HEAD"], () => Serve(content, BlankImageFile));
    }

    public static readonly IResult NotFound = Results.Text("Not found\n", "text/plain; charset=utf-8", statusCode: StatusCodes.Status404NotFound);

    /// <summary>The file with its content type and range support (videos are streamed by byte ranges).</summary>
    public static IResult Serve(ContentFolder content, string relative)
    {
        if (content.Find(relative) is not { } file)
        {
            return NotFound;
        }

        return Results.File(file.FullName, ContentTypes.For(file.Name), lastModified: file.LastWriteTimeUtc,
            enableRangeProcessing: true);
    }
}
