/*
 * Checks the search for codes by the shape of their finder patterns, alone and as part of
 * QrDecoder. Find takes a grey frame and returns the single finders and the regions built from
 * them, each with corners in the code's own order. Most tests render a scene whose true corners
 * and text are known, then hold the region, the decoded result or both against them. Tolerances
 * are fractions of the code's width, so they scale with the frame.
 */
using System.Numerics;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.TestFrames;

namespace Ombrel.Tests.Vision;

public sealed class FinderCandidatesTests : IDisposable
{
    private readonly FinderCandidates _finders = new();
    /// <summary>
    /// The OpenCV fallback is off, so a read here has to come from the direct path and in the same
    /// call.
    /// </summary>
    private readonly QrDecoder _decoder = new(new QrDecoderOptions { OpenCvFallback = false });

    public void Dispose()
    {
        _finders.Dispose();
        _decoder.Dispose();
    }

    // Sharp codes seen 55–62° off the normal, about the code's own horizontal and vertical axes and a diagonal,
    // in frames of three sizes: past where ZXing's row scan finds the finders.
    public static TheoryData<int, int, float, float, int> SteepViews => new()
    {
        { 1280, 720, 0, 60, 20 },
        { 1280, 720, 90, 60, 100 },
        { 1280, 720, 45, 62, 20 },
        { 1280, 720, 180, 55, 300 },
        { 640, 480, 270, 60, 20 },
        { 640, 480, 0, 58, 100 },
        { 1920, 1080, 90, 58, 100 }, // searched at half size
    };

    [Theory]
    [MemberData(nameof(SteepViews))]
    public void A_steeply_tilted_code_is_placed_and_read_from_one_frame(int width, int height, float axis, float tilt, int length)
    {
        // The seed is built from the row, for example 300 + 180 = 480 for the fourth, so a failing
        // row repeats exactly.
        var scene = CameraLikeFrames.Scene(FrameCategory.SteepTilt, width, height, length, new Random(length + (int)axis)) with
        {
            TiltAxisDegrees = axis,
            TiltDegrees = tilt,
            RotationDegrees = 0,
            CodeWidth = height * 0.55f,
            Centre = new Vector2(width / 2f, height / 2f),
        };
        var frame = CameraLikeFrames.Render(scene, 1);

        // Exactly one region is allowed: finders joined wrongly into a second one fail the test as
        // much as finding none.
        var region = Assert.Single(_finders.Find(frame.Grey, width, height).Regions);
        var result = Assert.Single(_decoder.Decode(frame.Grey, width, height));

        // The region's corners, in the code's own order; the bottom-right one, which has no finder, least closely.
        for (var i = 0; i < 4; i++)
        {
            // At 720 lines the code is 396 pixels wide, so corner 2 may be off by about 47 pixels
            // and the others by about 16.
            Assert.InRange(Vector2.Distance(region.Corners[i], frame.Corners![i]), 0, scene.CodeWidth * (i == 2 ? 0.12f : 0.04f));
        }

        Assert.Equal(scene.Text, result.Text);
        for (var i = 0; i < 4; i++)
        {
            // After decoding, the bottom-right corner gets no extra allowance: it must be as close
            // as the others.
            Assert.InRange(Vector2.Distance(result.Corners![i], frame.Corners![i]), 0, scene.CodeWidth * 0.04f);
        }
    }

    [Fact]
    public void Corners_follow_the_code_at_any_rotation_and_its_module_count_is_near()
    {
        foreach (var rotation in new[] { 0f, 75f, 160f, 250f, 330f })
        {
            // The seed is the same on each pass, so only the rotation differs between the scenes.
            var scene = CameraLikeFrames.Scene(FrameCategory.Tilted, 1280, 720, 100, new Random(3)) with { RotationDegrees = rotation, TiltDegrees = 35 };
            var frame = CameraLikeFrames.Render(scene, 2);

            var region = Assert.Single(_finders.Find(frame.Grey, 1280, 720).Regions);

            // A finder's centre lies 3.5 modules in from both edges, about 12% of the width along
            // the diagonal at 41 modules. A limit of 25% allows that but not one of the other two
            // finders.
            Assert.InRange(Vector2.Distance(region.TopLeft.Centre, frame.Corners![0]), 0, scene.CodeWidth * 0.25f);
            for (var i = 0; i < 4; i++)
            {
                // Corners are compared index by index, so the order must turn with the code and
                // not follow the picture.
                Assert.InRange(Vector2.Distance(region.Corners[i], frame.Corners[i]), 0, scene.CodeWidth * 0.08f);
            }

            // 100 characters at level L make a version 6 code, 41 modules across.
            Assert.InRange(region.Modules, 41 * 0.75f, 41 * 1.5f);
        }
    }

