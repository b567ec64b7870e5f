using System.Numerics;
using Ombrel.Platform.Input;
using Ombrel.Platform.Vision;
using OpenCvSharp;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// The built-in desk: printed sheets of codes lying on a wooden desk, seen by a virtual camera the user moves
/// with the mouse (drag to slide, wheel to come closer, right-drag to tilt and turn) and the keys (PageDown and
/// PageUp for the next and previous sheet, N and P for the next and previous code). Its frames are rendered in
/// perspective with uneven light and sensor noise, about 30 a second, off the frame loop, and go through the
/// whole pipeline like a webcam's.
/// </summary>
public sealed class DeskCameraSource : ICameraSource
{
    public const float FramesPerSecond = 30f;

    /// <summary>The part of the picture's height that a code fills when the camera zooms onto it.</summary>
    private const float CodeShare = 0.18f;

    private readonly List<DeskSheet> _sheets;
    private readonly PinholeCamera _camera;
    private readonly BackgroundFrameProducer _producer;
    private readonly Mat? _wood;
    private readonly Mat? _light;
    private readonly CameraProblem? _problem;
    private readonly DeskMemory _memory;
    private int _sheet;
    private int _code;
    private double _nextFrameAt = double.NegativeInfinity;
    private long _sequence;

    /// <param name="sheets">The sheets to lay on the desk, in order; at least one.</param>
    /// <param name="width">The frame's width in pixels.</param>
    /// <param name="height">The frame's height in pixels.</param>
    /// <param name="verticalFovDegrees">The simulated lens's vertical field of view.</param>
    /// <param name="renderInline">Render on the caller's thread (headless runs and tests).</param>
    /// <param name="memory">Where an earlier desk of the run left its camera; this one starts there and updates it.</param>
    public DeskCameraSource(IReadOnlyList<DeskSheet> sheets, int width = 1280, int height = 720, float verticalFovDegrees = 60f, bool renderInline = false, DeskMemory? memory = null)
    {
        _memory = memory ?? new DeskMemory();
        _sheets = [.. sheets];
        _camera = new PinholeCamera(width, height, verticalFovDegrees);
        _producer = new BackgroundFrameProducer(renderInline);
        if (_sheets.Count == 0)
        {
            throw new ArgumentException("The desk needs a sheet.", nameof(sheets));
        }

        _wood = Wood();
        _light = CameraEffects.Lighting(new Size(width, height), 0.35, 0.25, 0.9, 3);
        _light.ConvertTo(_light, MatType.CV_8UC3, 255);
        if (_memory.Pose is { } kept && _memory.Sheet < _sheets.Count)
        {
            (_sheet, _code, Pose) = (_memory.Sheet, _memory.Code, kept);
        }
        else
        {
            Pose = ZoomPose(0, 0);
        }
    }

    private DeskCameraSource(CameraProblem problem)
    {
        _memory = new DeskMemory();
        _sheets = [];
        _producer = new BackgroundFrameProducer(true);
        _problem = problem;
    }

    public string Name => "desk";

    public CameraProblem? Problem => _problem ?? _producer.Failure;

    public PinholeCamera Camera => _camera;

    /// <summary>Where the virtual camera is now.</summary>
    public DeskPose Pose
    {
        get;
        private set
        {
            field = value;
            (_memory.Pose, _memory.Sheet, _memory.Code) = (value, _sheet, _code);
        }
    }

    public DeskSheet Sheet => _sheets[_sheet];

    /// <summary>
    /// The desk, or a source that only reports why there is none where OpenCV cannot load. A portrait screen gets a
    /// portrait camera, as a phone held upright has.
    /// </summary>
    public static DeskCameraSource Create(IReadOnlyList<string> sheetPaths, IReadOnlyList<string> fallbackTexts, bool renderInline = false, bool portrait = false, DeskMemory? memory = null)
    {
        if (!OpenCvRuntime.IsAvailable)
        {
            return new DeskCameraSource(CameraMessages.NoOpenCv);
        }

        var sheets = sheetPaths.Select(DeskSheet.Load).OfType<DeskSheet>().ToList();
        if (sheets.Count == 0)
        {
            sheets.Add(DeskSheet.Generated(fallbackTexts));
        }

        return portrait
            ? new DeskCameraSource(sheets, 720, 1280, renderInline: renderInline, memory: memory)
            : new DeskCameraSource(sheets, renderInline: renderInline, memory: memory);
    }

