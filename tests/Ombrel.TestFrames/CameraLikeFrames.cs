/*
 * Draws synthetic greyscale camera frames of QR codes together with the corners and pose a
 * detector should find in them. Set and Scene only describe a frame: they draw the numbers of a
 * FrameScene, SeveralCodes lays out a sheet, and WithPage adds the error correction and page
 * shades. Render turns that description into pixels: background first, then each code warped into
 * place by its Pose, then blur, then noise. One Random runs through the whole description stage,
 * so adding, removing or reordering a draw changes the scenes that follow it.
 */
using System.Numerics;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Vision;
using OpenCvSharp;
using QRCoder;

namespace Ombrel.TestFrames;

/// <summary>
/// Camera-like frames of printed codes, shared by the vision benchmark and the tests: codes of 20, 100 and 300
/// characters, 150 to 500 pixels wide, rotated, tilted in perspective (steeply too), blurred, noisy, faint, on
/// cluttered backgrounds, small and dense, several on a sheet, and frames with no code. Deterministic for a seed.
/// </summary>
public static class CameraLikeFrames
{
    /// <summary>
    /// Size of a module in the flat picture, before the warp scales it to the frame; it does not
    /// set the size seen in the frame.
    /// </summary>
    private const int ModulePixels = 8;
    private const int PaperModules = 7; // 4 of quiet zone and 3 more of paper

    /// <summary>
    /// <paramref name="perCategory"/> scenes of every category at one frame size, drawn from
    /// <paramref name="draws"/> (the tuned set when null).
    /// </summary>
    public static List<FrameScene> Set(int width, int height, int perCategory, int seed, FrameDraws? draws = null)
    {
        draws ??= FrameDraws.Tuned;
        var rng = new Random(seed);
        var scenes = new List<FrameScene>();
        foreach (var category in Enum.GetValues<FrameCategory>())
        {
            for (var i = 0; i < perCategory; i++)
            {
                // Text lengths are taken in turn, so with three lengths scenes 0 and 3 of a
                // category share one.
                scenes.Add(Scene(category, width, height, draws.TextLengths[i % draws.TextLengths.Length], rng, draws));
            }
        }

        return scenes;
    }

    public static FrameScene Scene(FrameCategory category, int width, int height, int textLength, Random rng, FrameDraws? draws = null)
    {
        draws ??= FrameDraws.Tuned;
        if (category == FrameCategory.SeveralCodes)
        {
            return SeveralCodes(width, height, rng, draws);
        }

        // A 480-pixel-high frame allows codes up to 384 pixels wide; from 625 pixels of height the
        // cap of 500 applies.
        var maxWidth = Math.Min(500f, height * 0.8f);
        var codeWidth = category switch
        {
            FrameCategory.Cluttered => Range(rng, 150, 260),
            FrameCategory.SmallDense => Range(rng, 140, 170),
            FrameCategory.SteepTilt => Range(rng, 220, maxWidth),
            _ => Range(rng, 150, maxWidth),
        };
        var rotation = category == FrameCategory.Rotated ? Range(rng, 0, 360) : Range(rng, -15, 15);
        var tilt = category switch
        {
            FrameCategory.Tilted => Range(rng, 20, 50),
            FrameCategory.SteepTilt => Range(rng, 50, 62),
            _ => Range(rng, 0, 10),
        };
        var blur = category switch
        {
            FrameCategory.Blurred => Range(rng, 1.5f, 2.6f),
            FrameCategory.SteepTilt or FrameCategory.SmallDense => Range(rng, 0, 0.5f),
            _ => Range(rng, 0, 0.7f),
        };
        var noise = category == FrameCategory.Noisy ? Range(rng, 16, 28) : Range(rng, 2, 6);
        var (dark, light) = category == FrameCategory.LowContrast
            ? ((byte)Range(rng, 95, 120), (byte)Range(rng, 150, 170))
            : ((byte)Range(rng, 15, 50), (byte)Range(rng, 190, 240));
        // Half a square's diagonal is 0.71 of its width, so 0.75 and 10 pixels cover the symbol at
        // any rotation. Where the frame is narrower than two margins, Math.Max leaves a range one
        // pixel wide starting at the margin instead of an inverted one.
        var margin = (codeWidth * 0.75f) + 10;
        var centre = new Vector2(
            Range(rng, margin, Math.Max(margin + 1, width - margin)),
            Range(rng, margin, Math.Max(margin + 1, height - margin)));
        // A scene without a code still has its width, angles and centre drawn, but its text is
        // null and takes no number from the generator.
        var text = category == FrameCategory.NoCode ? null : Text(category == FrameCategory.SmallDense ? draws.DenseTextLength : textLength, rng, draws);
        var scene = new FrameScene(category, width, height, text, codeWidth, rotation, tilt, Range(rng, 0, 360), centre, blur, noise, dark, light, rng.Next());
        return WithPage(scene, rng, draws);
    }

