using Ombrel.Platform.Vision;

namespace Ombrel.Scan;

/// <summary>What a scan scene needs from the platform, made fresh for each scan scene.</summary>
public sealed record ScanKit(Func<ICameraSource> Camera, Func<IQrDecoder> Decoder, Func<ICodeTracker> Tracker)
{
    /// <summary>No camera at all: the screen runs, nothing is read (tests of other screens).</summary>
    public static ScanKit None(Func<IQrDecoder> decoder, Func<ICodeTracker> tracker) => new(() => new NoCameraSource(), decoder, tracker);
}
