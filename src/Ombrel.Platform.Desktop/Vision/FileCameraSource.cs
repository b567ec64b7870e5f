using Ombrel.Platform.Input;
using Ombrel.Platform.Vision;
using OpenCvSharp;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// A camera made of files (`file:PATH`): one picture shown as a steady stream of frames, a folder of pictures
/// shown one after the other in name order, or a video file played at its own rate, looping. Files are read
/// off the frame loop.
/// </summary>
public sealed class FileCameraSource : ICameraSource
{
    public static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".webp", ".tif", ".tiff"];

    private const double FramesPerSecond = 30;

    private readonly string _path;
    private readonly double _secondsPerPicture;
    private readonly BackgroundFrameProducer _producer;
    private readonly string[] _pictures = [];
    private readonly VideoCapture? _video;
    private readonly double _videoFps = FramesPerSecond;
    private CameraProblem? _problem;
    private double _nextFrameAt = double.NegativeInfinity;
    private long _sequence;
    private int _shownIndex = -1;
    private CameraFrame? _shown;

    /// <param name="path">A picture, a folder of pictures or a video.</param>
    /// <param name="secondsPerPicture">How long each picture of a folder stays in view.</param>
    /// <param name="readInline">Read on the caller's thread (headless runs and tests).</param>
    public FileCameraSource(string path, double secondsPerPicture = 1.0, bool readInline = false)
    {
        _path = path;
        _secondsPerPicture = secondsPerPicture > 0 ? secondsPerPicture : 1.0;
        _producer = new BackgroundFrameProducer(readInline);
        Name = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
        if (!OpenCvRuntime.IsAvailable)
        {
            _problem = CameraMessages.NoOpenCv;
        }
        else if (Directory.Exists(path))
        {
            _pictures = [.. Directory.EnumerateFiles(path).Where(IsPicture).Order(StringComparer.Ordinal)];
            if (_pictures.Length == 0)
            {
                _problem = CameraMessages.NoImages(Name);
            }
        }
        else if (!File.Exists(path))
        {
            _problem = CameraMessages.NotFound(Name);
        }
        else if (IsPicture(path))
        {
            _pictures = [path];
        }
        else
        {
            _video = new VideoCapture(path);
            if (!_video.IsOpened())
            {
                _problem = CameraMessages.Unreadable(Name);
            }
            else if (_video.Fps is > 1 and < 240)
            {
                _videoFps = _video.Fps;
            }
        }
    }

    public string Name { get; }

    public CameraProblem? Problem => _problem ?? _producer.Failure;

    public CameraFrame? TakeNewFrame(double time)
    {
        if (_problem is null && time >= _nextFrameAt)
        {
            var rate = _video is null ? FramesPerSecond : _videoFps;
            if (_producer.TryStart(() => Produce(time)))
            {
                _nextFrameAt = double.IsNegativeInfinity(_nextFrameAt) ? time + (1 / rate) : Math.Max(_nextFrameAt + (1 / rate), time - 1);
            }
        }

        return _producer.Take();
    }

    public void HandleInput(InputState input)
    {
    }

    public void Dispose()
    {
        if (_producer.Close(BackgroundFrameProducer.CloseBound))
        {
            _video?.Dispose();
        }
    }

    private static bool IsPicture(string path) =>
        PictureExtensions.Contains(Path.GetExtension(path), StringComparer.OrdinalIgnoreCase);

    // Runs on the producer's thread, one call at a time.
    private CameraFrame? Produce(double time)
    {
        if (_video is not null)
        {
            using var picture = new Mat();
            if (!_video.Read(picture) || picture.Empty())
            {
                _video.Set(VideoCaptureProperties.PosFrames, 0);
                if (!_video.Read(picture) || picture.Empty())
                {
                    _problem = CameraMessages.Unreadable(Name);
                    return null;
                }
            }

            return MatFrames.ToFrame(picture, ++_sequence);
        }

        var index = (int)(Math.Max(0, time) / _secondsPerPicture) % _pictures.Length;
        if (index != _shownIndex)
        {
            using var picture = Cv2.ImRead(_pictures[index], ImreadModes.Color);
            if (picture.Empty())
            {
                _problem = CameraMessages.Unreadable(Path.GetFileName(_pictures[index]));
                return null;
            }

            _shown = MatFrames.ToFrame(picture, 0);
            _shownIndex = index;
        }

        // Frames are never written once handed out, so a still picture's frames share one buffer.
        return new CameraFrame(_shown!.Pixels, _shown.Width, _shown.Height, _shown.Format, ++_sequence);
    }
}
