using System.Collections.Concurrent;
using System.Numerics;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Vision;
using OpenCvSharp;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// Follows every decoded code in view, each by its text: its corners come from the decoder (refined on the
/// image), are carried from frame to frame by pyramidal optical flow between decodes, smoothed by a One-Euro
/// filter, and turned into a pose by OpenCV's planar-square solver. A code is found on its first decode and lost
/// after <see cref="CodeTrackerOptions.GraceSeconds"/> without it; a fresh decode of another text where a code
/// was followed means the code there changed. Without OpenCV it tracks from decoded corners alone.
/// <see cref="Track"/> runs on the frame loop (a few milliseconds at 1280×720: a grey copy and four flowed points
/// a code); <see cref="ReportDecode"/> may come from the decoder worker.
/// </summary>
public sealed class CodeTracker : ICodeTracker
{
    private const int History = 32;
    private const float MinSidePixels = 60f;
    private const float MaxTiltDegrees = 65f;
    private const float FastSidesPerSecond = 2.5f;
    private const int DarkLevel = 45;

    private readonly CodeTrackerOptions _options;
    private readonly bool _openCv;
    private readonly (long Sequence, Mat Grey)[] _history = new (long, Mat)[History];
    private readonly ConcurrentDictionary<string, Decode> _pending = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Follower> _codes = new(StringComparer.Ordinal);
    private byte[] _grey = [];
    private long _lastSequence = -1;

    public CodeTracker(CodeTrackerOptions? options = null, DebugLog? log = null)
    {
        _options = options ?? new CodeTrackerOptions();
        _openCv = OpenCvRuntime.Check(log);
    }

    public TrackingState State { get; private set; } = TrackingState.NotFound();

    public IReadOnlyList<TrackingState> Codes { get; private set; } = [];

    public void ReportDecode(QrResult result, long frameSequence)
    {
        if (result.Corners is { Length: 4 } corners)
        {
            var decode = new Decode(corners, frameSequence);
            _pending.AddOrUpdate(result.Text, decode, (_, old) => old.Sequence > frameSequence ? old : decode);
        }
    }

    public TrackingState Track(CameraFrame? frame, double time)
    {
        if (frame is not null)
        {
            Follow(frame, time);
        }

        foreach (var lost in _codes.Values.Where(c => !(time - c.LastSeen <= _options.GraceSeconds && time - c.LastDecode <= _options.FlowOnlySeconds)).ToList())
        {
            _codes.Remove(lost.Text);
        }

        if (frame is null)
        {
            Codes = [.. Codes.Where(c => _codes.ContainsKey(c.Text))];
            State = Codes.Count > 0 ? Codes[0] : TrackingState.NotFound(State.Quality);
            return State;
        }

        var camera = new PinholeCamera(frame.Width, frame.Height, _options.VerticalFovDegrees);
        var states = new List<TrackingState>();
        foreach (var code in _codes.Values.Where(c => c.Smoothed is not null))
        {
            code.Pose = Solve(code.Smoothed!, camera) ?? code.Pose;
            states.Add(new TrackingState(true, code.Pose, Quality(code, frame, camera, code.Pose), code.Smoothed, code.Text));
        }

        var middle = new Vector2(frame.Width / 2f, frame.Height / 2f);
        Codes = [.. states.OrderBy(s => Vector2.Distance(Centre(s.Corners!), middle))];
        State = Codes.Count > 0
            ? Codes[0]
            : TrackingState.NotFound(MeanGrey(frame.Width, frame.Height, null) < DarkLevel ? TrackingQuality.TooDark : TrackingQuality.Good);
        return State;
    }

    public void Dispose()
    {
        foreach (var (_, grey) in _history)
        {
            grey?.Dispose();
        }
    }

