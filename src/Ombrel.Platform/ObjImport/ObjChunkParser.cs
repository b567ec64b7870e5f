/*
 * Turns one slice of OBJ text into the buffers of an ObjChunk. Run cuts the text into lines, glues
 * continued ones together, and passes each to Line, which picks a handler from its first bytes:
 * Vector for numbers, Face for polygons, NewState for names and smoothing. They share the chunk
 * and the index of the current state, so lines must be handled in text order: a face takes its
 * state, and the counts its negative indices refer to, from what came before it. Bad numbers and
 * faces are counted and parsing goes on; a passed limit or a cancellation sets the chunk's Error,
 * which ends the loop.
 */
using System.Buffers;
using System.Text;

namespace Ombrel.Platform.ObjImport;

/// <summary>Parses one slice of OBJ text (whole lines) into an <see cref="ObjChunk"/>. Never throws on bad text.</summary>
internal sealed class ObjChunkParser
{
    /// <summary>Polygons with more corners are skipped: no real model has them, and each costs a fan of triangles.</summary>
    public const int MaxFaceCorners = 4096;

    private readonly ObjChunk _chunk;
    private readonly ObjLimits _limits;
    /// <summary>
    /// Index into the chunk's States of the entry in force, stored with each face kept. It starts
    /// at 0, the all-null entry every chunk is created with, so faces before any statement inherit
    /// everything from earlier slices.
    /// </summary>
    private int _state;

    private ObjChunkParser(ObjLimits limits, ObjChunk chunk)
    {
        _limits = limits;
        _chunk = chunk;
    }

    /// <summary>Parses into buffers of the chunk's own, sized by a first pass over the text.</summary>
    public static ObjChunk Parse(ReadOnlySpan<byte> text, ObjLimits limits, CancellationToken cancel) =>
        Parse(text, limits, new ObjChunk(ObjChunkSize.Count(text).Within(limits)), cancel);

    /// <summary>Parses into the given chunk (one that fills its windows of shared arrays).</summary>
    public static ObjChunk Parse(ReadOnlySpan<byte> text, ObjLimits limits, ObjChunk chunk, CancellationToken cancel)
    {
        var parser = new ObjChunkParser(limits, chunk);
        parser.Run(text, cancel);
        return parser._chunk;
    }

    private void Run(ReadOnlySpan<byte> text, CancellationToken cancel)
    {
        // Rented at the first continued line and reused for later ones; text without continuations
        // never rents it.
        byte[]? joined = null;
        var pos = 0;
        var lines = 0;
        try
        {
            while (pos < text.Length && _chunk.Error is null)
            {
                var end = text[pos..].IndexOf((byte)'\n');
                var lineEnd = end < 0 ? text.Length : pos + end;
                var line = text[pos..lineEnd];
                // Moved past the line break before the line is handled, because JoinContinued
                // reads its further lines from here and moves it on again.
                pos = end < 0 ? text.Length : lineEnd + 1;
                if (EndsWithContinuation(line))
                {
                    joined ??= ArrayPool<byte>.Shared.Rent(4096);
                    var length = JoinContinued(text, line, ref pos, ref joined);
                    Line(joined.AsSpan(0, length));
                }
                else
                {
                    Line(line);
                }

                // Looks at the token once in 65,536 lines, a joined line counting as one.
                // Cancellation is reported through Error, not by an exception.
                if ((++lines & 0xFFFF) == 0 && cancel.IsCancellationRequested)
                {
                    _chunk.Error = "OBJ import cancelled";
                }
            }
        }
        finally
        {
            if (joined is not null)
            {
                ArrayPool<byte>.Shared.Return(joined);
            }
        }
    }

    /// <summary>
    /// Carriage returns at the end are passed over, so a backslash also counts in text with CRLF
    /// line ends. Any other byte after the backslash, even a space, makes the line an ordinary one.
    /// </summary>
    internal static bool EndsWithContinuation(ReadOnlySpan<byte> line)
    {
        var i = line.Length - 1;
        while (i >= 0 && line[i] == (byte)'\r')
        {
            i--;
        }

        return i >= 0 && line[i] == (byte)'\\';
    }