    public CameraFrame? TakeNewFrame(double time)
    {
        if (_problem is null && time >= _nextFrameAt)
        {
            var pose = Pose;
            var sheet = Sheet;
            var sequence = _sequence + 1;
            if (_producer.TryStart(() => Render(sheet, pose, sequence)))
            {
                _sequence = sequence;
                _nextFrameAt = Math.Max((double.IsNegativeInfinity(_nextFrameAt) ? time : _nextFrameAt) + (1 / FramesPerSecond), time - 0.1);
            }
        }

        return _producer.Take();
    }

    public void HandleInput(InputState input)
    {
        if (_problem is not null)
        {
            return;
        }

        var pose = Pose;
        var metresPerPixel = pose.Distance / _camera.Focal;
        var d = input.PointerDelta;
        if (input.IsHeld(PointerButton.Left) && d != Vector2.Zero)
        {
            // The page follows the pointer.
            var move = (-d.X * pose.Right) + (d.Y * pose.Forward);
            pose = pose with { Target = pose.Target + (new Vector2(move.X, move.Z) * metresPerPixel) };
        }

        if (input.IsHeld(PointerButton.Right) && d != Vector2.Zero)
        {
            pose = pose with { YawDegrees = pose.YawDegrees + (d.X * 0.3f), PitchDegrees = pose.PitchDegrees + (d.Y * 0.3f) };
        }

        if (input.WheelDelta != 0)
        {
            pose = pose with { Distance = pose.Distance * MathF.Pow(0.9f, input.WheelDelta) };
        }

        Pose = pose.Clamped();
        if (input.WasKeyPressed("PageDown") || input.WasKeyPressed("PageUp"))
        {
            _sheet = (_sheet + (input.WasKeyPressed("PageDown") ? 1 : _sheets.Count - 1)) % _sheets.Count;
            Pose = ZoomPose(_sheet, 0);
        }
        else if ((input.WasKeyPressed("N") || input.WasKeyPressed("P")) && Sheet.Codes.Count > 0)
        {
            var count = Sheet.Codes.Count;
            Pose = ZoomPose(_sheet, (_code + (input.WasKeyPressed("N") ? 1 : count - 1)) % count);
        }
    }

    /// <summary>Renders the desk at a pose on the caller's thread.</summary>
    public CameraFrame Render(DeskPose pose) => Render(Sheet, pose, 0);

    /// <summary>Where a point of the sheet (in its pixels) lands in the picture at a pose.</summary>
    public Vector2 ProjectSheetPoint(DeskSheet sheet, DeskPose pose, Vector2 sheetPixel) =>
        _camera.Project(Vector3.Transform(SheetToDesk(sheet, sheetPixel), pose.View));

    public void Dispose()
    {
        if (!_producer.Close(BackgroundFrameProducer.CloseBound))
        {
            return;
        }

        _wood?.Dispose();
        _light?.Dispose();
        foreach (var sheet in _sheets)
        {
            sheet.Dispose();
        }
    }

    private static Vector3 SheetToDesk(DeskSheet sheet, Vector2 p)
    {
        var s = (float)sheet.MetresPerPixel;
        return new Vector3((p.X - (sheet.Picture.Width / 2f)) * s, 0, (p.Y - (sheet.Picture.Height / 2f)) * s);
    }

