/*
 * Runs the model download from first request to imported object against the test box, which serves
 * real files over HTTP. A test publishes its files with Put, passes the returned folder address to
 * ModelRun.Start, and then inspects what the run recorded: requests, log lines with the progress
 * text at that moment, byte counts and the resulting root. The box is shared by the collection, so
 * each case writes to a folder of its own. The last theory needs no server, as it checks only how
 * addresses are derived.
 */
using System.Text;
using Ombrel.Tests.Box;
using Ombrel.Viewer;
using static Ombrel.Tests.Viewer.ModelFiles;

namespace Ombrel.Tests.Viewer;

[Collection(BoxCollection.Name)]
public sealed class ModelDownloadTests(BoxFixture box)
{
    /// <summary>
    /// Five materials but two distinct textures: hull, deck and mast share tex/hull.png, sail has
    /// its own, and plain has only a colour. This is what lets a test see that a shared texture is
    /// fetched once.
    /// </summary>
    private const string ThreeMaterials =
        "newmtl hull\nmap_Kd tex/hull.png\nnewmtl deck\nmap_Kd tex/hull.png\nnewmtl plain\nKd 1 0 0\nnewmtl mast\nmap_Kd tex/hull.png\nnewmtl sail\nmap_Kd sail.png\n";

    /// <summary>
    /// The "&lt;mtl&gt;" mark in the descriptor decides the library's name: with it ".mtl" is
    /// appended to the full obj name, without it the extension is replaced.
    /// </summary>
    [Theory]
    [InlineData("<3Dseul><mtl>", "ship.obj.mtl")]
    [InlineData("<3Dseul>", "ship.mtl")]
    public void Downloads_the_obj_then_its_library_then_each_texture_once_beside_the_obj(string descriptor, string library)
    {
        // The library name goes into the folder name, so the two cases cannot find each other's
        // library on the shared box.
        var folder = "order-" + library.Replace('.', '-');
        var url = Put(box, folder, Text("ship.obj", Square(material: "hull")), Text(library, ThreeMaterials), ("tex/hull.png", Png()), ("sail.png", Png()));

        var (_, run) = ModelRun.Start(url + "ship.obj", descriptor: descriptor);

        // The list is compared in order and in full, so a repeated request for tex/hull.png or a
        // texture fetched before the library fails here.
        Assert.Equal([url + "ship.obj", url + library, url + "tex/hull.png", url + "sail.png"], run.Requests);
        // Keys are sorted because a dictionary promises no order of its own.
        Assert.Equal(["sail.png", "tex/hull.png"], run.Model!.Textures!.Keys.Order(StringComparer.Ordinal));
        Assert.Same(run.Model.Textures["tex/hull.png"], run.Root!.Renderer!.Material.MainTexture);
        Assert.Equal("Imported OBJ file", run.Root.Name);
        Assert.Contains(run.Lines, l => l.Line == "Done importing model");
    }

    [Fact]
    public void Progress_text_counts_kilobytes_of_the_downloads_so_far()
    {
        // A comment line pads the obj to exactly 1500 bytes; the 2 taken off are the "#" and the
        // line break. The library is padded likewise to 800, its fixed text being 11 characters.
        var obj = Square() + "#" + new string('x', 1500 - Square().Length - 2) + "\n";
        var mtl = "newmtl m\n#" + new string('y', 800 - 11) + "\n";
        Assert.Equal(1500, Encoding.UTF8.GetByteCount(obj));
        Assert.Equal(800, Encoding.UTF8.GetByteCount(mtl));
        var url = Put(box, "progress", Text("ship.obj", obj), Text("ship.mtl", mtl));

        var (_, run) = ModelRun.Start(url + "ship.obj");

        Assert.Equal(["Downloaded 1500 bytes", "Downloaded 800 bytes"], run.Lines.Where(l => l.Line.StartsWith("Downloaded", StringComparison.Ordinal)).Select(l => l.Line));
        // When the library's download begins only the obj has been counted, so 1500 bytes read "1
        // kB"; with the library the total is 2300 and reads "2 kB".
        Assert.Equal("1 kB", run.Lines.Single(l => l.Line == "Downloading " + url + "ship.mtl").Progress);
        Assert.Equal("2 kB", run.Progress.Text);
        Assert.Equal(2300, run.Model!.Totaldownload);
    }

    [Fact]
    public void A_missing_obj_is_logged_and_not_counted_and_imports_nothing()
    {
        var url = box.BaseAddress + "/media/tests/nowhere/ship.obj";

        var (_, run) = ModelRun.Start(url);

        Assert.Contains(run.Lines, l => l.Line.StartsWith("404", StringComparison.Ordinal));
        Assert.Null(run.Root);
        // The 404 answer may have a body, but its bytes must not enter the total or the list of
        // downloads.
        Assert.Equal(0, run.Model!.Totaldownload);
        Assert.Empty(run.Downloaded);
        Assert.DoesNotContain(run.Lines, l => l.Line == "Done importing model");
        Assert.Equal("", run.Model.MtlText);
    }