    /// <summary>
    /// A sheet of 2 to 6 codes (as many as fit): 20 characters in 100 pixels or more, or 100 in 140 or more, up to a
    /// third of the frame's height; a third of them turned any way and a third tilted 20–40°.
    /// </summary>
    private static FrameScene SeveralCodes(int width, int height, Random rng, FrameDraws draws)
    {
        // The upper bound of Next is exclusive, hence 2 to 6. The layout repeats until two codes
        // are placed, so the frame must have room for two of the smallest widths with their
        // margins.
        var wanted = rng.Next(2, 7);
        var maxWidth = Math.Min(240f, height * 0.33f);
        var placed = new List<CodePlacement>();

        // A page too small for a second code of the sizes drawn is drawn again with smaller codes.
        for (var sheet = 0; placed.Count < 2; sheet++, maxWidth *= 0.95f)
        {
            placed.Clear();
            for (var i = 0; i < wanted; i++)
            {
                // Picks the first or second length, so TextLengths needs at least two entries.
                var length = draws.TextLengths[rng.Next(2)];
                // The longer text has more modules and so starts at 140 pixels, not 100. The upper
                // bound never falls under 150, however often maxWidth has shrunk.
                var codeWidth = Range(rng, length == draws.TextLengths[0] ? 100 : 140, Math.Max(150, maxWidth));
                var rotation = rng.Next(3) == 0 ? Range(rng, 0, 360) : Range(rng, -15, 15);
                var tilt = rng.Next(3) == 0 ? Range(rng, 20, 40) : Range(rng, 0, 10);
                var axis = Range(rng, 0, 360);
                var text = Text(length, rng, draws);
                var edge = QuietReach(codeWidth) + 4;
                // Only the centre is drawn again on each attempt. A code that finds no place in
                // 200 attempts is dropped, so the sheet may hold fewer than wanted. At 100 pixels
                // wide the edge is 98, so both frame sides must exceed 196.
                for (var attempt = 0; attempt < 200 && width > 2 * edge && height > 2 * edge; attempt++)
                {
                    var code = new CodePlacement(text, codeWidth, rotation, tilt, axis, new Vector2(Range(rng, edge, width - edge), Range(rng, edge, height - edge)));
                    if (placed.All(p => Apart(p, code)))
                    {
                        placed.Add(code);
                        break;
                    }
                }
            }
        }

        // The first code placed fills the scene's own fields, and the others go to MoreCodes.
        var main = placed[0];
        var scene = new FrameScene(
            FrameCategory.SeveralCodes, width, height, main.Text, main.CodeWidth, main.RotationDegrees, main.TiltDegrees, main.TiltAxisDegrees, main.Centre,
            Range(rng, 0, 0.7f), Range(rng, 2, 6), (byte)Range(rng, 15, 50), (byte)Range(rng, 190, 240), rng.Next(), MoreCodes: placed[1..]);
        return WithPage(scene, rng, draws);
    }

    // Neither code's paper covers the other's quiet zone, whichever is printed last and however they are turned.
    private static bool Apart(CodePlacement a, CodePlacement b) =>
        a.Text != b.Text
        && Vector2.Distance(a.Centre, b.Centre) > Math.Max(PaperReach(a.CodeWidth) + QuietReach(b.CodeWidth), QuietReach(a.CodeWidth) + PaperReach(b.CodeWidth)) + 6;

    // How far a code reaches from its centre, turned any way, with its paper and with its quiet zone only: for the
    // smallest versions the paper is 1.56 widths across and the quiet zone 1.32 (half diagonals 1.1 and 0.94).
    private static float PaperReach(float codeWidth) => codeWidth * 1.1f;

    /// <summary>
    /// The margins are a fixed number of modules, so their share shrinks as codes grow: with 57
    /// modules the quiet zone is 65/57 = 1.14 widths across, a half diagonal of 0.81, well inside
    /// this factor.
    /// </summary>
    private static float QuietReach(float codeWidth) => codeWidth * 0.94f;

