namespace Ombrel.Platform.Device;

/// <summary>What the app asks of the device it runs on.</summary>
public interface IDevice
{
    /// <summary>The device language's English name: "French" for French, "English", "German", … otherwise.</summary>
    string LanguageName { get; }

    /// <summary>True only on iOS; never on a desktop.</summary>
    bool IsIos { get; }

    /// <summary>Hands an address to the system's browser (or, where that is turned off, only logs it).</summary>
    void OpenUrl(string url);

    /// <summary>Asks the system not to dim or lock the screen while the app runs.</summary>
    void KeepScreenOn();
}
