using System.Numerics;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Vision;
using OpenCvSharp;
using QRCoder;

namespace Ombrel.TestFrames;

/// <summary>
/// Camera-like frames of printed codes, shared by the vision benchmark and the tests: codes of 20, 100 and 300
/// characters, 150 to 500 pixels wide, rotated, tilted in perspective (steeply too), blurred, noisy, faint, on
/// cluttered backgrounds, small and dense, and frames with no code. Deterministic for a seed.
/// </summary>
public static class CameraLikeFrames
{
    public static readonly int[] TextLengths = [20, 100, 300];

    private const int ModulePixels = 8;
    private const int PaperModules = 7; // 4 of quiet zone and 3 more of paper

    /// <summary><paramref name="perCategory"/> scenes of every category at one frame size.</summary>
    public static List<FrameScene> Set(int width, int height, int perCategory, int seed)
    {
        var rng = new Random(seed);
        var scenes = new List<FrameScene>();
        foreach (var category in Enum.GetValues<FrameCategory>())
        {
            for (var i = 0; i < perCategory; i++)
            {
                scenes.Add(Scene(category, width, height, TextLengths[i % TextLengths.Length], rng));
            }
        }

        return scenes;
    }

    public static FrameScene Scene(FrameCategory category, int width, int height, int textLength, Random rng)
    {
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
        var margin = (codeWidth * 0.75f) + 10;
        var centre = new Vector2(
            Range(rng, margin, Math.Max(margin + 1, width - margin)),
            Range(rng, margin, Math.Max(margin + 1, height - margin)));
        var text = category == FrameCategory.NoCode ? null : Text(category == FrameCategory.SmallDense ? 300 : textLength, rng);
        return new FrameScene(category, width, height, text, codeWidth, rotation, tilt, Range(rng, 0, 360), centre, blur, noise, dark, light, rng.Next());
    }

    /// <summary>The code's pose in camera space (see <see cref="TrackingState"/> for the frames).</summary>
    public static Matrix4x4 Pose(FrameScene s)
    {
        var camera = new PinholeCamera(s.Width, s.Height, s.VerticalFovDegrees);
        var distance = camera.Focal / s.CodeWidth;
        var facing = new Matrix4x4(
            1, 0, 0, 0,
            0, 0, 1, 0,
            0, -1, 0, 0,
            0, 0, 0, 1);
        var axisAngle = s.TiltAxisDegrees * MathF.PI / 180f;
        var tilt = Matrix4x4.CreateFromAxisAngle(new Vector3(MathF.Cos(axisAngle), MathF.Sin(axisAngle), 0), s.TiltDegrees * MathF.PI / 180f);
        var roll = Matrix4x4.CreateRotationZ(-s.RotationDegrees * MathF.PI / 180f);
        var at = new Vector3((s.Centre.X - camera.Centre.X) * distance / camera.Focal, -(s.Centre.Y - camera.Centre.Y) * distance / camera.Focal, -distance);
        return facing * tilt * roll * Matrix4x4.CreateTranslation(at);
    }

    public static RenderedFrame Render(FrameScene s, int noiseSeed)
    {
        using var frame = Background(s);
        Vector2[]? corners = null;
        Matrix4x4? pose = null;
        if (s.Text is not null)
        {
            pose = Pose(s);
            corners = DrawCode(frame, s, pose.Value);
        }

        if (s.BlurSigma > 0.05f)
        {
            Cv2.GaussianBlur(frame, frame, new Size(0, 0), s.BlurSigma);
        }

        CameraEffects.AddNoise(frame, s.NoiseSigma, noiseSeed);
        var grey = new byte[s.Width * s.Height];
        frame.GetArray(out byte[] data);
        data.CopyTo(grey, 0);
        return new RenderedFrame(grey, s.Width, s.Height, corners, pose);
    }

    private static Vector2[] DrawCode(Mat frame, FrameScene s, Matrix4x4 pose)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(s.Text!, QRCodeGenerator.ECCLevel.L);
        var modules = data.ModuleMatrix; // holds a 4-module quiet zone
        var n = modules.Count - 8;
        var side = (n + (2 * PaperModules)) * ModulePixels;
        using var code = new Mat(side, side, MatType.CV_8UC1, new Scalar(s.Light));
        for (var y = 0; y < modules.Count; y++)
        {
            for (var x = 0; x < modules.Count; x++)
            {
                if (modules[y][x])
                {
                    var px = (x + PaperModules - 4) * ModulePixels;
                    var py = (y + PaperModules - 4) * ModulePixels;
                    code.Rectangle(new Rect(px, py, ModulePixels, ModulePixels), new Scalar(s.Dark), -1);
                }
            }
        }

        var camera = new PinholeCamera(s.Width, s.Height, s.VerticalFovDegrees);
        Vector3[] symbol = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)];
        var corners = symbol.Select(p => camera.Project(Vector3.Transform(p, pose))).ToArray();
        float a = PaperModules * ModulePixels, b = (PaperModules + n) * ModulePixels;
        Vector2[] source = [new(a, a), new(b, a), new(b, b), new(a, b)];
        var h = Homography.FromFourPoints(source, corners);
        using var m = new Mat(3, 3, MatType.CV_64FC1);
        m.SetArray(h);
        Cv2.WarpPerspective(code, frame, m, frame.Size(), InterpolationFlags.Linear, BorderTypes.Transparent);
        return corners;
    }

    private static Mat Background(FrameScene s)
    {
        var rng = new Random(s.BackgroundSeed);
        var mat = new Mat(s.Height, s.Width, MatType.CV_8UC1, new Scalar(Range(rng, 90, 170)));
        var shapes = s.Category is FrameCategory.Cluttered or FrameCategory.NoCode ? 140 : 25;
        for (var i = 0; i < shapes; i++)
        {
            var colour = new Scalar(rng.Next(0, 256));
            var p = new Point(rng.Next(s.Width), rng.Next(s.Height));
            switch (rng.Next(5))
            {
                case 0:
                    mat.Rectangle(new Rect(p.X, p.Y, rng.Next(5, 160), rng.Next(5, 160)), colour, rng.Next(2) == 0 ? -1 : rng.Next(1, 6));
                    break;
                case 1:
                    mat.Circle(p, rng.Next(3, 80), colour, rng.Next(2) == 0 ? -1 : rng.Next(1, 6));
                    break;
                case 2:
                    mat.Line(p, new Point(rng.Next(s.Width), rng.Next(s.Height)), colour, rng.Next(1, 8));
                    break;
                case 3:
                    mat.PutText(Text(rng.Next(3, 14), rng), p, HersheyFonts.HersheySimplex, Range(rng, 0.4f, 2.2f), colour, rng.Next(1, 4));
                    break;
                default:
                    // A small checker: square dark marks that look like a code's finder patterns to a detector.
                    var cell = rng.Next(3, 12);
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

    private static string Text(int length, Random rng)
    {
        const string alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 -_./:?=&éàç";
        var chars = new char[length];
        for (var i = 0; i < length; i++)
        {
            chars[i] = alphabet[rng.Next(alphabet.Length)];
        }

        return new string(chars);
    }

    private static float Range(Random rng, float min, float max) => min + ((float)rng.NextDouble() * (max - min));
}
