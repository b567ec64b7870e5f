using System.Numerics;
using Ombrel.Platform.Vision;
using ZXing;
using ZXing.Common;
using ZXing.QrCode;
using ZXing.QrCode.Internal;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// ZXing.Net's QR reader over a grey plane: QR only, try harder, no rotation. The grey plane goes in as a
/// luminance source that reads it as it is (the RGB constructor would take it for RGB24 and read garbage).
/// Not thread-safe: one per thread.
/// </summary>
public sealed class ZxingQrReader
{
    private readonly QRCodeReader _reader = new();
    private readonly ZXing.Multi.QrCode.QRCodeMultiReader _multiReader = new();
    private readonly Dictionary<DecodeHintType, object> _hints = new()
    {
        [DecodeHintType.TRY_HARDER] = true,
        [DecodeHintType.POSSIBLE_FORMATS] = new List<BarcodeFormat> { BarcodeFormat.QR_CODE },

        // The text is made again from the codewords (QrText); this only spares the library its own guess.
        [DecodeHintType.CHARACTER_SET] = "ISO-8859-1",
    };

    /// <summary>The luminance source handed to ZXing for a grey plane (exposed so tests can read it back).</summary>
    public static LuminanceSource GreySource(byte[] grey, int width, int height) =>
        new PlanarYUVLuminanceSource(grey, width, height, 0, 0, width, height, false);

    /// <summary>Decodes <paramref name="grey"/> (width × height bytes); points are scaled by <paramref name="scale"/>.</summary>
    public QrResult? Decode(byte[] grey, int width, int height, float scale = 1f)
    {
        var result = Single(new BinaryBitmap(new HybridBinarizer(GreySource(grey, width, height))));
        return result is null ? null : ToResult(result, scale);
    }

    /// <summary>Every code on the picture; points are scaled by <paramref name="scale"/>.</summary>
    public IReadOnlyList<QrResult> DecodeAll(byte[] grey, int width, int height, float scale = 1f) =>
        [.. DecodeAll(new BinaryBitmap(new HybridBinarizer(GreySource(grey, width, height)))).Select(r => ToResult(r, scale)).OfType<QrResult>()];

    private Result? Single(BinaryBitmap bitmap)
    {
        try
        {
            return _reader.decode(bitmap, _hints);
        }
        catch (ReaderException)
        {
            return null;
        }
        finally
        {
            _reader.reset();
        }
    }

    private Result[] DecodeAll(BinaryBitmap bitmap)
    {
        try
        {
            return [.. (_multiReader.decodeMultiple(bitmap, _hints) ?? []).Where(r => r.ResultPoints is { Length: >= 3 })];
        }
        catch (ReaderException)
        {
            return [];
        }
        finally
        {
            _multiReader.reset();
        }
    }

    private static QrResult? ToResult(Result result, float scale)
    {
        if (result.Text is null || result.ResultPoints is not { Length: >= 3 } rp)
        {
            return null;
        }

        // The library's own text guesses the character set; the codewords say it, or nothing is returned.
        var dimension = Dimension(result);
        if (dimension is null || result.RawBytes is null || QrText.Decode(result.RawBytes, (dimension.Value - 17) / 4) is not { } text)
        {
            return null;
        }

        var points = rp.Select(p => new Vector2(p.X * scale, p.Y * scale)).ToArray();
        return new QrResult(text, "QR_CODE", points, Corners(points, dimension.Value));
    }

    private static Vector2[]? Corners(Vector2[] points, int dimension)
    {
        Vector2? alignment = points.Length >= 4 ? points[3] : null;
        try
        {
            return QrGeometry.CornersFromFinders(points[0], points[1], points[2], alignment, dimension);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    // The version follows from the number of data codewords at the code's error-correction level.
    private static int? Dimension(Result result)
    {
        if (result.RawBytes is not { } raw
            || result.ResultMetadata is null
            || !result.ResultMetadata.TryGetValue(ResultMetadataType.ERROR_CORRECTION_LEVEL, out var levelName))
        {
            return null;
        }

        ErrorCorrectionLevel? level = (levelName as string) switch
        {
            "L" => ErrorCorrectionLevel.L,
            "M" => ErrorCorrectionLevel.M,
            "Q" => ErrorCorrectionLevel.Q,
            "H" => ErrorCorrectionLevel.H,
            _ => null,
        };
        if (level is null)
        {
            return null;
        }

        for (var v = 1; v <= 40; v++)
        {
            var version = ZXing.QrCode.Internal.Version.getVersionForNumber(v);
            var ec = version.getECBlocksForLevel(level);
            if (version.TotalCodewords - ec.TotalECCodewords == raw.Length)
            {
                return version.DimensionForVersion;
            }
        }

        return null;
    }
}