    [Fact]
    public void Clutter_of_shapes_text_and_checkers_gives_no_text_and_no_wrong_one()
    {
        // One generator runs through the whole loop, so each pass draws new scenes.
        var rng = new Random(17);
        for (var i = 0; i < 6; i++)
        {
            var empty = CameraLikeFrames.Render(CameraLikeFrames.Scene(FrameCategory.NoCode, 1280, 720, 20, rng), i);
            Assert.Empty(_decoder.Decode(empty.Grey, 1280, 720));

            var cluttered = CameraLikeFrames.Scene(FrameCategory.Cluttered, 1280, 720, 100, rng);
            var frame = CameraLikeFrames.Render(cluttered, i);
            // This also passes on an empty result: a code lost in clutter is accepted, a wrong
            // text is not.
            Assert.All(_decoder.Decode(frame.Grey, 1280, 720), r => Assert.Equal(cluttered.Text, r.Text));
        }
    }

    [Fact]
    public void Every_code_of_a_sheet_is_read_also_past_the_regions_read_by_shape()
    {
        // More codes than the regions read by shape in one call: the rest come from the half-size pass.
        using var fewRegions = new QrDecoder(new QrDecoderOptions { OpenCvFallback = false, FinderShapeRegions = 2 });
        var rng = new Random(5);
        // Scenes are drawn lazily until one has at least four codes, all tilted less than 20
        // degrees. That is more than the two regions allowed above; First throws if none of the 40
        // fits.
        var scene = Enumerable.Range(0, 40)
            .Select(_ => CameraLikeFrames.Scene(FrameCategory.SeveralCodes, 1280, 720, 20, rng))
            .First(s => s.Codes.Count >= 4 && s.Codes.All(c => c.TiltDegrees < 20));
        var frame = CameraLikeFrames.Render(scene, 1);

        var texts = fewRegions.Decode(frame.Grey, 1280, 720).Select(r => r.Text).ToList();

        // Comparing whole sorted lists also catches duplicates: a code found by both passes may be
        // reported only once.
        Assert.Equal(scene.Texts.Order(), texts.Order());
    }

    public static TheoryData<byte[]?, int, int> NoCodeAtAll => new()
    {
        { null, 640, 480 },
        { new byte[10], 640, 480 },                           // shorter than the frame
        { new byte[16 * 16], 16, 16 },                        // smaller than any code
        { Enumerable.Repeat((byte)128, 640 * 480).ToArray(), 640, 480 }, // one grey
        { Noise(640, 480, 40), 640, 480 },                     // sensor noise only, and heavy
    };

    [Theory]
    [MemberData(nameof(NoCodeAtAll))]
    public void A_frame_with_no_code_or_no_frame_at_all_gives_no_finders(byte[]? grey, int width, int height)
    {
        // A null or short buffer must give an empty search, not an exception.
        var search = _finders.Find(grey!, width, height);

        Assert.Empty(search.Finders);
        Assert.Empty(search.Regions);
    }

    [Fact]
    public void A_regions_bounds_widen_by_modules_and_stop_at_the_frame()
    {
        var finder = new FinderPattern(Vector2.Zero, [Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY], 14f); // 2 px a module
        // The corners span x 90 to 210 and y 100 to 200.
        var inside = new CodeRegion(finder, finder, finder, [new(100, 100), new(200, 110), new(210, 200), new(90, 190)], 21);
        var atEdge = inside with { Corners = [new(-5, 10), new(60, 10), new(60, 70), new(-5, 70)] };

        // Four modules at 2 pixels widen each side by 8: x runs from 82 to 218 and y from 92 to
        // 208, so the size is 136 by 116.
        Assert.Equal((82, 92, 136, 116), inside.Bounds(640, 480, marginModules: 4));
        // The left side would be -5 - 8 = -13 and stops at 0, and the width is counted from there:
        // 60 + 8 = 68.
        Assert.Equal((0, 2, 68, 76), atEdge.Bounds(640, 480, marginModules: 4));
        var huge = atEdge with { Corners = [new(-900, -900), new(900, -900), new(900, 900), new(-900, 900)] };
        // Corners far outside on all sides leave just the frame itself.
        Assert.Equal((0, 0, 64, 48), huge.Bounds(64, 48));
    }

    /// <summary>
    /// Three uniform numbers less 1.5 have a standard deviation of 0.5, so doubling makes sigma the
    /// true one. At sigma 40 the values stay within 120 of the middle grey, 128.
    /// </summary>
    private static byte[] Noise(int width, int height, int sigma)
    {
        var rng = new Random(9);
        return [.. Enumerable.Range(0, width * height).Select(_ => (byte)Math.Clamp(128 + (int)(sigma * (rng.NextDouble() + rng.NextDouble() + rng.NextDouble() - 1.5) * 2), 0, 255))];
    }
}
