/*
 * Tests QrDecoder from the outside: which buffers it accepts, what it reads, where it places the
 * corners and how it uses a hint from the tracker. Decode works out the pixel layout from the
 * buffer's length and size, and returns a list that is empty when nothing is read. With default
 * options a slower fallback may answer for an earlier call, and Lag then says how many calls back.
 * Tests that show changing pictures therefore remember what each call was given.
 */
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Vision;
using Ombrel.TestFrames;

namespace Ombrel.Tests.Vision;

public sealed class QrDecoderTests : IDisposable
{
    private const string Text = "https://ombrel.test/c/42";
    /// <summary>
    /// Default options, so the fallback lane is on; each test gets its own decoder, and late
    /// answers cannot cross from one test to another.
    /// </summary>
    private readonly QrDecoder _decoder = new();

    public void Dispose() => _decoder.Dispose();

    [Theory]
    [InlineData(CameraPixelFormat.Grey8)]
    [InlineData(CameraPixelFormat.Rgb24)]
    [InlineData(CameraPixelFormat.Rgba32)]
    [InlineData(CameraPixelFormat.Yuyv)]
    public void Reads_a_code_from_every_camera_layout_as_the_renderer_hands_it_over(CameraPixelFormat format)
    {
        var (grey, side) = QrPictures.Grey(Text);
        // The picture goes from grey to the camera's layout, and then through the same conversion
        // as live frames.
        var frame = new CameraFrame(QrPictures.As(grey, format), side, side, format, 1);

        var result = Assert.Single(_decoder.Decode(CameraFrameConversion.ToDecoderBuffer(frame), side, side));

        Assert.Equal(Text, result.Text);
        Assert.Equal("QR_CODE", result.Format);
        // Zero means the answer is for the picture of this very call.
        Assert.Equal(0, result.Lag);
    }

    [Fact]
    public void Hands_ZXing_the_grey_plane_unchanged()
    {
        // Random bytes would reveal any scaling, inversion or shift of the plane.
        var grey = new byte[64 * 48];
        new Random(3).NextBytes(grey);

        var source = ZxingQrReader.GreySource(grey, 64, 48);

        Assert.Equal(grey, source.Matrix);
    }

    [Fact]
    public void Takes_bytes_per_pixel_from_the_buffer_length_and_reads_only_the_first_pixels()
    {
        var (grey, side) = QrPictures.Grey(Text);
        var rgb = QrPictures.As(grey, CameraPixelFormat.Rgb24);
        // The length divided by the pixel count is rounded down, so two spare bytes do not change
        // the 3.
        var padded = new byte[rgb.Length + 2]; // not a whole extra pixel: still 3 bytes a pixel
        rgb.CopyTo(padded, 0);

        Assert.Equal(Text, Assert.Single(_decoder.Decode(padded, side, side)).Text);
    }

    /// <summary>
    /// The negative row is the subtle one: -4 times -4 is 16, just the buffer's length, so checking
    /// the product alone would let it through.
    /// </summary>
    public static TheoryData<byte[], int, int> BadBuffers => new()
    {
        { [], 0, 0 },
        { [], 640, 480 },
        { new byte[100], 640, 480 },          // truncated: less than a byte a pixel
        { new byte[640 * 480 * 5], 640, 480 }, // five bytes a pixel fits no layout
        { new byte[16], -4, -4 },
        { new byte[16], 1, 1 << 30 },          // more pixels than any camera
    };

    [Theory]
    [MemberData(nameof(BadBuffers))]
    public void Returns_nothing_for_buffers_that_fit_no_layout(byte[] buffer, int width, int height) =>
        Assert.Empty(_decoder.Decode(buffer, width, height));

    [Fact]
    public void Finds_nothing_on_a_picture_without_a_code_or_with_a_garbled_one()
    {
        var blank = Enumerable.Repeat((byte)200, 320 * 240).ToArray();
        Assert.Empty(_decoder.Decode(blank, 320, 240));

        var (grey, side) = QrPictures.Grey(Text);
        var rng = new Random(5);
        for (var i = 0; i < 40; i++)
        {
            // Blots of about a module over the data area, more than level L can correct.
            int x = rng.Next(9 * 5, side - (9 * 5)), y = rng.Next(9 * 5, side - (9 * 5));
            for (var dy = 0; dy < 6; dy++)
            {
                for (var dx = 0; dx < 6; dx++)
                {
                    // Flips black and white. The start points stay 45 pixels off each edge, so a 6
                    // pixel blot cannot run out of the array.
                    grey[((y + dy) * side) + x + dx] ^= 0xFF;
                }
            }
        }

        // Several calls, since an answer from the slower lane would show up only on a later one.
        for (var i = 0; i < 5; i++)
        {
            Assert.Empty(_decoder.Decode(grey, side, side));
        }
    }

