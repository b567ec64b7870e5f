using Ombrel.Platform.Vision;

namespace Ombrel.Scan;

/// <summary>What a scan scene needs from the platform, made fresh for each scan scene.</summary>
public sealed record ScanKit(Func<ICameraSource> Camera, Func<IQrDecoder> Decoder, Func<ICodeTracker> Tracker);
