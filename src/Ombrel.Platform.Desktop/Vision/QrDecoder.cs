using Ombrel.Platform.Logging;
using Ombrel.Platform.Vision;
using OpenCvSharp;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// The app's QR decoder: ZXing.Net at full resolution, then at half resolution, then OpenCV's WeChat detector
/// within a time budget, so that codes ZXing.Net alone misses (small, noisy, tilted) are still read while a frame
/// with no code costs a few milliseconds on average. Not thread-safe: one per decoder worker.
/// </summary>
public sealed class QrDecoder : IQrDecoder, IDisposable
{
    private const double MaxCreditSeconds = 0.05;

    private readonly QrDecoderOptions _options;
    private readonly TimeProvider _clock;
    private readonly ZxingQrReader _zxing = new();
    private readonly WeChatQrReader? _weChat;
    private byte[] _grey = [];
    private byte[] _half = [];
    private double _credit = MaxCreditSeconds;
    private long _lastStamp;

    public QrDecoder(QrDecoderOptions? options = null, DebugLog? log = null, TimeProvider? clock = null)
    {
        _options = options ?? new QrDecoderOptions();
        _clock = clock ?? TimeProvider.System;
        _lastStamp = _clock.GetTimestamp();
        if (_options.OpenCvFallback && OpenCvRuntime.Check(log))
        {
            _weChat = new WeChatQrReader();
        }
    }

    /// <summary>Whether the OpenCV fallback is in use.</summary>
    public bool HasOpenCvFallback => _weChat is not null;

    public QrResult? Decode(byte[] buffer, int width, int height)
    {
        if (buffer is null
            || width <= 0 || height <= 0
            || (long)width * height > _options.MaxPixels
            || !Luminance.TryInferBytesPerPixel(buffer.LongLength, width, height, out var bpp))
        {
            return null;
        }

        var count = width * height;
        if (_grey.Length != count)
        {
            _grey = new byte[count];
        }

        Luminance.FromBuffer(buffer, width, height, bpp, _grey);
        return _zxing.Decode(_grey, width, height)
            ?? HalfResolution(width, height)
            ?? OpenCv(width, height);
    }

    public void Dispose() => _weChat?.Dispose();

    private QrResult? HalfResolution(int width, int height)
    {
        if (!_options.HalfResolutionRetry || width < 64 || height < 64)
        {
            return null;
        }

        int hw = width / 2, hh = height / 2;
        if (_half.Length != hw * hh)
        {
            _half = new byte[hw * hh];
        }

        Shrink(_grey, width, _half, hw, hh);
        return _zxing.Decode(_half, hw, hh, 2f);
    }

    private QrResult? OpenCv(int width, int height)
    {
        if (_weChat is null)
        {
            return null;
        }

        // Credit grows with the time that passes and is spent by each fallback call, so the fallback takes about
        // its share of the worker on frames without a code and no more than one call's worth in a burst.
        var now = _clock.GetTimestamp();
        _credit = Math.Min(MaxCreditSeconds, _credit + (_clock.GetElapsedTime(_lastStamp, now).TotalSeconds * _options.OpenCvTimeShare));
        _lastStamp = now;
        if (_credit <= 0)
        {
            return null;
        }

        QrResult? result;
        using (var grey = Mat.FromPixelData(height, width, MatType.CV_8UC1, _grey))
        {
            if (width > _options.OpenCvMaxWidth)
            {
                var scale = (double)_options.OpenCvMaxWidth / width;
                using var small = new Mat();
                Cv2.Resize(grey, small, new Size(_options.OpenCvMaxWidth, (int)(height * scale)), 0, 0, InterpolationFlags.Area);
                result = _weChat.Decode(small, (float)(1 / scale));
            }
            else
            {
                result = _weChat.Decode(grey);
            }
        }

        var end = _clock.GetTimestamp();
        _credit -= _clock.GetElapsedTime(now, end).TotalSeconds;
        _lastStamp = end;
        return result;
    }

    private static void Shrink(byte[] src, int width, byte[] dst, int hw, int hh)
    {
        for (var y = 0; y < hh; y++)
        {
            var a = 2 * y * width;
            var b = a + width;
            var o = y * hw;
            for (var x = 0; x < hw; x++)
            {
                var s = 2 * x;
                dst[o + x] = (byte)((src[a + s] + src[a + s + 1] + src[b + s] + src[b + s + 1] + 2) >> 2);
            }
        }
    }
}
