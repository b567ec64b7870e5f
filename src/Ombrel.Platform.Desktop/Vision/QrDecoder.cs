using Ombrel.Platform.Logging;
using Ombrel.Platform.Vision;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// The app's QR decoder: codes found by their finder patterns' shape, read face-on (when OpenCV loads); else
/// ZXing.Net at full resolution, then several codes at half resolution; on a miss, the picture also goes
/// to OpenCV's WeChat detector on a lane of its own (when the lane is free), whose finds come back on a later
/// call with their <see cref="QrResult.Lag"/>; beside codes read, while finders are left over (a sheet of
/// several), the lane looks for the others once a second. Codes ZXing.Net alone misses (small, noisy, tilted) are read
/// within a few frames, while no call waits for the lane. With no code read for a while, the
/// lane starts only every few seconds.
/// Not thread-safe: one per decoder worker.
/// </summary>
public sealed class QrDecoder : IQrDecoder, IDisposable
{
    private readonly QrDecoderOptions _options;
    private readonly ZxingQrReader _zxing = new();
    private readonly OpenCvFallbackLane? _lane;
    private readonly TimeProvider _clock;
    private readonly RectifiedReader? _rectified;
    private readonly FinderCandidates? _finders;
    private long _foundAt;
    private long _laneStartedAt;
    private byte[] _grey = [];
    private byte[] _half = [];
    private long _calls;

    public QrDecoder(QrDecoderOptions? options = null, DebugLog? log = null, TimeProvider? clock = null)
    {
        _options = options ?? new QrDecoderOptions();
        _clock = clock ?? TimeProvider.System;
        _foundAt = _clock.GetTimestamp();
        if ((_options.OpenCvFallback || _options.FinderShapeSearch) && OpenCvRuntime.Check(log))
        {
            _rectified = new RectifiedReader(_zxing);
            _finders = _options.FinderShapeSearch ? new FinderCandidates(_options.FinderShapeRegions) : null;
            _lane = _options.OpenCvFallback ? new OpenCvFallbackLane(_options.OpenCvMaxWidth, _clock, log) : null;
        }
    }

    /// <summary>Whether the OpenCV fallback is in use.</summary>
    public bool HasOpenCvFallback => _lane is not null;

    public IReadOnlyList<QrResult> Decode(byte[] buffer, int width, int height) => Decode(buffer, width, height, []);

    /// <summary>Codes the tracker had that the whole-frame search missed are read from rectified crops of their areas.</summary>
    public IReadOnlyList<QrResult> Decode(byte[] buffer, int width, int height, IReadOnlyList<CodeHint> tracked)
    {
        if (buffer is null
            || width <= 0 || height <= 0
            || (long)width * height > _options.MaxPixels
            || !Luminance.TryInferBytesPerPixel(buffer.LongLength, width, height, out var bpp))
        {
            return [];
        }

        _calls++;
        var count = width * height;
        if (_grey.Length != count)
        {
            _grey = new byte[count];
        }

        Luminance.FromBuffer(buffer, width, height, bpp, _grey);

        // Codes found by their finders' shape are read first, face-on: that holds under tilt and clutter, where
        // ZXing's row scan fails, and a code's own warp costs less than ZXing on the whole frame. With no finder
        // in view at all, ZXing's full-size pass, the costliest step, found no code either on any kind of bench
        // frame: it is left out then.
        var found = ByFinderShape(width, height, out var finders);
        var unaccounted = finders is not { } seen || seen > 3 * found.Count;
        if (found.Count == 0 && finders != 0 && _zxing.Decode(_grey, width, height) is { } full)
        {
            found.Add(full);
        }

        // On a sheet the single-code finder reads any one of them: the others are looked for at half size, unless
        // every finder seen is in a code already read.
        foreach (var other in found.Count == 0 || unaccounted ? HalfResolution(width, height) : [])
        {
            if (found.All(r => r.Text != other.Text))
            {
                found.Add(other);
            }
        }

        foreach (var hint in tracked)
        {
            if (_rectified is not null && found.All(r => r.Text != hint.Text) && _rectified.Read(_grey, width, height, hint.Corners) is { } face)
            {
                found.Add(face);
            }
        }

        foreach (var late in Fallback(width, height, found, unaccounted))
        {
            if (found.All(r => r.Text != late.Text))
            {
                found.Add(late);
            }
        }

        if (found.Count > 0)
        {
            _foundAt = _clock.GetTimestamp();
        }

        var centre = new System.Numerics.Vector2(width / 2f, height / 2f);
        return [.. found.OrderBy(r => System.Numerics.Vector2.Distance(Centre(r), centre))];
    }

    public void Dispose()
    {
        _lane?.Dispose();
        _finders?.Dispose();
    }

    // Finders found by shape, grouped into codes and read face-on; how many finders were seen, or null when there
    // was no search.
    private List<QrResult> ByFinderShape(int width, int height, out int? finders)
    {
        var read = new List<QrResult>();
        finders = null;
        if (_finders is null || _rectified is null)
        {
            return read;
        }

        var search = _finders.Find(_grey, width, height);
        foreach (var region in search.Regions)
        {
            if (_rectified.Read(_grey, width, height, region.Corners, region.Modules) is { } face && read.TrueForAll(r => r.Text != face.Text))
            {
                read.Add(face);
            }
        }

        finders = search.Finders.Count;
        return read;
    }

    private IReadOnlyList<QrResult> HalfResolution(int width, int height)
    {
        if (!_options.HalfResolutionRetry || width < 64 || height < 64)
        {
            return [];
        }

        int hw = width / 2, hh = height / 2;
        if (_half.Length != hw * hh)
        {
            _half = new byte[hw * hh];
        }

        Shrink(_grey, width, _half, hw, hh);
        // Several codes in view (a sheet) are looked for at half size only: they are big enough, and it is cheaper.
        return _zxing.DecodeAll(_half, hw, hh, 2f);
    }

    private IReadOnlyList<QrResult> Fallback(int width, int height, List<QrResult> found, bool unaccounted)
    {
        if (_lane is null)
        {
            return [];
        }

        // On a miss the lane looks everywhere, and with nothing read for a while, the costly part, only now and
        // then; beside codes read, while finders are left over, it looks now and then for others at the likely
        // code areas only.
        var idle = _clock.GetElapsedTime(_foundAt) >= _options.OpenCvIdleAfter;
        var rest = found.Count > 0 ? _options.OpenCvSheetInterval : idle ? _options.OpenCvIdleInterval : TimeSpan.Zero;
        if ((found.Count == 0 || unaccounted)
            && _clock.GetElapsedTime(_laneStartedAt) >= rest
            && _lane.TryStart(_grey, width, height, _calls, [.. found.Select(r => r.Corners ?? r.Points)], wholeOnMiss: found.Count == 0))
        {
            _laneStartedAt = _clock.GetTimestamp();
        }

        if (_lane.TakeResult() is not { } hit)
        {
            return [];
        }

        var lag = (int)(_calls - hit.Ticket);
        return lag <= _options.OpenCvMaxLag ? [.. hit.Results.Select(r => r with { Lag = lag })] : [];
    }

    private static System.Numerics.Vector2 Centre(QrResult r) =>
        (r.Corners ?? r.Points).Aggregate(System.Numerics.Vector2.Zero, (a, p) => a + p) / (r.Corners ?? r.Points).Length;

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
