/*
 * Reads codes through a C++ program that Start compiles, launches and hands to the private
 * constructor, so an instance exists only around a started process. Each Read sends one frame to
 * the program's standard input and waits for one line on its standard output, so calls must not
 * overlap. Dispose closes that input, waits up to two seconds for the program to end and deletes
 * the binary.
 */
using System.Diagnostics;
using System.Globalization;
using Ombrel.Platform.Desktop.Vision;

namespace Ombrel.Bench.Vision;

/// <summary>zxing-cpp (Debian's libzxing) through a tiny C++ driver in a peer process; it times itself.</summary>
internal sealed class ZxingCppReader : IBenchReader
{
    private readonly Process _process;
    private readonly Stream _input;
    private readonly string _binary;

    private ZxingCppReader(Process process, string binary)
    {
        _process = process;
        _binary = binary;
        // The raw stream beneath the text writer, because frames are binary.
        _input = process.StandardInput.BaseStream;
    }

    public string Name => "zxing-cpp";


    /// <summary>Builds the driver with g++ and starts it; null (with the reason) when that cannot be done.</summary>
    public static ZxingCppReader? Start(out string? why)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "peers", "zxing_cpp_driver.cpp");
        // One binary a run: two benches side by side would otherwise rebuild it under each other's feet.
        var binary = Path.Combine(Path.GetTempPath(), $"ombrel-zxing-cpp-driver-{Environment.ProcessId}");
        using (var build = Process.Start(new ProcessStartInfo("g++", ["-O2", "-std=c++17", source, "-lZXing", "-o", binary]) { RedirectStandardError = true }))
        {
            if (build is null)
            {
                why = "g++ not found";
                return null;
            }

            // Drained before the wait: g++ would block on a full error pipe, and WaitForExit would
            // then never return.
            var errors = build.StandardError.ReadToEnd();
            build.WaitForExit();
            if (build.ExitCode != 0)
            {
                why = "driver did not build (install g++ and libzxing-dev): " + errors.Split('\n')[0];
                return null;
            }
        }

        var process = Process.Start(new ProcessStartInfo(binary) { RedirectStandardInput = true, RedirectStandardOutput = true });
        why = process is null ? "driver did not start" : null;
        return process is null ? null : new ZxingCppReader(process, binary);
    }

    public IReadOnlyList<string> Read(byte[] grey, int width, int height, out double milliseconds)
    {
        // Two 4-byte integers in the machine's byte order, followed by the pixels: a 1280x720
        // frame sends 8 bytes and then 921,600.
        Span<byte> header = stackalloc byte[8];
        BitConverter.TryWriteBytes(header, width);
        BitConverter.TryWriteBytes(header[4..], height);
        _input.Write(header);
        _input.Write(grey, 0, width * height);
        _input.Flush();
        // Blocks until the driver answers; null means that its output has closed.
        var line = _process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("zxing-cpp driver ended");
        var parts = line.Split(' ');
        // The first field is a whole number of thousandths of a millisecond: 2500 gives 2.5.
        milliseconds = long.Parse(parts[0], CultureInfo.InvariantCulture) / 1000.0;
        // The other fields are payloads in hex, 4869 being the bytes of "Hi". A lone dash is
        // passed over, and so is a payload that FromBytes turns into null.
        return [.. parts.Skip(1).Where(p => p != "-").Select(p => QrText.FromBytes(Convert.FromHexString(p))).OfType<string>()];
    }

    public void Dispose()
    {
        _input.Dispose();
        _process.WaitForExit(2000);
        _process.Dispose();
        File.Delete(_binary);
    }
}
