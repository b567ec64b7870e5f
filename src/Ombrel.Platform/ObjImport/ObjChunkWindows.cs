namespace Ombrel.Platform.ObjImport;

/// <summary>
/// The arrays that all slices of one file fill, each slice in a window sized by its <see cref="ObjChunkSize"/>, so
/// that joining the slices moves items within the arrays instead of copying them into new ones: the model is
/// held once, not twice, beside the text it came from.
/// </summary>
internal sealed class ObjChunkWindows(IReadOnlyList<ObjChunkSize> sizes)
{
    public Shared<float> Positions { get; } = new(sizes, s => 3 * s.Positions);

    public Shared<float> TexCoords { get; } = new(sizes, s => 2 * s.TexCoords);

    public Shared<float> Normals { get; } = new(sizes, s => 3 * s.Normals);

    public Shared<int> Corners { get; } = new(sizes, CornerSlots);

    /// <summary>Room for a slice's corners, and for the largest face beyond them (the parser reserves that much).</summary>
    public static int CornerSlots(ObjChunkSize size) => 3 * (size.Corners + ObjChunkParser.MaxFaceCorners);

    /// <summary>One shared array and the slices' windows in it.</summary>
    internal sealed class Shared<T>
        where T : unmanaged
    {
        private readonly int[] _starts;

        public Shared(IReadOnlyList<ObjChunkSize> sizes, Func<ObjChunkSize, int> items)
        {
            _starts = new int[sizes.Count + 1];
            long total = 0;
            for (var i = 0; i < sizes.Count; i++)
            {
                _starts[i] = (int)total;
                total += items(sizes[i]);
            }

            _starts[^1] = (int)Math.Min(total, System.Array.MaxLength);
            Array = new T[_starts[^1]];
        }

        public T[] Array { get; }

        public GrowBuffer<T> For(int slice) => new(Array, _starts[slice], _starts[slice + 1] - _starts[slice]);

        /// <summary>
        /// Moves the slices' items together at the start of the array, in order; false (nothing moved) when a
        /// slice outgrew its window and holds its items elsewhere.
        /// </summary>
        public bool TryCompact(IEnumerable<GrowBuffer<T>> buffers)
        {
            var list = buffers.ToList();
            if (!list.All(b => b.IsWindowOf(Array)))
            {
                return false;
            }

            var at = 0;
            foreach (var b in list)
            {
                System.Array.Copy(Array, b.Offset, Array, at, b.Count);
                at += b.Count;
            }

            return true;
        }
    }
}
