using System.Text;
using Ombrel.Platform.Desktop.Vision;
using QRCoder;
using ZXing;
using ErrorCorrectionLevel = ZXing.QrCode.Internal.ErrorCorrectionLevel;

namespace Ombrel.Tests.Vision;

/// <summary>
/// The text comes from what the code says of its characters (ECI, kanji mode), else UTF-8 when valid, else
/// ISO-8859-1 or Shift_JIS where the bytes decide it; an undecidable code gives no text rather than a wrong one.
/// Codes are drawn by two encoders (QRCoder, as the app prints them, and ZXing's, which writes Shift_JIS, kanji
/// mode and any ECI) and read back through the app's decoder.
/// </summary>
public sealed class QrTextTests : IDisposable
{
    private readonly QrDecoder _decoder = new(new QrDecoderOptions { OpenCvFallback = false });

    static QrTextTests() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public void Dispose() => _decoder.Dispose();

    public static TheoryData<string, string, string> PrintedCodes => new()
    {
        // Label, text, how QRCoder writes it.
        { "Latin-1 bytes that are also valid Shift_JIS", "élève à Noël", "default" },
        { "UTF-8 without ECI", "Été 😀 €", "default" },
        { "UTF-8 with its ECI", "Ça coûte 5 € ’", "utf8-eci" },
        { "ISO-8859-1 with its ECI", "Leçon française", "latin1-eci" },
        { "plain ASCII", "https://box.local/code/OMB-livre", "default" },
    };

    [Theory]
    [MemberData(nameof(PrintedCodes))]
    public void Codes_printed_by_the_app_s_encoder_read_back_exactly(string label, string text, string mode)
    {
        var eci = mode switch { "utf8-eci" => QRCodeGenerator.EciMode.Utf8, "latin1-eci" => QRCodeGenerator.EciMode.Iso8859_1, _ => QRCodeGenerator.EciMode.Default };
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M, forceUtf8: false, utf8BOM: false, eci);
        var (grey, side) = Draw(data.ModuleMatrix.Select(row => Enumerable.Range(0, row.Length).Select(i => row[i]).ToArray()).ToArray(), quiet: 0);

        Assert.True(Read(grey, side) == text, $"{label}: read {Read(grey, side) ?? "nothing"}");
    }

    [Theory]
    [InlineData("kanji mode", "日本語の教科書", "Shift_JIS", false)]
    [InlineData("Shift_JIS bytes without ECI", "カタカナ abc 日本", "Shift_JIS", true)]
    [InlineData("Shift_JIS with its ECI", "ひらがな 1-2-3", "Shift_JIS", false)]
    [InlineData("ISO-8859-15 with its ECI (€ is 0xA4, ¤ in Latin-1)", "Prix : 5 €", "ISO-8859-15", false)]
    [InlineData("windows-1251 with its ECI", "Привет, класс", "windows-1251", false)]
    public void Codes_in_other_character_sets_read_back_exactly(string label, string text, string charset, bool noEci)
    {
        var (grey, side) = ZxingCode(text, charset, noEci);

        Assert.True(Read(grey, side) == text, $"{label}: read {Read(grey, side) ?? "nothing"}");
    }

    [Fact]
    public void Bytes_no_character_set_explains_give_no_text()
    {
        // 0x85 is a control character in ISO-8859-1 and, followed by a space, no Shift_JIS either.
        var (grey, side) = ZxingCode("A\u0085 B", "ISO-8859-1", noEci: true);

        Assert.Empty(_decoder.Decode(grey, side, side));
    }

    [Theory]
    [InlineData(new byte[] { 0x63, 0x61, 0x66, 0xC3, 0xA9 }, "café")]
    [InlineData(new byte[] { 0x63, 0x61, 0x66, 0xE9 }, "café")]
    [InlineData(new byte[] { 0x93, 0xFA, 0x96, 0x7B }, "日本")]
    [InlineData(new byte[] { 0x41, 0x85, 0x20 }, null)]
    public void Peer_bytes_follow_the_same_rule(byte[] bytes, string? text) => Assert.Equal(text, QrText.FromBytes(bytes));

    private string? Read(byte[] grey, int side) => _decoder.Decode(grey, side, side).SingleOrDefault()?.Text;

    private static (byte[] Grey, int Side) ZxingCode(string text, string charset, bool noEci)
    {
        var hints = new Dictionary<EncodeHintType, object> { [EncodeHintType.CHARACTER_SET] = charset, [EncodeHintType.DISABLE_ECI] = noEci };
        var matrix = ZXing.QrCode.Internal.Encoder.encode(text, ErrorCorrectionLevel.M, hints).Matrix;
        var modules = Enumerable.Range(0, matrix.Height).Select(y => Enumerable.Range(0, matrix.Width).Select(x => matrix[x, y] == 1).ToArray()).ToArray();
        return Draw(modules, quiet: 4);
    }

    /// <summary>Black on white, 6 pixels a module, with a light border of <paramref name="quiet"/> modules added.</summary>
    private static (byte[] Grey, int Side) Draw(bool[][] modules, int quiet)
    {
        const int px = 6;
        var n = modules.Length + (2 * quiet);
        var side = n * px;
        var grey = new byte[side * side];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                int my = (y / px) - quiet, mx = (x / px) - quiet;
                var dark = my >= 0 && mx >= 0 && my < modules.Length && mx < modules.Length && modules[my][mx];
                grey[(y * side) + x] = dark ? (byte)0 : (byte)255;
            }
        }

        return (grey, side);
    }
}
