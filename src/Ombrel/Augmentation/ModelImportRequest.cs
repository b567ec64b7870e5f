using System.Numerics;
using Ombrel.Platform.Engine;

namespace Ombrel.Augmentation;

/// <summary>
/// What the in-place model routine gets from the augmentation screen: the OBJ address, the importer's transform
/// and options, the descriptor (searched for "&lt;mtl&gt;"), where the model goes and what it reports back.
/// </summary>
public sealed class ModelImportRequest
{
    /// <summary>Absolute address of the OBJ file.</summary>
    public required string Urul { get; init; }

    public Quaternion Rotate { get; init; } = Quaternion.Identity;

    public Vector3 Scale { get; init; } = Vector3.One;

    public Vector3 Translate { get; init; }

    public bool GameObjectPerGrp { get; init; }

    public bool SubMeshPerGrp { get; init; }

    public bool UsesRightHanded { get; init; }

    /// <summary>The normalised descriptor (the screen's `PasseurdeStatutdeTexture`).</summary>
    public required string Descriptor { get; init; }

    /// <summary>The object the model's root goes under: the tracked code's frame, shown and hidden with it.</summary>
    public required SceneObject Parent { get; init; }

    /// <summary>Called with the bytes of each download that succeeded (the screen's `Totaldownload`).</summary>
    public Action<long> AddDownloaded { get; init; } = _ => { };

    /// <summary>Called once with the model's root, or null when nothing was imported.</summary>
    public Action<SceneObject?> Imported { get; init; } = _ => { };

    /// <summary>Called once the model is in when some of the textures that its library names did not arrive.</summary>
    public Action TexturesMissing { get; init; } = () => { };

    /// <summary>Called when the OBJ file itself could not be fetched, with why.</summary>
    public Action<Platform.Net.DownloadFailure> ObjFailed { get; init; } = _ => { };
}
