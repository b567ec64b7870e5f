namespace Ombrel.Platform.ObjImport;

/// <summary>
/// A model ready to become scene objects: meshes already triangulated, transformed and split to the renderer's
/// vertex limit, grouped by object. Made off the frame loop; turned into objects by <see cref="ObjSceneBuilder"/>.
/// </summary>
public sealed class ObjModel
{
    public const string DefaultRootName = "Imported OBJ file";

    internal ObjModel(string rootName, IReadOnlyList<ObjModelObject> objects, ObjGeometry geometry, int skippedFaces)
    {
        RootName = rootName;
        Objects = objects;
        SkippedFaces = skippedFaces;
        BadNumbers = geometry.BadNumbers;
        Error = geometry.Error;
        MaterialLibraries = geometry.MaterialLibraries;
    }

    private ObjModel(string error)
    {
        RootName = DefaultRootName;
        Objects = [];
        MaterialLibraries = [];
        Error = error;
    }

    internal static ObjModel Failed(string error) => new(error);

    /// <summary>The first "o" statement's name, or <see cref="DefaultRootName"/>.</summary>
    public string RootName { get; }

    /// <summary>Objects that hold at least one triangle, in the order of the text.</summary>
    public IReadOnlyList<ObjModelObject> Objects { get; }

    public IReadOnlyList<string> MaterialLibraries { get; }

    /// <summary>Faces left out: unreadable, too few or too many corners, or indices out of range.</summary>
    public int SkippedFaces { get; }

    public int BadNumbers { get; }

    /// <summary>Why nothing was built (a size cap was passed), or null.</summary>
    public string? Error { get; }

    public bool IsEmpty => Objects.Count == 0;

    public int MeshCount => Objects.Sum(o => o.Parts.Count);
}
