/*
 * Holds the picture manifest to what the screens need from it. The tests look recipes up by name
 * and check that each name listed here has a real drawing, that French and English twins match in
 * shape but not in words, and that the French texts keep their typography. The geometric tests fit
 * a recipe's aspect into the rectangle a screen gives it, then measure how much is covered or
 * where the picture ends. Nothing is painted: only recipe data and rectangle arithmetic are
 * involved.
 */
using Ombrel.Platform.Gui;
using Ombrel.Platform.Resources;
using Ombrel.Resources;

namespace Ombrel.Tests.Resources;

public class PictureManifestTests
{
    // Every picture name the screens load, as the screens write them.
    public static TheoryData<string> ScreenNames() =>
    [
        "icon0", "icon0e", "icon4", "icon4e", "icon2", "icon2e", "icon6ios", "icon6android", "icon6e", "mmtitre", "back",
        "degrade", "black", "Close", "Export", "Effacer", "EffacerE", "CourseOui", "CourseOuiE", "CourseNon", "CourseNonE",
        "offlinefond", "offline", "offline2", "TarnelON", "lock", "unlock", "android", "ios", "LivreBack", "LivreForward",
        "AFQuestion", "AFQuestion2", "backinblack", "Vrai", "Faux", "A", "B", "C", "D", "share", "play23", "pause",
        "TextureA", "TextureB", "TextureC", "TextureD", "TextureE", "CourseValider", "CourseValiderE", "CourseSuivant",
        "CourseSuivantE", "CourseAnnuler", "CourseAnnulerE", "CoursePasser", "CoursePasserE", "blanc", "CourseRight",
        "CourseWrong", "backintime", "BANrouge",
    ];

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void Every_name_a_screen_loads_has_a_drawn_picture(string name)
    {
        var recipe = PictureManifest.Find(name);

        Assert.NotNull(recipe);
        Assert.Equal(name, recipe.Name);
        // A placeholder recipe also carries the name it was asked for, so the name check alone
        // would not show that a drawing exists.
        Assert.NotEqual(PictureKind.Placeholder, recipe.Kind);
    }

    [Fact]
    public void Names_are_case_sensitive()
    {
        Assert.NotNull(PictureManifest.Find("Faux"));
        // Find answers null for a name in the wrong case instead of choosing the nearest one, so
        // callers must use the exact spelling.
        Assert.Null(PictureManifest.Find("faux"));
        Assert.Null(PictureManifest.Find("BACK"));
    }

    [Fact]
    public void French_and_English_twins_share_their_shape_and_differ_in_words()
    {
        foreach (var (french, english) in PictureManifest.LanguagePairs)
        {
            var fr = PictureManifest.Find(french)!;
            var en = PictureManifest.Find(english)!;
            // A twin with another size or glyph would make a button change shape with the
            // language.
            Assert.Equal((fr.Kind, fr.Width, fr.Height, fr.Glyph), (en.Kind, en.Width, en.Height, en.Glyph));
            // The words are joined before comparing, so a pair passes as soon as its caption, its
            // lines or its footnote differ.
            Assert.NotEqual(fr.Caption + string.Join("", fr.Lines) + fr.Footnote, en.Caption + string.Join("", en.Lines) + en.Footnote);
        }
    }

    [Fact]
    public void Every_picture_with_words_has_them_in_a_pair_or_in_words_both_languages_share()
    {
        // Both halves of each pair go into the set, so what remains below is a worded picture with
        // no twin.
        var paired = PictureManifest.LanguagePairs.SelectMany(p => new[] { p.French, p.English }).ToHashSet();
        var worded = PictureManifest.Names.Select(PictureManifest.Find)
            .Where(r => r!.Kind is PictureKind.CaptionButton or PictureKind.InfoCard or PictureKind.BannerText)
            .Select(r => r!.Name)
            .Where(n => !paired.Contains(n));

        // "Export" is the one captioned button both languages load under one name.
        Assert.Equal(["Export"], worded);
    }

