namespace Ombrel.Platform.Gui;

/// <summary>
/// A retained on/off switch: it keeps its value from pass to pass and tells its listeners when a tap changes it.
/// <see cref="ImmediateGui.Toggle"/> draws it and takes the taps.
/// </summary>
public sealed class ToggleSwitch
{
    public bool IsOn { get; private set; }

    /// <summary>Raised with the new value when the value changes through <see cref="Set"/> (a tap).</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>Changes the value and tells the listeners, when it is a change.</summary>
    public void Set(bool on)
    {
        if (on == IsOn)
        {
            return;
        }

        IsOn = on;
        ValueChanged?.Invoke(on);
    }

    /// <summary>Shows a value without telling anyone: a screen showing the state it was given.</summary>
    public void SetWithoutNotify(bool on) => IsOn = on;
}
