using Ombrel.Platform.Engine;

namespace Ombrel.Platform.Text;

/// <summary>
/// Text of one style placed in a laid-out block: top-left corner relative to the block, size in pixels, and the
/// number of its line from 0.
/// </summary>
public sealed record RichRun(string Text, float X, float Y, float Width, string Font, int Size, Color4 Color, int Line);
