using System.Numerics;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Vision;

namespace Ombrel.Platform.Desktop.Vision;

/// <summary>
/// Runs OpenCV's WeChat detector on a thread of its own, one picture at a time, so its slow calls (up to a
/// second on cluttered frames with no code) never hold up the decoder worker. It takes a new picture only when
/// idle and after resting as long as its last call took, so it uses at most half a core. What it does with a
/// picture is <see cref="OpenCvFallbackReader"/>'s.
/// </summary>
internal sealed class OpenCvFallbackLane : IDisposable
{
    private readonly OpenCvFallbackReader _reader;
    private readonly TimeProvider _clock;
    private readonly DebugLog? _log;
    private readonly Thread _thread;
    private readonly SemaphoreSlim _wake = new(0, 1);
    private byte[] _grey = [];
    private int _width;
    private int _height;
    private long _ticket;
    private IReadOnlyList<Vector2[]> _known = [];
    private bool _wholeOnMiss;
    private bool _sharpenNext;
    private long _readyAt;
    private volatile bool _busy;
    private volatile bool _stop;
    private LaneHit? _done;

    public OpenCvFallbackLane(int maxWidth, TimeProvider clock, DebugLog? log = null)
    {
        _log = log;
        _reader = new OpenCvFallbackReader(maxWidth);
        _clock = clock;
        _thread = new Thread(Run) { IsBackground = true, Name = "QR fallback" };
        _thread.Start();
    }

    /// <summary>
    /// Hands a copy of the picture over when the lane is free; true when it took it. <paramref name="known"/> are
    /// the corners of codes already read in it (the lane looks for others); the whole picture is read when
    /// <paramref name="wholeOnMiss"/> and no likely code area gives a code.
    /// </summary>
    public bool TryStart(byte[] grey, int width, int height, long ticket, IReadOnlyList<Vector2[]>? known = null, bool wholeOnMiss = true)
    {
        if (_busy || _clock.GetTimestamp() < Interlocked.Read(ref _readyAt))
        {
            return false;
        }

        if (_grey.Length != grey.Length)
        {
            _grey = new byte[grey.Length];
        }

        Buffer.BlockCopy(grey, 0, _grey, 0, grey.Length);
        (_width, _height, _ticket, _known, _wholeOnMiss) = (width, height, ticket, known ?? [], wholeOnMiss);
        _busy = true;
        _wake.Release();
        return true;
    }

    /// <summary>The codes the lane read last and the ticket of their picture, once.</summary>
    public LaneHit? TakeResult() => Interlocked.Exchange(ref _done, null);

    public void Dispose()
    {
        _stop = true;
        if (!_busy)
        {
            _wake.Release();
        }

        _thread.Join(TimeSpan.FromSeconds(2));
        if (!_thread.IsAlive)
        {
            _reader.Dispose();
            _wake.Dispose();
        }
    }

    private void Run()
    {
        while (true)
        {
            _wake.Wait();
            if (_stop)
            {
                return;
            }

            var start = _clock.GetTimestamp();
            try
            {
                // Whole pictures are read as they are and sharpened by turns: a blur that hides every finder is
                // common with a webcam, but sharpening a picture in focus only adds noise.
                var whole = WholePicture.Skip;
                if (_wholeOnMiss)
                {
                    whole = _sharpenNext ? WholePicture.Sharpened : WholePicture.AsIs;
                    _sharpenNext = !_sharpenNext;
                }

                if (_reader.Read(_grey, _width, _height, _known, whole) is { Count: > 0 } results)
                {
                    Interlocked.Exchange(ref _done, new LaneHit(results, _ticket));
                }
            }
            catch (Exception e)
            {
                // The lane's catch-all: a fault loses that picture only, and the lane takes the next.
                _log?.Write("QR fallback: " + e.GetType().Name + ": " + e.Message);
            }

            var end = _clock.GetTimestamp();
            Interlocked.Exchange(ref _readyAt, end + (end - start));
            _busy = false;
            if (_stop)
            {
                return;
            }
        }
    }
}

/// <summary>The codes read by the lane in the picture of <paramref name="Ticket"/>.</summary>
internal sealed record LaneHit(IReadOnlyList<QrResult> Results, long Ticket);
