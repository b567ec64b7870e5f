namespace Ombrel.Platform.Vision;

/// <summary>
/// Reads the QR codes in a raw camera buffer. Bytes per pixel are the whole quotient of the buffer length by
/// width × height (1 grey, 2 RGB565, 3 RGB24, 4 RGBA32) and the first width × height pixels are read that way.
/// QR codes only, searched hard, the picture never rotated. A buffer that fits none of this gives no code.
/// One instance serves one thread (the decoder worker).
/// </summary>
public interface IQrDecoder
{
    /// <summary>
    /// Every code read, each text once, the one nearest the middle of the picture first (the one aimed at).
    /// Empty when none was read.
    /// </summary>
    IReadOnlyList<QrResult> Decode(byte[] buffer, int width, int height);

    /// <summary>
    /// The same, told where the tracker last had codes (<paramref name="tracked"/>): a code there that the
    /// whole-frame search misses may be read from a rectified crop of its area. Without such a reader, the hints
    /// are ignored.
    /// </summary>
    IReadOnlyList<QrResult> Decode(byte[] buffer, int width, int height, IReadOnlyList<CodeHint> tracked) => Decode(buffer, width, height);
}
