using System.Numerics;

namespace Ombrel.Platform.Engine;

/// <summary>
/// Triangles with positions, normals and texture coordinates. Indices are 16-bit, as the renderer takes them:
/// a mesh holds at most <see cref="MaxVertices"/> vertices, and larger geometry is split into several meshes.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = ushort.MaxValue;

    private DetailLevels _coarser = DetailLevels.None;

    public Mesh(Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        if (positions.Length > MaxVertices)
        {
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices.", nameof(positions));
        }

        if (normals.Length != positions.Length || uvs.Length != positions.Length || indices.Length % 3 != 0)
        {
            throw new ArgumentException("Mesh arrays do not agree.", nameof(normals));
        }

        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// Coarser copies of this mesh, each with fewer triangles than the one before (see <see cref="MeshSimplifier"/>),
    /// which a host may draw instead when the mesh is seen small. None for most meshes; set whole, possibly from
    /// another thread (the levels are complete before they are published).
    /// </summary>
    public DetailLevels Coarser
    {
        get => Volatile.Read(ref _coarser);
        set => Volatile.Write(ref _coarser, value);
    }

    /// <summary>For a coarser copy, the grid cell its vertices were merged on (0 for a mesh as it was made).</summary>
    public float MergedCell { get; init; }

    /// <summary>Set by a host once the mesh lives on the GPU; it stays on the CPU side too.</summary>
    public object? HostHandle { get; set; }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }
}
