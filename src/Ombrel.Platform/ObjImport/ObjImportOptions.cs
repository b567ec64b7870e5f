using System.Numerics;

namespace Ombrel.Platform.ObjImport;

/// <summary>
/// How an OBJ is turned into scene objects. Vertices go through, in order: x mirrored (<see cref="UsesRightHanded"/>),
/// <see cref="Rotation"/> unless it is the identity, <see cref="Scale"/> unless it is the zero vector, and
/// <see cref="Translation"/> unless it is zero.
/// </summary>
public sealed record ObjImportOptions
{
    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    /// <summary>Per-axis scale; the zero vector leaves the size unchanged.</summary>
    public Vector3 Scale { get; init; } = Vector3.One;

    public Vector3 Translation { get; init; }

    /// <summary>One child object per OBJ group.</summary>
    public bool GameObjectPerGroup { get; init; }

    /// <summary>One mesh per OBJ group (within its object), rather than one per material.</summary>
    public bool SubMeshPerGroup { get; init; }

    /// <summary>The file is right-handed: mirror x (and keep faces facing out).</summary>
    public bool UsesRightHanded { get; init; }

    /// <summary>Threads for parsing and mesh making, at most the cores minus two by default.</summary>
    public int Threads { get; init; } = ObjParser.DefaultThreads;

    /// <summary>Meshes made into scene objects per frame, so a large model does not stall one frame.</summary>
    public int MeshesPerFrame { get; init; } = 4;

    public ObjLimits Limits { get; init; } = ObjLimits.Default;
}
