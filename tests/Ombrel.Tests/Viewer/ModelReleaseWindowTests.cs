/*
 * Compares counts of GPU residents around a model's life, using the real desktop window and the
 * headless app's services. The test takes a baseline from an empty room, imports a model and
 * destroys it, then imports it again and reloads the room, expecting the baseline after both
 * endings. Import runs the importer's routine through a small behaviour and returns only once the
 * model has been drawn. Counts change only as frames are stepped, so each reading follows a step.
 */
using System.Numerics;
using Ombrel.App;
using Ombrel.Platform.Desktop.Media;
using Ombrel.Platform.Desktop.Window;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Logging;
using Ombrel.Platform.ObjImport;
using Ombrel.Tests.Box;
using Ombrel.Tests.Desktop;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Viewer;

/// <summary>A model's GPU buffers and textures in a real window go with the model: when it is destroyed, or its scene ends.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class ModelReleaseWindowTests
{
    [WindowFact]
    public void A_destroyed_model_and_a_model_whose_scene_ended_leave_nothing_on_the_gpu()
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        using var window = new WindowHost(160, 120, "Ombrel model release", fonts, hidden: true);
        var scenes = new SceneRegistry();
        scenes.Add("Room", scene => scene.Camera.Position = new Vector3(0, 1.5f, 4f));
        var engine = Composition.Engine(Composition.Services(new DebugLog(), new TestDevice(), TestApp.Http, measurer: window.Fonts), scenes);
        engine.Start("Room");
        // The baseline is taken after two frames, so that whatever the window and the empty room
        // load for themselves is already counted.
        window.Step(engine, 2);
        var before = window.GpuResidents;

        var model = Import(window, engine);
        var shown = window.GpuResidents;
        // Without this check, a model that never reached the GPU would make the later comparisons
        // with the baseline pass for nothing.
        Assert.True(shown.Meshes > before.Meshes && shown.Textures > before.Textures, $"the model was not drawn: {before} then {shown}");
        model.Destroy();
        window.Step(engine, 1);
        Assert.Equal(before, window.GpuResidents);

        Import(window, engine);
        // The second import must reach the same counts as the first, so nothing piles up between
        // them.
        Assert.Equal(shown, window.GpuResidents);
        // Loading the room again ends the old scene with the model still in it; Destroy is not
        // called this time. Two frames let the change of scene take place.
        engine.LoadScene("Room");
        window.Step(engine, 2);
        Assert.Equal(before, window.GpuResidents);
        engine.Shutdown();
    }

    /// <summary>The sample crate, with its material and texture, imported and drawn for a few frames.</summary>
    private static SceneObject Import(WindowHost window, GameEngine engine)
    {
        var folder = Path.Combine(BoxFixture.RepositoryContent, "media", "models", "caisse");
        var mtl = File.ReadAllText(Path.Combine(folder, "caisse.mtl"));
        // Materials without a texture yield null, which OfType drops, and Distinct is needed
        // because ToDictionary throws on a repeated name.
        var textures = ObjImporter.ParseMaterialLibrary(mtl).Select(m => m.DiffuseTexture).OfType<string>().Distinct()
            .ToDictionary(name => name, name => new RaylibImageDecoder().Decode(File.ReadAllBytes(Path.Combine(folder, name)), name)!);
        SceneObject? root = null;
        var done = false;
        var scene = engine.CurrentScene!;
        scene.CreateObject("importer").AddBehaviour(new Importer(ObjImporter.Import(scene, File.ReadAllBytes(Path.Combine(folder, "caisse.obj")), mtl, textures, new ObjImportOptions(), r =>
        {
            // The routine reports through this callback. A separate flag ends the wait even if the
            // root is null, and the assertion after the loop then fails the test.
            root = r;
            done = true;
        })));
        // The import advances only while frames are stepped; the limit of 600 turns a stuck import
        // into a failure instead of an endless loop.
        for (var frame = 0; frame < 600 && !done; frame++)
        {
            window.Step(engine, 1);
        }

        Assert.NotNull(root);
        // A finished import has not necessarily been drawn, so a few more frames let its meshes
        // and textures reach the GPU before the caller counts them.
        window.Step(engine, 3);
        return root;
    }

    /// <summary>
    /// Hands the import to the engine as a routine when the behaviour starts, so it runs in step
    /// with the scene's frames.
    /// </summary>
    private sealed class Importer(IEnumerable<Wait> import) : Behaviour
    {
        public override void Start() => StartRoutine(import);
    }
}