    [Fact]
    public void In_place_the_model_goes_under_the_target_with_plain_step_lines_and_no_progress_text()
    {
        var url = Put(box, "in-place", Text("ship.obj", Square(material: "hull")), Text("ship.mtl", ThreeMaterials), ("tex/hull.png", Png()), ("sail.png", Png()));

        var (_, run) = ModelRun.Start(url + "ship.obj", ModelHost.InPlace, withParent: true);

        var lines = run.Lines.Select(l => l.Line).ToList();
        // In place, the library's address is logged as a step before the obj's download is
        // announced, so the first two lines are checked by position.
        Assert.Equal("Etape 1 : MTL : " + url + "ship.mtl", lines[0]);
        Assert.Equal("Downloading " + url + "ship.obj", lines[1]);
        Assert.Contains("Etape 2 :" + url, lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("Downloaded", StringComparison.Ordinal) || l.Contains('\n', StringComparison.Ordinal));
        Assert.Equal("", run.Progress.Text);
        Assert.Equal(run.Model!.Totaldownload, run.Downloaded.Sum());
        // Four downloads: the obj, its library and the two distinct textures.
        Assert.Equal(4, run.Downloaded.Count);
        Assert.Same(run.Parent, run.Root!.Parent);
        // Equal world positions mean that the model sits at its parent without an offset.
        Assert.Equal(run.Parent!.Transform.WorldPosition, run.Root.Transform.WorldPosition);
    }

    /// <summary>
    /// Each row has a name, which also names the folder, the obj's bytes, and whether an object
    /// should still come out. The last three rows contain at least one valid triangle beside the
    /// damage: a face cut off after two corners, indices 99 and −7 where only three vertices exist,
    /// or a material the library lacks.
    /// </summary>
    public static TheoryData<string, byte[], bool> BadModels => new()
    {
        { "empty", [], false },
        { "garbage", [0x00, 0xFF, 0x13, 0x37, 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0x00, 0x66, 0x20, 0x31], false },
        { "truncated", Encoding.UTF8.GetBytes("v 0 0 0\nv 1 0 0\nv 1 1 0\nf 1 2 3\nv 0 1 0\nf 1 3 4\nf 1 2"), true },
        { "out-of-range", Encoding.UTF8.GetBytes("v 0 0 0\nv 1 0 0\nv 1 1 0\nf 1 2 3\nf 1 2 99\nf -7 1 2\n"), true },
        { "missing-material", Encoding.UTF8.GetBytes("mtllib ship.mtl\nusemtl nowhere\nv 0 0 0\nv 1 0 0\nv 1 1 0\nf 1 2 3\n"), true },
    };

    [Theory]
    [MemberData(nameof(BadModels))]
    public void A_bad_model_builds_what_it_can_and_the_routine_ends(string name, byte[] obj, bool builds)
    {
        // The library is valid but its picture is plain text, so the rows that build an object
        // also meet a texture that cannot be decoded.
        var url = Put(box, "bad-" + name, ("ship.obj", obj), Text("ship.mtl", "newmtl hull\nmap_Kd broken.png\n"), Text("broken.png", "not a picture"));

        var (app, run) = ModelRun.Start(url + "ship.obj");

        Assert.Equal(builds, run.Root is not null);
        // Whatever the input, the engine must have recorded no fault, whether or not a model was
        // built.
        Assert.Empty(app.Engine.Faults);
    }

    [Fact]
    public void A_texture_that_does_not_arrive_leaves_its_material_without_it()
    {
        var url = Put(box, "lost-texture", Text("ship.obj", Square(material: "hull")), Text("ship.mtl", "newmtl hull\nKd 0 0 1\nmap_Kd gone.png\n"));

        var (_, run) = ModelRun.Start(url + "ship.obj");

        // With no texture received the dictionary stays null rather than empty, so readers of
        // Textures have to allow for null.
        Assert.Null(run.Model!.Textures);
        Assert.Null(run.Root!.Renderer!.Material.MainTexture);
        // The material itself is still applied: its blue comes from "Kd 0 0 1".
        Assert.Equal(1f, run.Root.Renderer.Material.Color.B);
        Assert.Contains(run.Lines, l => l.Line.StartsWith("404", StringComparison.Ordinal));
    }

    /// <summary>
    /// The base path runs up to and including the last slash. An address without a slash comes back
    /// whole, as "ship.obj" does, and the three-letter "obj" gives the bare library name ".mtl".
    /// </summary>
    [Theory]
    [InlineData("http://box/models/ship.obj", "<mtl>", "http://box/models/ship.obj.mtl", "http://box/models/")]
    [InlineData("http://box/models/ship.obj", "", "http://box/models/ship.mtl", "http://box/models/")]
    [InlineData("ship.obj", "", "ship.mtl", "ship.obj")]
    [InlineData("obj", "", ".mtl", "obj")]
    public void Library_address_and_base_path(string urul, string descriptor, string mtl, string basePath)
    {
        Assert.Equal(mtl, ModelDownload.MtlUrl(urul, descriptor));
        Assert.Equal(basePath, ModelDownload.BasePath(urul));
    }
}
