/*
 * Holds a table of recipes, one per picture name, saying what to draw and in which size, words and
 * colours; nothing is drawn here. The table is built once, when the class is first used: Build
 * calls a small helper for each picture, adds the answer letters in a loop and indexes the result
 * by name. Callers then go through Find for one recipe or Names for the keys, and LanguagePairs
 * ties French names to English ones. Colours come from Palette, so a change there reaches the
 * recipes built from it. Both language texts must be initialised before the table.
 */
using Ombrel.Platform.Engine;
using Ombrel.Platform.Resources;

namespace Ombrel.Resources;

/// <summary>
/// Every resource picture of the app by name, with how to draw it. Sizes are twice the rectangle each picture is
/// drawn in on a 540 × 960 portrait screen, so pictures stay sharp on a full-HD one and keep that rectangle's
/// proportions. A French picture carries French words; its English twin (name ending in "e", "E" or "2") English.
/// </summary>
public static class PictureManifest
{
    // Rectangle shapes shared by several pictures (width, height).
    private static readonly (int W, int H) MenuButton = (540, 80);
    /// <summary>
    /// Stands for a 240 × 80 rectangle on the 540 × 960 screen. Button and Light both use it, so a
    /// coloured choice and the quiet one beside it come out the same size.
    /// </summary>
    private static readonly (int W, int H) ActionButton = (480, 160);
    /// <summary>
    /// Stands for a 360 × 90 rectangle, shared by the French and English question strips.
    /// </summary>
    private static readonly (int W, int H) QuestionStrip = (720, 180);
    /// <summary>
    /// Stands for an 80 × 80 rectangle. Round applies it by itself, so a round picture of another
    /// size has to override Width and Height afterwards, as "appicon" does.
    /// </summary>
    private static readonly (int W, int H) RoundButton = (160, 160);

    // Before the table that uses them: static fields start in the order they are written.
    // French puts a no-break space before ? : ; ! » and after «, so a line never starts with one of them.
    private static readonly string[] FrenchSteps =
    [
        "Votre enseignant imprime ses contenus sous forme de QR codes.",
        "Touchez « Scanner un code » et visez un code avec la caméra.",
        "Le contenu apparaît sur la page : image, texte, son, vidéo, 3D ou quiz.",
    ];

    /// <summary>
    /// The same three steps in the same order as the French ones. This array too must stay above
    /// ByName: placed below it, it would still be null when Build hands it to Info, and the recipe
    /// would keep that null.
    /// </summary>
    private static readonly string[] EnglishSteps =
    [
        "Your teacher prints their content as QR codes.",
        "Tap “Scan a code” and point the camera at a code.",
        "The content appears over the page: picture, text, sound, video, 3D or quiz.",
    ];

    /// <summary>
    /// Build runs inside the static initialiser, so an exception in it, such as one for a duplicate
    /// name, surfaces as a TypeInitializationException at the first use of the class, whichever
    /// picture was asked for.
    /// </summary>
    private static readonly Dictionary<string, PictureRecipe> ByName = Build();

    /// <summary>Every name of the manifest.</summary>
    public static IReadOnlyCollection<string> Names => ByName.Keys;

    /// <summary>Pictures that exist in a French and an English version: French name, English name.</summary>
    public static IReadOnlyList<(string French, string English)> LanguagePairs { get; } =
    [
        ("icon0", "icon0e"), ("icon4", "icon4e"), ("icon2", "icon2e"),
        ("icon6ios", "icon6e"), ("icon6android", "icon6e"),
        ("AFQuestion", "AFQuestion2"), ("offline", "offline2"),
        ("Effacer", "EffacerE"), ("CourseOui", "CourseOuiE"), ("CourseNon", "CourseNonE"),
        ("CourseValider", "CourseValiderE"), ("CourseSuivant", "CourseSuivantE"),
        ("CourseAnnuler", "CourseAnnulerE"), ("CoursePasser", "CoursePasserE"),
        ("ImageIndisponible", "ImageIndisponibleE"),
    ];

