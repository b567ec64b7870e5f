using System.Diagnostics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Net;
using Ombrel.Platform.ObjImport;

namespace Ombrel.Bench.Obj;

/// <summary>
/// Memory of one model import as the viewer does it: the OBJ downloaded from a local server (streamed from disk,
/// with its Content-Length) into one buffer, then parsed, meshed and built into scene objects. Run in a process
/// of its own, so that the peak is this import's.
/// </summary>
internal static class MemoryBench
{
    public static void Run(string file, TextWriter report)
    {
        var size = new FileInfo(file).Length;
        using var server = ModelServer.Serve(Path.GetDirectoryName(Path.GetFullPath(file))!, out var folder);
        var url = folder + Uri.EscapeDataString(Path.GetFileName(file));
        var engine = BenchEngine.Create(new DebugLog());
        engine.Tick(1 / 60f, [], 540, 960);
        engine.EndFrame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var baseline = process.WorkingSet64;
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var importer = engine.CurrentScene!.CreateObject("importer").AddBehaviour(new Importer(url));
        var clock = Stopwatch.StartNew();
        // Past the callback too: the coarser copies are made just after it.
        var settled = TimeSpan.MaxValue;
        while (!importer.Done || clock.Elapsed < settled)
        {
            if (importer.Done && settled == TimeSpan.MaxValue)
            {
                settled = clock.Elapsed + TimeSpan.FromSeconds(3);
            }

            engine.Tick(1 / 60f, [], 540, 960);
            engine.EndFrame();
#pragma warning disable RS0030 // The bench paces its loop to a real frame rate.
            Thread.Sleep(TimeSpan.FromMilliseconds(16));
#pragma warning restore RS0030
        }

        var importMs = importer.Milliseconds;
        process.Refresh();
        var peak = process.PeakWorkingSet64 - baseline;
        var allocatedMb = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / 1e6;
        report.WriteLine("| file | MB | download + import | peak working set above the idle app | × file size | allocated | × file size | triangles |");
        report.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
        report.WriteLine($"| {Path.GetFileName(file)} | {size / 1e6:F1} | {importMs:F0} ms | {peak / 1e6:F0} MB | {(double)peak / size:F2} | {allocatedMb:F0} MB | {allocatedMb * 1e6 / size:F2} | {importer.Triangles} |");
    }

    private sealed class Importer(string url) : Behaviour
    {
        private Download? _download;

        public bool Done { get; private set; }

        public long Triangles { get; private set; }

        public double Milliseconds { get; private set; }

        public override void Start() => StartRoutine(Run());

        private IEnumerable<Wait> Run()
        {
            var clock = Stopwatch.StartNew();
            _download = Engine.Http.Get(url, DownloadKind.Bytes);
            yield return Wait.Until(() => _download.IsDone);

            // As the viewer does: the bytes are handed over, not kept.
            yield return Wait.ForRoutine(ObjImporter.Import(Scene, TakeBytes(), "", null, new ObjImportOptions(), root =>
            {
                Triangles = root?.SelfAndDescendants().Sum(o => (long)(o.Renderer?.Mesh.TriangleCount ?? 0)) ?? 0;
                Milliseconds = clock.Elapsed.TotalMilliseconds;
                Done = true;
            }));
        }

        private byte[] TakeBytes()
        {
            var bytes = _download!.Bytes;
            _download = null;
            return bytes;
        }
    }
}
