using Ombrel.Platform.Engine;

namespace Ombrel.Platform.Resources;

/// <summary>
/// How to draw one of the app's resource pictures: plain data that a painter turns into pixels, and that headless
/// runs read only for its size. Colours are straight-alpha; texts are shown as written (accents included).
/// </summary>
public sealed record PictureRecipe
{
    public required string Name { get; init; }

    public required int Width { get; init; }

    public required int Height { get; init; }

    public required PictureKind Kind { get; init; }

    /// <summary>Main surface colour; where the kind has a gradient, its top (or left) end.</summary>
    public Color4 Fill { get; init; } = Color4.White;

    /// <summary>The other end of a gradient; the same as <see cref="Fill"/> for a flat surface.</summary>
    public Color4? FillEnd { get; init; }

    /// <summary>Colour of the caption and the glyph.</summary>
    public Color4 Ink { get; init; } = Color4.White;

    /// <summary>Second surface colour: number discs, the title's mark, the disc behind a button's glyph.</summary>
    public Color4 Accent { get; init; } = Color4.White;

    /// <summary>Colour of body text on a light card.</summary>
    public Color4 BodyInk { get; init; } = Color4.Black;

    /// <summary>Colour of the soft shadow under raised shapes; its alpha is the shadow's strength.</summary>
    public Color4 Shadow { get; init; } = new(0.04f, 0.05f, 0.16f, 0.35f);

    /// <summary>Main text: a button's caption, a card's title, a tile's letter.</summary>
    public string Caption { get; init; } = "";

    /// <summary>Secondary lines: the steps of an information card, the small line of a store badge.</summary>
    public IReadOnlyList<string> Lines { get; init; } = [];

    /// <summary>A closing note under the lines (information card).</summary>
    public string Footnote { get; init; } = "";

    public PictureGlyph Glyph { get; init; } = PictureGlyph.None;

    public float Aspect => (float)Width / Height;

    /// <summary>Stands for a picture name nobody drew: loud on purpose, with the name written on it.</summary>
    public static PictureRecipe Placeholder(string name) => new()
    {
        Name = name,
        Width = 256,
        Height = 128,
        Kind = PictureKind.Placeholder,
        Fill = Color4.FromRgb(0xE0218A),
        Ink = Color4.White,
        Caption = name,
    };
}

/// <summary>The closed set of picture layouts a painter knows.</summary>
public enum PictureKind
{
    /// <summary>A full-screen background: a vertical gradient from Fill to FillEnd.</summary>
    Backdrop,

    /// <summary>One flat colour, drawn stretched.</summary>
    Solid,

    /// <summary>A pill button with an optional leading glyph and a one-line caption.</summary>
    CaptionButton,

    /// <summary>A round button with a glyph only.</summary>
    IconButton,

    /// <summary>The app's name beside its mark, on a transparent ground.</summary>
    TitleCard,

    /// <summary>A square card: a title band, numbered lines and a footnote.</summary>
    InfoCard,

    /// <summary>A round right/wrong badge with its glyph.</summary>
    Badge,

    /// <summary>A rounded square with one big letter.</summary>
    LetterTile,

    /// <summary>A dark store button: glyph, small line above a big caption.</summary>
    StoreBadge,

    /// <summary>A glyph and a caption on a transparent ground, laid over a banner.</summary>
    BannerText,

    /// <summary>The loud stand-in for an unknown name.</summary>
    Placeholder,
}

/// <summary>The small vector glyphs a painter draws with primitives.</summary>
public enum PictureGlyph
{
    None,
    ChevronLeft,
    ArrowLeft,
    ArrowRight,
    Info,
    Book,
    Scan,
    Question,
    Play,
    Pause,
    OpenOutside,
    Check,
    Cross,
    LockClosed,
    LockOpen,
    Power,
    ContentBox,
    Clock,
    Trash,
    Download,
    Phone,
    Skip,
    Parasol,
    Gear,
}
