/*
 * Calls libzbar directly to read QR codes from a grey image. One native scanner, set up in the
 * constructor, serves every Read until Dispose destroys it, while each Read makes and destroys its
 * own native image. IsAvailable has to be asked first, because the constructor already calls into
 * the library. Payload bytes go through QrText.FromBytes, as they do for zxing-cpp, so both peers
 * are compared on the same text decoding.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Ombrel.Platform.Desktop.Vision;

namespace Ombrel.Bench.Vision;

/// <summary>zbar through its C library (Debian's libzbar0), QR only, raw bytes.</summary>
internal sealed unsafe partial class ZbarReader : IBenchReader
{
    private const string Lib = "libzbar.so.0";
    private const int QrCode = 64;
    private const int CfgEnable = 0;
    /// <summary>
    /// Asks for the payload bytes unconverted; zbar would otherwise guess at a text encoding.
    /// </summary>
    private const int CfgBinary = 4;
    /// <summary>
    /// A four-character code with the first letter in the lowest byte, 0x30303859, for one grey
    /// byte a pixel.
    /// </summary>
    private static readonly uint Y800 = 'Y' | ('8' << 8) | ('0' << 16) | ((uint)'0' << 24);

    private readonly IntPtr _scanner;

    public ZbarReader()
    {
        _scanner = zbar_image_scanner_create();
        // The order matters: symbology 0 stands for all of them, so the first call turns
        // everything off and the second turns QR back on. Each call returns 0 on success, so any
        // other sum is a refusal.
        var failures = zbar_image_scanner_set_config(_scanner, 0, CfgEnable, 0)
            + zbar_image_scanner_set_config(_scanner, QrCode, CfgEnable, 1)
            + zbar_image_scanner_set_config(_scanner, QrCode, CfgBinary, 1);
        if (failures != 0)
        {
            throw new InvalidOperationException("zbar refused its QR settings");
        }
    }

    public string Name => "zbar";


    public static bool IsAvailable() => NativeLibrary.TryLoad(Lib, out _);

    public IReadOnlyList<string> Read(byte[] grey, int width, int height, out double milliseconds)
    {
        var image = zbar_image_create();
        try
        {
            // zbar keeps the pointer without copying the pixels, so the array must stay pinned
            // until the scan is over.
            fixed (byte* p = grey)
            {
                zbar_image_set_format(image, Y800);
                zbar_image_set_size(image, (uint)width, (uint)height);
                // No cleanup handler is given, since the memory belongs to the garbage collector
                // and zbar must not free it.
                zbar_image_set_data(image, (IntPtr)p, (nuint)grey.Length, IntPtr.Zero);
                var sw = Stopwatch.StartNew();
                var n = zbar_scan_image(_scanner, image);
                milliseconds = sw.Elapsed.TotalMilliseconds;
                var texts = new List<string>();
                // A count of 0 or a negative error code skips the walk and gives an empty list.
                for (var symbol = n > 0 ? zbar_image_first_symbol(image) : IntPtr.Zero; symbol != IntPtr.Zero; symbol = zbar_symbol_next(symbol))
                {
                    var data = zbar_symbol_get_data(symbol);
                    var length = (int)zbar_symbol_get_data_length(symbol);
                    // The bytes are copied out because the symbol's data goes when the image does.
                    // A payload that FromBytes turns into null is dropped.
                    if (QrText.FromBytes(new ReadOnlySpan<byte>((void*)data, length).ToArray()) is { } text)
                    {
                        texts.Add(text);
                    }
                }

                return texts;
            }
        }
        finally
        {
            // Runs after a failure too, and clears the pixel pointer before the image goes, as the
            // array is no longer pinned here.
            zbar_image_set_data(image, IntPtr.Zero, 0, IntPtr.Zero);
            zbar_image_destroy(image);
        }
    }

    public void Dispose() => zbar_image_scanner_destroy(_scanner);

    [LibraryImport(Lib)] private static partial IntPtr zbar_image_scanner_create();
    [LibraryImport(Lib)] private static partial void zbar_image_scanner_destroy(IntPtr scanner);
    [LibraryImport(Lib)] private static partial int zbar_image_scanner_set_config(IntPtr scanner, int symbology, int config, int value);
    [LibraryImport(Lib)] private static partial IntPtr zbar_image_create();
    [LibraryImport(Lib)] private static partial void zbar_image_destroy(IntPtr image);
    [LibraryImport(Lib)] private static partial void zbar_image_set_format(IntPtr image, uint format);
    [LibraryImport(Lib)] private static partial void zbar_image_set_size(IntPtr image, uint width, uint height);
    [LibraryImport(Lib)] private static partial void zbar_image_set_data(IntPtr image, IntPtr data, nuint length, IntPtr cleanup);
    [LibraryImport(Lib)] private static partial int zbar_scan_image(IntPtr scanner, IntPtr image);
    [LibraryImport(Lib)] private static partial IntPtr zbar_image_first_symbol(IntPtr image);
    [LibraryImport(Lib)] private static partial IntPtr zbar_symbol_next(IntPtr symbol);
    [LibraryImport(Lib)] private static partial IntPtr zbar_symbol_get_data(IntPtr symbol);
    [LibraryImport(Lib)] private static partial uint zbar_symbol_get_data_length(IntPtr symbol);
}
