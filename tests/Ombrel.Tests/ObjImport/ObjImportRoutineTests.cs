/*
 * Runs whole imports on the test frame loop and checks the finished objects: their materials,
 * textures, mesh split and frame count. Most tests hand OBJ text, library text and a texture table
 * to ModelTestBed.Import, which returns the root and the number of frames taken. The memory test
 * starts the routine itself through Runner and ticks the engine by hand, because it must control
 * who still references the file's bytes. Some inputs are fixtures, some come from the repository's
 * content folder, and the large model is generated by ModelScript.
 */
using System.Runtime.CompilerServices;
using Ombrel.Platform.Engine;
using Ombrel.Platform.ObjImport;
using Ombrel.Platform.Resources;

namespace Ombrel.Tests.ObjImport;

/// <summary>The import as a routine on the frame loop: materials, the texture table, slices across frames.</summary>
public sealed class ObjImportRoutineTests
{
    [Fact]
    public void Materials_come_from_the_library_and_take_their_texture_from_the_table_by_the_name_as_written()
    {
        var hull = new Texture2D("hull", 2, 2);
        var stray = new Texture2D("stray", 2, 2);
        // Both the full path and the bare file name are present, so a lookup that dropped the
        // folder would pick up stray and fail the Same check below.
        var textures = new Dictionary<string, Texture2D> { ["tex/hull.png"] = hull, ["hull.png"] = stray };
        var bed = new ModelTestBed();

        var (root, _) = bed.Import(ModelTestBed.FixtureText("materials.obj"), ModelTestBed.FixtureText("materials.mtl"), textures);

        Assert.NotNull(root);
        var renderers = root.SelfAndDescendants().Select(o => o.Renderer).OfType<MeshRenderer>().ToList();
        Assert.Equal(["Hull", "Sail", "Nowhere"], renderers.Select(r => r.Material.Name));
        var (hullMat, sail, missing) = (renderers[0].Material, renderers[1].Material, renderers[2].Material);
        Assert.Same(hull, hullMat.MainTexture);
        Assert.Equal(new Color4(0.8f, 0.4f, 0.2f), hullMat.Color);
        Assert.True(hullMat.Lit);
        // Named in the library but not in the table: no texture, and its opacity kept.
        Assert.Null(sail.MainTexture);
        Assert.Equal(0.5f, sail.Color.A);
        // A material the library lacks still draws, plain white.
        Assert.Null(missing.MainTexture);
        Assert.Equal(Color4.White, missing.Color);
        // The two "usemtl Hull" runs share one mesh.
        Assert.Equal(2, renderers[0].Mesh.TriangleCount);
    }

    [Fact]
    public void A_finished_import_still_referenced_no_longer_holds_the_file()
    {
        var bed = new ModelTestBed();
        var (routine, file, done) = StartImport(bed.Scene);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Waits by the clock and not by a number of frames: the parse runs in the background while
        // these ticks go by unpaced, so the frames needed vary from run to run.
        while (!done.Value)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the import never called back");
            bed.Engine.Tick(1f / 60f, [], 540, 960);
            bed.Engine.EndFrame();
        }

