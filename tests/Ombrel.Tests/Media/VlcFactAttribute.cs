using System.Runtime.InteropServices;

namespace Ombrel.Tests.Media;

/// <summary>A test that plays real video through the system's libvlc; skipped, saying why, where it is not installed.</summary>
public sealed class VlcFactAttribute : FactAttribute
{
    public VlcFactAttribute()
    {
        if (!Installed)
        {
            Skip = Missing;
        }
    }

    public const string Missing = "needs libvlc (Debian: apt-get install libvlc5 vlc-plugin-base)";

    public static bool Installed { get; } = NativeLibrary.TryLoad(OperatingSystem.IsLinux() ? "libvlc.so.5" : "libvlc", out _);
}
