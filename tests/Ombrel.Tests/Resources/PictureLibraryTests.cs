/*
 * Checks how PictureLibrary chooses and keeps a picture. A name is served from a PNG in the
 * override folder when one matches, otherwise from the injected painter, or as a picture without
 * pixels when there is neither. Failures must end in a usable picture and one log line instead of
 * an exception. Each test builds its own library and watches it through the painter delegate,
 * which records what was painted, and through the lines the log sink gathers.
 */
using Ombrel.Platform.Logging;
using Ombrel.Platform.Resources;
using Ombrel.Resources;
using Raylib_cs;
using Texture2D = Ombrel.Platform.Resources.Texture2D;

namespace Ombrel.Tests.Resources;

public sealed class PictureLibraryTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ombrel-pictures-").FullName;
    /// <summary>
    /// Filled by the sink that the constructor adds, so an empty list means the library logged
    /// nothing and Assert.Single means it complained once.
    /// </summary>
    private readonly List<string> _lines = [];
    private readonly DebugLog _log = new();

    public PictureLibraryTests() => _log.AddSink(_lines.Add);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Headless_pictures_have_their_size_and_no_pixels_and_are_made_once()
    {
        var library = new PictureLibrary(_log);

        var first = library.Get("icon2");

        Assert.Equal((540, 80), (first.Width, first.Height));
        Assert.Null(first.Rgba);
        // Assert.Same compares references: an equal but newly made picture would fail.
        Assert.Same(first, library.Get("icon2"));
        Assert.Empty(_lines);
    }

    [Fact]
    public void An_unknown_name_gives_a_placeholder_and_one_log_line()
    {
        var painted = new List<PictureRecipe>();
        var library = new PictureLibrary(_log, painter: r => { painted.Add(r); return new Texture2D(r.Name, r.Width, r.Height); });

        var picture = library.Get("nosuchpicture");
        // The second request must add neither a paint nor a log line, which the two Assert.Single
        // checks below confirm.
        library.Get("nosuchpicture");

        Assert.NotNull(picture);
        Assert.Equal("nosuchpicture", picture.Name);
        Assert.Equal(PictureKind.Placeholder, Assert.Single(painted).Kind);
        Assert.Equal("nosuchpicture", painted[0].Caption);
        Assert.Contains("nosuchpicture", Assert.Single(_lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_png_of_the_same_name_overrides_the_drawn_picture()
    {
        // The size 7 × 5 differs from the drawn picture's, so the dimensions alone tell which
        // source was used.
        PngFiles.Write(Path.Combine(_folder, "back.png"), 7, 5, new Color(10, 200, 30, 255));
        var painted = new List<string>();
        var library = new PictureLibrary(_log, _folder, new PngFiles(), r => { painted.Add(r.Name); return new Texture2D(r.Name, r.Width, r.Height); });

        var back = library.Get("back");
        var other = library.Get("Vrai");

        Assert.Equal((7, 5), (back.Width, back.Height));
        // The first four bytes are the top-left pixel in R, G, B, A order, which shows that the
        // file's colour came through the decoder.
        Assert.Equal(new byte[] { 10, 200, 30, 255 }, back.Rgba![..4]);
        Assert.Equal(["Vrai"], painted);
        Assert.Equal(320, other.Width);
        Assert.Empty(_lines);
    }

    [Fact]
    public void An_override_is_matched_by_exact_name_only()
    {
        // The file name differs from the request only in case. On a file system that ignores case,
        // opening "back.png" would still find it, so the library has to compare names itself;
        // width 160 is the drawn picture, 7 would be the file.
        PngFiles.Write(Path.Combine(_folder, "BACK.png"), 7, 5, Color.Red);
        var library = new PictureLibrary(_log, _folder, new PngFiles());

        Assert.Equal(160, library.Get("back").Width);
    }

    [Fact]
    public void A_broken_override_falls_back_to_the_drawn_picture_with_a_log_line()
    {
        // Seven bytes are fewer than a PNG signature's eight, so the decoder returns null and the
        // library has to fall back on the drawn picture.
        File.WriteAllBytes(Path.Combine(_folder, "Faux.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        var library = new PictureLibrary(_log, _folder, new PngFiles());

        var faux = library.Get("Faux");

        Assert.Equal(320, faux.Width);
        Assert.Contains("Faux.png", Assert.Single(_lines), StringComparison.Ordinal);
    }

    [Fact]
    public void A_painter_that_fails_gives_a_placeholder_and_a_log_line_not_an_exception()
    {
        var library = new PictureLibrary(_log, painter: _ => throw new InvalidOperationException("no font"));

        var picture = library.Get("icon0");

        // Pixels must exist here, unlike in the headless case where Rgba is null: the placeholder
        // is made without the painter that has just thrown.
        Assert.NotNull(picture.Rgba);
        Assert.Contains("no font", Assert.Single(_lines), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Warming_up_paints_off_the_frame_loop_so_first_use_paints_nothing()
    {
        var calls = 0;
        // Interlocked keeps the count exact even if warming up paints on several threads.
        var library = new PictureLibrary(_log, painter: r => { Interlocked.Increment(ref calls); return new Texture2D(r.Name, r.Width, r.Height); });

        await library.WarmUpAsync(PictureManifest.Names);
        // Taken between the two phases: it must equal the number of names, one paint each, and
        // must not move while the loop asks for them all again.
        var before = calls;
        foreach (var name in PictureManifest.Names)
        {
            library.Get(name);
        }

        Assert.Equal(PictureManifest.Names.Count, before);
        Assert.Equal(before, calls);
    }
}
