namespace Ombrel.Platform.Vision;

/// <summary>
/// Follows the decoded code from frame to frame and reports its pose.
/// <see cref="ReportDecode"/> may be called from the decoder worker; <see cref="Track"/> and
/// <see cref="State"/> belong to the frame loop.
/// </summary>
public interface ICodeTracker : IDisposable
{
    /// <summary>A decode of the frame with this sequence number (from any thread; the newest one wins).</summary>
    void ReportDecode(QrResult result, long frameSequence);

    /// <summary>Called for each new camera frame, or with null on frames without one, with the frame's time.</summary>
    TrackingState Track(CameraFrame? frame, double time);

    TrackingState State { get; }
}
