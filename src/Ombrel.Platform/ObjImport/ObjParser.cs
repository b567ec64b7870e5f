namespace Ombrel.Platform.ObjImport;

/// <summary>
/// OBJ text to <see cref="ObjGeometry"/>: spans over the UTF-8 bytes, in slices on several threads for large
/// files. Pure and thread-safe; never throws on bad text (it counts what it skipped, or sets an error).
/// </summary>
public static class ObjParser
{
    /// <summary>Below this size one thread is faster than handing out slices.</summary>
    private const int MinSliceBytes = 1 << 20;

    /// <summary>Threads the parse may use: leave two cores to the frame loop and the camera decoder.</summary>
    public static int DefaultThreads => Math.Max(1, Environment.ProcessorCount - 2);

    /// <summary>Parses on up to <paramref name="threads"/> threads (slices of at least 1 MB).</summary>
    public static ObjGeometry Parse(ReadOnlyMemory<byte> utf8, int threads = 1, ObjLimits? limits = null, CancellationToken cancel = default)
    {
        limits ??= ObjLimits.Default;
        var slices = Math.Clamp(Math.Min(threads, utf8.Length / MinSliceBytes), 1, 64);
        if (slices == 1)
        {
            return Join([ObjChunkParser.Parse(utf8.Span, limits, cancel)], limits);
        }

        var bounds = SliceBounds(utf8.Span, slices);
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = threads };
        var sizes = new ObjChunkSize[bounds.Count - 1];
        Parallel.For(0, sizes.Length, parallel, i => sizes[i] = ObjChunkSize.Count(utf8.Span[bounds[i]..bounds[i + 1]]).Within(limits));
        // A file past the limits stops parsing early: it gets small buffers that grow, not windows for all it claims.
        var windows = ObjChunkSize.Total(sizes).Within(limits) == ObjChunkSize.Total(sizes) ? new ObjChunkWindows(sizes) : null;
        var chunks = new ObjChunk[sizes.Length];
        Parallel.For(0, chunks.Length, parallel, i =>
            chunks[i] = ObjChunkParser.Parse(utf8.Span[bounds[i]..bounds[i + 1]], limits, windows is null ? new ObjChunk(ObjChunkSize.Unknown) : new ObjChunk(windows, i), cancel));
        return Join(chunks, limits, windows);
    }

    /// <summary>Slice edges just after a line break that does not continue the line before it.</summary>
    private static List<int> SliceBounds(ReadOnlySpan<byte> text, int slices)
    {
        var bounds = new List<int> { 0 };
        for (var k = 1; k < slices; k++)
        {
            var at = Math.Max(bounds[^1], (int)((long)text.Length * k / slices));
            while (at < text.Length)
            {
                var nl = text[at..].IndexOf((byte)'\n');
                if (nl < 0)
                {
                    at = text.Length;
                    break;
                }

                at += nl + 1;
                var lineStart = at - 1;
                var prev = text[..lineStart].LastIndexOf((byte)'\n') + 1;
                if (!ObjChunkParser.EndsWithContinuation(text[prev..lineStart]))
                {
                    break;
                }
            }

            if (at > bounds[^1] && at < text.Length)
            {
                bounds.Add(at);
            }
        }

        bounds.Add(text.Length);
        return bounds;
    }

    private static ObjGeometry Join(ObjChunk[] chunks, ObjLimits limits, ObjChunkWindows? windows = null)
    {
        var geometry = new ObjGeometry();
        long positions = 0, texCoords = 0, normals = 0, corners = 0, faces = 0, triangles = 0;
        foreach (var c in chunks)
        {
            geometry.Error ??= c.Error;
            positions += c.Positions.Count / 3;
            texCoords += c.TexCoords.Count / 2;
            normals += c.Normals.Count / 3;
            corners += c.Corners.Count / 3;
            faces += c.FaceCornerCounts.Count;
            triangles += c.TriangleCount;
            geometry.SkippedFaces += c.SkippedFaces;
            geometry.BadNumbers += c.BadNumbers;
        }

        if (geometry.Error is null && Math.Max(positions, Math.Max(texCoords, normals)) > limits.MaxVertices)
        {
            geometry.Error = $"OBJ model too large: more than {limits.MaxVertices} vertices";
        }
        else if (geometry.Error is null && triangles > limits.MaxTriangles)
        {
            geometry.Error = $"OBJ model too large: more than {limits.MaxTriangles} triangles";
        }

        if (geometry.Error is not null)
        {
            return geometry;
        }

        geometry.PositionCount = (int)positions;
        geometry.TexCoordCount = (int)texCoords;
        geometry.NormalCount = (int)normals;
        geometry.TriangleCount = triangles;
        if (chunks.Length == 1)
        {
            // One slice: hand its buffers over as they are.
            var only = chunks[0];
            geometry.Positions = only.Positions.Items;
            geometry.TexCoords = only.TexCoords.Items;
            geometry.Normals = only.Normals.Items;
            geometry.Corners = only.Corners.Items;
        }
        else
        {
            geometry.Positions = Joined(chunks, windows?.Positions, c => c.Positions);
            geometry.TexCoords = Joined(chunks, windows?.TexCoords, c => c.TexCoords);
            geometry.Normals = Joined(chunks, windows?.Normals, c => c.Normals);
            geometry.Corners = Joined(chunks, windows?.Corners, c => c.Corners);
        }

        var starts = new int[faces + 1];
        var faceStates = new int[faces];
        var states = new List<ObjFaceState>();
        var objectNames = new List<string?> { null };
        var libraries = new List<string>();
        var current = new ObjFaceState(0, "default", "", true);
        int face = 0, corner = 0, positionBase = 0, texBase = 0, normalBase = 0, cornerSlotBase = 0;
        foreach (var c in chunks)
        {
            var objectBase = objectNames.Count;
            objectNames.AddRange(c.ObjectNames);
            libraries.AddRange(c.MaterialLibraries);

            // Local states only carry what the slice changed; lay them over the state the slice started in.
            var stateBase = states.Count;
            var atStart = current;
            foreach (var s in c.States)
            {
                current = new ObjFaceState(
                    s.Object is { } o ? objectBase + o : atStart.Object,
                    s.Group ?? atStart.Group,
                    s.Material ?? atStart.Material,
                    s.Smooth ?? atStart.Smooth);
                states.Add(current);
            }

            foreach (var n in c.FaceCornerCounts.AsSpan())
            {
                starts[face] = corner;
                face++;
                corner += n;
            }

            var cs = c.FaceStates.AsSpan();
            for (var i = 0; i < cs.Length; i++)
            {
                faceStates[face - cs.Length + i] = stateBase + cs[i];
            }

            foreach (var slot in c.RelativeSlots.AsSpan())
            {
                var global = cornerSlotBase + slot;
                var resolved = geometry.Corners[global] + (slot % 3) switch { 0 => positionBase, 1 => texBase, _ => normalBase };
                geometry.Corners[global] = resolved < 0 ? -2 : resolved;
            }

            positionBase += c.Positions.Count / 3;
            texBase += c.TexCoords.Count / 2;
            normalBase += c.Normals.Count / 3;
            cornerSlotBase += c.Corners.Count;
        }

        starts[faces] = corner;
        geometry.FaceStarts = starts;
        geometry.FaceStates = faceStates;
        geometry.States = states;
        geometry.ObjectNames = objectNames;
        geometry.MaterialLibraries = libraries;
        return geometry;
    }

    /// <summary>The slices' items in one array: the shared one when every slice stayed in its window, else a copy.</summary>
    private static T[] Joined<T>(ObjChunk[] chunks, ObjChunkWindows.Shared<T>? shared, Func<ObjChunk, GrowBuffer<T>> pick)
        where T : unmanaged =>
        shared is not null && shared.TryCompact(chunks.Select(pick)) ? shared.Array : Concat(chunks, pick);

    private static T[] Concat<T>(ObjChunk[] chunks, Func<ObjChunk, GrowBuffer<T>> pick)
        where T : unmanaged
    {
        var total = 0L;
        foreach (var c in chunks)
        {
            total += pick(c).Count;
        }

        // Each slice's buffer goes as soon as it is copied: the slices and the whole are not all held at once.
        var all = new T[total];
        var at = 0;
        foreach (var c in chunks)
        {
            var buffer = pick(c);
            buffer.AsSpan().CopyTo(all.AsSpan(at));
            at += buffer.Count;
            buffer.Release();
        }

        return all;
    }
}
