/*
 * Drives the camera sources with no real camera: a simulated desk, a player for picture files and
 * folders, and the factory that turns a setting string into one of them. Time is an argument of
 * TakeNewFrame, in seconds, so the tests choose each moment themselves instead of waiting. The
 * inline flags let a test check the frame, or the problem, that comes of the very call it makes.
 * Desk tests put events into an InputState with BeginFrame and then pass it to HandleInput, which
 * changes the pose; file tests write their own pictures into a temporary folder.
 */
using System.Numerics;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Input;
using Ombrel.Platform.Vision;
using OpenCvSharp;

namespace Ombrel.Tests.Vision;

public sealed class CameraSourceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the folder belongs to one test
    /// and file names cannot clash.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("ombrel-vision-").FullName;

    /// <summary>
    /// The using locals of a test are disposed before this runs, so a source has ended before its
    /// folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_desk_shows_a_code_that_decodes_from_its_first_frame()
    {
        using var desk = DeskCameraSource.Create([], CameraSourceFactory.SampleCodes, renderInline: true);
        var frame = desk.TakeNewFrame(0);

        Assert.NotNull(frame);
        Assert.Equal((1280, 720, CameraPixelFormat.Rgb24), (frame.Width, frame.Height, frame.Format));
        // With the OpenCV fallback off, the answer cannot come from its slower lane on a later
        // call.
        using var decoder = new QrDecoder(new QrDecoderOptions { OpenCvFallback = false });
        // The list pattern turns an empty result into null, so a code that was not read fails as a
        // mismatch and not as an index error.
        Assert.Equal("Ombrel 1", decoder.Decode(CameraFrameConversion.ToDecoderBuffer(frame), frame.Width, frame.Height) is [var first, ..] ? first.Text : null);
        Assert.Null(desk.TakeNewFrame(0.01)); // about 30 frames a second, not one per call
        // One step at 30 frames a second is about 0.033 s, so 0.04 is past it while 0.01 is not.
        Assert.NotNull(desk.TakeNewFrame(0.04));
    }

    [Fact]
    public void On_the_printed_sheet_the_desk_zooms_onto_each_code_and_that_code_is_the_one_read()
    {
        var sheet = Path.Combine(Box.BoxFixture.RepositoryContent, "sheet", "sheet.png");
        using var desk = DeskCameraSource.Create([sheet], [], renderInline: true);
        using var decoder = new QrDecoder(new QrDecoderOptions { OpenCvFallback = false });
        var input = new InputState();
        Assert.True(desk.Sheet.Codes.Count >= 10, "the sheet's codes are found when it is laid on the desk");

        var read = 0;
        // The first code is read before any key is pressed, so the desk must open on Codes[0];
        // each N at the end of a pass then moves to the next one.
        foreach (var code in desk.Sheet.Codes.Take(6))
        {
            var frame = desk.Render(desk.Pose);
            // Only the first result counts, so the decoder must put the code in the middle ahead
            // of its neighbours.
            if (decoder.Decode(CameraFrameConversion.ToDecoderBuffer(frame), frame.Width, frame.Height) is [var first, ..] && first.Text == code.Text)
            {
                read++; // neighbours are in view too: the one in the middle must win
            }

            input.BeginFrame([new KeyPressed("N")]);
            desk.HandleInput(input);
        }

        Assert.Equal(6, read);
    }

    [Fact]
    public void The_desk_camera_follows_the_mouse_and_the_keys()
    {
        using var desk = DeskCameraSource.Create([], CameraSourceFactory.SampleCodes, renderInline: true);
        var start = desk.Pose;
        var input = new InputState();

        // HandleInput runs only after the second BeginFrame, so the press has to carry over as a
        // held button for the 60 pixel move to count as a drag.
        input.BeginFrame([new PointerDown(100, 100)]);
        input.BeginFrame([new PointerMove(160, 100)]);
        desk.HandleInput(input);
        // The camera's target moves against the page: the page goes right, so X falls.
        Assert.True(desk.Pose.Target.X < start.Target.X, "dragging right slides the page right");

        // The release ends the left drag before the right one starts, and a positive wheel step
        // brings the camera nearer.
        input.BeginFrame([new PointerUp(160, 100), new Wheel(2)]);
        desk.HandleInput(input);
        Assert.True(desk.Pose.Distance < start.Distance);

        input.BeginFrame([new PointerDown(160, 100, PointerButton.Right)]);
        input.BeginFrame([new PointerMove(160, 200)]);
        desk.HandleInput(input);
        Assert.True(desk.Pose.PitchDegrees > start.PitchDegrees);

        input.BeginFrame([new PointerUp(160, 200, PointerButton.Right), new KeyPressed("N")]);
        desk.HandleInput(input);
        // Corners 0 and 2 lie on a diagonal, so their midpoint is the centre of the code. N must
        // aim at it in spite of the drag, zoom and pitch applied before.
        var second = desk.Sheet.Codes[1].Corners!;
        var centre = desk.ProjectSheetPoint(desk.Sheet, desk.Pose, (second[0] + second[2]) / 2);
        Assert.InRange(Vector2.Distance(centre, desk.Camera.Centre), 0, 5);
    }

    [Fact]
    public void A_later_desk_of_the_run_opens_where_the_last_one_was_left()
    {
        // Only the desks given this object share a pose; the first is disposed before the next one
        // is created.
        var memory = new DeskMemory();
        DeskPose left;
        using (var first = DeskCameraSource.Create([], CameraSourceFactory.SampleCodes, renderInline: true, memory: memory))
        {
            var input = new InputState();
            input.BeginFrame([new KeyPressed("N")]);
            first.HandleInput(input);
            // The wheel step moves the pose off the plain stop at the second code, so distance has
            // to be remembered as well as target.
            input.BeginFrame([new Wheel(1)]);
            first.HandleInput(input);
            left = first.Pose;
        }

        using var next = DeskCameraSource.Create([], CameraSourceFactory.SampleCodes, renderInline: true, memory: memory);
        using var fresh = DeskCameraSource.Create([], CameraSourceFactory.SampleCodes, renderInline: true);
        Assert.Equal(left, next.Pose);
        // A desk without the memory opens elsewhere, which shows that the pose left behind is not
        // just the opening one.
        Assert.NotEqual(left, fresh.Pose);
    }

    [Fact]
    public void A_picture_file_plays_as_a_steady_stream_of_the_same_picture()
    {
        var path = Picture("photo.png", 40);
        using var source = new FileCameraSource(path, readInline: true);

        var first = source.TakeNewFrame(0);
        var second = source.TakeNewFrame(0.05);

        Assert.Null(source.Problem);
        Assert.Equal((64, 48, CameraPixelFormat.Rgb24), (first!.Width, first.Height, first.Format));
        // The picture stays the same, but each frame still gets the next sequence number.
        Assert.Equal(first.Sequence + 1, second!.Sequence);
        // PNG is lossless, so the grey level comes back exactly.
        Assert.Equal(40, second.Pixels[0]);
    }

    [Fact]
    public void A_folder_plays_its_pictures_in_name_order()
    {
        // The pictures are written in reverse name order, so playing by creation order would fail;
        // the text file has to be skipped.
        Picture("b.png", 20);
        Picture("a.jpg", 10);
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a picture");
        using var source = new FileCameraSource(_dir, secondsPerPicture: 1, readInline: true);

        // At one second a picture the times give a, b and then a again, as the folder wraps round
        // after its last picture.
        double[] times = [0.0, 1.0, 2.0];
        var shades = times.Select(t => source.TakeNewFrame(t)!.Pixels[0]).ToArray();

        Assert.InRange(shades[0], 8, 12); // JPEG shifts a grey level or two
        Assert.Equal(20, shades[1]);
        Assert.InRange(shades[2], 8, 12);
    }

    [Theory]
    [InlineData("missing.png", "Not found")]
    [InlineData("broken.png", "Cannot read")]
    [InlineData("broken.mp4", "Cannot read")]
    [InlineData("empty", "No images")]
    public void A_file_that_cannot_play_leaves_a_message_and_no_frames(string name, string message)
    {
        var path = Path.Combine(_dir, name);
        // The missing.png case matches neither branch, so nothing is created for it.
        if (name.StartsWith("broken", StringComparison.Ordinal))
        {
            File.WriteAllText(path, "garbage");
        }
        else if (name == "empty")
        {
            Directory.CreateDirectory(path);
        }

        using var source = new FileCameraSource(path, readInline: true);
        // The constructor must not throw; the problem is read after the first request for a frame.
        Assert.Null(source.TakeNewFrame(0));
        Assert.Contains(message, source.Problem?.English);
    }

    [Theory]
    [InlineData("none", typeof(NoCameraSource))]
    [InlineData("desk", typeof(DeskCameraSource))]
    [InlineData(" Desk ", typeof(DeskCameraSource))]
    [InlineData("file:/nowhere/x.png", typeof(FileCameraSource))]
    [InlineData("webcam:3", typeof(WebcamSource))]
    public void The_factory_builds_the_camera_a_setting_names(string setting, Type expected)
    {
        // Creating a source does not need its target to exist: the file path leads nowhere and
        // still gives a file source. The " Desk " case shows that spaces and case are ignored.
        using var source = CameraSourceFactory.Create(setting, inline: true);
        Assert.IsType(expected, source);
    }

    [Fact]
    public void Auto_takes_the_desk_where_no_webcam_exists_and_a_missing_webcam_says_so()
    {
        // The checks below hold only where no webcam is listed; elsewhere the test passes without
        // running them.
        if (WebcamSource.Descriptors().Count > 0)
        {
            return; // a machine with a camera: auto takes it
        }

        using var auto = CameraSourceFactory.Create("auto", inline: true);
        Assert.IsType<DeskCameraSource>(auto);
        using var webcam = CameraSourceFactory.Create("webcam");
        // A setting without a number means index 0, which the message names.
        Assert.Contains("Webcam 0", webcam.Problem?.English);
        Assert.Null(webcam.TakeNewFrame(0));
    }

    [Theory]
    [InlineData("")]
    [InlineData("phone")]
    [InlineData("webcam:first")]
    [InlineData("webcam:-1")]
    [InlineData("file:")]
    [InlineData("desk:2")]
    public void A_bad_setting_gets_a_message_that_lists_the_good_ones(string setting)
    {
        // The exception comes from Create itself, before there is a source to dispose.
        var e = Assert.Throws<ArgumentException>(() => CameraSourceFactory.Create(setting));
        Assert.Contains("webcam:N", e.Message);
    }

    /// <summary>
    /// Writes a 64 by 48 picture of one grey, in the format its extension names. Mat takes rows
    /// before columns, and equal channels make the colour order irrelevant, so Pixels[0] is the
    /// shade.
    /// </summary>
    private string Picture(string name, byte shade)
    {
        var path = Path.Combine(_dir, name);
        using var mat = new Mat(48, 64, MatType.CV_8UC3, Scalar.All(shade));
        mat.SaveImage(path);
        return path;
    }
}
