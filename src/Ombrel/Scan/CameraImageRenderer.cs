using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Vision;
using Ombrel.Results;

namespace Ombrel.Scan;

/// <summary>
/// The scan screen's camera renderer: hands the newest camera frame to the decoder worker whenever the worker is
/// idle (frames that come while it is busy are dropped, not copied), and routes the decoded texts (the dispatcher,
/// in the other half of this class). The frame loop and the worker meet only in a single-slot mailbox guarded by
/// <see cref="dataSignal"/>, without a lock.
/// <paramref name="sightingGrace"/> is how long a code may be out of view and still count as the same sighting.
/// </summary>
#pragma warning disable CA1708 // The record is `Data` and its field `data`, as the product's documents name them.
public sealed partial class CameraImageRenderer(Func<IQrDecoder> createDecoder, IResultsCollector collector, ICodeTracker? tracker = null, double sightingGrace = 0.5) : Behaviour
{
    public IQrDecoder? barcodeReader;
    public Thread? barcodeDecoderThread;
    public TimeSpan barcodeThreadDelay;
    public string decodedResult = "";
    public string decodedFormat = "";
    public string mylocale = "";

    private readonly object _gate = new();
    private bool _stopSignal;
    private int _dataSignal = 1;
    private Data? _data;
    private string _lanceurDeScene = "";

    // Frames the decoder cannot read as they are (YUYV) are laid out here, one buffer for the whole session.
    private byte[]? _scratch;

    /// <summary>True asks the worker to end; it wakes from its pause between decodes at once.</summary>
    public bool stopSignal
    {
        get
        {
            lock (_gate)
            {
                return _stopSignal;
            }
        }
        set
        {
            lock (_gate)
            {
                _stopSignal = value;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>True: the worker is idle and the frame loop may fill the record; false: a frame waits or is decoded.</summary>
    public bool dataSignal
    {
        get => Interlocked.CompareExchange(ref _dataSignal, 0, 0) == 1;
        set => Interlocked.Exchange(ref _dataSignal, value ? 1 : 0);
    }

    /// <summary>The hand-off record.</summary>
    public Data? data
    {
        get => Interlocked.CompareExchange(ref _data, null, null);
        set => Interlocked.Exchange(ref _data, value);
    }

    /// <summary>The last decoded text for the dispatcher; one reference, written and read whole.</summary>
    public string LanceurDeScene
    {
        get => Volatile.Read(ref _lanceurDeScene);
        set => Volatile.Write(ref _lanceurDeScene, value);
    }

    public override void Start()
    {
        mylocale = Engine.Device.LanguageName;
        collector.Start(this);
        Engine.Prefs.SetInt(PrefKeys.QRTrigger, LoadState.Idle);
        barcodeReader = createDecoder();
        data = new Data();
        dataSignal = true;
        stopSignal = false;
        barcodeThreadDelay = TimeSpan.FromMilliseconds(1);
        barcodeDecoderThread = new Thread(DecodeQR) { IsBackground = true, Name = "QR decoder" };
        barcodeDecoderThread.Start();
        Engine.AddWorker(barcodeDecoderThread);
    }

    public override void Update() => Dispatch();

    public override void OnSceneEnd() => stopSignal = true;

    /// <summary>Called on the frame loop for each new camera frame (null when the camera delivered none).</summary>
    public void OnFrameChanged(CameraFrame? frame)
    {
        if (frame is null || !Enabled)
        {
            return;
        }

        // Only while the worker is idle: it has done with the picture it had, and the scratch buffer may be refilled.
        if (dataSignal)
        {
            var image = CameraFrameConversion.ToDecoderBuffer(frame, _scratch);
            if (image != frame.Pixels)
            {
                _scratch = image;
            }

            var record = data!;
            record.image = image;
            record.imageHeight = frame.Height;
            record.imageWidth = frame.Width;
            record.imageSize = image.Length;
            record.sequence = frame.Sequence;
            record.tracked = tracker is null ? [] : [.. tracker.Codes.Where(c => c.Corners is { Count: 4 }).Select(c => new CodeHint(c.Text, c.Corners!))];
            dataSignal = false;
        }
    }

    private void DecodeQR()
    {
        var reader = barcodeReader!;
        var backoff = new ScanBackoff(TimeProvider.System);
        // The frames handed to the last calls: a slow reader answers for a frame some calls back (its lag).
        var handed = new long[32];
        long calls = 0;
        while (!stopSignal)
        {
            if (!dataSignal)
            {
                var record = data!;
                if (record.image is { } frame && !backoff.ShouldDecode(frame, record.imageWidth, record.imageHeight))
                {
                    dataSignal = true;
                    continue;
                }

                try
                {
                    handed[calls % handed.Length] = record.sequence;
                    var results = record.image is { } image ? reader.Decode(image, record.imageWidth, record.imageHeight, record.tracked) : [];
                    // Every code in view is reported: the tracker follows each by its text.
                    foreach (var result in results)
                    {
                        Engine.Log.Write("decodedResult : " + result.Text + " - decodedFormat : " + result.Format);
                        if (result.Lag < handed.Length && result.Lag <= calls)
                        {
                            tracker?.ReportDecode(result, handed[(calls - result.Lag) % handed.Length]);
                        }
                    }

                    backoff.Report(results.Count > 0);
                    if (results.Count > 0)
                    {
                        decodedResult = results[0].Text;
                        decodedFormat = results[0].Format;
                        LanceurDeScene = decodedResult;
                    }
                }
                catch (Exception ex)
                {
                    // A decoder fault loses that frame only; the worker goes on with the next.
                    Engine.Log.Write("decoder fault: " + ex.Message);
                }

                calls++;

                dataSignal = true;
            }

            lock (_gate)
            {
                if (!_stopSignal)
                {
                    Monitor.Wait(_gate, barcodeThreadDelay);
                }
            }
        }

        // The worker owns its reader: freed here, after its last decode, never under one.
        (reader as IDisposable)?.Dispose();
    }

    /// <summary>The frame hand-off record, shared by the frame loop and the worker through the mailbox flag.</summary>
    public sealed class Data
    {
        public byte[]? image;
        public int imageHeight;
        public int imageWidth;
        public int imageSize;

        /// <summary>The camera frame's sequence number, so the tracker knows which frame a decode belongs to.</summary>
        public long sequence;

        /// <summary>Where the tracker had codes when the frame was handed over.</summary>
        public IReadOnlyList<CodeHint> tracked = [];
    }
}
#pragma warning restore CA1708