        // A full blocking collection, so that the bytes, if nothing references them, are gone
        // before the weak reference is read.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(file.IsAlive, "the routine still holds the downloaded bytes");
        // Keeps the routine reachable until after the check. Without it the runtime may treat the
        // routine as dead earlier, and the bytes could vanish along with it, proving nothing about
        // what a finished routine holds.
        GC.KeepAlive(routine);
    }

    // A method of its own, so that the test's frame holds only the weak reference to the bytes.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (IEnumerable<Wait> Routine, WeakReference File, StrongBox<bool> Done) StartImport(Scene scene)
    {
        var done = new StrongBox<bool>();
        // One triangle, followed by a comment line of 1,048,576 '#' characters: the array is large
        // while the model stays trivial to build.
        var bytes = System.Text.Encoding.UTF8.GetBytes("o cube\nv 0 0 0\nv 1 0 0\nv 1 1 0\nf 1 2 3\n" + new string('#', 1 << 20) + "\n");
        // The callback ignores its argument, so the wait ends whether or not an object was built.
        var routine = ObjImporter.Import(scene, bytes, null, null, new ObjImportOptions(), _ => done.Value = true);
        scene.CreateObject("runner").AddBehaviour(new Runner(routine));
        return (routine, new WeakReference(bytes), done);
    }

    /// <summary>
    /// A routine needs a behaviour to run on. This one hands it over in Start, so nothing of the
    /// import is scheduled until the engine starts the behaviour.
    /// </summary>
    private sealed class Runner(IEnumerable<Wait> routine) : Behaviour
    {
        public override void Start() => StartRoutine(routine);
    }

    [Fact]
    public void Without_a_library_or_a_table_every_face_still_gets_a_material()
    {
        var bed = new ModelTestBed();

        var (root, _) = bed.Import(ModelTestBed.FixtureText("materials.obj"), mtl: "", textures: null);

        Assert.NotNull(root);
        // Objects without a renderer yield null, which OfType drops, so the count covers just the
        // materials in use: Hull, Sail and Nowhere.
        var materials = root.SelfAndDescendants().Select(o => o.Renderer?.Material).OfType<Material>().ToList();
        Assert.Equal(3, materials.Count);
        Assert.All(materials, m => Assert.Null(m.MainTexture));
    }

    [Fact]
    public void A_large_model_is_built_a_few_meshes_per_frame_and_the_callback_comes_once()
    {
        // Three materials over six groups give several meshes, enough for a limit of one mesh per
        // frame to show in the frame count.
        var folder = ModelScript.Make("--faces", "quad", "--no-normals", "--megabytes", "3", "--groups", "6", "--materials", "3", "--texture-size", "16");
        var obj = File.ReadAllText(Path.Combine(folder, "relief.obj"));
        var mtl = File.ReadAllText(Path.Combine(folder, "relief.mtl"));
        var texture = new Texture2D("relief", 16, 16);
        var bed = new ModelTestBed();

        var (root, frames) = bed.Import(obj, mtl, new Dictionary<string, Texture2D> { ["relief.png"] = texture }, new ObjImportOptions { MeshesPerFrame = 1 });

        Assert.NotNull(root);
        Assert.Equal("Imported OBJ file", root.Name);
        var renderers = root.SelfAndDescendants().Select(o => o.Renderer).OfType<MeshRenderer>().ToList();
        Assert.Equal(["relief", "relief_1", "relief_2"], renderers.Select(r => r.Material.Name).Distinct());
        Assert.All(renderers, r => Assert.Same(texture, r.Material.MainTexture));
        // At one mesh a frame, n meshes take at least n frames, and waiting for the parse has to
        // add to that.
        Assert.True(frames > renderers.Count, "one mesh a frame, after the background parse");
    }

    [Fact]
    public void The_sample_model_imports_with_its_texture()
    {
        var folder = Path.Combine(ModelScript.RepositoryRoot(), "content", "media", "models", "large");
        var mtl = File.ReadAllText(Path.Combine(folder, "relief.mtl"));
        // The texture name read here serves both as the path of the file on disk and as the key in
        // the table, so the library must name it relative to its own folder.
        var description = Assert.Single(ObjImporter.ParseMaterialLibrary(mtl));
        Assert.True(File.Exists(Path.Combine(folder, description.DiffuseTexture!)));
        var texture = new Texture2D("relief", 4, 4);
        var bed = new ModelTestBed();

        var (root, _) = bed.Import(File.ReadAllText(Path.Combine(folder, "relief.obj")), mtl, new Dictionary<string, Texture2D> { [description.DiffuseTexture!] = texture });

        Assert.NotNull(root);
        Assert.Same(texture, root.Renderer?.Material.MainTexture);
        // The root carries the renderer itself, so the whole relief has to arrive as one mesh and
        // not be split by size.
        Assert.True(root.Renderer!.Mesh.TriangleCount > 40_000);
    }

    [Theory]
    [InlineData("caisse/caisse.obj", "caisse/caisse.mtl", "Imported OBJ file", 0)]
    [InlineData("globe/globe.obj", "globe/globe.obj.mtl", "globe", 0)]
    [InlineData("maison/maison.obj", "maison/maison.mtl", "murs", 3)]
    public void The_content_models_import_with_their_libraries(string obj, string mtl, string root, int children)
    {
        var folder = Path.Combine(ModelScript.RepositoryRoot(), "content", "media", "models");
        var library = File.ReadAllText(Path.Combine(folder, mtl));
        // Builds the table from the names the library itself gives. OfType drops materials without
        // a texture, and Distinct is needed because ToDictionary throws on a repeated key when two
        // materials share a picture.
        var textures = ObjImporter.ParseMaterialLibrary(library).Select(m => m.DiffuseTexture).OfType<string>().Distinct()
            .ToDictionary(name => name, name => new Texture2D(name, 2, 2));
        var bed = new ModelTestBed();

        var (model, _) = bed.Import(File.ReadAllText(Path.Combine(folder, obj)), library, textures);

        Assert.NotNull(model);
        Assert.Equal(root, model.Name);
        Assert.Equal(children, model.Children.Count);
        // A log line that starts with "OBJ" fails the test, so these models must import without
        // the importer reporting anything under that prefix.
        Assert.DoesNotContain(bed.Lines, l => l.StartsWith("OBJ", StringComparison.Ordinal));
        var materials = model.SelfAndDescendants().Select(o => o.Renderer?.Material).OfType<Material>().ToList();
        Assert.NotEmpty(materials);
        Assert.Contains(materials, m => m.MainTexture is not null);
    }

    [Fact]
    public void Options_per_group_make_child_objects_or_separate_meshes()
    {
        // Three faces in two groups, with "left" opened twice. Its two runs must be merged, giving
        // left 2 triangles and right 1; without either option the groups are ignored and one mesh
        // holds all 3.
        const string obj = "v 0 0 0\nv 1 0 0\nv 1 1 0\ng left\nf 1 2 3\ng right\nf 3 2 1\ng left\nf 1 3 2\n";

        var perObject = new ModelTestBed().Import(obj, options: new ObjImportOptions { GameObjectPerGroup = true }).Root!;
        var perMesh = new ModelTestBed().Import(obj, options: new ObjImportOptions { SubMeshPerGroup = true }).Root!;
        var neither = new ModelTestBed().Import(obj).Root!;

        Assert.Equal(["left", "right"], perObject.Children.Select(c => c.Name));
        Assert.Equal(2, perObject.Children[0].Renderer!.Mesh.TriangleCount);
        Assert.Equal(2, perMesh.Children.Count);
        Assert.All(perMesh.Children, c => Assert.NotNull(c.Renderer));
        Assert.Equal(3, neither.Renderer!.Mesh.TriangleCount);
    }

    [Fact]
    public void Garbage_imports_what_it_can_without_a_fault()
    {
        var bed = new ModelTestBed();

        var (root, _) = bed.Import(ModelTestBed.FixtureText("garbage.obj"), "\0\0garbage\nnewmtl\n");

        // A null root is accepted and checks nothing. If a root does come back, a renderer with an
        // empty mesh is not allowed on it or below it.
        Assert.All(root?.SelfAndDescendants() ?? [], o => Assert.True(o.Renderer is null || o.Renderer.Mesh.Positions.Length > 0));
    }
}
