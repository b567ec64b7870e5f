using System.Text;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// The text of a QR code from its data codewords, segment by segment, by the rules the code itself carries: an ECI
/// names the character set of the byte segments after it, kanji segments are Shift_JIS, numeric and alphanumeric
/// segments are ASCII. Byte segments with no ECI are UTF-8 when they are valid UTF-8, else ISO-8859-1 unless they
/// hold bytes that ISO-8859-1 gives to control characters (0x80–0x9F), which no text holds: then Shift_JIS when
/// they are valid Shift_JIS. What none of this decides gives no text: a wrong text is worse than none.
/// </summary>
public static class QrText
{
    private const string Alphanumeric = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ $%*+-./:";

    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);

    static QrText() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    /// <summary>The text, or null when the codewords are malformed or their character set cannot be decided.</summary>
    /// <param name="data">The data codewords, error correction already applied.</param>
    /// <param name="version">The code's version, 1 to 40 (it sets the width of the character counts).</param>
    public static string? Decode(byte[] data, int version)
    {
        if (version is < 1 or > 40)
        {
            return null;
        }

        var bits = new BitReader(data);
        var pieces = new List<Piece>();
        Encoding? eci = null;
        var gs1 = false;
        try
        {
            while (bits.Available >= 4)
            {
                var mode = bits.Read(4);
                switch (mode)
                {
                    case 0:
                        return Join(pieces);
                    case 1:
                        pieces.Add(new Piece(Numeric(bits, bits.Read(CountBits(version, 10, 12, 14))), null, false));
                        break;
                    case 2:
                        pieces.Add(new Piece(Alnum(bits, bits.Read(CountBits(version, 9, 11, 13)), gs1), null, false));
                        break;
                    case 4:
                        var count = bits.Read(CountBits(version, 8, 16, 16));
                        var bytes = new byte[count];
                        for (var i = 0; i < count; i++)
                        {
                            bytes[i] = (byte)bits.Read(8);
                        }

                        pieces.Add(new Piece(null, bytes, eci is null) { Encoding = eci });
                        break;
                    case 8:
                        pieces.Add(new Piece(Kanji(bits, bits.Read(CountBits(version, 8, 10, 12))), null, false));
                        break;
                    case 7:
                        eci = EciEncoding(EciDesignator(bits));
                        if (eci is null)
                        {
                            return null;
                        }

                        break;
                    case 3:
                        // Structured append: sequence and parity; the text of this symbol stands alone.
                        bits.Read(16);
                        break;
                    case 5:
                        gs1 = true;
                        break;
                    case 9:
                        gs1 = true;
                        bits.Read(8);
                        break;
                    default:
                        // Hanzi and reserved modes: not decided here.
                        return null;
                }
            }
        }
        catch (FormatException)
        {
            return null;
        }

        return Join(pieces);
    }

    private static string? Join(List<Piece> pieces)
    {
        // The byte segments without an ECI share one character set, decided over all their bytes together.
        var unmarked = pieces.Where(p => p.Unmarked).SelectMany(p => p.Bytes!).ToArray();
        var guessed = unmarked.Length == 0 ? null : Unmarked(unmarked);
        if (unmarked.Length > 0 && guessed is null)
        {
            return null;
        }

        var text = new StringBuilder();
        foreach (var piece in pieces)
        {
            if (piece.Text is { } t)
            {
                text.Append(t);
                continue;
            }

            var encoding = piece.Unmarked ? guessed! : piece.Encoding!;
            if (Strict(encoding, piece.Bytes!) is not { } decoded)
            {
                return null;
            }

            text.Append(decoded);
        }

        return text.ToString();
    }

    /// <summary>The text of a byte segment that names no character set, by the same rule; null when undecided.</summary>
    public static string? FromBytes(byte[] bytes) => Unmarked(bytes) is { } encoding ? Strict(encoding, bytes) : null;

    /// <summary>The character set of byte segments that name none.</summary>
    private static Encoding? Unmarked(byte[] bytes)
    {
        if (Strict(StrictUtf8, bytes) is not null)
        {
            return StrictUtf8;
        }

        if (!bytes.Any(b => b is >= 0x80 and <= 0x9F))
        {
            return Encoding.Latin1;
        }

        var sjis = ShiftJis();
        return Strict(sjis, bytes) is not null ? sjis : null;
    }

    private static string? Strict(Encoding encoding, byte[] bytes)
    {
        try
        {
            var strict = encoding is UTF8Encoding ? StrictUtf8 : Encoding.GetEncoding(encoding.CodePage, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
            return strict.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }
    }

    private static Encoding ShiftJis() => Encoding.GetEncoding(932);

    private static int CountBits(int version, int small, int medium, int large) => version <= 9 ? small : version <= 26 ? medium : large;

    private static string Numeric(BitReader bits, int count)
    {
        var text = new StringBuilder(count);
        while (count >= 3)
        {
            text.Append(Digits(bits.Read(10), 3));
            count -= 3;
        }

        if (count == 2)
        {
            text.Append(Digits(bits.Read(7), 2));
        }
        else if (count == 1)
        {
            text.Append(Digits(bits.Read(4), 1));
        }

        return text.ToString();
    }

    private static string Digits(int value, int width)
    {
        if (value >= Math.Pow(10, width))
        {
            throw new FormatException("numeric group out of range");
        }

        return value.ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(width, '0');
    }

    private static string Alnum(BitReader bits, int count, bool gs1)
    {
        var text = new StringBuilder(count);
        while (count >= 2)
        {
            var pair = bits.Read(11);
            text.Append(AlnumChar(pair / 45)).Append(AlnumChar(pair % 45));
            count -= 2;
        }

        if (count == 1)
        {
            text.Append(AlnumChar(bits.Read(6)));
        }

        // Under GS1, "%" stands for the group separator and "%%" for a percent sign.
        return gs1 ? text.ToString().Replace("%%", "\u0001", StringComparison.Ordinal).Replace('%', '\u001D').Replace('\u0001', '%') : text.ToString();
    }

    private static char AlnumChar(int value) => value < Alphanumeric.Length ? Alphanumeric[value] : throw new FormatException("alphanumeric value out of range");

    private static string Kanji(BitReader bits, int count)
    {
        var bytes = new byte[count * 2];
        for (var i = 0; i < count; i++)
        {
            var v = bits.Read(13);
            var assembled = ((v / 0xC0) << 8) | (v % 0xC0);
            assembled += assembled < 0x1F00 ? 0x8140 : 0xC140;
            bytes[2 * i] = (byte)(assembled >> 8);
            bytes[(2 * i) + 1] = (byte)assembled;
        }

        return Strict(ShiftJis(), bytes) ?? throw new FormatException("kanji outside Shift_JIS");
    }

    private static int EciDesignator(BitReader bits)
    {
        var first = bits.Read(8);
        return (first & 0x80) == 0 ? first
            : (first & 0xC0) == 0x80 ? ((first & 0x3F) << 8) | bits.Read(8)
            : (first & 0xE0) == 0xC0 ? ((first & 0x1F) << 16) | bits.Read(16)
            : throw new FormatException("bad ECI designator");
    }

    /// <summary>The character sets of the ECI assignments; null for one not known here.</summary>
    private static Encoding? EciEncoding(int designator) => designator switch
    {
        0 or 2 => Encoding.GetEncoding(437),
        1 or 3 => Encoding.Latin1,
        >= 4 and <= 11 => Encoding.GetEncoding(28592 + designator - 4), // ISO-8859-2 to -9
        13 => Encoding.GetEncoding(874), // ISO-8859-11 (Thai)
        15 => Encoding.GetEncoding(28603), // ISO-8859-13
        17 => Encoding.GetEncoding(28605), // ISO-8859-15
        20 => ShiftJis(),
        >= 21 and <= 23 => Encoding.GetEncoding(1250 + designator - 21), // windows-1250 to -1252
        24 => Encoding.GetEncoding(1256),
        25 => Encoding.BigEndianUnicode,
        26 => StrictUtf8,
        27 or 170 => Encoding.ASCII,
        28 => Encoding.GetEncoding(950), // Big5
        29 => Encoding.GetEncoding(54936), // GB18030
        30 => Encoding.GetEncoding(949), // EUC-KR
        _ => null,
    };

    /// <summary>One segment: its text when it is decided already, or its bytes and their character set.</summary>
    private sealed record Piece(string? Text, byte[]? Bytes, bool Unmarked)
    {
        public Encoding? Encoding { get; init; }
    }

    /// <summary>Big-endian bits over the codewords; reading past the end is a malformed code.</summary>
    private sealed class BitReader(byte[] data)
    {
        private int _position;

        public int Available => (data.Length * 8) - _position;

        public int Read(int count)
        {
            if (count > Available)
            {
                throw new FormatException("segment runs past the data");
            }

            var value = 0;
            for (var i = 0; i < count; i++, _position++)
            {
                value = (value << 1) | ((data[_position >> 3] >> (7 - (_position & 7))) & 1);
            }

            return value;
        }
    }
}
