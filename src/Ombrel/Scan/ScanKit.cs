using Ombrel.Platform.Vision;
using Ombrel.Results;

namespace Ombrel.Scan;

/// <summary>What a scan scene needs from the platform, made fresh for each scan scene; the results collector too, when given.</summary>
public sealed record ScanKit(Func<ICameraSource> Camera, Func<IQrDecoder> Decoder, Func<ICodeTracker> Tracker, Func<IResultsCollector>? Collector = null);
