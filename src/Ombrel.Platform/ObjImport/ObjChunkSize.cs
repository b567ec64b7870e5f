namespace Ombrel.Platform.ObjImport;

/// <summary>
/// How much a slice of OBJ text holds, counted by a quick pass over its lines before it is parsed, so that the
/// slice's buffers are allocated once at their size: buffers that double as they fill would hold up to twice
/// the model, and leave as much garbage behind, beside the downloaded text.
/// </summary>
internal readonly record struct ObjChunkSize(int Positions, int TexCoords, int Normals, int Faces, int Corners)
{
    /// <summary>
    /// Counts "v", "vt", "vn" and "f" lines and the words after "f" (one a corner). Lines that only a full parse
    /// understands (continued lines, leading blanks) are missed; the buffers then grow as they must.
    /// </summary>
    public static ObjChunkSize Count(ReadOnlySpan<byte> text)
    {
        int v = 0, vt = 0, vn = 0, f = 0;
        long corners = 0;
        while (text.Length > 0)
        {
            var end = text.IndexOf((byte)'\n');
            var line = end < 0 ? text : text[..end];
            text = end < 0 ? [] : text[(end + 1)..];
            if (line.Length < 2)
            {
                continue;
            }

            switch (line[0], line[1])
            {
                case ((byte)'v', (byte)' ' or (byte)'\t'):
                    v++;
                    break;
                case ((byte)'v', (byte)'t'):
                    vt++;
                    break;
                case ((byte)'v', (byte)'n'):
                    vn++;
                    break;
                case ((byte)'f', (byte)' ' or (byte)'\t'):
                    f++;
                    corners += Words(line[2..]);
                    break;
            }
        }

        return new ObjChunkSize(v, vt, vn, f, (int)Math.Min(corners, int.MaxValue / 4));
    }

    /// <summary>Small buffers that grow: for text whose size is not known beforehand.</summary>
    public static readonly ObjChunkSize Unknown = new(1024, 1024, 1024, 1024, 4096);

    public static ObjChunkSize Total(IEnumerable<ObjChunkSize> sizes) => sizes.Aggregate(default(ObjChunkSize), (a, b) =>
        new ObjChunkSize(Add(a.Positions, b.Positions), Add(a.TexCoords, b.TexCoords), Add(a.Normals, b.Normals), Add(a.Faces, b.Faces), Add(a.Corners, b.Corners)));

    /// <summary>No more than the limits let a parse keep: past them it stops with an error.</summary>
    public ObjChunkSize Within(ObjLimits limits)
    {
        var vertices = limits.MaxVertices + 1;
        var triangles = (int)Math.Min(limits.MaxTriangles + 1, int.MaxValue / 12);
        return new ObjChunkSize(Math.Min(Positions, vertices), Math.Min(TexCoords, vertices), Math.Min(Normals, vertices),
            Math.Min(Faces, triangles), Math.Min(Corners, 3 * triangles));
    }

    private static int Add(int a, int b) => (int)Math.Min((long)a + b, int.MaxValue / 4);

    private static int Words(ReadOnlySpan<byte> rest)
    {
        var words = 0;
        var inWord = false;
        foreach (var b in rest)
        {
            var blank = b is (byte)' ' or (byte)'\t' or (byte)'\r';
            if (!blank && !inWord)
            {
                words++;
            }

            inWord = !blank;
        }

        return words;
    }
}
