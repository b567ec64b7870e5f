/*
 * Turns parsed geometry into meshes in stages that depend on one another. Build first transforms
 * positions and normals, then ClassifyFaces gives each face a flag byte; the later stages read
 * corner indices without checking them, so they may only touch faces whose flag is not zero.
 * SmoothNormals fills in averaged normals, SortFacesIntoParts groups the faces by object, group
 * and material, and one PartMaker per part emits vertices and triangles. The parts run in
 * parallel: they share the arrays of the earlier stages, which are only read by then, while each
 * maker owns its buffers and its VertexMap.
 */
using System.Numerics;
using Ombrel.Platform.Engine;

namespace Ombrel.Platform.ObjImport;

/// <summary>
/// <see cref="ObjGeometry"/> to <see cref="ObjModel"/>: applies the import transform, triangulates polygons (fans for
/// convex ones, ear clipping for concave ones), shares identical corners, computes missing normals (also where a
/// normal index points past the file's normals), and splits meshes at the renderer's vertex limit. Pure; runs off
/// the frame loop.
/// </summary>
/// <remarks>
/// Missing normals are smooth (area-weighted over the faces that share a position), except for faces under
/// "s off", which get flat ones: files without normals are mostly scans and generated surfaces, where flat
/// facets would show every triangle.
/// </remarks>
public static class ObjMeshBuilder
{
    /// <summary>
    /// Bits of the per-face flag byte. 0 means the face is left out, 1 that every corner has its
    /// own normal, and 3 that the face is kept but at least one corner needs a computed normal.
    /// </summary>
    private const byte Valid = 1;
    private const byte NeedsNormal = 2;

