using System.Numerics;

namespace Ombrel.Platform.Engine;

/// <summary>
/// Coarser copies of a dense mesh, for when it is seen small: its vertices merged on a grid (each cell's vertices
/// become one, at the cell's centre), the triangles that collapse dropped. A software renderer pays for every
/// vertex and triangle, seen or not; a model of a million triangles covering a few thousand pixels needs far fewer.
/// The meshes of one model share the grid, so that where they meet their edges still meet.
/// </summary>
public static class MeshSimplifier
{
    /// <summary>Meshes with fewer triangles are drawn as they are.</summary>
    public const int MinTriangles = 20_000;

    /// <summary>Each level keeps about this share of the one before.</summary>
    private const float Reduction = 1 / 6f;

    /// <summary>The first level's cell for these meshes: as wide as the area that about 1/Reduction of their vertices cover.</summary>
    public static float CellSize(IEnumerable<Mesh> meshes)
    {
        double area = 0, vertices = 0;
        foreach (var mesh in meshes)
        {
            var p = mesh.Positions;
            var idx = mesh.Indices;
            for (var t = 0; t < idx.Length; t += 3)
            {
                area += Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]).Length() / 2;
            }

            vertices += p.Length;
        }

        return (float)Math.Sqrt(area / Math.Max(1, vertices) / Reduction);
    }

    /// <summary>
    /// Up to three levels of each mesh on grids of <paramref name="cell"/>, then each coarser by the same step, while
    /// a mesh stays above <see cref="MinTriangles"/>. The meshes share each level's grid and its normals (the mean
    /// over all of them in a cell), so that where two meshes meet, their edges and their shading still agree.
    /// </summary>
    public static List<Mesh>[] Levels(IReadOnlyList<Mesh> meshes, float cell)
    {
        var levels = meshes.Select(_ => new List<Mesh>()).ToArray();
        var current = meshes.ToArray();
        for (var level = 0; level < 3; level++, cell /= MathF.Sqrt(Reduction))
        {
            var going = Enumerable.Range(0, current.Length).Where(i => current[i].TriangleCount >= MinTriangles && (level == 0 || levels[i].Count == level)).ToList();
            if (going.Count == 0)
            {
                break;
            }

            var normals = CellNormals(going.Select(i => current[i]), cell);
            var next = new Mesh?[current.Length];
            // One mesh at a time: this runs beside the frame loop, and its scratch memory stays that of one mesh.
            foreach (var i in going)
            {
                next[i] = Coarser(current[i], cell, normals);
            }
            foreach (var i in going)
            {
                if (next[i] is { } coarser)
                {
                    levels[i].Add(coarser);
                    current[i] = coarser;
                }
            }
        }

        return levels;
    }

    private static (int, int, int) Key(Vector3 p, float cell) => ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell));

    private static Dictionary<(int, int, int), Vector3> CellNormals(IEnumerable<Mesh> meshes, float cell)
    {
        var list = meshes.ToList();
        var sums = new Dictionary<(int, int, int), Vector3>((int)(list.Sum(m => (long)m.Positions.Length) * Reduction * 2));
        foreach (var mesh in list)
        {
            for (var i = 0; i < mesh.Positions.Length; i++)
            {
                var key = Key(mesh.Positions[i], cell);
                sums[key] = sums.GetValueOrDefault(key) + mesh.Normals[i];
            }
        }

        return sums;
    }

    /// <summary>One coarser level, or null when merging on the grid would not halve the triangles.</summary>
    public static Mesh? Coarser(Mesh mesh, float cell, IReadOnlyDictionary<(int, int, int), Vector3> normalsByCell)
    {
        if (!(cell > 0) || !float.IsFinite(cell))
        {
            return null;
        }

        var p = mesh.Positions;
        var idx = mesh.Indices;

        // About one cell for every 1/Reduction vertices; room for twice that, so that they rarely grow.
        var expected = (int)(p.Length * Reduction * 2) + 16;
        var cells = new Dictionary<(int, int, int), int>(expected);
        var keys = new List<(int, int, int)>(expected);
        var remap = new int[p.Length];
        var sums = new List<(Vector3 P, Vector3 N, Vector2 Uv, int Count)>(expected);
        for (var i = 0; i < p.Length; i++)
        {
            var key = Key(p[i], cell);
            if (!cells.TryGetValue(key, out var c))
            {
                cells[key] = c = sums.Count;
                sums.Add(default);
                keys.Add(key);
            }

            var s = sums[c];
            sums[c] = (s.P + p[i], s.N + mesh.Normals[i], s.Uv + mesh.Uvs[i], s.Count + 1);
            remap[i] = c;
        }

        var positions = new Vector3[sums.Count];
        var normals = new Vector3[sums.Count];
        var uvs = new Vector2[sums.Count];
        for (var i = 0; i < sums.Count; i++)
        {
            var s = sums[i];
            var mean = s.P / s.Count;
            positions[i] = (new Vector3(MathF.Floor(mean.X / cell), MathF.Floor(mean.Y / cell), MathF.Floor(mean.Z / cell)) + new Vector3(0.5f)) * cell;
            var sum = normalsByCell.TryGetValue(keys[i], out var shared) ? shared : s.N;
            var n = sum.Length();
            normals[i] = n > 1e-12f ? sum / n : Vector3.UnitY;
            uvs[i] = s.Uv / s.Count;
        }

        var indices = new List<ushort>((int)(idx.Length * Reduction * 1.5f));
        for (var t = 0; t < idx.Length; t += 3)
        {
            int a = remap[idx[t]], b = remap[idx[t + 1]], c = remap[idx[t + 2]];
            if (a == b || b == c || a == c)
            {
                continue;
            }

            // Merging can fold a thin triangle over: it keeps facing the way its corners' normals say.
            var facing = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(facing, normals[a] + normals[b] + normals[c]) < 0)
            {
                (b, c) = (c, b);
            }

            indices.Add((ushort)a);
            indices.Add((ushort)b);
            indices.Add((ushort)c);
        }

        if (indices.Count / 3 > mesh.TriangleCount / 2)
        {
            return null;
        }

        return new Mesh(positions, normals, uvs, [.. indices]) { MergedCell = cell };
    }
}