    /// <summary>
    /// Null for a name the table does not hold, so the caller decides what to show instead. The
    /// match is exact, case included: "CourseOui" is found, "courseoui" is not. A null name throws.
    /// </summary>
    public static PictureRecipe? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>
    /// Gathers the recipes in a list first, because the letter tiles are added by a loop, then
    /// turns the list into the table. The order of the entries has no effect on lookups.
    /// </summary>
    private static Dictionary<string, PictureRecipe> Build()
    {
        // Twins repeat the same helper, size, glyph and colours, so changing language changes only
        // the words; edit both lines together. Both names of each entry in LanguagePairs need a
        // recipe here, and nothing checks it: a missing one shows only as a null from Find.
        // "icon6e" is the twin of two French cards, whose footnotes differ by platform.
        var all = new List<PictureRecipe>
        {
            // Home page.
            Backdrop("degrade", 540, 960, Palette.IndigoDeep, Palette.TealDeep, Palette.Teal),
            Solid("black", Palette.Night),
            Title("mmtitre"),
            Round("appicon", PictureGlyph.Parasol, Palette.Orange, Palette.OrangeDeep, Palette.Paper) with { Width = 256, Height = 256 },
            Button("icon0", MenuButton, "Informations", PictureGlyph.Info, Palette.Teal, Palette.TealDeep),
            Button("icon0e", MenuButton, "About", PictureGlyph.Info, Palette.Teal, Palette.TealDeep),
            Button("icon4", MenuButton, "Guide d’utilisation", PictureGlyph.Book, Palette.Teal, Palette.TealDeep),
            Button("icon4e", MenuButton, "User guide", PictureGlyph.Book, Palette.Teal, Palette.TealDeep),
            Button("icon2", MenuButton, "Scanner un code", PictureGlyph.Scan, Palette.Orange, Palette.OrangeDeep),
            Button("icon2e", MenuButton, "Scan a code", PictureGlyph.Scan, Palette.Orange, Palette.OrangeDeep),
            Info("icon6ios", "Comment ça marche ?", FrenchSteps, "Autorisez la caméra dans Réglages › Ombrel."),
            Info("icon6android", "Comment ça marche ?", FrenchSteps, "Pas de webcam ? La feuille d’exemples sur le bureau simulé."),
            Info("icon6e", "How it works", EnglishSteps, "No webcam? The sample sheet on the simulated desk."),

            // Back buttons: light over the camera and dark grounds, dark over white screens.
            Round("back", PictureGlyph.ChevronLeft, Palette.Paper, Palette.PaperShade, Palette.Indigo),
            Round("backinblack", PictureGlyph.ChevronLeft, Palette.NightSoft, Palette.Night, Palette.Paper),

            // Results collected on the scan screen.
            Round("Close", PictureGlyph.Cross, Palette.Paper, Palette.PaperShade, Palette.Indigo),
            Button("Export", ActionButton, "Export PDF", PictureGlyph.Download, Palette.Teal, Palette.TealDeep),
            Button("Effacer", ActionButton, "Effacer", PictureGlyph.Trash, Palette.Red, Palette.RedDeep),
            Button("EffacerE", ActionButton, "Delete", PictureGlyph.Trash, Palette.Red, Palette.RedDeep),
            Button("CourseOui", ActionButton, "Oui", PictureGlyph.Check, Palette.Green, Palette.GreenDeep),
            Button("CourseOuiE", ActionButton, "Yes", PictureGlyph.Check, Palette.Green, Palette.GreenDeep),
            Light("CourseNon", "Non", PictureGlyph.Cross),
            Light("CourseNonE", "No", PictureGlyph.Cross),

            // Offline content box banner.
            Backdrop("offlinefond", 1080, 160, Palette.Orange, Palette.OrangeDeep, Palette.Paper),
            Banner("offline", "Mode hors ligne"),
            Banner("offline2", "Offline mode"),
            Round("TarnelON", PictureGlyph.Power, Palette.Paper, Palette.PaperShade, Palette.OrangeDeep),
            Round("lock", PictureGlyph.LockClosed, Palette.Paper, Palette.PaperShade, Palette.Indigo),
            Round("unlock", PictureGlyph.LockOpen, Palette.Paper, Palette.PaperShade, Palette.Indigo),

            // The scan screen's settings (offline mode and the box address).
            Round("reglages", PictureGlyph.Gear, Palette.Paper, Palette.PaperShade, Palette.Indigo),

            // Notice for the sibling app.
            Store("android", "Android"),
            Store("ios", "iOS"),

            // Book pages, sound and video.
            Round("LivreBack", PictureGlyph.ArrowLeft, Palette.Teal, Palette.TealDeep, Palette.Paper),
            Round("LivreForward", PictureGlyph.ArrowRight, Palette.Teal, Palette.TealDeep, Palette.Paper),
            Round("share", PictureGlyph.OpenOutside, Palette.Paper, Palette.PaperShade, Palette.Indigo),
            Round("play23", PictureGlyph.Play, Palette.Orange, Palette.OrangeDeep, Palette.Paper),
            Round("pause", PictureGlyph.Pause, Palette.Orange, Palette.OrangeDeep, Palette.Paper),

            // Questions.
            Button("AFQuestion", QuestionStrip, "Répondre à la question", PictureGlyph.Question, Palette.Orange, Palette.OrangeDeep),
            Button("AFQuestion2", QuestionStrip, "Answer the question", PictureGlyph.Question, Palette.Orange, Palette.OrangeDeep),
            Badge("Vrai", 320, true),
            Badge("Faux", 320, false),
            Badge("CourseRight", 200, true),
            Badge("CourseWrong", 200, false),

            // Quiz race.
            Button("CourseValider", ActionButton, "Valider", PictureGlyph.Check, Palette.Green, Palette.GreenDeep),
            Button("CourseValiderE", ActionButton, "Submit", PictureGlyph.Check, Palette.Green, Palette.GreenDeep),
            Button("CourseSuivant", ActionButton, "Suivant", PictureGlyph.ArrowRight, Palette.Indigo, Palette.IndigoDeep),
            Button("CourseSuivantE", ActionButton, "Next", PictureGlyph.ArrowRight, Palette.Indigo, Palette.IndigoDeep),
            Light("CourseAnnuler", "Annuler", PictureGlyph.Cross),
            Light("CourseAnnulerE", "Cancel", PictureGlyph.Cross),
            Light("CoursePasser", "Passer", PictureGlyph.Skip),
            Light("CoursePasserE", "Skip", PictureGlyph.Skip),
            Round("backintime", PictureGlyph.Clock, Palette.Paper, Palette.PaperShade, Palette.Indigo),
            Solid("blanc", Palette.Paper),

            // The museum gallery: the card a frame shows when its picture cannot be fetched.
            Unavailable("ImageIndisponible", "Image indisponible", "Cette image n’a pas pu être chargée."),
            Unavailable("ImageIndisponibleE", "Image unavailable", "This picture could not be loaded."),
            Solid("BANrouge", Palette.Red),
        };

        // The position of a letter is also its index in Palette.Letters, which has five entries: a
        // sixth letter here would need a sixth colour pair there, or Letter would throw.
        string[] letters = ["A", "B", "C", "D", "E"];
        // Adds nine recipes: "A" to "D" at 180 pixels a side, and "TextureA" to "TextureE" at 320.
        for (var i = 0; i < letters.Length; i++)
        {
            // The small tile stops at D: for i = 4 only "TextureE" is added, so Find("E") gives
            // null.
            if (i < 4)
            {
                all.Add(Letter(letters[i], letters[i], 180, i));
            }

            // Same letter and same colours as the small tile; only the name and the size differ.
            all.Add(Letter("Texture" + letters[i], letters[i], 320, i));
        }

        // ToDictionary throws on a repeated name, so two recipes cannot silently replace one
        // another. The ordinal comparer keeps names that differ only by case apart.
        return all.ToDictionary(r => r.Name, StringComparer.Ordinal);
    }

