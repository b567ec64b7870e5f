/*
 * Runs each request through its own ModelDownload, whose callbacks report back to the request
 * while the routine runs.
 */
using Ombrel.Augmentation;
using Ombrel.Platform.Engine;

namespace Ombrel.Viewer;

/// <summary>The augmentation screen's model branch: the model routine, building over the printed code.</summary>
public sealed class InPlaceModelLoader : IModelLoader
{
    public IEnumerable<Wait> DownloadAndImportFile(Behaviour host, ModelImportRequest request)
    {
        // TMLoader stays unset because InPlace never writes progress text.
        var model = new ModelDownload(host, ModelHost.InPlace)
        {
            PasseurdeStatutdeTexture = request.Descriptor,
            Parent = request.Parent,
            Downloaded = request.AddDownloaded,
            Imported = request.Imported,
            ObjFailed = request.ObjFailed,
        };
        yield return Wait.ForRoutine(model.DownloadAndImportFile(request.Urul, request.Rotate, request.Scale, request.Translate, request.GameObjectPerGrp, request.SubMeshPerGrp, request.UsesRightHanded));
        // Read after the routine, when both values are final: two missing textures give one call,
        // after Imported, and none if no root was imported.
        if (model.MissingTextures > 0 && model.targetObject is not null)
        {
            request.TexturesMissing();
        }
    }
}
