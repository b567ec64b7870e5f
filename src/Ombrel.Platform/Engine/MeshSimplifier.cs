using System.Numerics;

namespace Ombrel.Platform.Engine;

/// <summary>
/// Coarser copies of a dense model, for when its triangles are smaller than the pixels they cover: the vertices of
/// all its meshes merged on one grid (each cell's vertices become one, at their mean), the triangles that collapse
/// dropped. A software renderer pays for every vertex and triangle, seen or not; a model of half a million
/// triangles over a few hundred thousand pixels needs far fewer. Every mesh of the model gets every level, and a
/// cell's vertex has the same position and normal in all of them, so that where two meshes meet their edges still
/// meet, at any level.
/// </summary>
public static class MeshSimplifier
{
    /// <summary>Models with fewer triangles are drawn as they are.</summary>
    public const int MinTriangles = 20_000;

    /// <summary>Each level keeps about this share of the vertices of the one before: its cell is twice as wide.</summary>
    private const float Reduction = 1 / 4f;

    private const int MaxLevels = 4;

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
    /// The levels of each of a model's meshes (in the same order): on the grid of <see cref="CellSize"/>, then on
    /// grids twice as wide each time, while the model has at least <see cref="MinTriangles"/> triangles and a level
    /// at most halves them. None for a model too small to need them.
    /// </summary>
    public static DetailLevels[] Levels(IReadOnlyList<Mesh> meshes)
    {
        var levels = meshes.Select(_ => new List<Mesh>()).ToArray();
        var current = meshes.ToArray();
        var triangles = current.Sum(m => (long)m.TriangleCount);
        var cell = triangles >= MinTriangles ? CellSize(current) : 0f;
        for (var level = 0; level < MaxLevels && triangles >= MinTriangles && cell > 0 && float.IsFinite(cell); level++, cell *= 2)
        {
            var shared = SharedCells(current, cell);
            // Each mesh's own scratch maps are dropped before the next one's are made: this runs beside the frame loop.
            var next = current.Select(m => Coarser(m, cell, shared)).ToArray();
            var left = next.Sum(m => (long)m.TriangleCount);
            if (left > triangles / 2)
            {
                break;
            }

            for (var i = 0; i < next.Length; i++)
            {
                levels[i].Add(next[i]);
            }

            current = next;
            triangles = left;
        }

        var centre = ModelCentre(meshes);
        return [.. levels.Select(l => l.Count > 0 ? new DetailLevels(l, centre) : DetailLevels.None)];
    }

    private static Vector3 ModelCentre(IReadOnlyList<Mesh> meshes)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var mesh in meshes.Where(m => m.Positions.Length > 0))
        {
            var (lo, hi) = mesh.Bounds();
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }

        return min.X <= max.X ? (min + max) / 2 : Vector3.Zero;
    }

    private static (int, int, int) Key(Vector3 p, float cell) => ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell));

    /// <summary>Each cell's vertex over all the meshes: the mean of their positions and the mean direction of their normals.</summary>
    private static Dictionary<(int, int, int), (Vector3 Position, Vector3 Normal)> SharedCells(IReadOnlyList<Mesh> meshes, float cell)
    {
        var sums = new Dictionary<(int, int, int), (Vector3 P, Vector3 N, int Count)>((int)(meshes.Sum(m => (long)m.Positions.Length) * Reduction * 2));
        foreach (var mesh in meshes)
        {
            for (var i = 0; i < mesh.Positions.Length; i++)
            {
                var key = Key(mesh.Positions[i], cell);
                var s = sums.GetValueOrDefault(key);
                sums[key] = (s.P + mesh.Positions[i], s.N + mesh.Normals[i], s.Count + 1);
            }
        }

        var cells = new Dictionary<(int, int, int), (Vector3, Vector3)>(sums.Count);
        foreach (var (key, s) in sums)
        {
            var length = s.N.Length();
            cells[key] = (s.P / s.Count, length > 1e-12f ? s.N / length : Vector3.UnitY);
        }

        return cells;
    }

    /// <summary>One mesh merged on the grid of <paramref name="cell"/>, its cells' vertices taken from <paramref name="shared"/>.</summary>
    private static Mesh Coarser(Mesh mesh, float cell, Dictionary<(int, int, int), (Vector3 Position, Vector3 Normal)> shared)
    {
        var p = mesh.Positions;
        var idx = mesh.Indices;

        // About one cell for every 1/Reduction vertices; room for twice that, so that they rarely grow.
        var expected = (int)(p.Length * Reduction * 2) + 16;
        var cells = new Dictionary<(int, int, int), int>(expected);
        var remap = new int[p.Length];
        var positions = new List<Vector3>(expected);
        var normals = new List<Vector3>(expected);
        var uvs = new List<(Vector2 Sum, int Count)>(expected);
        for (var i = 0; i < p.Length; i++)
        {
            var key = Key(p[i], cell);
            if (!cells.TryGetValue(key, out var c))
            {
                cells[key] = c = positions.Count;
                var (position, normal) = shared[key];
                positions.Add(position);
                normals.Add(normal);
                uvs.Add(default);
            }

            // Texture coordinates stay the mesh's own: another mesh meeting it may map a texture of its own.
            var uv = uvs[c];
            uvs[c] = (uv.Sum + mesh.Uvs[i], uv.Count + 1);
            remap[i] = c;
        }

        var indices = new List<ushort>((int)(idx.Length * Reduction * 1.5f));
        var seen = new HashSet<long>(idx.Length / 6);
        for (var t = 0; t < idx.Length; t += 3)
        {
            int a = remap[idx[t]], b = remap[idx[t + 1]], c = remap[idx[t + 2]];
            if (a == b || b == c || a == c || !seen.Add(TriangleKey(a, b, c)))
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

        return new Mesh([.. positions], [.. normals], [.. uvs.Select(u => u.Sum / u.Count)], [.. indices]) { MergedCell = cell };
    }

    /// <summary>The same three corners in any order: two triangles merged onto the same cells are drawn once.</summary>
    private static long TriangleKey(int a, int b, int c)
    {
        var lo = Math.Min(a, Math.Min(b, c));
        var hi = Math.Max(a, Math.Max(b, c));
        var mid = a + b + c - lo - hi;
        return ((long)lo << 32) | ((long)mid << 16) | (uint)hi;
    }
}
