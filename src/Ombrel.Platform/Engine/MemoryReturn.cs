using System.Runtime.InteropServices;

namespace Ombrel.Platform.Engine;

/// <summary>
/// Gives memory back to the system after a large import and once a large model has gone. The collector keeps the
/// space it freed for later allocations, and the C allocator what raylib and the GL driver freed: without this, a
/// model of a few hundred MB leaves several times its size resident after its import, and most of it after it is
/// destroyed. Runs on a worker, one at a time.
/// </summary>
public static class MemoryReturn
{
    /// <summary>Below this, what was freed is left for the next allocations.</summary>
    public const long Threshold = 32L << 20;

    private static int _running;
    private static bool _noTrim = !OperatingSystem.IsLinux();

    /// <summary>Asks for it when <paramref name="freedBytes"/> (about what has just become garbage) is worth it.</summary>
    public static void After(long freedBytes)
    {
        if (freedBytes < Threshold || Interlocked.Exchange(ref _running, 1) == 1)
        {
            return;
        }

        _ = Task.Run(() =>
        {
            try
            {
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                TrimNative();
            }
            finally
            {
                Volatile.Write(ref _running, 0);
            }
        });
    }

    private static void TrimNative()
    {
        if (_noTrim)
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): the collector's part is done.
            _noTrim = true;
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
}
