/*
 * Paints manifest recipes with the real Raylib painter and judges the resulting RGBA bytes. Most
 * checks paint a recipe twice, with one caption and then another, and compare the pixels, so no
 * reference images are stored. Pixels and ChangedPixels turn the byte arrays into the tuples that
 * the tests count. The painter comes from a class fixture, which loads the fonts from the test
 * output folder and disposes of the painter after the last test.
 */
using Ombrel.Platform.Desktop.Pictures;
using Ombrel.Platform.Resources;
using Ombrel.Resources;

namespace Ombrel.Tests.Resources;

/// <summary>One painter for the class: fonts load once.</summary>
public sealed class PainterFixture : IDisposable
{
    public RaylibPicturePainter Painter { get; } = new(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));

    public void Dispose() => Painter.Dispose();
}

public class RaylibPicturePainterTests(PainterFixture fixture) : IClassFixture<PainterFixture>
{
    private readonly RaylibPicturePainter _painter = fixture.Painter;

    /// <summary>
    /// Sorting by ordinal order keeps the list of test cases the same from run to run, whatever
    /// order the manifest yields.
    /// </summary>
    public static TheoryData<string> AllNames() => [.. PictureManifest.Names.Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_picture_paints_at_its_size_with_visible_content(string name)
    {
        var recipe = PictureManifest.Find(name)!;

        var picture = _painter.Paint(recipe);

        Assert.Equal((recipe.Width, recipe.Height), (picture.Width, picture.Height));
        var opaque = Pixels(picture).Count(p => p.A > 200);
        // At least a twentieth of the picture must be nearly opaque: for a 540 × 80 button that
        // means more than 2160 pixels.
        Assert.True(opaque > picture.Width * picture.Height / 20, $"{name}: only {opaque} opaque pixels");
    }

    [Theory]
    [InlineData("icon2")]
    [InlineData("CourseNonE")]
    [InlineData("AFQuestion")]
    [InlineData("TextureC")]
    [InlineData("offline")]
    [InlineData("android")]
    [InlineData("mmtitre")]
    public void The_caption_is_drawn_in_its_ink(string name)
    {
        var recipe = PictureManifest.Find(name)!;

        var withWords = _painter.Paint(recipe);
        var without = _painter.Paint(recipe with { Caption = "" });

        // Layouts that centre a glyph and a caption together move the glyph when the caption goes: count ink instead.
        var (ir, ig, ib, _) = recipe.Ink.ToBytes();
        // A pixel counts as ink when its three channel differences add up to less than 60, which
        // takes in slightly blended edges of letters but leaves out mostly transparent ones.
        int Inked(Texture2D t) => Pixels(t).Count(p => Math.Abs(p.R - ir) + Math.Abs(p.G - ig) + Math.Abs(p.B - ib) < 60 && p.A > 200);
        // Subtracting the captionless count removes whatever else is painted in the ink colour,
        // such as a glyph.
        var added = Inked(withWords) - Inked(without);
        Assert.True(added > recipe.Width * recipe.Height / 100, $"{name}: the caption added {added} ink pixels");
    }

    [Theory]
    [InlineData("É")]
    [InlineData("ç")]
    [InlineData("’")]
    [InlineData("œ")]
    [InlineData("€")]
    public void French_letters_are_drawn_not_replaced_by_question_marks(string letter)
    {
        var tile = PictureManifest.Find("A")!;

        var drawn = _painter.Paint(tile with { Caption = letter });
        // A letter missing from the font would come out as this same question mark, leaving no
        // changed pixels.
        var unknown = _painter.Paint(tile with { Caption = "?" });

        Assert.NotEmpty(ChangedPixels(drawn, unknown));
    }

    [Fact]
    public void A_no_break_space_is_drawn_as_wide_as_a_space()
    {
        var button = PictureManifest.Find("icon2")!;

        var joined = _painter.Paint(button with { Caption = "page\u00A0:" });
        var spaced = _painter.Paint(button with { Caption = "page :" });

        // Equal pictures prove both the width and the look: a visible mark in place of U+00A0, or
        // a different advance, would shift or change the pixels.
        Assert.Empty(ChangedPixels(joined, spaced));
    }

    [Fact]
    public void The_placeholder_is_loud_and_names_the_missing_picture()
    {
        var recipe = PictureRecipe.Placeholder("nosuchpicture");

        var picture = _painter.Paint(recipe);
        var blank = _painter.Paint(recipe with { Caption = "" });

        var magenta = Pixels(picture).Count(p => p.R > 200 && p.G < 120 && p.B > 100);
        Assert.True(magenta > picture.Width * picture.Height / 3);
        // Removing the caption must change more than 200 pixels, so the name is really drawn on
        // the magenta.
        Assert.True(ChangedPixels(picture, blank).Count() > 200);
    }

    [Fact]
    public void Round_buttons_are_transparent_in_their_corners()
    {
        var picture = _painter.Paint(PictureManifest.Find("back")!);

        // Byte 3 is the alpha of the top-left pixel, the corner that stands for the others here.
        Assert.Equal(0, picture.Rgba![3]);
        // The index is the middle row times the width plus half a row, which is the centre pixel.
        Assert.Equal(255, Pixels(picture).ElementAt((picture.Height / 2 * picture.Width) + (picture.Width / 2)).A);
    }

    private static IEnumerable<(byte R, byte G, byte B, byte A)> Pixels(Texture2D t)
    {
        var px = t.Rgba!;
        for (var i = 0; i < px.Length; i += 4)
        {
            yield return (px[i], px[i + 1], px[i + 2], px[i + 3]);
        }
    }

    /// <summary>
    /// Differences are summed over the four channels and must exceed 40, so faint rounding
    /// differences do not count. Zip stops at the shorter picture, so callers compare pictures of
    /// one size, as they do by changing only the caption.
    /// </summary>
    private static IEnumerable<(byte R, byte G, byte B, byte A)> ChangedPixels(Texture2D a, Texture2D b) =>
        Pixels(a).Zip(Pixels(b)).Where(p => Math.Abs(p.First.R - p.Second.R) + Math.Abs(p.First.G - p.Second.G) + Math.Abs(p.First.B - p.Second.B) + Math.Abs(p.First.A - p.Second.A) > 40).Select(p => p.First);
}
