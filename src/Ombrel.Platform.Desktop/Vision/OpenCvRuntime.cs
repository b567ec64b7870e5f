using Ombrel.Platform.Logging;
using OpenCvSharp;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// Whether OpenCV's native library loads here. Its runtime ships for Linux x64 only (and needs GTK 3 there);
/// elsewhere the decoder runs on ZXing.Net alone and the tracker on decoded corners.
/// </summary>
public static class OpenCvRuntime
{
    private static readonly Lazy<string?> Failure = new(Probe);
    private static int _logged;

    public static bool IsAvailable => Failure.Value is null;

    /// <summary>Writes the one line that says OpenCV is missing, once per process.</summary>
    public static bool Check(DebugLog? log)
    {
        if (Failure.Value is { } why && log is not null && Interlocked.Exchange(ref _logged, 1) == 0)
        {
            log.Write("OpenCV unavailable (" + why + "): decoding with ZXing.Net alone, tracking from decoded corners");
        }

        return IsAvailable;
    }

    private static string? Probe()
    {
        try
        {
            _ = Cv2.GetVersionString();
            return null;
        }
        catch (Exception e) when (e is TypeInitializationException or DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            var inner = e.InnerException ?? e;
            var first = inner.Message.Split('\n')[0];
            return first.Length > 120 ? first[..120] : first;
        }
    }
}