    private void Follow(CameraFrame frame, double time)
    {
        var count = frame.Width * frame.Height;
        if (_grey.Length != count)
        {
            _grey = new byte[count];
        }

        Luminance.FromFrame(frame, _grey);
        var current = _openCv ? Remember(frame.Sequence, frame.Width, frame.Height) : null;
        var previous = current is not null && _lastSequence >= 0 ? Recall(_lastSequence) : null;
        var decodes = new Dictionary<string, Decode>(StringComparer.Ordinal);
        foreach (var text in _pending.Keys)
        {
            if (_pending.TryRemove(text, out var d))
            {
                decodes[text] = d;
            }
        }

        foreach (var (text, decode) in decodes)
        {
            // Another text read where a code was followed: the code there is the new one.
            var centre = Centre(decode.Corners);
            foreach (var other in _codes.Values.Where(c => c.Text != text && c.Corners is not null && Inside(centre, c.Corners)).ToList())
            {
                _codes.Remove(other.Text);
            }

            if (!_codes.ContainsKey(text))
            {
                _codes[text] = new Follower(text, _options);
            }
        }

        foreach (var code in _codes.Values)
        {
            FollowOne(code, decodes.GetValueOrDefault(code.Text), frame, current, previous, time);
        }

        _lastSequence = frame.Sequence;
    }

    private void FollowOne(Follower code, Decode? decode, CameraFrame frame, Mat? current, Mat? previousGrey, double time)
    {
        var previous = code.Corners;
        Vector2[]? next = null;
        if (decode is not null)
        {
            // A decode older than the frames kept (a slow fallback, or frames that outran the worker) is taken as
            // it is: a little stale, but the next decode or the flow puts it right.
            var decoded = decode.Sequence == frame.Sequence || current is null ? null : Recall(decode.Sequence);
            // A fresh decode is proof the code is in view even where the flow cannot carry its corners forward.
            next = decoded is null
                ? decode.Corners
                : Flow(decoded, current!, decode.Corners) ?? decode.Corners;
            if (current is not null)
            {
                next = Refine(current, next);
            }

            code.LastDecode = time;
            code.FlowLost = false;
        }

        if (next is null && previous is not null && current is not null)
        {
            next = Flow(previousGrey, current, previous);
            code.FlowLost = next is null;
        }

        if (next is null)
        {
            return;
        }

        // A decode far from where the flow had the code is a big jump: start the filter afresh.
        if (previous is not null && decode is not null && Vector2.Distance(previous[0], next[0]) > Side(next) * 0.3f)
        {
            code.ResetFilters();
        }

        code.Corners = next;
        code.LastSeen = time;
        var smoothed = new Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            smoothed[i] = new Vector2(
                (float)code.Filters[2 * i].Filter(next[i].X, time),
                (float)code.Filters[(2 * i) + 1].Filter(next[i].Y, time));
        }

