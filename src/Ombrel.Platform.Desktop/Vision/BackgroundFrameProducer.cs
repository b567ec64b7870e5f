using Ombrel.Platform.Vision;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// Makes frames off the frame loop, one at a time: the frame loop asks for the next one when it is due and
/// takes whatever finished since (a lock-free latest-frame slot). With <c>inline</c> true the job runs on the
/// caller's thread instead, which headless runs and tests use for frames that do not depend on timing.
/// </summary>
internal sealed class BackgroundFrameProducer(bool inline)
{
    private CameraFrame? _ready;
    private int _running;

    /// <summary>The last failure of a job, as its message.</summary>
    public CameraProblem? Failure { get; private set; }

    /// <summary>Starts <paramref name="job"/> unless one is still running; false when it was skipped.</summary>
    public bool TryStart(Func<CameraFrame?> job)
    {
        if (Interlocked.CompareExchange(ref _running, 1, 0) != 0)
        {
            return false;
        }

        if (inline)
        {
            Run(job);
        }
        else
        {
            ThreadPool.UnsafeQueueUserWorkItem(static s => s.Owner.Run(s.Job), (Owner: this, Job: job), preferLocal: false);
        }

        return true;
    }

    /// <summary>The newest finished frame since the last call, or null.</summary>
    public CameraFrame? Take() => Interlocked.Exchange(ref _ready, null);

    private void Run(Func<CameraFrame?> job)
    {
        try
        {
            if (job() is { } frame)
            {
                Interlocked.Exchange(ref _ready, frame);
            }
        }
        catch (Exception e) when (e is IOException or OpenCvSharp.OpenCVException or InvalidOperationException or ArgumentException or UnauthorizedAccessException)
        {
            Failure = new CameraProblem("Image de la caméra illisible : " + e.Message, "Cannot read the camera picture: " + e.Message);
        }
        finally
        {
            Volatile.Write(ref _running, 0);
        }
    }
}
