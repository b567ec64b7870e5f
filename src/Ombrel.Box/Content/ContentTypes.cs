/*
 * Maps a file name to a content type by its extension, through one table built when the type
 * initialises; an unknown or missing extension gives application/octet-stream.
 */
using Microsoft.AspNetCore.StaticFiles;

namespace Ombrel.Box.Content;

/// <summary>Content types of the served files, with the 3D formats the stock table lacks.</summary>
public static class ContentTypes
{
    private static readonly FileExtensionContentTypeProvider Provider = CreateProvider();

    public static string For(string fileName) =>
        Provider.TryGetContentType(fileName, out var type) ? type : "application/octet-stream";

    private static FileExtensionContentTypeProvider CreateProvider()
    {
        var provider = new FileExtensionContentTypeProvider();
        // Indexer assignment adds a missing extension and replaces an entry the stock table
        // already has, where Add would throw.
        provider.Mappings[".obj"] = "model/obj";
        provider.Mappings[".mtl"] = "model/mtl";
        provider.Mappings[".txt"] = "text/plain; charset=utf-8";
        provider.Mappings[".mp3"] = "audio/mpeg";
        provider.Mappings[".mp4"] = "video/mp4";
        return provider;
    }
}
