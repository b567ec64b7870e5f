using Ombrel.Platform.Device;

namespace Ombrel.Tests.Support;

/// <summary>A device whose language and platform a test sets, and which records the addresses it was asked to open.</summary>
public sealed class TestDevice(string language = "French", bool ios = false) : IDevice
{
    public string LanguageName { get; set; } = language;

    public bool IsIos { get; set; } = ios;

    public List<string> Opened { get; } = [];

    public int KeepScreenOnCalls { get; private set; }

    public void OpenUrl(string url) => Opened.Add(url);

    public void KeepScreenOn() => KeepScreenOnCalls++;
}