    /// <summary>
    /// Fixed at 16 × 16 whatever area it is meant to cover: with one Fill and no FillEnd there is
    /// no detail to keep sharp.
    /// </summary>
    private static PictureRecipe Solid(string name, Color4 colour) =>
        new() { Name = name, Width = 16, Height = 16, Kind = PictureKind.Solid, Fill = colour };

    /// <summary>
    /// Takes its own size, since its uses share no shape: "degrade" is 540 × 960, the reference
    /// screen itself rather than its double, while "offlinefond" is 1080 × 160. The three colours
    /// have the same type, so swapping top, bottom and glow would still compile.
    /// </summary>
    private static PictureRecipe Backdrop(string name, int w, int h, Color4 top, Color4 bottom, Color4 glow) =>
        new() { Name = name, Width = w, Height = h, Kind = PictureKind.Backdrop, Fill = top, FillEnd = bottom, Accent = glow };

    /// <summary>
    /// The ink is fixed to white, so the fill has to be dark or strong enough to read on. Light
    /// starts from this recipe and changes the ink for its white fill.
    /// </summary>
    private static PictureRecipe Button(string name, (int W, int H) size, string caption, PictureGlyph glyph, Color4 fill, Color4 deep) =>
        new()
        {
            Name = name,
            Width = size.W,
            Height = size.H,
            Kind = PictureKind.CaptionButton,
            Caption = caption,
            Glyph = glyph,
            Fill = fill,
            FillEnd = deep,
            Ink = Palette.Paper,
            Shadow = Palette.Shadow,
        };

    /// <summary>The quiet choice beside a coloured one: white, indigo ink.</summary>
    private static PictureRecipe Light(string name, string caption, PictureGlyph glyph) =>
        Button(name, ActionButton, caption, glyph, Palette.Paper, Palette.PaperShade) with { Ink = Palette.Indigo };

