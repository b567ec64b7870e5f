using System.Diagnostics;
using Ombrel.Platform.Vision;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// Makes frames off the frame loop, one at a time: the frame loop asks for the next one when it is due and
/// takes whatever finished since (a lock-free latest-frame slot). With <c>inline</c> true the job runs on the
/// caller's thread instead, which headless runs and tests use for frames that do not depend on timing.
/// </summary>
internal sealed class BackgroundFrameProducer(bool inline)
{
    /// <summary>How long a source's Dispose waits for a frame still being made.</summary>
    public static readonly TimeSpan CloseBound = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private CameraFrame? _ready;
    private int _running;
    private int _closed;

    /// <summary>The failure of the last job, as its message, until a job makes a frame again.</summary>
    public CameraProblem? Failure { get; private set; }

    /// <summary>Starts <paramref name="job"/> unless one is still running; false when it was skipped.</summary>
    public bool TryStart(Func<CameraFrame?> job)
    {
        if (Interlocked.CompareExchange(ref _running, 1, 0) != 0)
        {
            return false;
        }

        // Read after taking the slot: a Close that began before sees the slot taken and waits, or is seen here.
        if (Volatile.Read(ref _closed) == 1)
        {
            Finish();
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

    /// <summary>
    /// Refuses new jobs and waits, within the bound, for the one still running, so that its source may free what the
    /// job reads (a video file, OpenCV pictures). False when the job did not end in time: the source then leaves its
    /// native objects to the process's end rather than free them under the job.
    /// </summary>
    public bool Close(TimeSpan bound)
    {
        var clock = Stopwatch.StartNew();
        Interlocked.Exchange(ref _closed, 1);
        lock (_gate)
        {
            while (Volatile.Read(ref _running) == 1)
            {
                var left = bound - clock.Elapsed;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }

                Monitor.Wait(_gate, left);
            }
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
                Failure = null;
            }
        }
        catch (Exception e)
        {
            // The producer's catch-all: a fault of any kind skips that frame and is shown; the camera goes on.
            Failure = new CameraProblem("Image de la caméra illisible : " + e.Message, "Cannot read the camera picture: " + e.Message);
        }
        finally
        {
            Finish();
        }
    }

    private void Finish()
    {
        lock (_gate)
        {
            Volatile.Write(ref _running, 0);
            Monitor.PulseAll(_gate);
        }
    }
}
