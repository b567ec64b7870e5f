namespace Ombrel.Platform.ObjImport;

/// <summary>
/// An append-only array that parsers fill without a per-item allocation; the array may be longer than the count.
/// It may start as a window of an array shared with other buffers (each slice of a file filling its own part of
/// the whole), and moves to an array of its own only if it outgrows the window.
/// </summary>
internal sealed class GrowBuffer<T>
    where T : unmanaged
{
    private T[] _items;
    private int _offset;
    private int _capacity;

    public GrowBuffer(int capacity = 256)
    {
        _items = new T[Math.Max(4, capacity)];
        _capacity = _items.Length;
    }

    /// <summary>A buffer over <paramref name="capacity"/> items of <paramref name="shared"/> from <paramref name="offset"/>.</summary>
    public GrowBuffer(T[] shared, int offset, int capacity)
    {
        _items = shared;
        _offset = offset;
        _capacity = capacity;
    }

    public int Count { get; private set; }

    /// <summary>The array from its first item (a buffer of its own; see <see cref="IsWindowOf"/>).</summary>
    public T[] Items => _items;

    /// <summary>Where the items start in the shared array, while the buffer is a window of it.</summary>
    public int Offset => _offset;

    public bool IsWindowOf(T[] shared) => ReferenceEquals(_items, shared);

    public Span<T> AsSpan() => _items.AsSpan(_offset, Count);

    public void Add(T item)
    {
        if (Count == _capacity)
        {
            Grow(Count + 1);
        }

        _items[_offset + Count++] = item;
    }

    public void Add(T a, T b, T c)
    {
        if (Count + 3 > _capacity)
        {
            Grow(Count + 3);
        }

        var at = _offset + Count;
        _items[at] = a;
        _items[at + 1] = b;
        _items[at + 2] = c;
        Count += 3;
    }

    public void AddRange(ReadOnlySpan<T> items)
    {
        if (Count + items.Length > _capacity)
        {
            Grow(Count + items.Length);
        }

        items.CopyTo(_items.AsSpan(_offset + Count));
        Count += items.Length;
    }

    /// <summary>Room for <paramref name="items"/> more, to fill and then <see cref="Commit"/>.</summary>
    public Span<T> Reserve(int items)
    {
        if (Count + items > _capacity)
        {
            Grow(Count + items);
        }

        return _items.AsSpan(_offset + Count, items);
    }

    public void Commit(int items) => Count += items;

    public void Clear() => Count = 0;

    /// <summary>Lets go of the items, keeping the count: for a buffer copied elsewhere whose count is still read.</summary>
    public void Release()
    {
        _items = [];
        _offset = _capacity = 0;
    }

    public T[] ToArray() => AsSpan().ToArray();

    private void Grow(int needed)
    {
        var size = Math.Max(needed, (int)Math.Min(Array.MaxLength, (long)_capacity * 2));
        var own = new T[size];
        AsSpan().CopyTo(own);
        (_items, _offset, _capacity) = (own, 0, size);
    }
}
