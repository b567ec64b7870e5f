/*
 * Feeds a CodeTracker with rendered frames and made-up decodes, and compares what it follows with
 * the known truth of the scene. ReportDecode tells it which text was read at which corners in
 * which frame, and the next Track call takes that in and returns the state. Sequence numbers link
 * a decode to its frame, while the time passed to Track drives the grace period, so both must rise
 * from call to call. Fixed random seeds keep the scenes repeatable.
 */
using System.Numerics;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Vision;
using Ombrel.TestFrames;

namespace Ombrel.Tests.Vision;

public sealed class CodeTrackerTests : IDisposable
{
    private const double Dt = 1 / 30.0;
    private readonly CodeTracker _tracker = new();
    /// <summary>
    /// Size, place and angles are pinned because the tolerances below depend on them; the tilt
    /// gives the normal a direction that can be checked.
    /// </summary>
    private readonly FrameScene _scene = CameraLikeFrames.Scene(FrameCategory.Plain, 1280, 720, 20, new Random(4)) with
    {
        CodeWidth = 300,
        Centre = new Vector2(640, 360),
        TiltDegrees = 25,
        TiltAxisDegrees = 10,
        RotationDegrees = 8,
        NoiseSigma = 3,
    };

    public void Dispose() => _tracker.Dispose();

    [Fact]
    public void Is_found_on_the_first_decode_and_lost_only_after_the_grace_time()
    {
        var rendered = CameraLikeFrames.Render(_scene, 0);
        var blank = new CameraFrame(new byte[1280 * 720], 1280, 720, CameraPixelFormat.Grey8, 0);
        // A frame alone never starts a track, even with the code in plain view: a decode has to
        // name it first.
        Assert.False(_tracker.Track(Frame(rendered, 1), 0).Found);

        // The decode belongs to frame 2 and is reported before that frame is tracked, so it counts
        // at once.
        _tracker.ReportDecode(Decoded(rendered), 2);
        Assert.True(_tracker.Track(Frame(rendered, 2), Dt).Found);

        // The code leaves: flow fails on a blank picture, and the grace time runs from the last sighting.
        var t = Dt;
        var seq = 3L;
        // Runs 14 blank frames, the last at t = 0.5, which is 0.467 s after the sighting at 1/30
        // s; the code must still be held there.
        while (t < Dt + 0.45)
        {
            t += Dt;
            Assert.True(_tracker.Track(new CameraFrame(blank.Pixels, 1280, 720, CameraPixelFormat.Grey8, seq++), t).Found, $"lost too early at {t - Dt:F2} s");
        }

        // Now 0.567 s have passed since the sighting, so the grace time has to end between 0.467
        // and 0.567 s.
        t += 0.1;
        Assert.False(_tracker.Track(new CameraFrame(blank.Pixels, 1280, 720, CameraPixelFormat.Grey8, seq), t).Found);
    }

    [Fact]
    public void Follows_a_still_code_between_decodes_and_places_it_where_it_is()
    {
        var truth = CameraLikeFrames.Pose(_scene);
        var rendered = CameraLikeFrames.Render(_scene, 0);
        // This is the only decode of the test; the 30 frames that follow must be held by tracking
        // alone.
        _tracker.ReportDecode(Decoded(rendered), 1);
        var poses = new List<Matrix4x4>();
        for (var i = 1; i <= 30; i++)
        {
            var state = _tracker.Track(Frame(CameraLikeFrames.Render(_scene, i), i), i * Dt);
            Assert.True(state.Found);
            poses.Add(state.Pose);
        }

        var pose = poses[^1];
        // The allowed error grows with distance: 3% of how far away the code is.
        Assert.InRange(Vector3.Distance(pose.Translation, truth.Translation), 0, 0.03f * truth.Translation.Length());
        Assert.InRange(Angle(Normal(pose), Normal(truth)), 0, 3f);
        // The normal says nothing about a turn within the page, so the X axis is compared too.
        Assert.InRange(Angle(new Vector3(pose.M11, pose.M12, pose.M13), new Vector3(truth.M11, truth.M12, truth.M13)), 0, 3f);

        // Jitter of a still page, in code widths: fresh noise on every frame must not shake it.
        var last = poses.Skip(10).Select(p => p.Translation).ToList();
        var mean = last.Aggregate(Vector3.Zero, (a, b) => a + b) / last.Count;
        Assert.InRange(last.Max(p => Vector3.Distance(p, mean)), 0, 0.01f);
    }