    private static FrameScene WithPage(FrameScene scene, Random rng, FrameDraws draws)
    {
        // With a single level no number is drawn.
        var level = draws.ErrorCorrectionLevels.Length > 1 ? draws.ErrorCorrectionLevels[rng.Next(draws.ErrorCorrectionLevels.Length)] : draws.ErrorCorrectionLevels[0];
        return scene with { ErrorCorrection = level, PageShadeMin = draws.PageShadeMin, PageShadeMax = draws.PageShadeMax };
    }

    /// <summary>The code's pose in camera space (see <see cref="TrackingState"/> for the frames).</summary>
    public static Matrix4x4 Pose(FrameScene s) => Pose(s, s.Codes[0]);

    /// <summary>The pose of one of the scene's codes.</summary>
    public static Matrix4x4 Pose(FrameScene s, CodePlacement c)
    {
        var camera = new PinholeCamera(s.Width, s.Height, s.VerticalFovDegrees);
        // The code is one unit wide in its own space, so at this distance it appears CodeWidth
        // pixels wide when facing the camera: a focal length of 600 and a width of 200 give 3
        // units.
        var distance = camera.Focal / c.CodeWidth;
        // Stands the code up from its x-z plane: its normal, +y, turns to +z towards the camera,
        // and its +z edge becomes the bottom. Corner (-0.5, 0, -0.5) lands at (-0.5, 0.5, 0), the
        // top left.
        var facing = new Matrix4x4(
            1, 0, 0, 0,
            0, 0, 1, 0,
            0, -1, 0, 0,
            0, 0, 0, 1);
        var axisAngle = c.TiltAxisDegrees * MathF.PI / 180f;
        var tilt = Matrix4x4.CreateFromAxisAngle(new Vector3(MathF.Cos(axisAngle), MathF.Sin(axisAngle), 0), c.TiltDegrees * MathF.PI / 180f);
        // Negative because image y runs down while camera y runs up: a positive RotationDegrees
        // turns the code clockwise in the frame.
        var roll = Matrix4x4.CreateRotationZ(-c.RotationDegrees * MathF.PI / 180f);
        // Undoes the projection: 100 pixels right of the centre at distance 3 and focal length 600
        // is 0.5 units. The camera looks along -z.
        var at = new Vector3((c.Centre.X - camera.Centre.X) * distance / camera.Focal, -(c.Centre.Y - camera.Centre.Y) * distance / camera.Focal, -distance);
        // System.Numerics multiplies row vectors, so the steps apply from left to right. Rolling
        // after the tilt turns the tilt axis along with the code.
        return facing * tilt * roll * Matrix4x4.CreateTranslation(at);
    }

    /// <summary>
    /// The corners and pose returned are those of the first code; both stay null when the scene has
    /// none. Noise has its own seed, so one scene can be rendered again with different noise.
    /// </summary>
    public static RenderedFrame Render(FrameScene s, int noiseSeed)
    {
        using var frame = Background(s);
        Vector2[]? corners = null;
        Matrix4x4? pose = null;
        foreach (var code in s.Codes)
        {
            var drawn = DrawCode(frame, s, code, Pose(s, code));
            if (corners is null)
            {
                (corners, pose) = (drawn, Pose(s, code));
            }
        }

        if (s.BlurSigma > 0.05f)
        {
            // A zero size lets OpenCV derive the kernel from the sigma.
            Cv2.GaussianBlur(frame, frame, new Size(0, 0), s.BlurSigma);
        }

        // Comes after the blur, which would otherwise smooth the noise away.
        CameraEffects.AddNoise(frame, s.NoiseSigma, noiseSeed);
        var grey = new byte[s.Width * s.Height];
        frame.GetArray(out byte[] data);
        data.CopyTo(grey, 0);
        return new RenderedFrame(grey, s.Width, s.Height, corners, pose);
    }

