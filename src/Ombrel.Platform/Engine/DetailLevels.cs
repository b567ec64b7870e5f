using System.Numerics;

namespace Ombrel.Platform.Engine;

/// <summary>
/// A mesh's coarser copies (see <see cref="MeshSimplifier"/>), finest first, and the centre of the model they were
/// made for. All the meshes of one model share the centre and the levels' grids, so that a host judging the level
/// by the distance to that centre picks the same level for all of them and their edges keep meeting.
/// </summary>
public sealed class DetailLevels(IReadOnlyList<Mesh> meshes, Vector3 modelCentre)
{
    public static readonly DetailLevels None = new([], Vector3.Zero);

    /// <summary>The copies, each with fewer triangles than the one before; each knows its <see cref="Mesh.MergedCell"/>.</summary>
    public IReadOnlyList<Mesh> Meshes { get; } = meshes;

    /// <summary>The centre of the whole model's bounds, in the meshes' own coordinates.</summary>
    public Vector3 ModelCentre { get; } = modelCentre;

    public int Count => Meshes.Count;
}
