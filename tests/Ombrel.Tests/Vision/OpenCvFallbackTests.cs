/*
 * Tests the slower OpenCV path at three levels: through QrDecoder as a whole, through
 * OpenCvFallbackReader called directly, and through the lane that runs a reader in the background.
 * Read takes the corners of codes already known and a choice of what to do with the whole picture,
 * so a test can leave only the crops at work. Scenes come from fixed seeds picked for what they
 * show. Where the OpenCV runtime is not available, each test returns early and so passes
 * unchecked.
 */
using System.Numerics;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.TestFrames;
using OpenCvSharp;

namespace Ombrel.Tests.Vision;

/// <summary>The OpenCV lane: crops at full resolution around likely codes, and the codes of a sheet beside those read.</summary>
public sealed class OpenCvFallbackTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [Fact]
    public async Task Every_code_of_a_sheet_held_in_view_is_read_and_never_a_wrong_text()
    {
        if (!OpenCvRuntime.IsAvailable)
        {
            return;
        }

        var scene = CameraLikeFrames.Scene(FrameCategory.SeveralCodes, Width, Height, 20, new Random(2));
        // Guards the seed: the test needs a sheet of four codes, and this fails first if the scene
        // should hold another number.
        Assert.Equal(4, scene.Texts.Count);
        using var decoder = new QrDecoder();
        var seen = new HashSet<string>();
        var held = System.Diagnostics.Stopwatch.StartNew();
        // Ends as soon as all texts are seen, or after five seconds; each pass renders the scene
        // again with a new frame index.
        for (var n = 0; seen.Count < scene.Texts.Count && held.Elapsed < TimeSpan.FromSeconds(5); n++)
        {
            var frame = CameraLikeFrames.Render(scene, n);
            var results = decoder.Decode(frame.Grey, frame.Width, frame.Height);
            // The scene never changes, so a late answer for an earlier frame is held to the same
            // texts.
            Assert.All(results, r => Assert.Contains(r.Text, scene.Texts));
            // No single frame has to give all the codes; the reads add up over the frames.
            seen.UnionWith(results.Select(r => r.Text));
            await Task.Delay(15); // camera pace, so the lane gets its turns
        }

        Assert.Equal(scene.Texts.Order(), seen.Order());
    }

    [Fact]
    public void Told_the_code_already_read_the_lane_reads_the_others_of_the_sheet_at_their_own_areas()
    {
        if (!OpenCvRuntime.IsAvailable)
        {
            return;
        }

        var scene = CameraLikeFrames.Scene(FrameCategory.SeveralCodes, Width, Height, 20, new Random(10));
        Assert.Equal(4, scene.Texts.Count);
        var frame = CameraLikeFrames.Render(scene, 1);
        using var reader = new OpenCvFallbackReader(960);

        // The whole picture is skipped, so what is read here comes from the crops alone.
        var read = reader.Read(frame.Grey, Width, Height, [frame.Corners!], WholePicture.Skip).Select(r => r.Text);

        // The corners handed over belong to the first text, so the other three are expected, once
        // each. Reading the known code again would make the list too long.
        Assert.Equal(scene.Texts.Skip(1).Order(), read.Order());
    }

    [Fact]
    public void A_small_dense_code_the_shrunk_frame_loses_is_read_from_a_crop_at_full_resolution()
    {
        if (!OpenCvRuntime.IsAvailable)
        {
            return;
        }

        var scene = CameraLikeFrames.Scene(FrameCategory.SmallDense, Width, Height, 300, new Random(0));
        var frame = CameraLikeFrames.Render(scene, 1);
        // Proves the premise first: at 960 by 540, three quarters of full size, the WeChat reader
        // finds nothing, so the read below cannot be owed to a shrunk picture.
        using (var wechat = new WeChatQrReader())
        using (var whole = Mat.FromPixelData(Height, Width, MatType.CV_8UC1, frame.Grey))
        using (var shrunk = new Mat())
        {
            Cv2.Resize(whole, shrunk, new Size(960, 540), 0, 0, InterpolationFlags.Area);
            Assert.Null(wechat.Decode(shrunk));
        }

        using var reader = new OpenCvFallbackReader(960);
        var result = Assert.Single(reader.Read(frame.Grey, Width, Height, whole: WholePicture.Skip));

        Assert.Equal(scene.Text, result.Text);
        Assert.NotNull(result.Corners);
        // Each corner is measured to the nearest true one, so this checks their places but not
        // their order.
        Assert.All(result.Corners, c => Assert.InRange(frame.Corners!.Min(t => Vector2.Distance(c, t)), 0, scene.CodeWidth * 0.1f));

        // Once that code is known, its area is not looked at again.
        Assert.Empty(reader.Read(frame.Grey, Width, Height, [frame.Corners!], WholePicture.Skip));
    }

    [Fact]
    public void A_code_blurred_past_its_finders_is_read_from_a_sharpened_copy_on_the_lanes_next_turn()
    {
        if (!OpenCvRuntime.IsAvailable)
        {
            return;
        }

        var scene = CameraLikeFrames.Scene(FrameCategory.Blurred, Width, Height, 100, new Random(14));
        var frame = CameraLikeFrames.Render(scene, 1);
        using (var reader = new OpenCvFallbackReader(960))
        {
            // Both reads get the same pixels, so the sharpening alone makes the difference between
            // nothing and the text.
            Assert.Empty(reader.Read(frame.Grey, Width, Height, whole: WholePicture.AsIs));
            Assert.Equal(scene.Text, Assert.Single(reader.Read(frame.Grey, Width, Height, whole: WholePicture.Sharpened)).Text);
        }

        // The lane takes turns: the same picture handed over twice is read as it is, then sharpened.
        using var lane = new OpenCvFallbackLane(960, TimeProvider.System);
        Assert.True(lane.TryStart(frame.Grey, Width, Height, 1));
        // The lane refuses a picture while it is busy, so being accepted here means that the first
        // turn is over.
        Assert.True(SpinWait.SpinUntil(() => lane.TryStart(frame.Grey, Width, Height, 2), TimeSpan.FromSeconds(10)));
        LaneHit? hit = null;
        Assert.True(SpinWait.SpinUntil(() => (hit = lane.TakeResult()) is not null, TimeSpan.FromSeconds(10)));
        // The ticket ties the hit to the second hand-over; one from the first, unsharpened turn
        // would fail here.
        Assert.Equal(2, hit!.Ticket);
        Assert.Equal(scene.Text, Assert.Single(hit.Results).Text);
    }

    [Fact]
    public void Clutter_without_a_code_gives_no_text()
    {
        if (!OpenCvRuntime.IsAvailable)
        {
            return;
        }

        // One reader serves all three frames, so anything it keeps between calls must not lead to
        // a text either.
        using var reader = new OpenCvFallbackReader(960);
        var rng = new Random(11);
        for (var i = 0; i < 3; i++)
        {
            var frame = CameraLikeFrames.Render(CameraLikeFrames.Scene(FrameCategory.NoCode, Width, Height, 20, rng), i);
            Assert.Empty(reader.Read(frame.Grey, Width, Height));
        }
    }
}
