/*
 * Scans one span with a cursor that the caller owns: each reader starts at pos, moves it even when
 * it fails, and reports the outcome as a bool, with value left at 0 on failure. Digits are
 * gathered as integers and scaled or negated only at the end, so no string is made. Both readers
 * rely on the same blank test to decide where a token ends. The code keeps no mutable state.
 */
namespace Ombrel.Platform.Models;

/// <summary>
/// Invariant number reading straight from UTF-8 bytes, the hot path of the OBJ parser. Culture never matters:
/// only '.' is a decimal point.
/// </summary>
internal static class Utf8Numbers
{
    /// <summary>
    /// Each of these powers is exactly representable as a double, so scaling by one adds a single
    /// rounding.
    /// </summary>
    private static readonly double[] PowersOf10 =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18,
        1e19, 1e20, 1e21, 1e22,
    ];

    /// <summary>
    /// A line feed is not a blank: one inside the span becomes part of a token and makes the number
    /// fail.
    /// </summary>
    public static bool IsBlank(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\f' or (byte)'\v' or 0;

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

        // The value is mantissa × 10^exponent; "-12.50" gives 1250 and -2. Nineteen digits always
        // fit a ulong, and leading zeros don't count towards them.
        ulong mantissa = 0;
        var digits = 0;
        var exponent = 0;
        var seenDigit = false;
        // Bytes below '0' wrap to huge unsigned values, so one comparison tests both ends of the
        // range.
        while (i < s.Length && (uint)(s[i] - '0') <= 9)
        {
            seenDigit = true;
            if (digits < 19)
            {
                mantissa = (mantissa * 10) + (uint)(s[i] - '0');
                if (mantissa != 0)
                {
                    digits++;
                }
            }
            else
            {
                // A dropped integer digit still multiplies the value by ten; dropped fraction
                // digits need no such correction.
                exponent++;
            }

            i++;
        }

        if (i < s.Length && s[i] == (byte)'.')
        {
            i++;
            while (i < s.Length && (uint)(s[i] - '0') <= 9)
            {
                seenDigit = true;
                if (digits < 19)
                {
                    mantissa = (mantissa * 10) + (uint)(s[i] - '0');
                    exponent--;
                    if (mantissa != 0)
                    {
                        digits++;
                    }
                }

                i++;
            }
        }

        if (seenDigit && i < s.Length && (s[i] | 0x20) == (byte)'e')
        {
            // A separate cursor leaves i on the 'e' when no exponent digit follows, so "1e+" is
            // rejected below.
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
                while (j < s.Length && (uint)(s[j] - '0') <= 9)
                {
                    // Past 1000 the value is 0 or infinite either way; stop growing.
                    if (e < 1000)
                    {
                        e = (e * 10) + (s[j] - '0');
                    }

                    j++;
                }

                exponent += expNegative ? -e : e;
                i = j;
            }
        }

        // "5." and ".5" pass, while "-", "." and "1.2x" fail.
        if (!seenDigit || (i < s.Length && !IsBlank(s[i])))
        {
            pos = SkipToken(s, i);
            return false;
        }

        pos = i;
        double d = mantissa;
        // Zero skips scaling because 0 times an infinite power would be NaN, and "0e999" must read
        // as 0.
        if (mantissa != 0 && exponent != 0)
        {
            if (exponent is >= -22 and <= 22)
            {
                d = exponent > 0 ? d * PowersOf10[exponent] : d / PowersOf10[-exponent];
            }
            else
            {
                d *= Math.Pow(10, exponent);
            }
        }

        // Narrowing can overflow: "1e39" is finite as a double but infinite as a float, so it is
        // refused.
        var f = (float)(negative ? -d : d);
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
        // Leading blanks are not skipped here; one at pos makes the read fail.
        var i = pos;
        var negative = false;
        if (i < s.Length && s[i] is (byte)'-' or (byte)'+')
        {
            negative = s[i] == (byte)'-';
            i++;
        }

        var start = i;
        long v = 0;
        while (i < s.Length && (uint)(s[i] - '0') <= 9)
        {
            v = (v * 10) + (s[i] - '0');
            // Checking after each digit keeps v far from long overflow; the limit applies before
            // the sign, so -2147483648 is refused too.
            if (v > int.MaxValue)
            {
                pos = SkipToken(s, i);
                return false;
            }

            i++;
        }

        // For "7/2" the cursor stops on the '/', which the caller must step over.
        pos = i;
        if (i == start || (i < s.Length && s[i] != (byte)'/' && !IsBlank(s[i])))
        {
            return false;
        }

        value = (int)(negative ? -v : v);
        return true;
    }

    /// <summary>
    /// Stops only at a blank or the end, so a group like "1/2/3" is passed whole.
    /// </summary>
    public static int SkipToken(ReadOnlySpan<byte> s, int pos)
    {
        while (pos < s.Length && !IsBlank(s[pos]))
        {
            pos++;
        }

        return pos;
    }
}
