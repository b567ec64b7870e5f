using Ombrel.Platform.Net;

namespace Ombrel.Platform.Engine;

/// <summary>What a resumable routine waits for before it goes on. A closed vocabulary on purpose.</summary>
public abstract class Wait
{
    /// <summary>Resume on the next frame.</summary>
    public static readonly Wait NextFrame = new FramesWait(1);

    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    public static Wait Frames(int frames) => new FramesWait(frames);

    /// <summary>Resume once a download is done (with or without an error).</summary>
    public static Wait For(Download download) => new UntilWait(() => download.IsDone);

    /// <summary>Resume once background work has finished; its result is then read on the frame loop.</summary>
    public static Wait For(Task task) => new UntilWait(() => task.IsCompleted);

    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    /// <summary>
    /// Runs another routine in place and resumes once it has ended. The sub-routine starts at once, in the same
    /// frame, and its waits are the caller's. An exception inside it (or inside its own sub-routines) ends it; when
    /// <paramref name="handled"/> is given and answers true for that exception, the caller goes on as if the
    /// sub-routine had ended, otherwise the exception ends the caller too, up to the whole routine.
    /// </summary>
    public static Wait ForRoutine(IEnumerable<Wait> routine, Func<Exception, bool>? handled = null) => new RoutineWait(routine, handled);

    /// <summary>Called once when the routine starts waiting.</summary>
    internal virtual void Begin(FrameTime time)
    {
    }

    internal abstract bool IsOver(FrameTime time);

    private sealed class SecondsWait(float seconds) : Wait
    {
        private double _until;

        internal override void Begin(FrameTime time) => _until = time.SinceStart + (float.IsFinite(seconds) ? seconds : 0f);

        internal override bool IsOver(FrameTime time) => time.SinceStart >= _until - 1e-9;
    }

    private sealed class FramesWait(int frames) : Wait
    {
        private long _until;

        internal override void Begin(FrameTime time) => _until = time.FrameCount + Math.Max(1, frames);

        internal override bool IsOver(FrameTime time) => time.FrameCount >= _until;
    }

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override bool IsOver(FrameTime time) => condition();
    }

    /// <summary>Never waited on itself: the routine pushes its body on its stack.</summary>
    internal sealed class RoutineWait(IEnumerable<Wait> body, Func<Exception, bool>? handled) : Wait
    {
        internal IEnumerable<Wait> Body { get; } = body;

        internal Func<Exception, bool>? Handled { get; } = handled;

        internal override bool IsOver(FrameTime time) => true;
    }
}