    [Fact]
    public void Takes_a_lagged_decode_forward_to_the_current_frame()
    {
        var first = CameraLikeFrames.Render(_scene, 0);
        // The centre shifts by (12, 6), about 13.4 pixels. Corners taken from the old decode
        // without that shift would miss the 2.5 pixel limit below.
        var moved = _scene with { Centre = _scene.Centre + new Vector2(12, 6) };
        _tracker.Track(Frame(first, 1), 0);
        _tracker.Track(Frame(CameraLikeFrames.Render(moved, 1), 2), Dt);
        var now = CameraLikeFrames.Render(moved, 2);

        _tracker.ReportDecode(Decoded(first), 1); // read in frame 1, reported while frame 3 arrives
        var state = _tracker.Track(Frame(now, 3), 2 * Dt);

        Assert.True(state.Found);
        Assert.InRange(Vector2.Distance(state.Corners![0], now.Corners![0]), 0, 2.5f);
    }

    [Fact]
    public void Follows_each_code_by_its_text_and_a_new_text_where_one_was_replaces_it()
    {
        var page = new Ombrel.Tests.Scan.CodePage(1280, 720, ("left", new Vector2(400, 360), 6), ("right", new Vector2(880, 360), 6));
        var pixels = page.View(Vector2.Zero, 1280, 720);
        // Each frame shares one pixel array and differs only in its number, so nothing moves.
        CameraFrame At(long seq) => new(pixels, 1280, 720, CameraPixelFormat.Grey8, seq);
        _tracker.ReportDecode(new QrResult("left", "QR_CODE", page.Corners["left"], page.Corners["left"]), 1);
        _tracker.ReportDecode(new QrResult("right", "QR_CODE", page.Corners["right"], page.Corners["right"]), 1);

        var t = 0.0;
        // Frames 1 to 10 run at 0 to 9 steps of Dt, which leaves t at 10 steps for frame 11.
        for (var seq = 1; seq <= 10; seq++, t += Dt)
        {
            _tracker.Track(At(seq), t);
        }

        // Sorted, because the order of Codes is not part of what is tested.
        Assert.Equal(["left", "right"], _tracker.Codes.Select(c => c.Text).Order());
        foreach (var code in _tracker.Codes)
        {
            Assert.InRange(Vector2.Distance(code.Corners![0], page.Corners[code.Text][0]), 0, 3f);
        }

        // The code on the right is now read as another text: that code changed.
        _tracker.ReportDecode(new QrResult("other", "QR_CODE", page.Corners["right"], page.Corners["right"]), 11);
        // The picture itself has not changed; the report of another text at the same corners is
        // enough, within one Track call, to drop "right".
        _tracker.Track(At(11), t);
        Assert.Equal(["left", "other"], _tracker.Codes.Select(c => c.Text).Order());
    }

    private static CameraFrame Frame(RenderedFrame r, long seq) => new(r.Grey, r.Width, r.Height, CameraPixelFormat.Grey8, seq);

    // What a decoder reports: the true corners, off by up to a pixel.
    private static QrResult Decoded(RenderedFrame r) =>
        new("code", "QR_CODE", r.Corners!, [.. r.Corners!.Select((p, i) => p + new Vector2(i % 2 == 0 ? 0.8f : -0.6f, 0.5f))]);

    /// <summary>
    /// The second row of the pose is the direction its Y axis points in, taken here as the page
    /// normal.
    /// </summary>
    private static Vector3 Normal(Matrix4x4 m) => new(m.M21, m.M22, m.M23);

    /// <summary>
    /// Gives degrees. The clamp matters because rounding can push the dot product of two equal
    /// directions just past 1, where Acos returns NaN.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
}
