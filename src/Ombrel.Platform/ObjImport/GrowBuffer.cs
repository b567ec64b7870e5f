namespace Ombrel.Platform.ObjImport;

/// <summary>An append-only array that parsers fill without a per-item allocation; the array may be longer than the count.</summary>
internal sealed class GrowBuffer<T>(int capacity = 256)
    where T : unmanaged
{
    private T[] _items = new T[Math.Max(4, capacity)];

    public int Count { get; private set; }

    public T[] Items => _items;

    public Span<T> AsSpan() => _items.AsSpan(0, Count);

    public void Add(T item)
    {
        if (Count == _items.Length)
        {
            Grow(Count + 1);
        }

        _items[Count++] = item;
    }

    public void Add(T a, T b, T c)
    {
        if (Count + 3 > _items.Length)
        {
            Grow(Count + 3);
        }

        _items[Count] = a;
        _items[Count + 1] = b;
        _items[Count + 2] = c;
        Count += 3;
    }

    public void AddRange(ReadOnlySpan<T> items)
    {
        if (Count + items.Length > _items.Length)
        {
            Grow(Count + items.Length);
        }

        items.CopyTo(_items.AsSpan(Count));
        Count += items.Length;
    }

    /// <summary>Room for <paramref name="items"/> more at the end, filled in place and kept by <see cref="Commit"/>.</summary>
    public Span<T> Reserve(int items)
    {
        if (Count + items > _items.Length)
        {
            Grow(Count + items);
        }

        return _items.AsSpan(Count, items);
    }

    public void Commit(int items) => Count += items;

    public void Clear() => Count = 0;

    public T[] ToArray() => AsSpan().ToArray();

    private void Grow(int needed)
    {
        var size = Math.Max(needed, (int)Math.Min(Array.MaxLength, (long)_items.Length * 2));
        Array.Resize(ref _items, size);
    }
}
