using System.Numerics;

namespace Ombrel.Platform.Vision;

/// <summary>
/// A decoded code. <paramref name="Points"/> are the reader's own result points in buffer pixels: finder centres
/// (bottom-left, top-left, top-right in the code's orientation, then the alignment centre when there is one)
/// from the ZXing reader, the four corners from the OpenCV one. <paramref name="Corners"/> are the code's outer
/// corners, top-left, top-right, bottom-right, bottom-left, where the decoder could place them.
/// <paramref name="Lag"/> is 0 when the code was read in the buffer just handed over, and n when it was read in
/// the buffer handed over n calls before (the decoder's slow fallback runs beside the worker).
/// </summary>
public sealed record QrResult(string Text, string Format, Vector2[] Points, Vector2[]? Corners = null, int Lag = 0);
