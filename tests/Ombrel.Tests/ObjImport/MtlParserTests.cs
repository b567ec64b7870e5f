/*
 * Feeds material text, from fixtures or written inline, to MtlParser.Parse and checks the list of
 * materials it returns. Two concerns run through the tests: a texture name must come out exactly
 * as written once the options before it are taken off, and unreadable input must neither throw nor
 * disturb what surrounds it. Assert.Single both checks that there is one material and hands it
 * over.
 */
using System.Numerics;
using Ombrel.Platform.ObjImport;

namespace Ombrel.Tests.ObjImport;

/// <summary>
/// Parse is called with text alone, so no texture file has to exist for these names.
/// </summary>
public sealed class MtlParserTests
{
    [Theory]
    [InlineData("materials.mtl")]
    [InlineData("materials-crlf.mtl")]
    public void Reads_every_material_in_order_with_colour_opacity_and_texture_as_written(string fixture)
    {
        var materials = MtlParser.Parse(ModelTestBed.FixtureText(fixture));

        // Both fixtures must give the same result, so a carriage return left at the end of a name
        // would show here.
        Assert.Equal(["Hull", "Sail", "Glass", "Mast"], materials.Select(m => m.Name));

        var hull = materials[0];
        Assert.Equal(new Vector3(0.8f, 0.4f, 0.2f), hull.DiffuseColor);
        Assert.Equal(1f, hull.Opacity);
        Assert.Equal("tex/hull.png", hull.DiffuseTexture);
        Assert.False(hull.HasTextureTransform);

        var sail = materials[1];
        Assert.Equal(0.5f, sail.Opacity);
        Assert.Equal("tex/sail cloth.PNG", sail.DiffuseTexture);
        Assert.Equal(new Vector2(0.5f, 0.25f), sail.TextureOffset);
        Assert.Equal(new Vector2(2f, 4f), sail.TextureScale);

        var glass = materials[2];
        Assert.Equal(0.25f, glass.Opacity, 5);
        // Backslashes and the leading dots stay; the parser does not turn the name into a path.
        Assert.Equal(@"..\textures\glass.jpg", glass.DiffuseTexture);

        // "d" wins over a later "Tr"; a colour out of range is clamped; "map_Kd" with no name names nothing.
        var mast = materials[3];
        Assert.Equal(0.25f, mast.Opacity);
        Assert.Equal(new Vector3(1f, 0f, 0f), mast.DiffuseColor);
        Assert.Null(mast.DiffuseTexture);
    }

    /// <summary>
    /// Options take differing numbers of values: -o may have one or three, -mm has two, -texres
    /// one. Blanks inside a name belong to it, as in "Textures/Hull Side.jpg", while those around
    /// it are dropped.
    /// </summary>
    [Theory]
    [InlineData("map_Kd hull.png", "hull.png")]
    [InlineData("map_Kd   Textures/Hull Side.jpg  ", "Textures/Hull Side.jpg")]
    [InlineData("map_Kd -s 1 1 1 -o 0 0 0 a.png", "a.png")]
    [InlineData("map_Kd -o 0.5 b.png", "b.png")]
    [InlineData("map_Kd -mm 0 1 -texres 512 -imfchan r c.tga", "c.tga")]
    [InlineData("map_Kd -blendu on -blendv off -boost 2 -cc on -type sphere d.png", "d.png")]
    [InlineData("\tmap_Kd\tTAB.PNG", "TAB.PNG")]
    public void Texture_name_follows_the_options_exactly_as_written(string line, string expected)
    {
        var material = Assert.Single(MtlParser.Parse("newmtl m\n" + line + "\n"));

        Assert.Equal(expected, material.DiffuseTexture);
    }

    /// <summary>
    /// Statements before the first newmtl have no material to belong to, so the orphan colour and
    /// texture are dropped. The last row also ends on a backslash with no line after it to join.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Kd 1 0 0\nmap_Kd orphan.png\n")]
    [InlineData("\0\u0001\u00ff garbage \\\n\\")]
    public void Text_without_a_material_gives_an_empty_list(string? text) => Assert.Empty(MtlParser.Parse(text));

    [Fact]
    public void Garbage_inside_a_material_is_passed_over()
    {
        var material = Assert.Single(MtlParser.Parse("newmtl odd name\nKd x y z\nd\nTr nan\nmap_Kd -o\n\u00e9\u00e8\0\n"));

        Assert.Equal("odd name", material.Name);
        // A colour that cannot be read leaves white, and a "d" without a value or a "Tr" of nan
        // leaves the material opaque.
        Assert.Equal(Vector3.One, material.DiffuseColor);
        Assert.Equal(1f, material.Opacity);
    }

    [Theory]
    // "\v1" is no number of the format: it is the texture's name, and the option takes nothing.
    [InlineData("option-vertical-tabs.mtl", "\v\v\v1 x")]
    [InlineData("option-vertical-tabs-name.mtl", "\v\v\v1 tex.png")]
    [InlineData("option-out-of-bounds.mtl", "tex.png")]
    public void Option_arguments_are_validated_and_never_eat_into_the_name(string fixture, string name)
    {
        var material = Assert.Single(MtlParser.Parse(ModelTestBed.FixtureText(fixture)));
        Assert.Equal(name, material.DiffuseTexture);
        // An option whose values are refused must not leave a half-read offset or scale behind.
        Assert.False(material.HasTextureTransform);
    }

    [Fact]
    public void Continuation_lines_join_into_one_line_however_many_follow()
    {
        // The first part, "a", is no option, so the name starts there and each later "-o" is part
        // of it.
        var parts = Enumerable.Range(0, 64_000).Select(i => i % 2 == 0 ? "a" : "-o").ToList();
        var text = "newmtl m\nmap_Kd \\\n" + string.Join(" \\\n", parts) + " t.png\nKd 1 0 0\n";
        var material = Assert.Single(MtlParser.Parse(text));
        // Two blanks between parts: the one written before the backslash, and one in place of the
        // backslash and line end.
        Assert.StartsWith("a  -o  a", material.DiffuseTexture, StringComparison.Ordinal);
        Assert.EndsWith(" t.png", material.DiffuseTexture, StringComparison.Ordinal);
        // The joined line has to stop at the first line end without a backslash, or it would
        // swallow this colour.
        Assert.Equal(new Vector3(1, 0, 0), material.DiffuseColor);
    }
}