    /// <summary>
    /// The ink is a parameter here because the fills go both ways: "back" is indigo on white,
    /// "backinblack" white on dark. No caption is set, so these pictures need no language twin.
    /// </summary>
    private static PictureRecipe Round(string name, PictureGlyph glyph, Color4 fill, Color4 deep, Color4 ink) =>
        new()
        {
            Name = name,
            Width = RoundButton.W,
            Height = RoundButton.H,
            Kind = PictureKind.IconButton,
            Glyph = glyph,
            Fill = fill,
            FillEnd = deep,
            Ink = ink,
            Shadow = Palette.Shadow,
        };

    /// <summary>
    /// One flag picks the glyph and both colours together, so a cross can never come out green. The
    /// side varies: 320 for "Vrai" and "Faux", 200 for the race's pair.
    /// </summary>
    private static PictureRecipe Badge(string name, int side, bool right) =>
        new()
        {
            Name = name,
            Width = side,
            Height = side,
            Kind = PictureKind.Badge,
            Glyph = right ? PictureGlyph.Check : PictureGlyph.Cross,
            Fill = right ? Palette.Green : Palette.Red,
            FillEnd = right ? Palette.GreenDeep : Palette.RedDeep,
            Ink = Palette.Paper,
            Shadow = Palette.Shadow,
        };

    /// <summary>
    /// The name is the lookup key and the letter is the caption: "TextureC" carries "C" and, with
    /// index 2, the third colour pair, the same as the small "C". The index must be 0 to 4.
    /// </summary>
    private static PictureRecipe Letter(string name, string letter, int side, int index) =>
        new()
        {
            Name = name,
            Width = side,
            Height = side,
            Kind = PictureKind.LetterTile,
            Caption = letter,
            Fill = Palette.Letters[index].Top,
            FillEnd = Palette.Letters[index].Bottom,
            Ink = Palette.Paper,
            Shadow = Palette.Shadow,
        };

    /// <summary>
    /// No Fill or FillEnd is set: the recipe gives only an accent, an ink and a shadow. The caption
    /// is the same in both languages, so there is one title and no twin.
    /// </summary>
    private static PictureRecipe Title(string name) =>
        new()
        {
            Name = name,
            Width = 960,
            Height = 440,
            Kind = PictureKind.TitleCard,
            Caption = "Ombrel",
            Glyph = PictureGlyph.Parasol,
            Accent = Palette.Orange,
            Ink = Palette.Paper,
            Shadow = Palette.Shadow,
        };

    /// <summary>
    /// Two inks, because the card has two grounds: Ink is white for the indigo fill, BodyInk dark
    /// for text on white. The steps list is stored as given, and the two French cards share one
    /// array; it may be empty, as Unavailable passes it. Unavailable replaces only size, glyph and
    /// fills, so a change to the accent, inks or shadow here reaches its cards too.
    /// </summary>
    private static PictureRecipe Info(string name, string title, IReadOnlyList<string> steps, string note) =>
        new()
        {
            Name = name,
            Width = 864,
            Height = 864,
            Kind = PictureKind.InfoCard,
            Caption = title,
            Lines = steps,
            Footnote = note,
            Glyph = PictureGlyph.Info,
            Fill = Palette.Indigo,
            FillEnd = Palette.IndigoDeep,
            Accent = Palette.Orange,
            Ink = Palette.Paper,
            BodyInk = Palette.Ink,
            Shadow = Palette.Shadow,
        };

    /// <summary>A 4:3 card for a frame without its picture: a grey band with a cross, the reason below.</summary>
    private static PictureRecipe Unavailable(string name, string title, string note) =>
        Info(name, title, [], note) with { Width = 960, Height = 720, Glyph = PictureGlyph.Cross, Fill = Palette.NightSoft, FillEnd = Palette.Night };

    /// <summary>
    /// Sets no fill and no shadow, only white ink. Its height of 160 matches "offlinefond", and its
    /// width is three quarters of that backdrop's 1080.
    /// </summary>
    private static PictureRecipe Banner(string name, string caption) =>
        new() { Name = name, Width = 810, Height = 160, Kind = PictureKind.BannerText, Caption = caption, Glyph = PictureGlyph.ContentBox, Ink = Palette.Paper };

    /// <summary>
    /// The platform name is the caption and the sibling app's name the only line, so both badges
    /// differ by one word and need no language twin.
    /// </summary>
    private static PictureRecipe Store(string name, string platform) =>
        new()
        {
            Name = name,
            Width = 864,
            Height = 192,
            Kind = PictureKind.StoreBadge,
            Caption = platform,
            Lines = ["Lisore"],
            Glyph = PictureGlyph.Phone,
            Fill = Palette.NightSoft,
            FillEnd = Palette.Night,
            Ink = Palette.Paper,
            Shadow = Palette.Shadow,
        };
}
