using System.Text;
using Ombrel.Box.Content;

namespace Ombrel.Box.Http;

/// <summary>
/// Descriptors: codes/C.txt answers at the authoring-server path /creator/data/{first four}/C and at the box path
/// /augmentation/C, with "{box}" replaced by the box's own base address.
/// </summary>
internal static class DescriptorEndpoints
{
    public static void Map(IEndpointRouteBuilder routes, ContentFolder content, Func<Uri> bound)
    {
        routes.MapMethods("/creator/data/{folder}/{code}", ["GET", "HEAD"],
            (string folder, string code, HttpRequest request) =>
                folder == CodeName.Folder(code) ? Serve(code, request, content, bound()) : UnknownCode(code));
        routes.MapMethods("/augmentation/{code}", ["GET", "HEAD"],
            (string code, HttpRequest request) => Serve(code, request, content, bound()));
    }

    private static IResult Serve(string code, HttpRequest request, ContentFolder content, Uri bound)
    {
        if (!CodeName.IsValid(code) || content.Find("codes/" + code + ".txt") is not { } file)
        {
            return UnknownCode(code);
        }

        var text = File.ReadAllText(file.FullName, Encoding.UTF8)
            .Replace(PublicAddress.Placeholder, PublicAddress.For(request, bound), StringComparison.Ordinal);
        return Results.Text(text, "text/plain; charset=utf-8", Encoding.UTF8);
    }

    // The body holds no descriptor tag, so a reader finds nothing to show.
    private static IResult UnknownCode(string code) =>
        Results.Text("Unknown code: " + (CodeName.IsValid(code) ? code : "(invalid name)") + "\n", "text/plain; charset=utf-8", statusCode: StatusCodes.Status404NotFound);
}
