using Ombrel.Platform.Desktop.Window;

namespace Ombrel.Tests.Support;

/// <summary>A test that opens a real window: it runs under Xvfb in CI (Category=Window) and is skipped without a display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowHost.DisplayAvailable())
        {
            Skip = "needs a display (CI runs it under Xvfb)";
        }
    }
}
