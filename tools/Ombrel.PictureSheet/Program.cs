/*
 * Works in two stages around one dictionary of painted textures, keyed by picture name. The first
 * stage paints and times the manifest's pictures and adds a placeholder; the second reads the
 * dictionary for the grid, for the mock screens below it and for the optional single files. Place
 * does the scaling for grid and screens, drawing into one image in memory that is exported only
 * when both are complete. The first argument is the sheet's path, the second a folder for the
 * single pictures.
 */
using System.Diagnostics;
using System.Numerics;
using Ombrel.Platform.Desktop.Pictures;
using Ombrel.Platform.Resources;
using Ombrel.Resources;
using Raylib_cs;
using Texture2D = Ombrel.Platform.Resources.Texture2D;

// Paints every picture of the manifest into one contact sheet, with a few screens laid out as the app lays them
// out on a 540 × 960 portrait screen, so the pictures can be judged together and in place.
var output = args.Length > 0 ? args[0] : "picture-sheet.png";
// Without a second argument no single pictures are written.
var singles = args.Length > 1 ? args[1] : null;
var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
// Keeps raylib's information lines out of the console, where the summary is printed.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

using var painter = new RaylibPicturePainter(fonts);
var painted = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
var times = new List<(string Name, double Ms)>();
// Ordinal order gives the same arrangement under every culture.
foreach (var name in PictureManifest.Names.Order(StringComparer.Ordinal))
{
    painter.Paint(PictureManifest.Find(name)!); // first paint loads fonts; time the second
    var clock = Stopwatch.StartNew();
    painted[name] = painter.Paint(PictureManifest.Find(name)!);
    times.Add((name, clock.Elapsed.TotalMilliseconds));
}

// Added after the timing loop, so the placeholder appears on the sheet but not in the times.
painted["(unknown)"] = painter.Paint(PictureRecipe.Placeholder("nosuchpicture"));

const int cell = 220;
const int label = 26;
const int columns = 8;
const int screenW = 540;
const int screenH = 960;
// Rounds up, so a part-filled row still gets its space: 17 pictures give (17 + 7) / 8 = 3 rows.
var rows = (painted.Count + columns - 1) / columns;
var gridHeight = rows * (cell + label);
// Below the grid come 20 pixels of gap, the screens at half height (480) and 40 pixels for their
// titles.
var sheet = Raylib.GenImageColor(columns * cell, gridHeight + (screenH / 2) + 60, new Color(60, 62, 72, 255));
var labelFont = Raylib.LoadFontEx(Path.Combine(fonts, "DejaVuSans.ttf"), 16, null!, 0);

var i = 0;
foreach (var (name, texture) in painted)
{
    // Picture 10 falls in column 2 of row 1, so x = 440 and y = 246.
    var x = i % columns * cell;
    var y = i / columns * (cell + label);
    // The chequered ground shows through where a picture is transparent. It is 4 pixels inside the
    // cell, and the picture 10.
    var ground = Raylib.GenImageChecked(cell - 8, cell - 8, 12, 12, new Color(92, 96, 110, 255), new Color(80, 84, 98, 255));
    Raylib.ImageDraw(ref sheet, ground, new Rectangle(0, 0, ground.Width, ground.Height), new Rectangle(x + 4, y + 4, ground.Width, ground.Height), Color.White);
    // The image lives in unmanaged memory, which the garbage collector does not free.
    Raylib.UnloadImage(ground);
    Place(ref sheet, texture, new Rectangle(x + 10, y + 10, cell - 20, cell - 20), fit: true);
    Raylib.ImageDrawTextEx(ref sheet, labelFont, $"{name} {texture.Width}x{texture.Height}", new Vector2(x + 6, y + cell), 16, 0, Color.RayWhite);
    i++;
}

