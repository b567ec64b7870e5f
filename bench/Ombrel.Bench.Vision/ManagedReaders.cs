using System.Diagnostics;
using Ombrel.Platform.Desktop.Vision;

namespace Ombrel.Bench.Vision;

/// <summary>The app's decoder, as the worker calls it.</summary>
internal sealed class PipelineReader(QrDecoderOptions options, string name) : IBenchReader
{
    private readonly QrDecoder _decoder = new(options);

    public string Name => name;


    public IReadOnlyList<string> Read(byte[] grey, int width, int height, out double milliseconds)
    {
        var sw = Stopwatch.StartNew();
        var found = _decoder.Decode(grey, width, height);
        milliseconds = sw.Elapsed.TotalMilliseconds;
        return [.. found.Select(r => r.Text)];
    }

    public void Dispose() => _decoder.Dispose();
}

/// <summary>ZXing.Net alone: one full-resolution try.</summary>
internal sealed class ZxingNetReader : IBenchReader
{
    private readonly ZxingQrReader _reader = new();

    public string Name => "ZXing.Net alone";


    public IReadOnlyList<string> Read(byte[] grey, int width, int height, out double milliseconds)
    {
        var sw = Stopwatch.StartNew();
        var found = _reader.Decode(grey, width, height);
        milliseconds = sw.Elapsed.TotalMilliseconds;
        return found is null ? [] : [found.Text];
    }

    public void Dispose()
    {
    }
}

/// <summary>OpenCV's WeChat detector alone, at full resolution, on the caller's thread.</summary>
internal sealed class WeChatReader : IBenchReader
{
    private readonly WeChatQrReader _reader = new();

    public string Name => "OpenCV WeChat alone";


    public IReadOnlyList<string> Read(byte[] grey, int width, int height, out double milliseconds)
    {
        var sw = Stopwatch.StartNew();
        var found = _reader.DecodeAll(grey, width, height);
        milliseconds = sw.Elapsed.TotalMilliseconds;
        return [.. found.Select(r => r.Text)];
    }

    public void Dispose() => _reader.Dispose();
}

/// <summary>
/// The app's decoder on one picture given time for its OpenCV lane: the worker's call without the lane, then what
/// the lane makes of the same picture (on the caller's thread) as the app asks it, everywhere on a miss, beside
/// the codes read otherwise; the time is both together.
/// </summary>
internal sealed class LaneAwaitedReader : IBenchReader
{
    private readonly QrDecoder _decoder = new(new QrDecoderOptions { OpenCvFallback = false });
    private readonly OpenCvFallbackReader _lane = new(new QrDecoderOptions().OpenCvMaxWidth);

    public string Name => "Ombrel, one frame + lane";


    public IReadOnlyList<string> Read(byte[] grey, int width, int height, out double milliseconds)
    {
        var sw = Stopwatch.StartNew();
        var found = _decoder.Decode(grey, width, height);
        var late = _lane.Read(grey, width, height, [.. found.Select(r => r.Corners ?? r.Points)], found.Count == 0 ? WholePicture.AsIs : WholePicture.Skip);
        milliseconds = sw.Elapsed.TotalMilliseconds;
        return [.. found.Concat(late).Select(r => r.Text).Distinct()];
    }

    public void Dispose()
    {
        _decoder.Dispose();
        _lane.Dispose();
    }
}
