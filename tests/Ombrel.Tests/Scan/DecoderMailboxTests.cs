/*
 * Runs the scan screen with a fake camera and a fake decoder to check how frames pass from the
 * frame loop to the decoder's worker thread, and how that thread ends. CountingCamera fills a
 * frame with one repeated value, and RecordingDecoder copies what it is given, waits, then
 * compares, so a torn or overwritten buffer shows up. The tests run the host until enough decodes
 * are recorded, then look at the decoder, the renderer, the log and the engine's faults.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Input;
using Ombrel.Platform.Vision;
using Ombrel.Scan;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Scan;

public class DecoderMailboxTests
{
    [Theory]
    [InlineData(CameraPixelFormat.Grey8)] // handed over as the frame's own buffer
    [InlineData(CameraPixelFormat.Yuyv)] // laid out as grey in a buffer the renderer reuses
    public void The_worker_sees_whole_frames_only_drops_frames_while_busy_and_publishes_its_texts(CameraPixelFormat format)
    {
        // The 15 ms spent in a decode give the frame loop time to take further camera frames while
        // the buffer is still in use, which is when an overwrite could happen.
        var decoder = new RecordingDecoder(TimeSpan.FromMilliseconds(15));
        var camera = new CountingCamera(width: 64, height: 48, format);
        var app = new TestApp("HelloARQRCode", camera: () => camera, decoder: () => decoder);
        Assert.True(app.Host.RunUntil(() => decoder.Seen.Count >= 10, TimeSpan.FromSeconds(10)));

        // Every buffer handed over is one frame, filled with its own sequence number from end to end, and stays
        // so until the decoder is done with it.
        foreach (var (buffer, w, h) in decoder.Seen)
        {
            // The length is one byte per pixel for both formats: a Yuyv frame comes in with two
            // bytes per pixel, 6144 in all, and must reach the decoder as 3072 grey ones.
            Assert.Equal(64 * 48, buffer.Length);
            Assert.Equal((w, h), (64, 48));
            Assert.All(buffer, b => Assert.Equal(buffer[0], b));
        }

        Assert.Equal(0, decoder.ChangedWhileDecoding);

        // The camera ran faster than the decoder, so frames were dropped rather than queued.
        Assert.True(camera.Delivered > decoder.Seen.Count + 5, $"{camera.Delivered} frames, {decoder.Seen.Count} decoded");
        var renderer = app.Engine.CurrentScene!.BehavioursOf<CameraImageRenderer>().Single();
        // The digits after "frame" depend on which frame was decoded last, so just the prefix is
        // compared.
        Assert.Equal("frame", renderer.decodedResult[..5]);
        Assert.Contains(app.LogLines, l => l.StartsWith("decodedResult : frame", StringComparison.Ordinal) && l.EndsWith(" - decodedFormat : QR_CODE", StringComparison.Ordinal));
    }

    [Fact]
    public void Leaving_the_scan_screen_ends_the_worker_and_coming_back_starts_a_fresh_one()
    {
        var app = new TestApp("HelloARQRCode", camera: () => new CountingCamera(32, 32), decoder: () => new RecordingDecoder(TimeSpan.Zero));
        app.Host.RunFrames(3);
        var first = app.Engine.CurrentScene!.BehavioursOf<CameraImageRenderer>().Single();
        // A text is left in the renderer as the scene changes; the screen built later must still
        // start with QRTrigger at Idle.
        first.LanceurDeScene = "OMB-texte";
        app.Engine.LoadScene("Menu");
        app.Host.RunFrame();
        // Join with a limit returns false if the worker does not end, so the test fails instead of
        // hanging.
        Assert.True(first.barcodeDecoderThread!.Join(TimeSpan.FromSeconds(2)));

        app.Engine.LoadScene("HelloARQRCode");
        app.Host.RunFrames(2);
        var second = app.Engine.CurrentScene!.BehavioursOf<CameraImageRenderer>().Single();
        Assert.NotSame(first, second);
        Assert.True(second.barcodeDecoderThread!.IsAlive);
        Assert.Equal(LoadState.Idle, app.Prefs.GetInt(PrefKeys.QRTrigger));
    }

    [Fact]
    public void Shutdown_ends_the_scan_screen_joins_its_worker_and_frees_the_camera_and_the_decoder()
    {
        var camera = new CountingCamera(32, 32);
        var decoder = new RecordingDecoder(TimeSpan.FromMilliseconds(5));
        var app = new TestApp("HelloARQRCode", camera: () => camera, decoder: () => decoder);
        // Two recorded decodes prove that the worker is running before the shutdown begins.
        Assert.True(app.Host.RunUntil(() => decoder.Seen.Count >= 2, TimeSpan.FromSeconds(10)));
        var renderer = app.Engine.CurrentScene!.BehavioursOf<CameraImageRenderer>().Single();

        app.Host.Shutdown();

        // There is no Join here: Shutdown itself must have waited for the thread before it
        // returned.
        Assert.False(renderer.barcodeDecoderThread!.IsAlive);
        Assert.True(camera.Disposed);
        Assert.True(decoder.Disposed);
        Assert.Empty(app.Engine.Faults);
    }

    [Fact]
    public void A_decoder_that_throws_loses_that_frame_only()
    {
        // Calls 2, 4 and 6 throw. A call is recorded before it throws, so reaching six means that
        // the worker went on after at least two faults.
        var decoder = new RecordingDecoder(TimeSpan.Zero) { ThrowEvery = 2 };
        var app = new TestApp("HelloARQRCode", camera: () => new CountingCamera(16, 16), decoder: () => decoder);
        Assert.True(app.Host.RunUntil(() => decoder.Seen.Count >= 6, TimeSpan.FromSeconds(10)));
        Assert.Contains(app.LogLines, l => l.StartsWith("decoder fault: ", StringComparison.Ordinal));
        Assert.Empty(app.Engine.Faults);
    }

    /// <summary>Frames whose every byte is the frame's number: a torn frame would show two values.</summary>
    private sealed class CountingCamera(int width, int height, CameraPixelFormat format = CameraPixelFormat.Grey8) : ICameraSource
    {
        private long _sequence;

        public int Delivered => (int)_sequence;

        public string Name => "counting";

        public CameraProblem? Problem => null;

        /// <summary>
        /// Hands out a new frame in a new array on each call and never null, so the number of calls
        /// is the number of frames delivered.
        /// </summary>
        public CameraFrame? TakeNewFrame(double time)
        {
            _sequence++;
            var px = new byte[width * height * CameraFrame.BytesPerPixelOf(format)];
            // The remainder keeps the value within a byte: frame 250 gives 250 and frame 251 gives
            // 0. Two frames in a row always differ, so a mix of them would be seen.
            Array.Fill(px, (byte)(_sequence % 251));
            if (format == CameraPixelFormat.Yuyv)
            {
                // Neutral chroma, so that the grey plane is the sequence number too.
                for (var i = 1; i < px.Length; i += 2)
                {
                    px[i] = 128;
                }
            }

            return new CameraFrame(px, width, height, format, _sequence);
        }

        public void HandleInput(InputState input)
        {
        }

        public bool Disposed { get; private set; }

        public void Dispose() => Disposed = true;
    }

    private sealed class RecordingDecoder(TimeSpan work) : IQrDecoder, IDisposable
    {
        private int _calls;

        /// <summary>
        /// Raised by Decode on the worker and read by the test's thread, hence the interlocked
        /// write and the volatile read.
        /// </summary>
        private int _changed;

        public bool Disposed { get; private set; }

        /// <summary>Decodes during which the buffer handed over was written.</summary>
        public int ChangedWhileDecoding => Volatile.Read(ref _changed);

        public ConcurrentQueue<(byte[] Buffer, int Width, int Height)> Seen { get; } = new();

        public int ThrowEvery { get; init; }

        public IReadOnlyList<QrResult> Decode(byte[] buffer, int width, int height)
        {
            // The copy serves twice: it is the reference for the comparison after the wait, and it
            // keeps the recorded frame intact if the buffer is reused later.
            var seen = (byte[])buffer.Clone();
            Seen.Enqueue((seen, width, height));
            if (ThrowEvery > 0 && ++_calls % ThrowEvery == 0)
            {
                throw new InvalidOperationException("bad frame");
            }

            Thread.Sleep(work);
            if (!buffer.AsSpan().SequenceEqual(seen))
            {
                Interlocked.Increment(ref _changed);
            }

            return [new QrResult("frame" + buffer[0], "QR_CODE", [Vector2.Zero, Vector2.UnitX, Vector2.One])];
        }

        public void Dispose() => Disposed = true;
    }
}
