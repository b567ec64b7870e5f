using Ombrel.Platform.Desktop.Window;
using Ombrel.Tests.Media;

namespace Ombrel.Tests.Support;

/// <summary>
/// A test that opens a real window: it runs under Xvfb in CI (Category=Window) and is skipped, saying why, without a
/// display, or without libvlc when it plays video.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>The test plays video through the system's libvlc.</summary>
    public bool NeedsVlc { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? SkipReason(NeedsVlc);
        set => base.Skip = value;
    }

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    internal static string? SkipReason(bool needsVlc = false) =>
        !WindowHost.DisplayAvailable() ? "needs a display (CI runs it under Xvfb)"
        : needsVlc && !VlcFactAttribute.Installed ? VlcFactAttribute.Missing
        : null;
}