// Screens, side by side at half scale: home page, information page, quiz, race buttons, offline banner.
var top = gridHeight + 20;
// Each screen receives a drawing function taking a name, x, y, width, height and fit, in full 540
// × 960 coordinates. Later calls cover earlier ones, so backgrounds come first. A name that was
// not painted throws when it is looked up.
var screens = new (string Title, Action<Action<string, float, float, float, float, bool>> Draw)[]
{
    ("home", d =>
    {
        d("degrade", 0, 0, screenW, screenH, false);
        d("mmtitre", screenW / 10, screenH * 3 / 8, screenW * 8 / 10, screenH / 2, true);
        // This gives x = 135, y = 720 and a box of 270 × 40; the next two follow 60 pixels apart.
        d("icon0", screenW * 3 / 12, screenH * 12 / 16, screenW * 6 / 12, screenH / 24, true);
        d("icon4", screenW * 3 / 12, screenH * 13 / 16, screenW * 6 / 12, screenH / 24, true);
        d("icon2", screenW * 3 / 12, screenH * 14 / 16, screenW * 6 / 12, screenH / 24, true);
    }),
    ("information", d =>
    {
        d("degrade", 0, 0, screenW, screenH, false);
        d("black", 0, 0, screenW, screenH, false);
        d("icon6android", screenW / 10, screenH * 3 / 8, screenW * 8 / 10, screenW * 8 / 10, true);
        d("back", 0, screenH * 9 / 10, screenW / 10, screenH / 10, true);
    }),
    ("quiz", d =>
    {
        d("blanc", 0, 0, screenW, screenH, false);
        d("backinblack", 0, 0, screenW * 1.5f / 12, screenH / 12, true);
        foreach (var (letter, k) in new[] { ("A", 2), ("B", 4), ("C", 6), ("D", 8) })
        {
            // Each is 90 wide and k grows by 2 twelfths, also 90, so the four touch, from x = 90
            // to 450.
            d(letter, screenW * k / 12f, screenH * 10 / 12f, screenW * 2 / 12, screenW * 2 / 12, true);
        }

        d("Vrai", (screenW / 2) - (screenW / 6), screenH / 4, screenW / 3, screenH / 3, true);
        d("AFQuestion", screenW * 2 / 12f, screenH * 8.3f / 12, screenW * 8 / 12, screenW * 2 / 12, true);
    }),
    ("race", d =>
    {
        d("degrade", 0, 0, screenW, screenH, false);
        d("TextureA", 0, screenH / 12f, screenW * 4 / 12f, screenH * 4 / 12f, true);
        d("TextureB", screenW * 4 / 12f, screenH / 12f, screenW * 4 / 12f, screenH * 4 / 12f, true);
        d("TextureC", screenW * 8 / 12f, screenH / 12f, screenW * 4 / 12f, screenH * 4 / 12f, true);
        // The second row starts half a picture (90) in, which centres two pictures of 180 under
        // the three above.
        d("TextureD", screenW * 2 / 12f, screenH * 3.5f / 12, screenW * 4 / 12f, screenH * 4 / 12f, true);
        d("TextureE", screenW * 6 / 12f, screenH * 3.5f / 12, screenW * 4 / 12f, screenH * 4 / 12f, true);
        d("CourseAnnuler", 0, screenH * 8 / 12f, screenW * 6 / 12f, screenH * 1.5f / 12, true);
        d("CourseValider", screenW * 6 / 12f, screenH * 8 / 12f, screenW * 6 / 12f, screenH * 1.5f / 12, true);
        d("back", 0, screenH * 11 / 12f, screenW * 1.5f / 12, screenH / 12f, true);
        d("backintime", screenW * 10.5f / 12, screenH * 11 / 12f, screenW * 1.5f / 12, screenH / 12f, true);
    }),
    ("scan", d =>
    {
        d("black", 0, 0, screenW, screenH, false);
        d("offlinefond", 0, 0, screenW, screenH / 12, false);
        // Leaves 67.5 pixels free at either end of the band; the next picture fills the right one.
        d("offline", screenW * 1.5f / 12, 0, screenW * 9 / 12, screenH / 12, false);
        d("TarnelON", screenW * 10.5f / 12, 0, screenW * 1.5f / 12, screenH / 12, true);
        d("Effacer", screenW / 10f, screenH * 3 / 10, screenW * 4 / 10f, screenH * 0.75f / 10, true);
        d("Export", screenW * 5 / 10f, screenH * 3 / 10, screenW * 4 / 10f, screenH * 0.75f / 10, true);
        d("Close", screenW * 4.5f / 10, screenH * 6 / 10, screenW / 10, screenH / 10, true);
        d("CourseNon", screenW / 10f, screenH * 5.5f / 10, screenW * 4 / 10f, screenH * 0.75f / 10, true);
        d("CourseOui", screenW * 5 / 10f, screenH * 5.5f / 10, screenW * 4 / 10f, screenH * 0.75f / 10, true);
        d("android", screenW / 10f, screenH * 7 / 10f, screenW * 8 / 10f, screenH / 10f, true);
        d("ios", screenW / 10f, screenH * 8 / 10f, screenW * 8 / 10f, screenH / 10f, true);
        d("LivreBack", 0, screenH * 11 / 12, screenW * 1.5f / 12, screenH / 12, true);
        // Starting at 236.25 with a width of 67.5, it is centred on 270, the middle of the screen.
        d("lock", screenW * 5.25f / 12, screenH * 11 / 12, screenW * 1.5f / 12, screenH / 12, true);
        d("LivreForward", screenW * 10.5f / 12, screenH * 11 / 12, screenW * 1.5f / 12, screenH / 12, true);
    }),
};

