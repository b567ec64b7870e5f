using System.Diagnostics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Logging;
using Ombrel.Platform.ObjImport;
using Ombrel.Platform.Resources;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.ObjImport;

/// <summary>The app with one empty scene, stepped frame by frame, and the paths of the OBJ fixtures.</summary>
internal sealed class ModelTestBed
{
    private readonly TestApp _app = TestApp.Stage("Models", "English");

    public DebugLog Log => _app.Log;

    public List<string> Lines => _app.LogLines;

    public GameEngine Engine => _app.Engine;

    public Scene Scene => Engine.CurrentScene!;

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Obj", name);

    public static string FixtureText(string name) => File.ReadAllText(Fixture(name));

    /// <summary>Runs the import routine to its callback, one frame at a time; returns the root and the frames it took.</summary>
    public (SceneObject? Root, int Frames) Import(string? obj, string? mtl = null, IReadOnlyDictionary<string, Texture2D>? textures = null, ObjImportOptions? options = null)
    {
        var runner = Scene.CreateObject("runner").AddBehaviour(new ImportRunner(obj, mtl, textures, options ?? new ObjImportOptions()));
        var frames = 0;
        var clock = Stopwatch.StartNew();
        while (runner.Calls == 0)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the import never called back");
            Engine.Tick(1f / 60f, [], 540, 960);
            Engine.EndFrame();
            frames++;
        }

        Engine.Tick(1f / 60f, [], 540, 960);
        Assert.Equal(1, runner.Calls);
        Assert.Empty(Engine.Faults);
        return (runner.Root, frames);
    }

    /// <summary>Parse and mesh making alone, as the background part of the import does it.</summary>
    public static ObjModel Load(string obj, string? mtl = null, ObjImportOptions? options = null) =>
        ObjImporter.Load(System.Text.Encoding.UTF8.GetBytes(obj), MtlParser.Parse(mtl), options ?? new ObjImportOptions());

    private sealed class ImportRunner(string? obj, string? mtl, IReadOnlyDictionary<string, Texture2D>? textures, ObjImportOptions options) : Behaviour
    {
        public int Calls { get; private set; }

        public SceneObject? Root { get; private set; }

        public override void Start() => StartRoutine(ObjImporter.Import(Scene, obj, mtl, textures, options, root =>
        {
            Calls++;
            Root = root;
        }));
    }
}
