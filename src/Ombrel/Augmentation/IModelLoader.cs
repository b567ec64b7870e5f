using Ombrel.Platform.Engine;

namespace Ombrel.Augmentation;

/// <summary>
/// Brings a model over the code: downloads the OBJ, its material library and textures, and imports them, as a
/// resumable routine of the augmentation screen. The screen takes the quiz and the sound and sets the load state
/// itself once the routine has ended.
/// </summary>
public interface IModelLoader
{
    IEnumerable<Wait> DownloadAndImportFile(Behaviour host, ModelImportRequest request);
}