    // Looks at one code, nearly face-on, so that it fills a good part of the picture and reads at once.
    private DeskPose ZoomPose(int sheetIndex, int code)
    {
        _sheet = sheetIndex;
        _code = code;
        var sheet = _sheets[sheetIndex];
        if (sheet.Codes.Count == 0)
        {
            return new DeskPose(Vector2.Zero, 0.4f, 10f, 0f);
        }

        var c = sheet.Codes[code].Corners!;
        var centre = SheetToDesk(sheet, (c[0] + c[1] + c[2] + c[3]) / 4f);
        var side = Vector2.Distance(c[0], c[1]) * (float)sheet.MetresPerPixel;
        // The code takes a share of the frame's narrower side, so a portrait camera also shows what lies beside it.
        var distance = _camera.Focal * side / (CodeShare * Math.Min(_camera.Width, _camera.Height));
        return new DeskPose(new Vector2(centre.X, centre.Z), distance, 5f, 0f).Clamped();
    }

    // Runs on the producer's thread.
    private CameraFrame Render(DeskSheet sheet, DeskPose pose, long sequence)
    {
        var size = new Size(_camera.Width, _camera.Height);
        using var frame = new Mat(size, MatType.CV_8UC3);

        // The desk: its texture tiles every 0.6 m.
        const float woodMetres = 0.6f;
        var woodScale = _wood!.Width / woodMetres;
        var target = new Vector2(pose.Target.X, pose.Target.Y);
        Vector2[] deskPixels = [.. Square(target * woodScale, 40f)];
        var deskImage = deskPixels.Select(p => _camera.Project(Vector3.Transform(new Vector3(p.X / woodScale, 0, p.Y / woodScale), pose.View))).ToArray();
        Warp(_wood, frame, deskPixels, deskImage, BorderTypes.Wrap);

        // The sheet over it.
        var w = sheet.Picture.Width;
        var h = sheet.Picture.Height;
        Vector2[] sheetPixels = [new(0, 0), new(w, 0), new(w, h), new(0, h)];
        var sheetImage = sheetPixels.Select(p => ProjectSheetPoint(sheet, pose, p)).ToArray();
        if (sheetImage.All(p => float.IsFinite(p.X)))
        {
            Warp(sheet.Picture, frame, sheetPixels, sheetImage, BorderTypes.Transparent);
        }

        Cv2.Multiply(frame, _light!, frame, 1 / 255.0);
        CameraEffects.AddNoise(frame, 3.0, (int)sequence);
        return MatFrames.ToFrame(frame, sequence);
    }

    private static IEnumerable<Vector2> Square(Vector2 centre, float half)
    {
        yield return centre + new Vector2(-half, -half);
        yield return centre + new Vector2(half, -half);
        yield return centre + new Vector2(half, half);
        yield return centre + new Vector2(-half, half);
    }

    private static void Warp(Mat source, Mat target, Vector2[] from, Vector2[] to, BorderTypes border)
    {
        var h = Homography.FromFourPoints(from, to);
        using var m = new Mat(3, 3, MatType.CV_64FC1);
        m.SetArray(h);
        Cv2.WarpPerspective(source, target, m, target.Size(), InterpolationFlags.Linear, border);
    }

    // A procedural wood texture: long wavy grain in warm browns.
    private static Mat Wood()
    {
        const double Tau = Math.Tau;
        const int size = 512;
        var rng = new Random(11);
        var bytes = new byte[size * size * 3];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Whole periods across the tile, so that it repeats without a seam.
                var grain = Math.Sin((Tau * 7 * y / size) + (Math.Sin(Tau * x / size) * 3.0) + (Math.Sin(Tau * 4 * x / size) * 0.6));
                var fine = Math.Sin(Tau * ((57 * y) + x) / size);
                var v = 0.62 + (0.16 * grain) + (0.04 * fine) + ((rng.NextDouble() - 0.5) * 0.05);
                var i = ((y * size) + x) * 3;
                bytes[i] = (byte)Math.Clamp(v * 70, 0, 255); // B
                bytes[i + 1] = (byte)Math.Clamp(v * 120, 0, 255); // G
                bytes[i + 2] = (byte)Math.Clamp(v * 175, 0, 255); // R
            }
        }

        using var pinned = Mat.FromPixelData(size, size, MatType.CV_8UC3, bytes);
        return pinned.Clone();
    }
}