        code.Speed = code.Smoothed is null ? 0 : Vector2.Distance(Centre(smoothed), Centre(code.Smoothed)) / Side(smoothed) / (float)Math.Max(1e-3, time - code.SmoothedAt);
        code.SmoothedAt = time;
        code.Smoothed = smoothed;
    }

    // Keeps the frame's grey picture in the history ring, for flowing lagged decodes forward.
    private Mat Remember(long sequence, int width, int height)
    {
        var slot = (int)(sequence % History);
        ref var entry = ref _history[slot];
        if (entry.Grey is null || entry.Grey.Width != width || entry.Grey.Height != height)
        {
            entry.Grey?.Dispose();
            entry.Grey = new Mat(height, width, MatType.CV_8UC1);
        }

        using (var src = Mat.FromPixelData(height, width, MatType.CV_8UC1, _grey))
        {
            src.CopyTo(entry.Grey);
        }

        entry.Sequence = sequence;
        return entry.Grey;
    }

    private Mat? Recall(long sequence)
    {
        var entry = _history[(int)(sequence % History)];
        return entry.Grey is not null && entry.Sequence == sequence ? entry.Grey : null;
    }

    // Pyramidal Lucas-Kanade, forwards and back: a point that does not come back to where it started is lost.
    private static Vector2[]? Flow(Mat? from, Mat to, Vector2[] corners)
    {
        if (from is null)
        {
            return null;
        }

        if (ReferenceEquals(from, to))
        {
            return corners;
        }

        // Only the area around the code: as far out as the coarsest level's window reaches (21 px at an eighth of
        // the size), so that the pyramids are built for that area, not for the whole frame on every call.
        const int Window = 21;
        const int Levels = 3;
        const int Margin = Window << Levels;
        var x0 = Math.Clamp((int)MathF.Floor(corners.Min(p => p.X)) - Margin, 0, from.Width);
        var y0 = Math.Clamp((int)MathF.Floor(corners.Min(p => p.Y)) - Margin, 0, from.Height);
        var x1 = Math.Clamp((int)MathF.Ceiling(corners.Max(p => p.X)) + Margin, x0, from.Width);
        var y1 = Math.Clamp((int)MathF.Ceiling(corners.Max(p => p.Y)) + Margin, y0, from.Height);
        if (x1 - x0 < Window || y1 - y0 < Window)
        {
            return null;
        }

        var area = new Rect(x0, y0, x1 - x0, y1 - y0);
        using var fromArea = new Mat(from, area);
        using var toArea = new Mat(to, area);
        var start = corners.Select(p => new Point2f(p.X - x0, p.Y - y0)).ToArray();
        var criteria = new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.03);
        Point2f[] forward = [];
        Point2f[] back = [];
        Cv2.CalcOpticalFlowPyrLK(fromArea, toArea, start, ref forward, out var status, out _, new Size(Window, Window), Levels, criteria);
        Cv2.CalcOpticalFlowPyrLK(toArea, fromArea, forward, ref back, out var backStatus, out _, new Size(Window, Window), Levels, criteria);
        for (var i = 0; i < 4; i++)
        {
            if (status[i] == 0 || backStatus[i] == 0 || Point2f.Distance(start[i], back[i]) > 1.5)
            {
                return null;
            }
        }

        var moved = forward.Select(p => new Vector2(p.X + x0, p.Y + y0)).ToArray();
        return IsConvex(moved) ? moved : null;
    }

    // The top-left, top-right and bottom-left corners are the outer corners of finder patterns: real corners that
    // sub-pixel refinement pins down. The bottom-right one is not a corner of anything printed.
    private static Vector2[] Refine(Mat grey, Vector2[] corners)
    {
        var half = (int)Math.Clamp(Side(corners) / 40f, 2f, 8f);
        var inside = corners.Take(3).All(p => p.X > half + 1 && p.Y > half + 1 && p.X < grey.Width - half - 2 && p.Y < grey.Height - half - 2);
        if (!inside)
        {
            return corners;
        }

        var refined = Cv2.CornerSubPix(grey, corners.Take(3).Select(p => new Point2f(p.X, p.Y)), new Size(half, half), new Size(-1, -1), new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.05));
        var result = (Vector2[])corners.Clone();
        for (var i = 0; i < 3; i++)
        {
            var p = new Vector2(refined[i].X, refined[i].Y);
            if (Vector2.Distance(p, corners[i]) < half)
            {
                result[i] = p;
            }
        }

        return result;
    }

    private Matrix4x4? Solve(Vector2[] corners, PinholeCamera camera)
    {
        if (!_openCv)
        {
            return CodePose.FromCorners(corners, camera);
        }

        Point3f[] square = [new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0)];
        double f = camera.Focal, cx = camera.Centre.X, cy = camera.Centre.Y;
        using var objectPoints = InputArray.Create(square);
        using var imagePoints = InputArray.Create(corners.Select(p => new Point2f(p.X, p.Y)).ToArray());
        using var k = InputArray.Create(new double[,] { { f, 0, cx }, { 0, f, cy }, { 0, 0, 1 } });
        using var distortion = InputArray.Create(new double[4]);
        using var rvec = new Mat();
        using var tvec = new Mat();
        Cv2.SolvePnP(objectPoints, imagePoints, k, distortion, rvec, tvec, false, SolvePnPMethod.IPPE_SQUARE);
        using var rotation = new Mat();
        Cv2.Rodrigues(rvec, rotation);
        rotation.GetArray(out double[] r);
        tvec.GetArray(out double[] t);
        return r.Length == 9 && t.Length == 3 ? CodePose.FromVisionFrames(r, new Vector3((float)t[0], (float)t[1], (float)t[2])) : null;
    }

    private TrackingQuality Quality(Follower code, CameraFrame frame, PinholeCamera camera, Matrix4x4 pose)
    {
        if (MeanGrey(frame.Width, frame.Height, code.Smoothed) < DarkLevel)
        {
            return TrackingQuality.TooDark;
        }

        if (code.FlowLost || code.Speed > FastSidesPerSecond)
        {
            return TrackingQuality.MovingTooFast;
        }

        // The angle between the page's normal and the line of sight to the code.
        var normal = Vector3.Normalize(new Vector3(pose.M21, pose.M22, pose.M23));
        var towardsCamera = Vector3.Normalize(-pose.Translation);
        if (MathF.Acos(Math.Clamp(Vector3.Dot(normal, towardsCamera), -1f, 1f)) * 180f / MathF.PI > MaxTiltDegrees)
        {
            return TrackingQuality.TooTilted;
        }

        return Side(code.Smoothed!) < MinSidePixels * camera.Height / 720f ? TrackingQuality.TooSmall : TrackingQuality.Good;
    }

    // Mean brightness of the code's bounding box, or of the whole picture (sampled).
    private int MeanGrey(int width, int height, Vector2[]? corners)
    {
        int x0 = 0, y0 = 0, x1 = width, y1 = height;
        if (corners is not null)
        {
            x0 = Math.Clamp((int)corners.Min(p => p.X), 0, width - 1);
            x1 = Math.Clamp((int)corners.Max(p => p.X) + 1, x0 + 1, width);
            y0 = Math.Clamp((int)corners.Min(p => p.Y), 0, height - 1);
            y1 = Math.Clamp((int)corners.Max(p => p.Y) + 1, y0 + 1, height);
        }

        long sum = 0, n = 0;
        for (var y = y0; y < y1; y += 4)
        {
            for (var x = x0; x < x1; x += 4)
            {
                sum += _grey[(y * width) + x];
                n++;
            }
        }

        return n == 0 ? 255 : (int)(sum / n);
    }

    private static float Side(Vector2[] c) =>
        (Vector2.Distance(c[0], c[1]) + Vector2.Distance(c[1], c[2]) + Vector2.Distance(c[2], c[3]) + Vector2.Distance(c[3], c[0])) / 4f;

    private static Vector2 Centre(IReadOnlyList<Vector2> c) => (c[0] + c[1] + c[2] + c[3]) / 4f;

    private static bool IsConvex(Vector2[] c)
    {
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = c[(i + 1) % 4] - c[i];
            var b = c[(i + 2) % 4] - c[(i + 1) % 4];
            var cross = MathF.Sign((a.X * b.Y) - (a.Y * b.X));
            if (cross == 0 || (sign != 0 && cross != sign))
            {
                return false;
            }

            sign = cross;
        }

        return true;
    }

    private static bool Inside(Vector2 p, Vector2[] quad)
    {
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = quad[(i + 1) % 4] - quad[i];
            var b = p - quad[i];
            var cross = MathF.Sign((a.X * b.Y) - (a.Y * b.X));
            if (cross != 0 && sign != 0 && cross != sign)
            {
                return false;
            }

            sign = cross == 0 ? sign : cross;
        }

        return true;
    }

    private sealed record Decode(Vector2[] Corners, long Sequence);

    /// <summary>One code followed: its corners, their filters and when it was last seen and decoded.</summary>
    private sealed class Follower(string text, CodeTrackerOptions options)
    {
        public string Text { get; } = text;

        public OneEuroFilter[] Filters { get; } = [.. Enumerable.Range(0, 8).Select(_ => new OneEuroFilter(options.MinCutoff, options.Beta))];

        public Vector2[]? Corners { get; set; }

        public Vector2[]? Smoothed { get; set; }

        public double LastSeen { get; set; } = double.NegativeInfinity;

        public double LastDecode { get; set; } = double.NegativeInfinity;

        public double SmoothedAt { get; set; }

        public float Speed { get; set; }

        public bool FlowLost { get; set; }

        public Matrix4x4 Pose { get; set; } = Matrix4x4.Identity;

        public void ResetFilters()
        {
            foreach (var f in Filters)
            {
                f.Reset();
            }
        }
    }
}