    /// <summary>Glues a line ending in '\' to the lines that follow it, a space in place of each break.</summary>
    private static int JoinContinued(ReadOnlySpan<byte> text, ReadOnlySpan<byte> first, ref int pos, ref byte[] buffer)
    {
        var length = 0;
        var line = first;
        while (true)
        {
            var continued = EndsWithContinuation(line);
            // Cutting at the last backslash also drops the carriage returns that may follow it.
            var body = continued ? line[..line.LastIndexOf((byte)'\\')] : line;
            // The extra byte is for the space added after each piece.
            if (length + body.Length + 1 > buffer.Length)
            {
                var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length * 2, length + body.Length + 1));
                buffer.AsSpan(0, length).CopyTo(bigger);
                ArrayPool<byte>.Shared.Return(buffer);
                // Handed back through the ref parameter: the old array has already gone back to
                // the pool, so Run must use and return this one.
                buffer = bigger;
            }

            body.CopyTo(buffer.AsSpan(length));
            length += body.Length;
            // Keeps words on either side of the break apart: "f 1 2\" followed by "3 4" becomes "f
            // 1 2 3 4 ", not a face with a corner 23.
            buffer[length++] = (byte)' ';
            // Text that ends on a backslash has nothing left to join, so the pieces gathered so
            // far are the line.
            if (!continued || pos >= text.Length)
            {
                return length;
            }

