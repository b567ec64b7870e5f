namespace Ombrel.Tests.Media;

/// <summary>A table of cases played through the system's libvlc; skipped, saying why, where it is not installed.</summary>
public sealed class VlcTheoryAttribute : TheoryAttribute
{
    public VlcTheoryAttribute()
    {
        if (!VlcFactAttribute.Installed)
        {
            Skip = VlcFactAttribute.Missing;
        }
    }
}
