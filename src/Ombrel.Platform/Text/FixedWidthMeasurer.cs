namespace Ombrel.Platform.Text;

/// <summary>Every character half as wide as the font size is high: metrics for headless runs and tests.</summary>
public sealed class FixedWidthMeasurer : ITextMeasurer
{
    public float Width(string text, int fontSize, string font) => text.Length * fontSize * 0.5f;
}
