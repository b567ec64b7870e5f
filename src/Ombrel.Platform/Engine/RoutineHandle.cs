namespace Ombrel.Platform.Engine;

/// <summary>A started routine, which its starter may stop (a load that a newer one replaces).</summary>
public sealed class RoutineHandle
{
    private readonly Routine _routine;

    internal RoutineHandle(Routine routine) => _routine = routine;

    public bool IsRunning => !_routine.Finished;

    /// <summary>Ends the routine where it waits; what it would have done next never happens.</summary>
    public void Stop() => _routine.Stop();
}
