using System.Text;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Resources;

namespace Ombrel.Platform.ObjImport;

/// <summary>
/// The OBJ/MTL importer's two operations: parse a material library, and import a model as a resumable routine
/// that parses and makes meshes on background threads, then builds the scene objects on the frame loop a few
/// meshes per frame, and calls back once, on the frame loop, with the root (or null). Nothing is thrown out of it.
/// </summary>
public static class ObjImporter
{
    public static IReadOnlyList<MaterialDescription> ParseMaterialLibrary(string? mtlText) => MtlParser.Parse(mtlText);

    /// <summary>Parse and mesh making, with no scene: safe on any thread; errors come back in <see cref="ObjModel.Error"/>.</summary>
    public static ObjModel Load(ReadOnlyMemory<byte> objUtf8, IReadOnlyList<MaterialDescription>? materials, ObjImportOptions options, CancellationToken cancel = default)
    {
        try
        {
            return ObjMeshBuilder.Build(ObjParser.Parse(objUtf8, options.Threads, options.Limits, cancel), options, materials);
        }
        catch (Exception ex)
        {
            return Failed(ex);
        }
    }

    /// <summary>
    /// The same, letting go of the text once it is parsed: <paramref name="objUtf8"/> is set to null, so that a large
    /// file's bytes are not held while its meshes are made (when nothing else holds them).
    /// </summary>
    private static ObjModel LoadReleasing(ref byte[]? objUtf8, IReadOnlyList<MaterialDescription>? materials, ObjImportOptions options)
    {
        try
        {
            var geometry = ObjParser.Parse(objUtf8 ?? [], options.Threads, options.Limits);
            objUtf8 = null;
            return ObjMeshBuilder.Build(geometry, options, materials);
        }
        catch (Exception ex)
        {
            return Failed(ex);
        }
    }

    private static ObjModel Failed(Exception ex) => ObjModel.Failed("OBJ import failed: " + ex.Message);

    public static IEnumerable<Wait> Import(Scene scene, string? objText, string? mtlText, IReadOnlyDictionary<string, Texture2D>? textures,
        ObjImportOptions options, Action<SceneObject?> done) =>
        Import(scene, new ObjSource(null, objText), mtlText, textures, options, done);

    /// <summary>
    /// The same import from the downloaded bytes, which spares turning the text back into UTF-8. The bytes are read
    /// where they lie, not copied, and let go of once parsed: a caller that drops its own reference frees them then.
    /// </summary>
    public static IEnumerable<Wait> Import(Scene scene, byte[] objUtf8, string? mtlText, IReadOnlyDictionary<string, Texture2D>? textures,
        ObjImportOptions options, Action<SceneObject?> done) =>
        Import(scene, new ObjSource(objUtf8, null), mtlText, textures, options, done);

    // The file comes in a holder, not as a parameter: an iterator keeps its parameters' first values for as long as
    // it lives, which would hold the whole file until the import ends.
    private static IEnumerable<Wait> Import(Scene scene, ObjSource source, string? mtlText,
        IReadOnlyDictionary<string, Texture2D>? textures, ObjImportOptions options, Action<SceneObject?> done)
    {
        var log = scene.Engine.Log;
        var materials = MtlParser.Parse(mtlText);
        ObjModel? model = null;
        var size = source.Length;
        var parse = Task.Run(() =>
        {
            var bytes = source.Take();
            model = LoadReleasing(ref bytes, materials, options);
        });
        yield return Wait.For(parse);

        model ??= ObjModel.Failed("OBJ import failed: " + (parse.Exception?.InnerException?.Message ?? "no result"));
        if (model.Error is { } error)
        {
            log.Write(error);
        }

        if (model.SkippedFaces > 0)
        {
            log.Write($"OBJ import skipped {model.SkippedFaces} faces (bad corners or indices out of range)");
        }

        if (model.BadNumbers > 0)
        {
            log.Write($"OBJ import read {model.BadNumbers} unreadable numbers as 0");
        }

        var builder = new ObjSceneBuilder(scene, model, materials, textures);
        var more = true;
        while (more)
        {
            try
            {
                more = builder.Step(options.MeshesPerFrame);
            }
            catch (Exception ex)
            {
                log.Write("OBJ import failed: " + ex.Message);
                builder.Root?.Destroy();
                done(null);
                yield break;
            }

            if (more)
            {
                yield return Wait.NextFrame;
            }
        }

        done(builder.Root);
        // The file and the parse's arrays are garbage now: a large model's import gives them back.
        MemoryReturn.After(size * 2);
    }

    /// <summary>The file to import, given up to the parser once: the holder keeps nothing after.</summary>
    private sealed class ObjSource(byte[]? bytes, string? text)
    {
        public long Length { get; } = bytes?.Length ?? text?.Length ?? 0;

        public byte[]? Take()
        {
            var utf8 = bytes ?? Encoding.UTF8.GetBytes(text ?? "");
            (bytes, text) = (null, null);
            return utf8;
        }
    }
}
