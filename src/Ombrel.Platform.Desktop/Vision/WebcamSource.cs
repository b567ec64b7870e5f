using FlashCap;
using Ombrel.Platform.Input;
using Ombrel.Platform.Vision;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// A webcam through FlashCap (`webcam` or `webcam:N`). Frames arrive on FlashCap's thread and are handed over
/// through a lock-free latest-frame slot; the frame loop takes the newest. YUYV is kept as it comes (its grey
/// plane goes to the decoder), MJPEG is decoded with OpenCV. A camera that cannot open or stops sending leaves
/// <see cref="Problem"/> set; nothing throws.
/// </summary>
public sealed class WebcamSource : ICameraSource
{
    private static readonly TimeSpan Silence = TimeSpan.FromSeconds(3);

    private readonly int _index;
    private readonly LateOpened<CaptureDevice> _device = new();
    private CameraFrame? _latest;
    private long _sequence;
    private long _lastArrival;
    private volatile CameraProblem? _problem;

    public WebcamSource(int index)
    {
        _index = index;
        Name = "webcam " + index;
        var descriptor = Descriptors().ElementAtOrDefault(index);
        if (descriptor is null)
        {
            _problem = CameraMessages.WebcamMissing(index);
            return;
        }

        var characteristics = Choose(descriptor);
        if (characteristics is null)
        {
            _problem = CameraMessages.WebcamFormat(index);
            return;
        }

        _ = OpenAsync(descriptor, characteristics);
    }

    public string Name { get; }

    public CameraProblem? Problem => _problem;

    /// <summary>The cameras FlashCap sees (an empty list quickly where there are none).</summary>
    public static IReadOnlyList<CaptureDeviceDescriptor> Descriptors()
    {
        try
        {
            return [.. new CaptureDevices().EnumerateDescriptors().Where(d => d.Characteristics.Length > 0)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or DllNotFoundException or ArgumentException)
        {
            return [];
        }
    }

    public CameraFrame? TakeNewFrame(double time)
    {
        var frame = Interlocked.Exchange(ref _latest, null);
        // A camera unplugged mid-way just stops calling back.
        var last = Interlocked.Read(ref _lastArrival);
        if (_problem is null && _device.Value is not null && last != 0 && TimeProvider.System.GetElapsedTime(last) > Silence)
        {
            _problem = CameraMessages.WebcamFailed(_index);
        }

        return frame;
    }

    public void HandleInput(InputState input)
    {
    }

    public void Dispose() => _device.Dispose();

    // YUYV first (no decoding), then MJPEG, then RGB; the size nearest 1280×720.
    private static VideoCharacteristics? Choose(CaptureDeviceDescriptor descriptor) =>
        descriptor.Characteristics
            .Where(c => c.PixelFormat is PixelFormats.YUYV or PixelFormats.JPEG or PixelFormats.RGB24)
            .OrderBy(c => c.PixelFormat switch { PixelFormats.YUYV => 0, PixelFormats.JPEG => 1, _ => 2 })
            .ThenBy(c => Math.Abs((c.Width * c.Height) - (1280 * 720)))
            .FirstOrDefault();

    private async Task OpenAsync(CaptureDeviceDescriptor descriptor, VideoCharacteristics characteristics)
    {
        try
        {
            var device = await descriptor.OpenAsync(characteristics, TranscodeFormats.DoNotTranscode, scope => Arrived(scope, characteristics)).ConfigureAwait(false);
            // Disposed while it opened: Publish disposes the device instead of leaving it capturing.
            if (await _device.Publish(device).ConfigureAwait(false))
            {
                await device.StartAsync().ConfigureAwait(false);
            }
        }
        catch (Exception e)
        {
            _problem = CameraMessages.WebcamFailed(_index, e.Message);
        }
    }

    // On FlashCap's thread.
    private void Arrived(PixelBufferScope scope, VideoCharacteristics c)
    {
        try
        {
            var image = scope.Buffer.ReferImage();
            CameraFrame? frame = c.PixelFormat switch
            {
                PixelFormats.YUYV when image.Count >= c.Width * c.Height * 2 =>
                    new CameraFrame(image.AsSpan().ToArray(), c.Width, c.Height, CameraPixelFormat.Yuyv, Interlocked.Increment(ref _sequence)),
                PixelFormats.RGB24 when image.Count >= c.Width * c.Height * 3 =>
                    new CameraFrame(image.AsSpan().ToArray(), c.Width, c.Height, CameraPixelFormat.Rgb24, Interlocked.Increment(ref _sequence)),
                PixelFormats.JPEG when OpenCvRuntime.IsAvailable => Jpeg(image),
                _ => null,
            };
            if (frame is not null)
            {
                Interlocked.Exchange(ref _latest, frame);
                Interlocked.Exchange(ref _lastArrival, TimeProvider.System.GetTimestamp());
            }
        }
        finally
        {
            scope.ReleaseNow();
        }
    }

    private CameraFrame? Jpeg(ArraySegment<byte> image)
    {
        using var picture = OpenCvSharp.Cv2.ImDecode(image.AsSpan(), OpenCvSharp.ImreadModes.Color);
        return picture.Empty() ? null : MatFrames.ToFrame(picture, Interlocked.Increment(ref _sequence));
    }
}
