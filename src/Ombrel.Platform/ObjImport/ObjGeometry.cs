namespace Ombrel.Platform.ObjImport;

/// <summary>
/// The parsed OBJ as plain arrays, before any mesh exists: attributes, polygon corners with 0-based indices
/// (-1 absent, -2 invalid; out-of-range ones are caught when meshes are made), and the state of every face.
/// </summary>
public sealed class ObjGeometry
{
    internal ObjGeometry()
    {
    }

    /// <summary>x, y, z per position.</summary>
    public float[] Positions { get; internal set; } = [];

    public int PositionCount { get; internal set; }

    /// <summary>u, v per texture coordinate, as written (v up).</summary>
    public float[] TexCoords { get; internal set; } = [];

    public int TexCoordCount { get; internal set; }

    /// <summary>x, y, z per normal.</summary>
    public float[] Normals { get; internal set; } = [];

    public int NormalCount { get; internal set; }

    /// <summary>Position, texture coordinate and normal index per polygon corner.</summary>
    public int[] Corners { get; internal set; } = [];

    /// <summary>First corner of each face; one more entry than there are faces.</summary>
    public int[] FaceStarts { get; internal set; } = [0];

    public int FaceCount => FaceStarts.Length - 1;

    /// <summary>Index into <see cref="States"/> for each face.</summary>
    public int[] FaceStates { get; internal set; } = [];

    public IReadOnlyList<ObjFaceState> States { get; internal set; } = [];

    /// <summary>Names of the "o" statements in order; object 0 is the geometry before the first of them.</summary>
    public IReadOnlyList<string?> ObjectNames { get; internal set; } = [null];

    public IReadOnlyList<string> MaterialLibraries { get; internal set; } = [];

    public long TriangleCount { get; internal set; }

    /// <summary>Faces dropped while parsing: unreadable corners, fewer than three corners, too many corners.</summary>
    public int SkippedFaces { get; internal set; }

    /// <summary>Numbers that were missing, unreadable, NaN or out of float range; they read as 0.</summary>
    public int BadNumbers { get; internal set; }

    /// <summary>Why nothing can be built (a cap was passed), or null.</summary>
    public string? Error { get; internal set; }

    /// <summary>Name of the first "o" statement, or null when the text has none.</summary>
    public string? FirstObjectName => ObjectNames.Count > 1 ? ObjectNames[1] : null;
}
