using System.Runtime.InteropServices;

namespace Ombrel.Box.Content;

/// <summary>
/// Whether a path names a regular file. FileInfo reports a FIFO, a socket or a device on Unix as a "Normal" file,
/// and opening a FIFO waits for a writer, so the type is read with stat from the runtime's own native shim.
/// </summary>
internal static class FileKind
{
    // The shim's file type bits (the same on every Unix it runs on).
    private const int TypeMask = 0xF000;
    private const int Regular = 0x8000;

    // The shim's FileStatus starts with two 32-bit fields, flags then mode; the rest is room to spare.
    private const int StatusBytes = 512;
    private const int ModeOffset = 4;

    public static bool IsRegularFile(FileInfo file)
    {
        if (!file.Exists || (file.Attributes & (FileAttributes.Directory | FileAttributes.Device)) != 0)
        {
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        var status = new byte[StatusBytes];
        var path = System.Text.Encoding.UTF8.GetBytes(file.FullName + "\0");
        return Stat(path, status) == 0 && (BitConverter.ToInt32(status, ModeOffset) & TypeMask) == Regular;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Stat(byte[] utf8Path, [Out] byte[] status);
}
