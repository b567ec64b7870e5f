/*
 * Checks how numbers in OBJ and MTL text become floats, by parsing a one-line file and reading the
 * flat Positions array, where x, y and z take three consecutive slots. Valid spellings must equal
 * what float.Parse gives with the invariant culture; bad ones must be counted in BadNumbers and
 * read as zero.
 */
using System.Globalization;
using System.Text;
using Ombrel.Platform.ObjImport;

namespace Ombrel.Tests.ObjImport;

public sealed class ObjNumberTests
{
    [Theory]
    [InlineData("1")]
    [InlineData("-0.5")]
    [InlineData("+7")]
    [InlineData(".5")]
    [InlineData("5.")]
    [InlineData("1e3")]
    [InlineData("2.5E-3")]
    [InlineData("-1.25e+2")]
    [InlineData("12345678.9")]
    [InlineData("0.000001234567")]
    [InlineData("3.4028234e38")]
    [InlineData("1e-40")]
    [InlineData("0.1234567890123456789012345")]
    [InlineData("98765432109876543210.5")]
    public void Numbers_read_as_the_invariant_parser_reads_them_whatever_the_culture(string number)
    {
        var before = CultureInfo.CurrentCulture;
        // French writes the decimal separator as a comma, so a parser that followed the current
        // culture would misread "0.5".
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            // The number stands first and last on the line, so it is read once up to a space and
            // once up to the newline.
            var geometry = ObjParser.Parse(Encoding.UTF8.GetBytes($"v {number} 0 {number}\n"));

            var expected = float.Parse(number, CultureInfo.InvariantCulture);
            Assert.Equal(0, geometry.BadNumbers);
            Assert.Equal(expected, geometry.Positions[0]);
            Assert.Equal(expected, geometry.Positions[2]);
            Assert.Equal(0.5f, MtlParser.Parse("newmtl m\nd 0.5\n")[0].Opacity);
        }
        finally
        {
            // Restored even when an assertion throws, so that later tests on this thread don't
            // inherit the French culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("1.5.2")]
    [InlineData("e5")]
    [InlineData("-")]
    [InlineData("1e")]
    [InlineData("0x10")]
    [InlineData("1e39")]
    public void Malformed_or_out_of_range_numbers_are_counted_and_read_as_zero(string number)
    {
        var geometry = ObjParser.Parse(Encoding.UTF8.GetBytes($"v {number} 2 3\n"));

        // The vertex is kept with 0 in the bad slot. Dropping it would shift the index of each
        // later vertex and make faces point at the wrong ones. 1e39 counts as bad because it
        // exceeds the largest float, about 3.4e38.
        Assert.Equal(1, geometry.PositionCount);
        Assert.Equal(1, geometry.BadNumbers);
        Assert.Equal([0f, 2f, 3f], geometry.Positions[..3]);
    }
}
