namespace Ombrel.Platform.Engine;

/// <summary>A resumable routine in flight: an iterator of waits, run on the frame loop.</summary>
internal sealed class Routine(string name, Behaviour owner, IEnumerator<Wait> body)
{
    private Wait? _current;

    public string Name { get; } = name;

    public Behaviour Owner { get; } = owner;

    public bool Finished { get; private set; }

    /// <summary>Runs the routine up to its next wait; false once it has ended.</summary>
    public bool Step(FrameTime time, Action<string, Exception> onFault)
    {
        if (Finished)
        {
            return false;
        }

        if (_current is not null && !_current.IsOver(time))
        {
            return true;
        }

        try
        {
            if (body.MoveNext())
            {
                _current = body.Current ?? Wait.NextFrame;
                _current.Begin(time);
                return true;
            }
        }
        catch (Exception ex)
        {
            onFault(Name, ex);
        }

        Finished = true;
        return false;
    }
}
