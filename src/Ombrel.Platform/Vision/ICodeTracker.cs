namespace Ombrel.Platform.Vision;

/// <summary>
/// Follows every decoded code from frame to frame, each by its text, and reports their poses.
/// <see cref="ReportDecode"/> may be called from the decoder worker; <see cref="Track"/> and
/// <see cref="State"/> belong to the frame loop.
/// </summary>
public interface ICodeTracker : IDisposable
{
    /// <summary>A decode of the frame with this sequence number (from any thread; per text, the newest one wins).</summary>
    void ReportDecode(QrResult result, long frameSequence);

    /// <summary>
    /// Called for each new camera frame, or with null on frames without one, with the frame's time. Gives the
    /// code nearest the middle of the view (the one aimed at), or a state not found.
    /// </summary>
    TrackingState Track(CameraFrame? frame, double time);

    /// <summary>The code nearest the middle after the last <see cref="Track"/>.</summary>
    TrackingState State { get; }

    /// <summary>Every code found after the last <see cref="Track"/>, nearest the middle first.</summary>
    IReadOnlyList<TrackingState> Codes { get; }
}
