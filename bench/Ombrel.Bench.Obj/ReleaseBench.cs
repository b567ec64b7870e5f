using System.Globalization;
using System.Numerics;
using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Desktop.Window;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Logging;
using Ombrel.Platform.ObjImport;
using Ombrel.Viewer;

namespace Ombrel.Bench.Obj;

/// <summary>
/// What a model holds once it is gone: import it into a window's scene, show it framed and then seen small (so its
/// coarser copies are made), destroy it, and read the managed heap after a full collection, the resident memory and
/// the meshes and textures the window keeps on the GPU, before, while shown, the frame after and 5 s after the
/// destroy, over several cycles. The model's meshes are watched through weak references, so that any that outlive
/// the destroy are counted. Runs under a display (xvfb-run).
/// </summary>
internal static class ReleaseBench
{
    private const int FramesAfter = 300;

    public static void Run(string file, int cycles, TextWriter report)
    {
        var culture = CultureInfo.InvariantCulture;
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        using var window = new WindowHost(960, 540, "Ombrel release bench", fonts, hidden: true);
        var engine = BenchEngine.Create(new DebugLog());
        var mtlPath = Path.ChangeExtension(file, ".mtl");
        var mtl = File.Exists(mtlPath) ? File.ReadAllText(mtlPath) : null;
        var textureFiles = ObjImporter.ParseMaterialLibrary(mtl).Select(m => m.DiffuseTexture).OfType<string>().Distinct();

        report.WriteLine($"{Path.GetFileName(file)}, {new FileInfo(file).Length / 1e6:F1} MB, {cycles} cycles");
        report.WriteLine();
        report.WriteLine("| cycle | moment | managed heap MB | resident MB | GPU meshes | GPU textures | model meshes alive |");
        report.WriteLine("|---:|---|---:|---:|---:|---:|---:|");
        void Row(int cycle, string moment, IReadOnlyList<WeakReference<Mesh>> watched)
        {
            var heap = Settle();
            var (meshes, textures) = window.GpuResidents;
            var alive = watched.Count(w => w.TryGetTarget(out _));
            report.WriteLine(string.Create(culture, $"| {cycle} | {moment} | {heap / 1e6:F1} | {ResidentBytes() / 1e6:F0} | {meshes} | {textures} | {alive} |"));
        }

        window.Step(engine, 10);
        Row(0, "before the first import", []);
        for (var cycle = 1; cycle <= cycles; cycle++)
        {
            var scene = engine.CurrentScene!;
            SceneObject? root = null;
            var done = false;
            // As the viewer does: fresh bytes each time (a download), textures decoded from their files.
            var textures = textureFiles.ToDictionary(
                name => name,
                name => new RaylibImageDecoder().Decode(File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(file)!, name)), name)!);
            scene.CreateObject("importer").AddBehaviour(new Importer(ObjImporter.Import(scene, File.ReadAllBytes(file), mtl, textures, new ObjImportOptions(), r =>
            {
                root = r;
                done = true;
            })));
            textures = null;
            while (!done)
            {
                window.Step(engine, 1);
            }

            var watched = root!.SelfAndDescendants().Select(o => o.Renderer?.Mesh).OfType<Mesh>().Select(m => new WeakReference<Mesh>(m)).ToList();
            var bounds = ModelBounds.GetBounds(root);
            var reach = Math.Max(bounds.Size.Length(), 1f);
            scene.Camera.Target = bounds.Center;
            scene.Camera.Position = bounds.Center + (new Vector3(0, 0.6f, 1f) * reach);
            window.Step(engine, 60);
            Row(cycle, "shown, framed", watched);

            // Far off: each mesh covers a few pixels, and the window makes the coarser copies in the background.
            scene.Camera.Position = bounds.Center + (new Vector3(0, 0.6f, 1f) * reach * 40);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(20) && !CoarserMade(root))
            {
                window.Step(engine, 10);
            }

            window.Step(engine, 10);
            watched.AddRange(root.SelfAndDescendants().Select(o => o.Renderer?.Mesh).OfType<Mesh>().SelectMany(m => m.Coarser.Meshes).Select(m => new WeakReference<Mesh>(m)));
            Row(cycle, "shown, small (coarser copies)", watched);

            root.Destroy();
            root = null;
            foreach (var importer in scene.Roots.Where(o => o.Name == "importer").ToList())
            {
                importer.Destroy();
            }

            window.Step(engine, 1);
            Row(cycle, "destroyed, next frame", watched);
            window.Step(engine, FramesAfter);
            Row(cycle, "destroyed, 5 s later", watched);
        }

        engine.Shutdown();
    }

    private static bool CoarserMade(SceneObject root) =>
        root.SelfAndDescendants().Select(o => o.Renderer?.Mesh).OfType<Mesh>()
            .Where(m => m.TriangleCount >= MeshSimplifier.MinTriangles).All(m => m.Coarser.Count > 0);

    private static long Settle()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
            }
        }

        return 0;
    }

    private sealed class Importer(IEnumerable<Wait> import) : Behaviour
    {
        public override void Start() => StartRoutine(import);
    }
}