    public static ObjModel Build(ObjGeometry geometry, ObjImportOptions options, IReadOnlyList<MaterialDescription>? materials = null)
    {
        // A blank first name counts as no name, so the root falls back to the default.
        var rootName = string.IsNullOrWhiteSpace(geometry.FirstObjectName) ? ObjModel.DefaultRootName : geometry.FirstObjectName;
        if (geometry.Error is not null || geometry.FaceCount == 0)
        {
            return new ObjModel(rootName, [], geometry, geometry.SkippedFaces);
        }

        // ParallelOptions rejects 0 and reads -1 as no limit, so the thread count is raised to at
        // least 1.
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, options.Threads) };
        var transform = new VertexTransform(options);
        var positions = TransformPositions(geometry, transform, parallel);
        var normals = TransformNormals(geometry, transform);
        var flags = ClassifyFaces(geometry, parallel, out var skipped);
        var smooth = SmoothNormals(geometry, positions, flags);

        var descriptions = new Dictionary<string, MaterialDescription>(StringComparer.Ordinal);
        foreach (var m in materials ?? [])
        {
            // When two materials carry the same name, the first one in the list wins.
            descriptions.TryAdd(m.Name, m);
        }

        var (partKeys, facesByPart, partStarts) = SortFacesIntoParts(geometry, flags, options);
        // Each part writes only its own slot, so no lock is needed and the order of the meshes
        // does not depend on which thread finishes first.
        var built = new List<ObjMeshPart>[partKeys.Count];
        Parallel.For(0, partKeys.Count, parallel, p =>
        {
            var key = partKeys[p];
            var faces = facesByPart.AsSpan(partStarts[p], partStarts[p + 1] - partStarts[p]);
            // A material name without a description leaves null here, and PartMaker then uses a
            // texture scale of one and an offset of zero.
            descriptions.TryGetValue(key.Material, out var description);
            var maker = new PartMaker(geometry, positions, normals, smooth, flags, description, transform.FlipsWinding,
                options.GameObjectPerGroup ? key.Group : null, key.Material, faces.Length);
            built[p] = maker.Make(faces);
        });

        var objects = new List<ObjModelObject>();
        // Sorted by object number, which rises through the text, so objects come out in file order
        // even when the parts of one object are not next to each other.
        var byObject = new SortedDictionary<int, List<ObjMeshPart>>();
        for (var p = 0; p < partKeys.Count; p++)
        {
            // A part can end up without meshes, when its faces were all left out or gave no
            // triangles. An object with only such parts gets no entry.
            if (built[p].Count == 0)
            {
                continue;
            }

            if (!byObject.TryGetValue(partKeys[p].Object, out var list))
            {
                byObject[partKeys[p].Object] = list = [];
            }

            list.AddRange(built[p]);
        }

        foreach (var (index, parts) in byObject)
        {
            var name = geometry.ObjectNames[index];
            // Number 0 is the geometry before any object statement, whose name is null. A blank
            // name on a later object takes the root's name instead.
            objects.Add(new ObjModelObject(string.IsNullOrWhiteSpace(name) ? (index == 0 ? "default" : rootName) : name, parts));
        }

        return new ObjModel(rootName, objects, geometry, skipped);
    }

    private static Vector3[] TransformPositions(ObjGeometry g, VertexTransform t, ParallelOptions parallel)
    {
        var result = new Vector3[g.PositionCount];
        var source = g.Positions;
        const int block = 1 << 16;
        // The block count is rounded up so that the remainder gets a block too: 70,000 positions
        // make two blocks, of 65,536 and 4,464. Blocks never overlap, so the threads write without
        // locking.
        Parallel.For(0, (result.Length + block - 1) / block, parallel, b =>
        {
            var end = Math.Min(result.Length, (b + 1) * block);
            for (var i = b * block; i < end; i++)
            {
                result[i] = t.Position(new Vector3(source[i * 3], source[(i * 3) + 1], source[(i * 3) + 2]));
            }
        });
        return result;
    }

    private static Vector3[] TransformNormals(ObjGeometry g, VertexTransform t)
    {
        var result = new Vector3[g.NormalCount];
        var source = g.Normals;
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = t.Normal(new Vector3(source[i * 3], source[(i * 3) + 1], source[(i * 3) + 2]));
        }

        return result;
    }

    /// <summary>Marks faces whose position and texture indices are all in range, and those with a corner that has no usable normal.</summary>
    private static byte[] ClassifyFaces(ObjGeometry g, ParallelOptions parallel, out int skipped)
    {
        var flags = new byte[g.FaceCount];
        var corners = g.Corners;
        var starts = g.FaceStarts;
        int pc = g.PositionCount, tc = g.TexCoordCount, nc = g.NormalCount;
        var bad = 0;
        const int block = 1 << 15;
        Parallel.For(0, (flags.Length + block - 1) / block, parallel, b =>
        {
            var localBad = 0;
            var end = Math.Min(flags.Length, (b + 1) * block);
            for (var f = b * block; f < end; f++)
            {
                byte flag = Valid;
                for (var c = starts[f] * 3; c < starts[f + 1] * 3; c += 3)
                {
                    var v = corners[c];
                    var vt = corners[c + 1];
                    var vn = corners[c + 2];
                    // The cast turns a negative index into a huge number, so one comparison checks
                    // both ends of the range. A texture index of -1 means the corner has none and
                    // is fine, but -2, which the parser stores for a relative index that points
                    // before the start, drops the face.
                    if ((uint)v >= (uint)pc || (vt != -1 && (uint)vt >= (uint)tc))
                    {
                        // Clears a NeedsNormal bit set by an earlier corner as well, so a dropped
                        // face is exactly 0 and later stages can test for that alone.
                        flag = 0;
                        break;
                    }

                    // A normal index past the file's normals loses the normal, not the face.
                    if ((uint)vn >= (uint)nc)
                    {
                        flag |= NeedsNormal;
                    }
                }

                flags[f] = flag;
                if (flag == 0)
                {
                    localBad++;
                }
            }

            // Threads add their count once per block, not once per bad face, which keeps them from
            // contending for the shared total.
            Interlocked.Add(ref bad, localBad);
        });
        skipped = g.SkippedFaces + bad;
        return flags;
    }

    /// <summary>Per-position normals for the smooth faces that lack some; null when no face needs them.</summary>
    private static Vector3[]? SmoothNormals(ObjGeometry g, Vector3[] positions, byte[] flags)
    {
        Vector3[]? sums = null;
        for (var f = 0; f < flags.Length; f++)
        {
            // Only faces that lack a normal themselves contribute. A neighbour that has all its
            // normals in the file does not influence the average, even where it shares positions.
            if (flags[f] != (Valid | NeedsNormal) || !g.States[g.FaceStates[f]].Smooth)
            {
                continue;
            }

            sums ??= new Vector3[positions.Length];
            // Left at full length on purpose: the length grows with the area, so a face four times
            // as large pulls the shared normal four times as hard. Normalizing here would weight
            // all faces alike.
            var n = FaceNormal(g, positions, f, normalize: false);
            for (var c = g.FaceStarts[f]; c < g.FaceStarts[f + 1]; c++)
            {
                // Summed by position index, so two entries with equal coordinates but different
                // indices are not smoothed together.
                sums[g.Corners[c * 3]] += n;
            }
        }

        if (sums is not null)
        {
            for (var i = 0; i < sums.Length; i++)
            {
                sums[i] = SafeNormalize(sums[i]);
            }
        }

        return sums;
    }

    /// <summary>Newell's normal: for a flat polygon its length is twice the area, and it survives concave corners.</summary>
    internal static Vector3 FaceNormal(ObjGeometry g, Vector3[] positions, int face, bool normalize)
    {
        var start = g.FaceStarts[face];
        var end = g.FaceStarts[face + 1];
        var n = Vector3.Zero;
        // Starting from the last corner brings in the edge that closes the polygon.
        var prev = positions[g.Corners[(end - 1) * 3]];
        for (var c = start; c < end; c++)
        {
            var cur = positions[g.Corners[c * 3]];
            // For the unit square (0,0,0), (1,0,0), (1,1,0), (0,1,0) only the edge along the top
            // adds anything, (1 - 0) * (1 + 1), and the sum is (0,0,2): twice the area of 1,
            // pointing along Z.
            n += new Vector3((prev.Y - cur.Y) * (prev.Z + cur.Z), (prev.Z - cur.Z) * (prev.X + cur.X), (prev.X - cur.X) * (prev.Y + cur.Y));
            prev = cur;
        }

        return normalize ? SafeNormalize(n) : n;
    }

    /// <summary>
    /// Falls back to straight up when the length is zero, tiny, infinite or NaN (a NaN fails the
    /// first comparison), so a degenerate face cannot put NaN into a mesh.
    /// </summary>
    internal static Vector3 SafeNormalize(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-20f && float.IsFinite(length) ? v / length : Vector3.UnitY;
    }

    /// <summary>
    /// Returns the part keys in order of first appearance, and the kept faces in one array where
    /// part p owns Faces[Starts[p]] up to, but not including, Faces[Starts[p + 1]].
    /// </summary>
    private static (List<PartKey> Keys, int[] Faces, int[] Starts) SortFacesIntoParts(ObjGeometry g, byte[] flags, ObjImportOptions options)
    {
        var byGroup = options.GameObjectPerGroup || options.SubMeshPerGroup;
        var keys = new List<PartKey>();
        var index = new Dictionary<PartKey, int>();
        var statePart = new int[g.States.Count];
        for (var s = 0; s < g.States.Count; s++)
        {
            var state = g.States[s];
            // The group is blanked when no option asks for it, so states that differ in group
            // alone fall into the same part.
            var key = new PartKey(state.Object, byGroup ? state.Group : "", state.Material);
            if (!index.TryGetValue(key, out var p))
            {
                index[key] = p = keys.Count;
                keys.Add(key);
            }

            statePart[s] = p;
        }

        // A counting sort keeps each part's faces in the order of the text.
        var starts = new int[keys.Count + 1];
        for (var f = 0; f < flags.Length; f++)
        {
            if (flags[f] != 0)
            {
                // Counts go one slot higher than their part, so that the running sum below turns
                // them into start offsets. Parts with 3, 0 and 2 faces give 0, 3, 0, 2 and then 0,
                // 3, 3, 5; the empty part gets an empty range.
                starts[statePart[g.FaceStates[f]] + 1]++;
            }
        }

        for (var p = 0; p < keys.Count; p++)
        {
            starts[p + 1] += starts[p];
        }

        // A range of an array is a copy, so moving these write positions forward leaves the starts
        // intact for the caller.
        var fill = starts[..^1];
        var faces = new int[starts[^1]];
        for (var f = 0; f < flags.Length; f++)
        {
            if (flags[f] != 0)
            {
                faces[fill[statePart[g.FaceStates[f]]]++] = f;
            }
        }

        return (keys, faces, starts);
    }

    /// <summary>
    /// Compared by value, which lets it serve as a dictionary key. Objects are told apart by
    /// number, so two with the same name are not merged.
    /// </summary>
    private readonly record struct PartKey(int Object, string Group, string Material);

    /// <summary>Mirror, rotation, scale and offset, each skipped where the options say so; normals follow.</summary>
    private readonly struct VertexTransform
    {
        private readonly bool _mirror;
        private readonly bool _rotate;
        private readonly Quaternion _rotation;
        private readonly bool _scale;
        private readonly Vector3 _scaleBy;
        private readonly Vector3 _normalScale;
        private readonly bool _translate;
        private readonly Vector3 _offset;

        public VertexTransform(ObjImportOptions o)
        {
            _mirror = o.UsesRightHanded;
            var q = o.Rotation;
            // Normalizing a quaternion of zero length or with a non-finite component would spread
            // NaN to every vertex, so such a rotation counts as none.
            var ok = float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;
            _rotation = ok ? Quaternion.Normalize(q) : Quaternion.Identity;
            // W is the cosine of half the angle, and q and -q are the same rotation, so a W near
            // either 1 or -1 means there is nothing to turn.
            _rotate = MathF.Abs(_rotation.W) < 1f - 1e-7f;
            _scaleBy = Finite(o.Scale);
            // A scale of zero on all three axes means no scaling, not a model shrunk to a point.
            _scale = _scaleBy != Vector3.Zero;
            _offset = Finite(o.Translation);
            _translate = _offset != Vector3.Zero;

            // Normals take the inverse transpose of the scale: its cofactors, signed by the determinant.
            var s = _scale ? _scaleBy : Vector3.One;
            var det = s.X * s.Y * s.Z;
            // Scale (2,1,1) gives (1,2,2): a slope's normal (1,1,0) becomes (1,2,0), leaning away
            // from the stretched axis as the surface does. The cofactors need no division, so a
            // zero on one axis is no problem, and Normal corrects the length afterwards.
            _normalScale = new Vector3(s.Y * s.Z, s.X * s.Z, s.X * s.Y) * (det < 0 ? -1f : 1f);
            // Two mirrorings cancel out: with the X mirror on, a scale of (-1,1,1) leaves the
            // winding as it was.
            FlipsWinding = (det < 0) != _mirror;
        }

        /// <summary>An odd number of mirrorings turns faces inside out unless their corners are reversed.</summary>
        public bool FlipsWinding { get; }

        /// <summary>
        /// The order matters: scaling comes after rotation and so acts along the final axes. Normal
        /// has to keep the same order for normals to stay in line with the surface; it leaves out
        /// the offset, since a direction does not move.
        /// </summary>
        public Vector3 Position(Vector3 p)
        {
            if (_mirror)
            {
                p.X = -p.X;
            }

            if (_rotate)
            {
                p = Vector3.Transform(p, _rotation);
            }

            if (_scale)
            {
                p *= _scaleBy;
            }

            return _translate ? p + _offset : p;
        }

        public Vector3 Normal(Vector3 n)
        {
            if (_mirror)
            {
                n.X = -n.X;
            }

            if (_rotate)
            {
                n = Vector3.Transform(n, _rotation);
            }

            return SafeNormalize(n * _normalScale);
        }

        private static Vector3 Finite(Vector3 v) =>
            new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f, float.IsFinite(v.Z) ? v.Z : 0f);
    }

    /// <summary>Makes the meshes of one part, starting a new mesh whenever the next face would pass the vertex limit.</summary>
    private sealed class PartMaker
    {
        private readonly ObjGeometry _g;
        private readonly Vector3[] _positions;
        private readonly Vector3[] _normals;
        private readonly Vector3[]? _smooth;
        private readonly byte[] _flags;
        private readonly bool _flip;
        private readonly string? _group;
        private readonly string _material;
        private readonly Vector2 _uvScale;
        private readonly Vector2 _uvOffset;
        private readonly VertexMap _map;
        /// <summary>
        /// The three vertex buffers grow in step: entry i of each belongs to vertex i of the
        /// current mesh.
        /// </summary>
        private readonly GrowBuffer<Vector3> _p;
        private readonly GrowBuffer<Vector3> _n;
        private readonly GrowBuffer<Vector2> _uv;
        private readonly GrowBuffer<ushort> _indices;
        /// <summary>
        /// Scratch space reused for every face, so a maker must not be used by two threads. Its
        /// size relies on no face having more than MaxFaceCorners corners.
        /// </summary>
        private readonly ushort[] _faceVertices = new ushort[ObjChunkParser.MaxFaceCorners];
        private readonly Vector3[] _facePositions = new Vector3[ObjChunkParser.MaxFaceCorners];
        private readonly int[] _triangles = new int[3 * ObjChunkParser.MaxFaceCorners];
        private readonly List<ObjMeshPart> _done = [];

        public PartMaker(ObjGeometry g, Vector3[] positions, Vector3[] normals, Vector3[]? smooth, byte[] flags,
            MaterialDescription? description, bool flip, string? group, string material, int faceCount)
        {
            _g = g;
            _positions = positions;
            _normals = normals;
            _smooth = smooth;
            _flags = flags;
            _flip = flip;
            _group = group;
            _material = material;
            _uvScale = description?.TextureScale ?? Vector2.One;
            _uvOffset = description?.TextureOffset ?? Vector2.Zero;
            // A starting guess of two vertices per face, capped at what one mesh can hold. The
            // product is taken as a long so that a huge face count cannot overflow before the cap
            // applies.
            var expected = (int)Math.Min(Mesh.MaxVertices, (long)faceCount * 2);
            _map = new VertexMap(expected);
            _p = new GrowBuffer<Vector3>(expected);
            _n = new GrowBuffer<Vector3>(expected);
            _uv = new GrowBuffer<Vector2>(expected);
            _indices = new GrowBuffer<ushort>(Math.Min(3 * Mesh.MaxVertices * 2, faceCount * 6));
        }

        public List<ObjMeshPart> Make(ReadOnlySpan<int> faces)
        {
            foreach (var f in faces)
            {
                Face(f);
            }

            // Hands over the last mesh, which no following face would push out.
            Flush();
            return _done;
        }

        private void Face(int f)
        {
            var start = _g.FaceStarts[f];
            var count = _g.FaceStarts[f + 1] - start;
            // Assumes the worst case, that no corner can be shared, and checks before adding
            // anything, so a face never straddles two meshes and an index always fits in a ushort.
            // At 65,533 vertices a quad starts a new mesh, even if it could have reused some.
            if (_p.Count + count > Mesh.MaxVertices)
            {
                Flush();
            }

            var flat = (_flags[f] & NeedsNormal) != 0 && !_g.States[_g.FaceStates[f]].Smooth;
            var flatNormal = flat ? FaceNormal(_g, _positions, f, normalize: true) : default;
            var corners = _g.Corners;
            for (var k = 0; k < count; k++)
            {
                var c = (start + k) * 3;
                int v = corners[c], vt = corners[c + 1], vn = corners[c + 2];
                if ((uint)vn >= (uint)_normals.Length)
                {
                    // All unusable normal indices become one value, so corners that differ only in
                    // a bad index still share a vertex.
                    vn = -1;
                }

                _facePositions[k] = _positions[v];
                if (flat && vn == -1)
                {
                    // Flat corners belong to their face alone: never shared.
                    _faceVertices[k] = Emit(v, vt, flatNormal);
                    continue;
                }

                if (!_map.TryGet(v, vt, vn, out var index))
                {
                    // The smooth array cannot be null here: a corner without a normal that gets
                    // this far belongs to a smooth face flagged NeedsNormal, and one such face is
                    // enough for SmoothNormals to create the array.
                    index = Emit(v, vt, vn >= 0 ? _normals[vn] : _smooth![v]);
                    _map.Add(v, vt, vn, index);
                }

                _faceVertices[k] = index;
            }

            // A triangle needs no splitting, so the cost of its normal is saved.
            var normal = count > 3 ? FaceNormal(_g, _positions, f, normalize: false) : default;
            var triangles = PolygonTriangulator.Triangulate(_facePositions.AsSpan(0, count), normal, _triangles);
            for (var t = 0; t < triangles * 3; t += 3)
            {
                // The triangulator numbers corners within the face; _faceVertices maps those
                // numbers to vertices of the mesh.
                var (a, b, c) = (_faceVertices[_triangles[t]], _faceVertices[_triangles[t + 1]], _faceVertices[_triangles[t + 2]]);
                if (_flip)
                {
                    // Swapping the last two corners reverses the winding. This happens after
                    // triangulation, which works on the corners in file order.
                    _indices.Add(a, c, b);
                }
                else
                {
                    _indices.Add(a, b, c);
                }
            }
        }

        private ushort Emit(int v, int vt, Vector3 normal)
        {
            var index = (ushort)_p.Count;
            _p.Add(_positions[v]);
            _n.Add(normal);
            if (vt >= 0)
            {
                // The material's scale and offset are baked in before v is turned over. With v
                // 0.25, scale 2 and offset 0.1 the result is 1 - 0.6 = 0.4; turning v first would
                // give another place in the picture.
                var uv = (new Vector2(_g.TexCoords[vt * 2], _g.TexCoords[(vt * 2) + 1]) * _uvScale) + _uvOffset;
                // OBJ counts v up from the bottom of the picture; the engine counts it down from the top.
                _uv.Add(new Vector2(uv.X, 1f - uv.Y));
            }
            else
            {
                // A corner without texture coordinates still gets an entry, or the buffers would
                // fall out of step.
                _uv.Add(Vector2.Zero);
            }

            return index;
        }

        private void Flush()
        {
            // Vertices whose faces gave no triangles are dropped here rather than becoming a mesh
            // without indices.
            if (_indices.Count > 0)
            {
                _done.Add(new ObjMeshPart(_group, _material, _p.ToArray(), _n.ToArray(), _uv.ToArray(), _indices.ToArray()));
            }

            _p.Clear();
            _n.Clear();
            _uv.Clear();
            _indices.Clear();
            // Must be emptied together with the buffers, because its values are indices into the
            // mesh just finished.
            _map.Clear();
        }
    }

    /// <summary>
    /// Open-addressing map from (position, texture coordinate, normal) to a vertex of the current mesh. It grows
    /// to stay at most half full; a mesh never holds more than 65,535 vertices, so 2^17 slots is its ceiling.
    /// </summary>
    private sealed class VertexMap
    {
        private int[] _keys = [];
        private ushort[] _values = [];
        /// <summary>
        /// A slot is in use only if its stamp equals _stamp. That starts at 1 so that the zeros of
        /// a new array read as empty.
        /// </summary>
        private int[] _stamps = [];
        private int _mask;
        private int _count;
        private int _stamp = 1;

        public VertexMap(int expected)
        {
            // The size stays a power of two so that _mask can replace a modulo. An expected 1,000
            // vertices gives 2,048 slots.
            var size = 64;
            while (size < expected * 2 && size < (1 << 17))
            {
                size <<= 1;
            }

            Allocate(size);
        }

        public void Clear()
        {
            // Raising the stamp makes all slots stale at once, without wiping the arrays for each
            // new mesh.
            _stamp++;
            _count = 0;
        }

        public bool TryGet(int v, int vt, int vn, out ushort index)
        {
            for (var slot = Hash(v, vt, vn) & _mask; ; slot = (slot + 1) & _mask)
            {
                // Entries are never removed singly, so the first empty slot proves the key is
                // absent. The loop ends because at least half the slots are empty.
                if (_stamps[slot] != _stamp)
                {
                    index = 0;
                    return false;
                }

                if (_keys[slot * 3] == v && _keys[(slot * 3) + 1] == vt && _keys[(slot * 3) + 2] == vn)
                {
                    index = _values[slot];
                    return true;
                }
            }
        }

        /// <summary>
        /// Expects a key that TryGet has just failed to find; it does not look for duplicates
        /// itself.
        /// </summary>
        public void Add(int v, int vt, int vn, ushort index)
        {
            // Has to come before the slot is chosen, since growing changes the mask. With 64
            // slots, the 33rd entry (66 > 64) doubles the table.
            if ((_count + 1) * 2 > _stamps.Length)
            {
                Rehash();
            }

            var slot = Hash(v, vt, vn) & _mask;
            while (_stamps[slot] == _stamp)
            {
                slot = (slot + 1) & _mask;
            }

            _stamps[slot] = _stamp;
            _keys[slot * 3] = v;
            _keys[(slot * 3) + 1] = vt;
            _keys[(slot * 3) + 2] = vn;
            _values[slot] = index;
            _count++;
        }

        private void Allocate(int size)
        {
            _mask = size - 1;
            _keys = new int[size * 3];
            _values = new ushort[size];
            _stamps = new int[size];
        }

        private void Rehash()
        {
            var (keys, values, stamps, stamp) = (_keys, _values, _stamps, _stamp);
            Allocate(_stamps.Length * 2);
            // Add counts every entry again as it is moved. The new table is twice the size, so
            // those calls cannot trigger another rehash.
            _count = 0;
            for (var slot = 0; slot < stamps.Length; slot++)
            {
                if (stamps[slot] == stamp)
                {
                    Add(keys[slot * 3], keys[(slot * 3) + 1], keys[(slot * 3) + 2], values[slot]);
                }
            }
        }

        private static int Hash(int v, int vt, int vn)
        {
            var h = (uint)v * 0x9E3779B1u;
            h ^= (uint)vt * 0x85EBCA77u;
            h ^= (uint)vn * 0xC2B2AE3Du;
            // Folds the high bits into the low ones, which are all the mask keeps. The result may
            // be negative, but the mask still yields a valid slot.
            return (int)(h ^ (h >> 15));
        }
    }
}
