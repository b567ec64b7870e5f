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
            var geometry = ObjParser.Parse(objUtf8, options.Threads, options.Limits, cancel);
            return ObjMeshBuilder.Build(geometry, options, materials);
        }
        catch (Exception ex)
        {
            return ObjModel.Failed("OBJ import failed: " + ex.Message);
        }
    }

    public static IEnumerable<Wait> Import(Scene scene, string? objText, string? mtlText, IReadOnlyDictionary<string, Texture2D>? textures,
        ObjImportOptions options, Action<SceneObject?> done) =>
        Import(scene, null, objText, mtlText, textures, options, done);

    /// <summary>The same import from the downloaded bytes, which spares turning the text back into UTF-8.</summary>
    public static IEnumerable<Wait> Import(Scene scene, byte[] objUtf8, string? mtlText, IReadOnlyDictionary<string, Texture2D>? textures,
        ObjImportOptions options, Action<SceneObject?> done) =>
        Import(scene, objUtf8, null, mtlText, textures, options, done);

    private static IEnumerable<Wait> Import(Scene scene, byte[]? bytes, string? text, string? mtlText,
        IReadOnlyDictionary<string, Texture2D>? textures, ObjImportOptions options, Action<SceneObject?> done)
    {
        var log = scene.Engine.Log;
        var materials = MtlParser.Parse(mtlText);
        ObjModel? model = null;
        var parse = Task.Run(() =>
        {
            var utf8 = bytes ?? Encoding.UTF8.GetBytes(text ?? "");
            model = Load(utf8, materials, options);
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
    }
}