    [Fact]
    public void French_texts_follow_french_typography()
    {
        var french = PictureManifest.LanguagePairs.Select(p => PictureManifest.Find(p.French)!);
        foreach (var recipe in french)
        {
            foreach (var words in recipe.Lines.Append(recipe.Caption).Append(recipe.Footnote))
            {
                // Only the curly apostrophe ’ is accepted in French words; the straight one fails.
                Assert.DoesNotContain("'", words, StringComparison.Ordinal);
                // An ordinary space next to these marks would let a line break separate the mark
                // from its word. A no-break space does not match these strings and passes.
                foreach (var mark in new[] { " ?", " :", " !", " ;", " »", "« " })
                {
                    Assert.DoesNotContain(mark, words, StringComparison.Ordinal);
                }
            }
        }

        // Guards against the loop passing merely because no text has an apostrophe: this caption
        // must contain the curly one.
        Assert.Contains("’", PictureManifest.Find("icon4")!.Caption, StringComparison.Ordinal);
    }

    // Where each picture is drawn on a 540 × 960 portrait screen, and how much of that rectangle it must fill
    // once scaled to fit: a picture of the wrong proportions would sit small inside its button.
    public static TheoryData<string, float, float, float> Rectangles() => new()
    {
        { "icon2", 540 * 6 / 12, 960 / 24, 0.95f },
        { "icon0e", 540 * 6 / 12, 960 / 24, 0.95f },
        { "icon6android", 540 * 8 / 10, 540 * 8 / 10, 0.99f },
        { "back", 540 * 1.5f / 12, 960 / 12, 0.8f },
        { "back", 540 / 12, 540 / 12, 0.99f },
        { "LivreForward", 540 * 1.5f / 12, 960 / 12, 0.8f },
        { "Export", 540 * 4 / 10f, 960 * 0.75f / 10, 0.9f },
        { "CourseOui", 540 * 4 / 10f, 960 * 0.75f / 10, 0.9f },
        { "CourseOui", 540 * 6 / 12f, 960 * 1.5f / 12, 0.7f },
        { "CourseValider", 540 * 6 / 12f, 960 * 1.5f / 12, 0.7f },
        { "AFQuestion", 540 * 8 / 12, 540 * 2 / 12, 0.99f },
        { "A", 540 * 2 / 12, 540 * 2 / 12, 0.99f },
        { "TextureA", 540 * 4 / 12f, 960 * 4 / 12f, 0.5f },
        { "CourseRight", 540 * 2 / 12f, 540 * 2 / 12f, 0.99f },
        { "android", 540 * 8 / 10f, 960 / 10f, 0.95f },
        { "offline", 540 * 9 / 12, 960 / 12, 0.95f },
    };

    [Theory]
    [MemberData(nameof(Rectangles))]
    public void Pictures_fill_the_rectangle_they_are_drawn_in(string name, float width, float height, float minimumCover)
    {
        var recipe = PictureManifest.Find(name)!;
        // Fit keeps the picture's proportions, so the uncovered share is the margin. A square
        // picture in a 67.5 × 80 rectangle becomes 67.5 × 67.5 and covers about 0.84, enough for a
        // minimum of 0.8; a 540 × 80 one in 270 × 40 has the same aspect and covers it all.
        var fitted = new GuiRect(0, 0, width, height).Fit(recipe.Aspect);

        Assert.True(fitted.Width * fitted.Height >= minimumCover * width * height, $"{name} covers {fitted.Width * fitted.Height / (width * height):P0}");
        // The width is held against the whole rectangle but the height only against the fitted
        // one, since a wide picture may leave space above and below.
        Assert.True(recipe.Width >= width && recipe.Height >= fitted.Height, $"{name} would be enlarged on a 540-pixel-wide screen");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    public void The_title_stays_clear_of_the_first_menu_button(int w, int h)
    {
        // At 540 × 960 this rectangle runs from y = 360 to 840, past the button's top at 720. The
        // title stays clear only because its aspect makes the fitted picture shorter than the
        // rectangle, so a taller title drawing can fail here.
        var title = new GuiRect(w / 10, h * 3 / 8, w * 8 / 10, h / 2).Fit(PictureManifest.Find("mmtitre")!.Aspect);

        Assert.True(title.Bottom <= h * 12 / 16, $"title ends at {title.Bottom}, the information button starts at {h * 12 / 16}");
    }
}
