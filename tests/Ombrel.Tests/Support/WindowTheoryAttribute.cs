namespace Ombrel.Tests.Support;

/// <summary>A table of window tests: run under Xvfb in CI, skipped, saying why, without a display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public override string? Skip
    {
        get => base.Skip ?? WindowFactAttribute.SkipReason();
        set => base.Skip = value;
    }
}
