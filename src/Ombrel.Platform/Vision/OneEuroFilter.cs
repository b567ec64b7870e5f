namespace Ombrel.Platform.Vision;

/// <summary>
/// The One-Euro low-pass filter: a low cut-off (still) when the value hardly moves, rising with its speed
/// (quick) when it moves, so a still page does not shake and a moving one does not lag.
/// </summary>
public sealed class OneEuroFilter(double minCutoff, double beta, double derivativeCutoff = 1.0)
{
    private double _value;
    private double _derivative;
    private double _lastTime;
    private bool _started;

    public double Filter(double value, double time)
    {
        if (!_started || time <= _lastTime)
        {
            if (!_started)
            {
                _value = value;
                _derivative = 0;
                _lastTime = time;
                _started = true;
            }

            return _value;
        }

        var dt = time - _lastTime;
        _lastTime = time;
        var rawDerivative = (value - _value) / dt;
        _derivative += Alpha(derivativeCutoff, dt) * (rawDerivative - _derivative);
        var cutoff = minCutoff + (beta * Math.Abs(_derivative));
        _value += Alpha(cutoff, dt) * (value - _value);
        return _value;
    }

    /// <summary>Forgets the history: the next value passes through unchanged.</summary>
    public void Reset() => _started = false;

    private static double Alpha(double cutoff, double dt)
    {
        var tau = 1.0 / (2 * Math.PI * cutoff);
        return 1.0 / (1.0 + (tau / dt));
    }
}
