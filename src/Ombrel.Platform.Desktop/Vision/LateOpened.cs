namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// A resource that is opened in the background while its owner may be disposed at any moment: whichever of
/// <see cref="Publish"/> and <see cref="Dispose"/> comes second disposes it, exactly once, so a device opened
/// after its owner went away is never left running.
/// </summary>
internal sealed class LateOpened<T>
    where T : class, IAsyncDisposable
{
    private T? _value;
    private volatile bool _disposed;

    public T? Value => Volatile.Read(ref _value);

    /// <summary>Keeps <paramref name="value"/>; false (and it is disposed) when the owner is already gone.</summary>
    public async ValueTask<bool> Publish(T value)
    {
        // Publish first, then look: Dispose sets its flag first, then takes. One of the two sees the other.
        Interlocked.Exchange(ref _value, value);
        if (_disposed && Interlocked.Exchange(ref _value, null) is { } late)
        {
            await late.DisposeAsync().ConfigureAwait(false);
            return false;
        }

        return !_disposed;
    }

    public void Dispose()
    {
        _disposed = true;
        Interlocked.MemoryBarrier();
        if (Interlocked.Exchange(ref _value, null) is { } value)
        {
            _ = value.DisposeAsync().AsTask();
        }
    }
}
