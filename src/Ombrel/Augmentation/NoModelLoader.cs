using Ombrel.Platform.Engine;

namespace Ombrel.Augmentation;

/// <summary>Stands in until an importer is plugged in: says so in the log and imports nothing.</summary>
public sealed class NoModelLoader : IModelLoader
{
    public IEnumerable<Wait> DownloadAndImportFile(Behaviour host, ModelImportRequest request)
    {
        host.Engine.Log.Write("no model importer here: " + request.Urul + " not imported");
        request.Imported(null);
        yield break;
    }
}
