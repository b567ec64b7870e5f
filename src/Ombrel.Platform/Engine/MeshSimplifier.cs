using System.Numerics;
using System.Runtime.InteropServices;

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
    /// at most halves them. None for a model too small to need them. <paramref name="cancel"/> stops the work
    /// between meshes (a newer request for the same model has made it useless).
    /// </summary>
    public static DetailLevels[] Levels(IReadOnlyList<Mesh> meshes, CancellationToken cancel = default)
    {
        var levels = meshes.Select(_ => new List<Mesh>()).ToArray();
        var current = meshes.ToArray();
        var triangles = current.Sum(m => (long)m.TriangleCount);
        var cell = triangles >= MinTriangles ? CellSize(current) : 0f;
        for (var level = 0; level < MaxLevels && triangles >= MinTriangles && cell > 0 && float.IsFinite(cell); level++, cell *= 2)
        {
            var grid = new SharedGrid(current, cell, cancel);
            var next = new Mesh[current.Length];
            for (var i = 0; i < current.Length; i++)
            {
                cancel.ThrowIfCancellationRequested();
                next[i] = grid.Coarser(i, current[i]);
            }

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

    /// <summary>
    /// One level's grid over all the meshes of a model: each occupied cell numbered, with its vertex (the mean of
    /// the positions in it and the mean direction of their normals), and the cell of every vertex of every mesh,
    /// so that making each mesh's copy needs no further look-up by position.
    /// </summary>
    private sealed class SharedGrid
    {
        private readonly float _cell;
        private readonly int[][] _cellOf;
        private readonly Vector3[] _positions;
        private readonly Vector3[] _normals;

        // A mesh's own numbering of the cells it uses, -1 for the others; reset after each mesh.
        private readonly int[] _local;

        public SharedGrid(IReadOnlyList<Mesh> meshes, float cell, CancellationToken cancel)
        {
            _cell = cell;
            var vertices = meshes.Sum(m => (long)m.Positions.Length);
            // About one cell for every 1/Reduction vertices; room for twice that, so that they rarely grow.
            var expected = (int)Math.Min(int.MaxValue / 4, (vertices * Reduction * 2) + 16);
            var index = new Dictionary<(int, int, int), int>(expected);
            var sums = new List<(Vector3 P, Vector3 N, int Count)>(expected);
            _cellOf = new int[meshes.Count][];
            for (var m = 0; m < meshes.Count; m++)
            {
                cancel.ThrowIfCancellationRequested();
                var p = meshes[m].Positions;
                var n = meshes[m].Normals;
                var cells = _cellOf[m] = new int[p.Length];
                for (var i = 0; i < p.Length; i++)
                {
                    ref var c = ref CollectionsMarshal.GetValueRefOrAddDefault(index, Key(p[i]), out var exists);
                    if (!exists)
                    {
                        c = sums.Count;
                        sums.Add(default);
                    }

                    ref var s = ref CollectionsMarshal.AsSpan(sums)[c];
                    s = (s.P + p[i], s.N + n[i], s.Count + 1);
                    cells[i] = c;
                }
            }

            _positions = new Vector3[sums.Count];
            _normals = new Vector3[sums.Count];
            for (var c = 0; c < sums.Count; c++)
            {
                var s = sums[c];
                var length = s.N.Length();
                _positions[c] = s.P / s.Count;
                _normals[c] = length > 1e-12f ? s.N / length : Vector3.UnitY;
            }

            _local = new int[sums.Count];
            Array.Fill(_local, -1);
        }

        /// <summary>Mesh <paramref name="m"/> of the grid merged on it, its cells' vertices shared with the others.</summary>
        public Mesh Coarser(int m, Mesh mesh)
        {
            var cellOf = _cellOf[m];
            var idx = mesh.Indices;
            var used = new List<int>();
            var uvs = new List<(Vector2 Sum, int Count)>();
            var remap = new int[cellOf.Length];
            for (var i = 0; i < cellOf.Length; i++)
            {
                var c = cellOf[i];
                if (_local[c] < 0)
                {
                    _local[c] = used.Count;
                    used.Add(c);
                    uvs.Add(default);
                }

                // Texture coordinates stay the mesh's own: another mesh meeting it may map a texture of its own.
                var local = _local[c];
                var uv = uvs[local];
                uvs[local] = (uv.Sum + mesh.Uvs[i], uv.Count + 1);
                remap[i] = local;
            }

            var positions = used.Select(c => _positions[c]).ToArray();
            var normals = used.Select(c => _normals[c]).ToArray();
            foreach (var c in used)
            {
                _local[c] = -1;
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

            return new Mesh(positions, normals, [.. uvs.Select(u => u.Sum / u.Count)], [.. indices]) { MergedCell = _cell };
        }

        private (int, int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / _cell), (int)MathF.Floor(p.Y / _cell), (int)MathF.Floor(p.Z / _cell));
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
