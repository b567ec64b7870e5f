namespace Ombrel.Platform.Engine;

/// <summary>
/// A resumable routine in flight: an iterator of waits, run on the frame loop. A <see cref="Wait.ForRoutine"/>
/// pushes the sub-routine on the stack; the top of the stack is the one stepped.
/// </summary>
internal sealed class Routine(string name, Behaviour owner, IEnumerator<Wait> body)
{
    private readonly Stack<(IEnumerator<Wait> Steps, Func<Exception, bool>? Handled)> _stack = new([(body, null)]);
    private Wait? _current;

    public string Name { get; } = name;

    public Behaviour Owner { get; } = owner;

    public bool Finished { get; private set; }

    private bool _stepping;
    private bool _stopAsked;

    /// <summary>Ends the routine where it waits: its pending steps never run (its finally blocks do).</summary>
    public void Stop()
    {
        if (_stepping)
        {
            _stopAsked = true;
        }
        else if (!Finished)
        {
            End();
        }
    }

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

        _stepping = true;
        try
        {
            return StepStack(time, onFault);
        }
        finally
        {
            _stepping = false;
        }
    }

    private bool StepStack(FrameTime time, Action<string, Exception> onFault)
    {
        while (_stack.Count > 0)
        {
            try
            {
                if (Advance(time))
                {
                    if (_stopAsked)
                    {
                        break;
                    }

                    return true;
                }
            }
            catch (Exception ex)
            {
                if (!Unwind(ex))
                {
                    onFault(Name, ex);
                    break;
                }
            }
        }

        End();
        return false;
    }

    /// <summary>Steps the top of the stack to its next wait; false once the whole stack has ended.</summary>
    private bool Advance(FrameTime time)
    {
        while (_stack.TryPeek(out var top))
        {
            if (!top.Steps.MoveNext())
            {
                _stack.Pop().Steps.Dispose();
                continue;
            }

            var wait = top.Steps.Current ?? Wait.NextFrame;
            if (wait is Wait.RoutineWait sub)
            {
                _stack.Push((sub.Body.GetEnumerator(), sub.Handled));
                continue;
            }

            _current = wait;
            _current.Begin(time);
            return true;
        }

        return false;
    }

    /// <summary>Pops the frames up to the first sub-routine whose handler takes the exception; false if none does.</summary>
    private bool Unwind(Exception ex)
    {
        while (_stack.TryPop(out var frame))
        {
            frame.Steps.Dispose();
            if (frame.Handled?.Invoke(ex) == true)
            {
                return _stack.Count > 0;
            }
        }

        return false;
    }

    private void End()
    {
        Finished = true;
        while (_stack.TryPop(out var frame))
        {
            frame.Steps.Dispose();
        }
    }
}