    [Fact]
    public void Places_the_corners_of_the_code()
    {
        var scene = CameraLikeFrames.Scene(FrameCategory.Plain, 1280, 720, 20, new Random(8)) with { TiltDegrees = 15, NoiseSigma = 2 };
        var frame = CameraLikeFrames.Render(scene, 1);

        var result = Assert.Single(_decoder.Decode(frame.Grey, frame.Width, frame.Height));

        Assert.NotNull(result.Corners);
        for (var i = 0; i < 4; i++)
        {
            // Index by index, so the order of the corners is checked along with their places.
            Assert.InRange(System.Numerics.Vector2.Distance(result.Corners[i], frame.Corners![i]), 0, scene.CodeWidth * 0.03f);
        }
    }

    [Theory]
    [InlineData(FrameCategory.Tilted)]
    [InlineData(FrameCategory.Noisy)]
    [InlineData(FrameCategory.Blurred)]
    public async Task Reads_hard_camera_frames_held_in_view_and_never_a_wrong_text(FrameCategory category)
    {
        var rng = new Random(21);
        var read = 0;
        const int scenes = 4;
        // The text shown on each call: a slow reader answers for a call some calls back (its lag).
        var shown = new List<string>();
        for (var s = 0; s < scenes; s++)
        {
            // The four texts have 20, 60, 100 and 140 characters, so the codes get denser from
            // scene to scene.
            var scene = CameraLikeFrames.Scene(category, 1280, 720, 20 + (40 * s), rng);

            // Held in view: the rate per second is the benchmark's business; here, read in the end and never wrong.
            var held = System.Diagnostics.Stopwatch.StartNew();
            // The "or" sets a minimum on both: a code is given up only after 30 frames and three
            // seconds.
            for (var n = 0; n < 30 || held.Elapsed < TimeSpan.FromSeconds(3); n++)
            {
                var frame = CameraLikeFrames.Render(scene, n);
                shown.Add(scene.Text!);
                var results = _decoder.Decode(frame.Grey, frame.Width, frame.Height);
                // Lag 0 picks the last text shown and lag 2 the one two calls before it. A late
                // answer for the previous scene is thus judged by that scene's text.
                Assert.All(results, r => Assert.Equal(shown[^(1 + r.Lag)], r.Text));
                // Only the current text ends the scene; a late read of the one before does not
                // count.
                if (results.Any(r => r.Text == scene.Text))
                {
                    read++;
                    break;
                }

                await Task.Delay(15); // camera pace, so the fallback lane gets its turns
            }
        }

        // One scene of the four may go unread, but a wrong text has already failed above.
        Assert.True(read >= scenes - 1, $"read {read} of {scenes} {category} codes");
    }

    [Fact]
    public void A_code_too_slanted_for_the_whole_frame_search_is_read_where_the_tracker_had_it()
    {
        // Without the search by finder shape, which reads most of these by itself.
        using var plain = new QrDecoder(new QrDecoderOptions { OpenCvFallback = false, FinderShapeSearch = false });
        // This decoder differs from the plain one in keeping the fallback, and it is the one that
        // gets the hint.
        using var tracking = new QrDecoder(new QrDecoderOptions { FinderShapeSearch = false });
        var found = 0;
        // Tries tilts from 60 to 80 degrees in steps of 4 and stops at the first one that the
        // plain decoder cannot read.
        for (var tilt = 60; tilt <= 80 && found == 0; tilt += 4)
        {
            var scene = CameraLikeFrames.Scene(FrameCategory.Plain, 1280, 720, 20, new Random(tilt)) with { TiltDegrees = tilt, TiltAxisDegrees = 0, RotationDegrees = 0, CodeWidth = 320 };
            var frame = CameraLikeFrames.Render(scene, 1);
            if (plain.Decode(frame.Grey, frame.Width, frame.Height).Count > 0)
            {
                continue;
            }

            // The hint carries the true text and corners, as a tracker would have them from
            // earlier frames.
            var hinted = tracking.Decode(frame.Grey, frame.Width, frame.Height, [new CodeHint(scene.Text!, frame.Corners!)]);
            var result = Assert.Single(hinted);
            Assert.Equal(scene.Text, result.Text);
            Assert.InRange(System.Numerics.Vector2.Distance(result.Corners![0], frame.Corners![0]), 0, scene.CodeWidth * 0.05f);
            found++;
        }

        // The loop stops after one success, so 1 is the most possible; 0 means that the plain
        // decoder read every tilt and the hint was never tried.
        Assert.Equal(1, found);
    }
}
