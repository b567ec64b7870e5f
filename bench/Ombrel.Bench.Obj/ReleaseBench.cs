/*
 * Checks that models are let go, by repeating show and remove cycles in one window and writing a
 * row of counts at each stage. The first loop goes through the viewer's scene and leaves it; the
 * second imports into the empty scene that the first left current, and destroys the objects by
 * hand. The helpers hand back weak references only, and the same watched list is passed to the
 * later rows of a cycle, so its alive count can be followed down. Row collects garbage before it
 * reads anything.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Ombrel.App;
using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Desktop.Window;
using Ombrel.Platform.Device;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Media;
using Ombrel.Platform.ObjImport;
using Ombrel.Platform.Prefs;
using Ombrel.Viewer;

namespace Ombrel.Bench.Obj;

/// <summary>
/// What a model holds once it is gone, in a window (GPU buffers included), cycle after cycle. The viewer: the model
/// downloaded with its material library and texture from a local server and shown in the scene "VR", which is then
/// left for an empty scene. In a scene of its own: the model imported, shown framed and then seen small (so that its
/// coarser copies are made), then destroyed. Read each time: the managed heap after a full collection, the resident
/// memory, the meshes and textures the window holds on the GPU, and the model's meshes still alive (through weak
/// references). Runs under a display (xvfb-run).
/// </summary>
internal static class ReleaseBench
{
    /// <summary>
    /// The "5 s later" of the row labels, at 60 frames a second.
    /// </summary>
    private const int FramesAfter = 300;

    public static void Run(string file, int cycles, TextWriter report)
    {
        // The folder is taken from this path below, and GetDirectoryName gives an empty string for
        // a bare file name.
        file = Path.GetFullPath(file);
        var log = new DebugLog();
        using var server = ModelServer.Serve(Path.GetDirectoryName(file)!, out var folder);
        using var http = new HttpClient();
        using var window = new WindowHost(960, 540, "Ombrel release bench", Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), hidden: true);
        var prefs = new MemoryPreferenceStore();
        // The scene "VR" is told which model to show through these preferences, so they are set
        // before it is first loaded.
        prefs.SetString(PrefKeys.VRFile, folder + Uri.EscapeDataString(Path.GetFileName(file)));
        prefs.SetString(PrefKeys.VRParam, "<3Dseul><sca>100</sca>");
        var settings = SettingsLoader.Load(new LaunchOptions { Headless = true }, AppContext.BaseDirectory);
        var scenes = new SceneRegistry();
        scenes.Add("Empty", _ => { });
        scenes.Add("VR", scene => ViewerScene.Build(scene, settings, new SilentAudioSource()));
        var engine = Composition.Engine(Composition.Services(log, new DesktopDevice(log, "English", openBrowser: false), http, prefs, window.Fonts), scenes);
        engine.Start("Empty");

        report.WriteLine($"{Path.GetFileName(file)}, {new FileInfo(file).Length / 1e6:F1} MB, {cycles} cycles each");
        report.WriteLine();
        report.WriteLine("| cycle | moment | managed heap MB | resident MB | GPU meshes | GPU textures | model meshes alive |");
        report.WriteLine("|---:|---|---:|---:|---:|---:|---:|");
        window.Step(engine, 10);
        // Cycle 0 is the baseline to hold the later rows against: the window and engine have run
        // ten frames, and no model has been loaded.
        Row(report, window, 0, "before the first model", []);
        for (var cycle = 1; cycle <= cycles; cycle++)
        {
            var watched = ShowInViewer(window, engine);
            Row(report, window, cycle, "viewer, model shown", watched);
            engine.LoadScene("Empty");
            window.Step(engine, 2);
            Row(report, window, cycle, "viewer left, next frame", watched);
            window.Step(engine, FramesAfter);
            Row(report, window, cycle, "viewer left, 5 s later", watched);
        }

        // These cycles stay in one scene that is not left in between, so whatever an import adds
        // to it has to be destroyed explicitly.
        for (var cycle = 1; cycle <= cycles; cycle++)
        {
            var (root, watched) = Import(window, engine, file);
            Row(report, window, cycle, "own scene, shown framed", watched);
            ShowSmall(window, engine, root, watched);
            Row(report, window, cycle, "own scene, seen small (coarser copies)", watched);
            Destroy(root);
            window.Step(engine, 1);
            Row(report, window, cycle, "destroyed, next frame", watched);
            window.Step(engine, FramesAfter);
            Row(report, window, cycle, "destroyed, 5 s later", watched);
        }

        engine.Shutdown();
    }

    // Each step in a method of its own, holding nothing past its return but weak references: the bench's own
    // locals must not be what keeps a model alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference<Mesh>> ShowInViewer(WindowHost window, GameEngine engine)
    {
        engine.LoadScene("VR");
        window.Step(engine, 1);
        var viewer = engine.CurrentScene!.BehavioursOf<VR>().Single();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Ends when the model is shown, when the viewer reports a problem, or after two minutes.
        // Without a model, Watch returns an empty list and the rows read "0 of 0".
        while (viewer.targetObject is null && viewer.Problem is null && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            window.Step(engine, 1);
        }

        window.Step(engine, 60);
        return Watch(viewer.targetObject);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (WeakReference<SceneObject> Root, List<WeakReference<Mesh>> Watched) Import(WindowHost window, GameEngine engine, string file)
    {
        var mtlPath = Path.ChangeExtension(file, ".mtl");
        var mtl = File.Exists(mtlPath) ? File.ReadAllText(mtlPath) : null;
        // Textures are decoded before the import and keyed by the name the material library uses,
        // looked up beside the model. Materials without a texture are dropped by OfType, and
        // Distinct is needed because ToDictionary throws when two materials share a name.
        var textures = ObjImporter.ParseMaterialLibrary(mtl).Select(m => m.DiffuseTexture).OfType<string>().Distinct().ToDictionary(
            name => name,
            name => new RaylibImageDecoder().Decode(File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(file)!, name)), name)!);
        var scene = engine.CurrentScene!;
        // The callback captures this variable, so whatever holds the callback also holds the
        // model. The importer object holds the import routine, which is why Destroy removes that
        // object too.
        SceneObject? root = null;
        var done = false;
        scene.CreateObject("importer").AddBehaviour(new Importer(ObjImporter.Import(scene, File.ReadAllBytes(file), mtl, textures, new ObjImportOptions(), r =>
        {
            root = r;
            done = true;
        })));
        while (!done)
        {
            window.Step(engine, 1);
        }

        var bounds = ModelBounds.GetBounds(root);
        scene.Camera.Target = bounds.Center;
        // Backs off in proportion to the diagonal of the bounds: with a diagonal of 10, the camera
        // stands 6 above the centre and 10 in front of it. The floor of 1 keeps it away from the
        // target when the model is tiny.
        scene.Camera.Position = bounds.Center + (new Vector3(0, 0.6f, 1f) * Math.Max(bounds.Size.Length(), 1f));
        window.Step(engine, 60);
        return (new WeakReference<SceneObject>(root!), Watch(root));
    }

    /// <summary>Far off, each mesh covers a few pixels, and the window makes the coarser copies in the background.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ShowSmall(WindowHost window, GameEngine engine, WeakReference<SceneObject> root, List<WeakReference<Mesh>> watched)
    {
        var scene = engine.CurrentScene!;
        // Same direction, 40 times the distance.
        scene.Camera.Position = scene.Camera.Target + ((scene.Camera.Position - scene.Camera.Target) * 40);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Gives up after 30 seconds or when the model is gone, so a copy that is not made cannot
        // hang the run.
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && root.TryGetTarget(out var r) && !CoarserMade(r))
        {
            window.Step(engine, 10);
        }

        window.Step(engine, 10);
        if (root.TryGetTarget(out var model))
        {
            // The copies join the caller's list, so the "of" figure grows from this row on, and
            // the rows after the destruction count both the full meshes and their copies.
            watched.AddRange(Meshes(model).SelectMany(m => m.Coarser.Meshes).Select(m => new WeakReference<Mesh>(m)));
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Destroy(WeakReference<SceneObject> root)
    {
        if (root.TryGetTarget(out var model))
        {
            // The scene is taken from the model before it is destroyed, since it is needed
            // afterwards to find the importer objects.
            var scene = model.Scene;
            model.Destroy();
            // ToList takes a snapshot, so that destroying an object does not change the sequence
            // being walked.
            foreach (var importer in scene.Roots.Where(o => o.Name == "importer").ToList())
            {
                importer.Destroy();
            }
        }
    }

    private static List<WeakReference<Mesh>> Watch(SceneObject? root) =>
        root is null ? [] : [.. Meshes(root).Select(m => new WeakReference<Mesh>(m))];

    private static IEnumerable<Mesh> Meshes(SceneObject root) => root.SelfAndDescendants().Select(o => o.Renderer?.Mesh).OfType<Mesh>();

    /// <summary>
    /// Meshes under MinTriangles are left out, as waiting for their copies could use up the whole
    /// timeout. With only such meshes, All over an empty sequence is true and the wait ends at
    /// once.
    /// </summary>
    private static bool CoarserMade(SceneObject root) =>
        Meshes(root).Where(m => m.TriangleCount >= MeshSimplifier.MinTriangles).All(m => m.Coarser.Meshes.Count > 0);

    private static void Row(TextWriter report, WindowHost window, int cycle, string moment, List<WeakReference<Mesh>> watched)
    {
        // The order matters: the first collection queues finalizers, the wait lets them run, and
        // GetTotalMemory collects again, so that objects freed by finalizers are gone before the
        // heap and the weak references are read.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        var (meshes, textures) = window.GpuResidents;
        var alive = watched.Count(w => w.TryGetTarget(out _));
        report.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {cycle} | {moment} | {heap / 1e6:F1} | {ResidentBytes() / 1e6:F0} | {meshes} | {textures} | {alive} of {watched.Count} |"));
    }

    private static long ResidentBytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                // "VmRSS:   51200 kB" loses its first 6 characters, the spaces and the unit, which
                // leaves 51200 × 1024 = 52,428,800 bytes.
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
            }
        }

        return 0;
    }

    /// <summary>
    /// Takes a ready-made routine, so Import can build it with its own callback; it begins once the
    /// engine calls Start.
    /// </summary>
    private sealed class Importer(IEnumerable<Wait> import) : Behaviour
    {
        public override void Start() => StartRoutine(import);
    }
}