            var end = text[pos..].IndexOf((byte)'\n');
            var lineEnd = end < 0 ? text.Length : pos + end;
            line = text[pos..lineEnd];
            pos = end < 0 ? text.Length : lineEnd + 1;
        }
    }

    private void Line(ReadOnlySpan<byte> line)
    {
        var i = Utf8Numbers.SkipBlanks(line, 0);
        // Guarantees that c1 below exists; blank lines and lines of a single character end here.
        if (i + 1 >= line.Length)
        {
            return;
        }

        var c0 = line[i];
        var c1 = line[i + 1];
        switch (c0)
        {
            case (byte)'v' when Utf8Numbers.IsBlank(c1):
                Vector(line, i + 1, _chunk.Positions, 3, _limits.MaxVertices, "vertices");
                break;
            case (byte)'v' when c1 == (byte)'t' && i + 2 < line.Length && Utf8Numbers.IsBlank(line[i + 2]):
                Vector(line, i + 2, _chunk.TexCoords, 2, _limits.MaxVertices, "texture coordinates");
                break;
            case (byte)'v' when c1 == (byte)'n' && i + 2 < line.Length && Utf8Numbers.IsBlank(line[i + 2]):
                Vector(line, i + 2, _chunk.Normals, 3, _limits.MaxVertices, "normals");
                break;
            case (byte)'f' when Utf8Numbers.IsBlank(c1):
                Face(line, i + 1);
                break;
            case (byte)'o' when Utf8Numbers.IsBlank(c1):
                _chunk.ObjectNames.Add(Rest(line, i + 1));
                // The index counts names within this slice, from 0, and is taken after the name is
                // added.
                NewState(objectIndex: _chunk.ObjectNames.Count - 1);
                break;
            case (byte)'g' when Utf8Numbers.IsBlank(c1):
                // NewState reads null as "keep the current group", so a "g" without a name has to
                // pass a real one to leave that group.
                NewState(group: Rest(line, i + 1) is { Length: > 0 } g ? g : "default");
                break;
            case (byte)'s' when Utf8Numbers.IsBlank(c1):
                var value = Rest(line, i + 1);
                NewState(smooth: value is not ("off" or "0" or ""));
                break;
            case (byte)'u' when Keyword(line, i, "usemtl"u8):
                NewState(material: Rest(line, i + 6));
                break;
            case (byte)'m' when Keyword(line, i, "mtllib"u8):
                _chunk.MaterialLibraries.Add(Rest(line, i + 6));
                break;
            default:
                // Comments, lines, points, curves and statements this importer does not draw.
                break;
        }
    }

    /// <summary>
    /// Matches whole words only: the keyword must end the line or be followed by a blank, so
    /// "usemtlx" is not taken for "usemtl".
    /// </summary>
    private static bool Keyword(ReadOnlySpan<byte> line, int i, ReadOnlySpan<byte> word) =>
        line[i..].StartsWith(word) && (i + word.Length == line.Length || Utf8Numbers.IsBlank(line[i + word.Length]));

    /// <summary>
    /// Trims blanks at both ends but keeps those inside, so "o left wing " gives "left wing".
    /// </summary>
    private static string Rest(ReadOnlySpan<byte> line, int i)
    {
        var rest = line[Math.Min(i, line.Length)..];
        var start = Utf8Numbers.SkipBlanks(rest, 0);
        var end = rest.Length;
        while (end > start && Utf8Numbers.IsBlank(rest[end - 1]))
        {
            end--;
        }

        // Names are short; anything longer is garbage and would only bloat the scene.
        return Encoding.UTF8.GetString(rest[start..Math.Min(end, start + 1024)]);
    }

    /// <summary>
    /// Copies the current state with the given values replaced and makes the copy current; null
    /// keeps the old value. After "g a" and "usemtl b" the last entry has group a, material b, and
    /// null for object and smoothing. Entries are added, not changed, because earlier faces refer
    /// to them by index.
    /// </summary>
    private void NewState(int? objectIndex = null, string? group = null, string? material = null, bool? smooth = null)
    {
        var last = _chunk.States[_state];
        _chunk.States.Add(new ObjChunk.LocalState(
            objectIndex ?? last.Object,
            group ?? last.Group,
            material ?? last.Material,
            smooth ?? last.Smooth));
        _state = _chunk.States.Count - 1;
    }

    private void Vector(ReadOnlySpan<byte> line, int pos, GrowBuffer<float> into, int size, int cap, string what)
    {
        // Every vector is kept, even a bad one, so that the indices after it still point where the author meant.
        if (into.Count >= (long)cap * size)
        {
            _chunk.Error = $"OBJ model too large: more than {cap} {what}";
            return;
        }

        // The components are read left to right through the shared pos; further numbers on the
        // line, such as a fourth after "v", are left unread.
        var a = Component(line, ref pos, false);
        var b = Component(line, ref pos, size == 2);
        if (size == 3)
        {
            into.Add(a, b, Component(line, ref pos, false));
        }
        else
        {
            into.Add(a);
            into.Add(b);
        }
    }

    /// <summary>One number of a vector; 0 and counted when it is missing or unreadable (a texture coordinate may leave out v).</summary>
    private float Component(ReadOnlySpan<byte> line, ref int pos, bool optional)
    {
        // Kept so that a failed read can be told apart below: "vt 0.5" merely leaves out v and is
        // not counted, while "vt 0.5 x" is.
        var before = pos;
        if (Utf8Numbers.TryReadFloat(line, ref pos, out var v))
        {
            return v;
        }

        if (!(optional && Utf8Numbers.SkipBlanks(line, before) >= line.Length))
        {
            _chunk.BadNumbers++;
        }

        return 0f;
    }

    private void Face(ReadOnlySpan<byte> line, int pos)
    {
        var corners = 0;
        var valid = true;
        var relative = false;
        // Taken at this line, since a negative index counts back from the vectors read before the
        // face, not from all those in the slice.
        var counts = new Counts(_chunk.Positions.Count / 3, _chunk.TexCoords.Count / 2, _chunk.Normals.Count / 3);
        // Written straight into the corner buffer, and kept only if the whole face reads.
        var slots = _chunk.Corners.Reserve(3 * MaxFaceCorners);
        while (true)
        {
            pos = Utf8Numbers.SkipBlanks(line, pos);
            if (pos >= line.Length || line[pos] == (byte)'#')
            {
                break;
            }

            // Checked before the slots are written, as only MaxFaceCorners corners were reserved;
            // a face of exactly that many still passes.
            if (corners == MaxFaceCorners)
            {
                valid = false;
                break;
            }

            var slot = corners * 3;
            corners++;
            slots[slot] = Index(line, ref pos, counts.Positions, ref valid, ref relative);
            // Both start as absent and are overwritten only when written in the text: "7//2" gives
            // 6, -1, 1.
            slots[slot + 1] = -1;
            slots[slot + 2] = -1;
            if (pos < line.Length && line[pos] == (byte)'/')
            {
                pos++;
                if (pos < line.Length && line[pos] != (byte)'/')
                {
                    slots[slot + 1] = Index(line, ref pos, counts.TexCoords, ref valid, ref relative);
                }

                if (pos < line.Length && line[pos] == (byte)'/')
                {
                    pos++;
                    slots[slot + 2] = Index(line, ref pos, counts.Normals, ref valid, ref relative);
                }
            }

            // Leftover characters, as in "1/2/3/4", spoil the face; skipping them keeps them from
            // being read as another corner.
            if (pos < line.Length && !Utf8Numbers.IsBlank(line[pos]))
            {
                valid = false;
                pos = Utf8Numbers.SkipToken(line, pos);
            }
        }

        if (!valid || corners < 3)
        {
            _chunk.SkippedFaces++;
            return;
        }

        // A fan over n corners has n - 2 triangles, so a quad adds 2. The face that would pass the
        // limit is not kept.
        if (_chunk.TriangleCount + corners - 2 > _limits.MaxTriangles)
        {
            _chunk.Error = $"OBJ model too large: more than {_limits.MaxTriangles} triangles";
            return;
        }

        // Read before Commit moves the count on: this is the slot of the face's first position
        // index.
        var baseSlot = _chunk.Corners.Count;
        _chunk.Corners.Commit(corners * 3);
        if (relative)
        {
            RecordRelative(line, baseSlot, corners);
        }

        // One entry goes into each of these two buffers per face kept, so the same position in
        // both describes the same face.
        _chunk.FaceCornerCounts.Add(corners);
        _chunk.FaceStates.Add(_state);
        _chunk.TriangleCount += corners - 2;
    }

    /// <summary>One index of a corner, 0-based; a negative one counts back from <paramref name="count"/> (this slice's).</summary>
    private static int Index(ReadOnlySpan<byte> line, ref int pos, int count, ref bool valid, ref bool relative)
    {
        // OBJ indices start at 1, so 0 names nothing and is as bad as unreadable text.
        if (!Utf8Numbers.TryReadInt(line, ref pos, out var raw) || raw == 0)
        {
            valid = false;
            pos = Utf8Numbers.SkipToken(line, pos);
            return -2;
        }

        if (raw > 0)
        {
            return raw - 1;
        }

        relative = true;
        // With 10 positions read, -1 gives 9. With only 2, -5 gives -3, which points into an
        // earlier slice; if the slices before hold 10 positions, the join makes it 7. Until then
        // such a result can look like -1 (absent) or -2 (invalid), which is why the slot must be
        // recorded.
        return count + raw;
    }

    private readonly record struct Counts(int Positions, int TexCoords, int Normals);

    /// <summary>Walks the face's tokens again to list the slots that were written as negative numbers.</summary>
    private void RecordRelative(ReadOnlySpan<byte> line, int baseSlot, int corners)
    {
        // Passes over the "f" itself. The face has already been read as valid, so each token
        // walked below has at most three parts.
        var pos = Utf8Numbers.SkipBlanks(line, 0);
        pos = Utf8Numbers.SkipToken(line, pos);
        for (var c = 0; c < corners; c++)
        {
            pos = Utf8Numbers.SkipBlanks(line, pos);
            var part = 0;
            // True only at the first character of a part, the one place where a minus sign marks a
            // relative index.
            var atNumber = true;
            while (pos < line.Length && !Utf8Numbers.IsBlank(line[pos]))
            {
                if (line[pos] == (byte)'/')
                {
                    part++;
                    atNumber = true;
                }
                else if (atNumber)
                {
                    if (line[pos] == (byte)'-')
                    {
                        // For "f 1//-1 2//-1 3//-1" with baseSlot 30 this lists 32, 35 and 38.
                        // Corners are committed in threes, so baseSlot is a multiple of 3 and slot
                        // mod 3 equals part.
                        _chunk.RelativeSlots.Add(baseSlot + (c * 3) + part);
                    }

                    atNumber = false;
                }

                pos++;
            }
        }
    }
}