    private static Vector2[] DrawCode(Mat frame, FrameScene s, CodePlacement c, Matrix4x4 pose)
    {
        var level = s.ErrorCorrection switch
        {
            'M' => QRCodeGenerator.ECCLevel.M,
            'Q' => QRCodeGenerator.ECCLevel.Q,
            'H' => QRCodeGenerator.ECCLevel.H,
            _ => QRCodeGenerator.ECCLevel.L,
        };
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(c.Text, level);
        var modules = data.ModuleMatrix; // holds a 4-module quiet zone
        // Takes off the quiet zone on both sides: a matrix of 29 leaves 21 modules, and the
        // picture is (21 + 14) * 8 = 280 pixels square.
        var n = modules.Count - 8;
        var side = (n + (2 * PaperModules)) * ModulePixels;
        using var code = new Mat(side, side, MatType.CV_8UC1, new Scalar(s.Light));
        for (var y = 0; y < modules.Count; y++)
        {
            for (var x = 0; x < modules.Count; x++)
            {
                if (modules[y][x])
                {
                    // The matrix index already counts 4 quiet modules, so the first symbol module,
                    // x = 4, starts at 7 * 8 = 56, which is the corner a used for the homography
                    // below.
                    var px = (x + PaperModules - 4) * ModulePixels;
                    var py = (y + PaperModules - 4) * ModulePixels;
                    code.Rectangle(new Rect(px, py, ModulePixels, ModulePixels), new Scalar(s.Dark), -1);
                }
            }
        }

        var camera = new PinholeCamera(s.Width, s.Height, s.VerticalFovDegrees);
        // Symbol corners without the quiet zone, clockwise from the top left; source must keep the
        // same order or the code is warped twisted or mirrored.
        Vector3[] symbol = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)];
        var corners = symbol.Select(p => camera.Project(Vector3.Transform(p, pose))).ToArray();
        float a = PaperModules * ModulePixels, b = (PaperModules + n) * ModulePixels;
        Vector2[] source = [new(a, a), new(b, a), new(b, b), new(a, b)];
        var h = Homography.FromFourPoints(source, corners);
        using var m = new Mat(3, 3, MatType.CV_64FC1);
        m.SetArray(h);
        // The transparent border leaves frame pixels outside the paper as they were, which keeps
        // the background and the codes drawn earlier.
        Cv2.WarpPerspective(code, frame, m, frame.Size(), InterpolationFlags.Linear, BorderTypes.Transparent);
        return corners;
    }

    private static Mat Background(FrameScene s)
    {
        // A generator of its own, so the page depends on the scene alone and not on the noise
        // seed. The caller disposes the returned Mat.
        var rng = new Random(s.BackgroundSeed);
        var mat = new Mat(s.Height, s.Width, MatType.CV_8UC1, new Scalar(Range(rng, s.PageShadeMin, s.PageShadeMax)));
        var shapes = s.Category is FrameCategory.Cluttered or FrameCategory.NoCode ? 140 : 25;
        for (var i = 0; i < shapes; i++)
        {
            var colour = new Scalar(rng.Next(0, 256));
            var p = new Point(rng.Next(s.Width), rng.Next(s.Height));
            switch (rng.Next(5))
            {
                case 0:
                    // A thickness of -1 fills the shape; about half are filled and the rest
                    // outlined.
                    mat.Rectangle(new Rect(p.X, p.Y, rng.Next(5, 160), rng.Next(5, 160)), colour, rng.Next(2) == 0 ? -1 : rng.Next(1, 6));
                    break;
                case 1:
                    mat.Circle(p, rng.Next(3, 80), colour, rng.Next(2) == 0 ? -1 : rng.Next(1, 6));
                    break;
                case 2:
                    mat.Line(p, new Point(rng.Next(s.Width), rng.Next(s.Height)), colour, rng.Next(1, 8));
                    break;
                case 3:
                    mat.PutText(Text(rng.Next(3, 14), rng, FrameDraws.Tuned), p, HersheyFonts.HersheySimplex, Range(rng, 0.4f, 2.2f), colour, rng.Next(1, 4));
                    break;
                default:
                    // A small checker: square dark marks that look like a code's finder patterns to a detector.
                    var cell = rng.Next(3, 12);
                    // Six by six cells, k / 6 being the row and k % 6 the column; the even ones
                    // are painted and the others let the page show through.
                    for (var k = 0; k < 36; k++)
                    {
                        if (((k / 6) + (k % 6)) % 2 == 0)
                        {
                            mat.Rectangle(new Rect(p.X + ((k % 6) * cell), p.Y + ((k / 6) * cell), cell, cell), colour, -1);
                        }
                    }

                    break;
            }
        }

        return mat;
    }

    private static string Text(int length, Random rng, FrameDraws draws)
    {
        var alphabet = draws.Alphabets.Length > 1 ? draws.Alphabets[rng.Next(draws.Alphabets.Length)] : draws.Alphabets[0];
        var chars = new char[length];
        for (var i = 0; i < length; i++)
        {
            chars[i] = alphabet[rng.Next(alphabet.Length)];
        }

        return new string(chars);
    }

    /// <summary>
    /// Bounds given in reverse still yield a value between them, as when a low frame makes maxWidth
    /// less than 150.
    /// </summary>
    private static float Range(Random rng, float min, float max) => min + ((float)rng.NextDouble() * (max - min));
}
