namespace Ombrel.Platform.Desktop.Vision;

/// <summary>Which searches <see cref="QrDecoder"/> makes, and how hard it tries after a miss.</summary>
public sealed record QrDecoderOptions
{
    /// <summary>A second ZXing.Net try on the picture at half size (well under a millisecond at 1280×720).</summary>
    public bool HalfResolutionRetry { get; init; } = true;

    /// <summary>
    /// Finder patterns looked for by their shape first (it survives steep tilt and clutter) and the codes they make
    /// read face-on, when OpenCV loads; ZXing.Net's own search on the frame when that reads nothing.
    /// </summary>
    public bool FinderShapeSearch { get; init; } = true;

    /// <summary>At most this many codes found by their finders are read in one call.</summary>
    public int FinderShapeRegions { get; init; } = 4;

    /// <summary>OpenCV's WeChat detector on a miss, when OpenCV loads.</summary>
    public bool OpenCvFallback { get; init; } = true;

    /// <summary>Pictures wider than this are shrunk before the OpenCV fallback sees them (its cost grows fast with size).</summary>
    public int OpenCvMaxWidth { get; init; } = 960;

    /// <summary>Finds of the fallback older than this many calls are dropped (the code may have gone).</summary>
    public int OpenCvMaxLag { get; init; } = 20;

    /// <summary>No code read for this long, and the fallback starts only every <see cref="OpenCvIdleInterval"/>.</summary>
    public TimeSpan OpenCvIdleAfter { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>How often the fallback may start while no code is read.</summary>
    public TimeSpan OpenCvIdleInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>How often, while codes are read, the fallback looks for others beside them (a sheet of several).</summary>
    public TimeSpan OpenCvSheetInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Buffers of more pixels than this are refused (a camera never sends one).</summary>
    public long MaxPixels { get; init; } = 8192L * 8192L;
}