const float half = 0.5f;
for (var s = 0; s < screens.Length; s++)
{
    // Screens are 270 wide with 20 between them, so they start at 10, 300, 590, 880 and 1170. The
    // sheet is 1760 wide: a sixth would still fit, a seventh would not.
    var left = 10 + (s * ((screenW * half) + 20));
    var (title, drawScreen) = screens[s];
    // Halves position and size, then moves them to this screen's corner: x = 135 on the first
    // screen becomes 10 + 67.5 = 77.5.
    drawScreen((name, x, y, w, h, fit) =>
        Place(ref sheet, painted[name], new Rectangle(left + (x * half), top + (y * half), w * half, h * half), fit));
    Raylib.ImageDrawTextEx(ref sheet, labelFont, title, new Vector2(left, top + (screenH * half) + 6), 16, 0, Color.RayWhite);
}

Raylib.ExportImage(sheet, output);
if (singles is not null)
{
    Directory.CreateDirectory(singles);
    foreach (var (name, texture) in painted)
    {
        Export(texture, Path.Combine(singles, name + ".png"));
    }
}
Console.WriteLine($"{painted.Count} pictures -> {Path.GetFullPath(output)}");
foreach (var (name, ms) in times.OrderByDescending(t => t.Ms).Take(8))
{
    Console.WriteLine($"  {name,-16} {ms,7:0.0} ms");
}

// With an even count the median is the upper of the two middle times.
Console.WriteLine($"  total {times.Sum(t => t.Ms):0} ms, median {times.Select(t => t.Ms).Order().ElementAt(times.Count / 2):0.0} ms");
return 0;

// The array is pinned so that the garbage collector cannot move it while raylib reads the pointer.
// The Image only borrows those pixels and must not go to UnloadImage, which would free memory
// raylib does not own.
static unsafe void Export(Texture2D texture, string path)
{
    fixed (byte* pixels = texture.Rgba)
    {
        var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.ExportImage(image, path);
    }
}

// With fit the picture keeps its proportions and is centred in the rectangle; without it, the
// picture is stretched to fill it. A 400 × 100 picture fitted into 200 × 200 becomes 200 × 50,
// placed 75 down.
static unsafe void Place(ref Image sheet, Texture2D texture, Rectangle rect, bool fit)
{
    var target = rect;
    if (fit)
    {
        var aspect = (float)texture.Width / texture.Height;
        // The rectangle is wider in proportion than the picture, so height is the limit and the
        // spare width is shared between the sides.
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            target = new Rectangle(rect.X + ((rect.Width - w) / 2), rect.Y, w, rect.Height);
        }
        else
        {
            var h = rect.Width / aspect;
            target = new Rectangle(rect.X, rect.Y + ((rect.Height - h) / 2), rect.Width, h);
        }
    }

    fixed (byte* pixels = texture.Rgba)
    {
        var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.ImageDraw(ref sheet, image, new Rectangle(0, 0, texture.Width, texture.Height), target, Color.White);
    }
}
