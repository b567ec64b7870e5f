using System.Runtime.InteropServices;
using Ombrel.Platform.Logging;

namespace Ombrel.Platform.Desktop.Media;

/// <summary>
/// ALSA prints its own errors to the console (some thirty lines on a machine without a sound card) before raylib
/// even reports the missing device. Its error handler is process-wide: count the errors instead, and let the
/// debug log say once how many there were and what the first one was.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool _installed;
    private static int _count;
    private static string? _first;

    /// <summary>Takes ALSA's errors from now on; false where there is no ALSA (other systems, no library).</summary>
    public static bool Capture()
    {
        if (!_installed && OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Handle);
            _installed = true;
        }

        Interlocked.Exchange(ref _count, 0);
        _first = null;
        return _installed;
    }

    /// <summary>One line for the errors taken since <see cref="Capture"/>, if there were any.</summary>
    public static void Report(DebugLog log)
    {
        var count = Interlocked.Exchange(ref _count, 0);
        if (count > 0)
        {
            log.Write("audio: the sound system reported " + count + " error(s); the first: " + _first);
        }
    }

    // The handler is variadic in C; the fixed arguments arrive as usual and the format's own arguments are left
    // unread, so the line shows the message's pattern.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Handle(byte* file, int line, byte* function, int error, byte* format)
    {
        try
        {
            if (Interlocked.Increment(ref _count) == 1)
            {
                _first = Marshal.PtrToStringUTF8((IntPtr)function) + ": " + Marshal.PtrToStringUTF8((IntPtr)format);
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }
}
