namespace Ombrel.Platform.ObjImport;

/// <summary>
/// Invariant number reading straight from UTF-8 bytes, the hot path of the OBJ parser. Culture never matters:
/// only '.' is a decimal point.
/// </summary>
internal static class Utf8Numbers
{
    private static readonly double[] PowersOf10 =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18,
        1e19, 1e20, 1e21, 1e22,
    ];

    // Multiplying by 1e-k is off by at most an ulp of a double, far below what a float keeps, and is much
    // cheaper than a division.
    private static readonly double[] NegativePowersOf10 =
    [
        1e0, 1e-1, 1e-2, 1e-3, 1e-4, 1e-5, 1e-6, 1e-7, 1e-8, 1e-9, 1e-10, 1e-11, 1e-12, 1e-13, 1e-14, 1e-15, 1e-16,
        1e-17, 1e-18, 1e-19, 1e-20, 1e-21, 1e-22,
    ];

    // Space, tab, CR, vertical tab, form feed and NUL separate tokens.
    private static ReadOnlySpan<byte> Blanks =>
    [
        1, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 1, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
    ];

    public static bool IsBlank(byte b) => b < 64 && Blanks[b] != 0;

    public static int SkipBlanks(ReadOnlySpan<byte> s, int pos)
    {
        while (pos < s.Length && IsBlank(s[pos]))
        {
            pos++;
        }

        return pos;
    }

    /// <summary>
    /// Reads a decimal number at <paramref name="pos"/> (after blanks). False, with the position at the next blank,
    /// when the token is not a finite number.
    /// </summary>
    public static bool TryReadFloat(ReadOnlySpan<byte> s, ref int pos, out float value)
    {
        value = 0f;
        var i = SkipBlanks(s, pos);
        var start = i;
        if (i >= s.Length)
        {
            pos = i;
            return false;
        }

        var negative = false;
        if (s[i] is (byte)'-' or (byte)'+')
        {
            negative = s[i] == (byte)'-';
            i++;
        }

        // Up to 19 digits fit a ulong exactly; longer numbers take the slow, exact path below.
        ulong mantissa = 0;
        var digitsStart = i;
        uint d;
        while (i < s.Length && (d = (uint)(s[i] - '0')) <= 9)
        {
            mantissa = (mantissa * 10) + d;
            i++;
        }

        var intDigits = i - digitsStart;
        var fracDigits = 0;
        if (i < s.Length && s[i] == (byte)'.')
        {
            i++;
            var fracStart = i;
            while (i < s.Length && (d = (uint)(s[i] - '0')) <= 9)
            {
                mantissa = (mantissa * 10) + d;
                i++;
            }

            fracDigits = i - fracStart;
        }

        if (intDigits + fracDigits == 0)
        {
            pos = SkipToken(s, i);
            return false;
        }

        var exponent = -fracDigits;
        if (i < s.Length && (s[i] | 0x20) == (byte)'e')
        {
            var j = i + 1;
            var expNegative = false;
            if (j < s.Length && s[j] is (byte)'-' or (byte)'+')
            {
                expNegative = s[j] == (byte)'-';
                j++;
            }

            if (j < s.Length && (uint)(s[j] - '0') <= 9)
            {
                var e = 0;
                while (j < s.Length && (d = (uint)(s[j] - '0')) <= 9)
                {
                    // Past 1000 the value is 0 or infinite either way; stop growing.
                    if (e < 1000)
                    {
                        e = (e * 10) + (int)d;
                    }

                    j++;
                }

                exponent += expNegative ? -e : e;
                i = j;
            }
        }

        if (i < s.Length && !IsBlank(s[i]))
        {
            pos = SkipToken(s, i);
            return false;
        }

        pos = i;
        double result;
        if (intDigits + fracDigits > 19)
        {
            if (!double.TryParse(s[start..i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out result))
            {
                return false;
            }
        }
        else
        {
            result = mantissa;
            if (mantissa != 0 && exponent != 0)
            {
                if (exponent is >= -22 and <= 22)
                {
                    result *= exponent > 0 ? PowersOf10[exponent] : NegativePowersOf10[-exponent];
                }
                else
                {
                    result *= Math.Pow(10, exponent);
                }
            }

            if (negative)
            {
                result = -result;
            }
        }

        var f = (float)result;
        if (!float.IsFinite(f))
        {
            return false;
        }

        value = f;
        return true;
    }

    /// <summary>Reads a signed integer that ends at a blank, a '/' or the end; false on anything else or overflow.</summary>
    public static bool TryReadInt(ReadOnlySpan<byte> s, ref int pos, out int value)
    {
        value = 0;
        var i = pos;
        var negative = false;
        if (i < s.Length && s[i] is (byte)'-' or (byte)'+')
        {
            negative = s[i] == (byte)'-';
            i++;
        }

        var start = i;
        long v = 0;
        uint d;
        while (i < s.Length && (d = (uint)(s[i] - '0')) <= 9)
        {
            v = (v * 10) + d;
            i++;
        }

        pos = i;
        // Ten digits can pass int range; eleven and more always do.
        if (i == start || i - start > 10 || v > int.MaxValue || (i < s.Length && s[i] != (byte)'/' && !IsBlank(s[i])))
        {
            return false;
        }

        value = (int)(negative ? -v : v);
        return true;
    }

    public static int SkipToken(ReadOnlySpan<byte> s, int pos)
    {
        while (pos < s.Length && !IsBlank(s[pos]))
        {
            pos++;
        }

        return pos;
    }
}
