using System.Numerics;

namespace Ombrel.Platform.Vision;

/// <summary>
/// Where the tracker last had a code, in the pixels of the buffer handed to the decoder: outer corners top-left,
/// top-right, bottom-right, bottom-left. A decoder may read that area face-on, so a code seen at a steep slant
/// is not lost once it has been read.
/// </summary>
public sealed record CodeHint(string Text, IReadOnlyList<Vector2> Corners);
