using System.Reflection;
using System.Runtime.InteropServices;
using LibVLCSharp.Shared;

namespace Ombrel.Platform.Desktop.Media;

/// <summary>
/// Finds the system's libvlc once per process. Linux distributions ship only the versioned name (libvlc.so.5)
/// unless the -dev package is there, so the unversioned name is mapped to it here.
/// </summary>
internal static class VlcRuntime
{
    private static readonly Lock Gate = new();
    private static bool _tried;
    private static string? _problem;

    /// <summary>Null when libvlc is ready; otherwise why it is not.</summary>
    public static string? Initialize()
    {
        lock (Gate)
        {
            if (_tried)
            {
                return _problem;
            }

            _tried = true;
            try
            {
                if (OperatingSystem.IsLinux())
                {
                    NativeLibrary.SetDllImportResolver(typeof(LibVLC).Assembly, Resolve);
                }

                Core.Initialize();
            }
            catch (Exception ex) when (ex is DllNotFoundException or VLCException or TypeInitializationException or EntryPointNotFoundException or BadImageFormatException or InvalidOperationException)
            {
                _problem = "libvlc not found (" + ex.Message + ")";
            }

            return _problem;
        }
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        var versioned = name switch
        {
            "libvlc" => "libvlc.so.5",
            "libvlccore" => "libvlccore.so.9",
            _ => null,
        };
        if (versioned is not null && NativeLibrary.TryLoad(versioned, out var handle))
        {
            return handle;
        }

        // Zero: the runtime's own search goes on (a libvlc.so from a -dev package, or none).
        return IntPtr.Zero;
    }
}
