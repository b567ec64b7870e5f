namespace Ombrel.Platform.Text;

/// <summary>Font metrics for layout: the window host measures with its fonts, tests with fixed widths.</summary>
public interface ITextMeasurer
{
    float Width(string text, int fontSize, string font);

    float LineHeight(int fontSize) => fontSize * 1.2f;
}
