/*
 * Pins what an OBJ import yields: which scene objects appear, how they are named, and where
 * vertices and normals end up. Tests about the scene import through a ModelTestBed and inspect the
 * root it returns. Tests about geometry go through Meshes or Positions, which read the loaded mesh
 * parts directly, and use a single triangle so that the expected numbers can be worked out by
 * hand.
 */
using System.Numerics;
using Ombrel.Platform.ObjImport;

namespace Ombrel.Tests.ObjImport;

/// <summary>What the model routine relies on: the root's name and shape, the vertex transform and its order.</summary>
public sealed class ObjImportContractTests
{
    [Theory]
    [InlineData("several-objects.obj", "Hull", new[] { "Hull", "Mast", "Flag" })]
    [InlineData("single-object.obj", "Boat", new string[0])]
    [InlineData("no-object.obj", "Imported OBJ file", new string[0])]
    [InlineData("empty-object-first.obj", "Label", new string[0])]
    [InlineData("crlf-continuation.obj", "Card", new string[0])]
    public void Root_is_named_after_the_first_object_and_holds_one_child_per_object(string fixture, string root, string[] children)
    {
        var bed = new ModelTestBed();

        var (model, _) = bed.Import(ModelTestBed.FixtureText(fixture));

        Assert.NotNull(model);
        Assert.Equal(root, model.Name);
        Assert.Null(model.Parent);
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.Equal(children, model.Children.Select(c => c.Name));
        // With no children expected, the root has to draw the mesh itself; with children, it is a
        // bare parent and each child draws its own.
        if (children.Length == 0)
        {
            Assert.NotNull(model.Renderer);
        }
        else
        {
            Assert.Null(model.Renderer);
            Assert.All(model.Children, c => Assert.NotNull(c.Renderer));
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("# only a comment\r\n\r\n")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 1 1 0\n")]
    [InlineData("o Lonely\nv 0 0 0\n")]
    public void Text_without_faces_calls_back_with_no_object(string obj)
    {
        var bed = new ModelTestBed();

        var (root, _) = bed.Import(obj);

        Assert.Null(root);
        // The runner object that hosts the import is the sole root left, so an import without
        // faces leaves no empty object in the scene.
        Assert.Equal(["runner"], bed.Scene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Vertices_are_mirrored_then_rotated_then_scaled_then_offset()
    {
        // Unequal scales expose a swapped order: scaling (-1,0,0) before the turn would give y =
        // -1 instead of -2, and mirroring after the turn would give a positive y.
        var options = new ObjImportOptions
        {
            UsesRightHanded = true,
            Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            Scale = new Vector3(1, 2, 3),
            Translation = new Vector3(0, 0, 5),
        };

        var p = Positions("v 1 0 0\nv 0 1 0\nv 0 0 1\nf 1 2 3\n", options);

        // (1,0,0): mirrored (-1,0,0), turned a quarter about z (0,-1,0), scaled (0,-2,0), offset (0,-2,5).
        AssertClose(new Vector3(0, -2, 5), p[0]);
        // (0,1,0): (0,1,0), (-1,0,0), (-1,0,0), (-1,0,5).
        AssertClose(new Vector3(-1, 0, 5), p[1]);
        // (0,0,1): (0,0,1), (0,0,1), (0,0,3), (0,0,8).
        AssertClose(new Vector3(0, 0, 8), p[2]);
    }

    [Fact]
    public void Zero_scale_identity_rotation_and_zero_offset_leave_vertices_as_written()
    {
        // A zero scale has to mean "no scaling"; multiplied in, it would collapse each vertex to
        // the origin. UsesRightHanded keeps its default, which must leave x = 1.5 unmirrored.
        var options = new ObjImportOptions { Scale = Vector3.Zero, Rotation = Quaternion.Identity, Translation = Vector3.Zero };

        var p = Positions("v 1.5 -2 3\nv 4 5 6\nv 0 0 0\nf 1 2 3\n", options);

        Assert.Equal([new Vector3(1.5f, -2, 3), new Vector3(4, 5, 6), Vector3.Zero], p);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    [InlineData(true, -1f)]
    public void Mirroring_and_negative_scales_keep_faces_turned_the_way_their_normals_point(bool mirror, float scaleX)
    {
        var options = new ObjImportOptions { UsesRightHanded = mirror, Scale = new Vector3(scaleX, 1, 1) };

        var mesh = Meshes("v 0 0 0\nv 1 0 0\nv 0 1 0\nvn 0 0 1\nf 1//1 2//1 3//1\n", options).Single();

        var p = mesh.Positions;
        var i = mesh.Indices;
        // The legs have length 1, so the cross product is (0,0,1) or (0,0,-1). One flip of x, by
        // mirror or by scale, turns it to -1 unless the index order is reversed too; both flips
        // together cancel out and need no reversal.
        var winding = Vector3.Cross(p[i[1]] - p[i[0]], p[i[2]] - p[i[0]]);
        Assert.True(Vector3.Dot(winding, mesh.Normals[0]) > 0.99f);
        AssertClose(Vector3.UnitZ, mesh.Normals[0]);
    }

    [Fact]
    public void Normals_follow_the_rotation_and_the_inverse_of_the_scale()
    {
        var options = new ObjImportOptions
        {
            Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2),
            Scale = new Vector3(1, 4, 1),
        };

        var mesh = Meshes("v 0 0 0\nv 1 1 0\nv 0 0 1\nvn -1 1 0\nf 1//1 2//1 3//1\n", options).Single();

        // The face's own normal, computed after the transform, is what the file's normal must become.
        var p = mesh.Positions;
        // The cross product is taken as p2 by p1 because the file's normal (-1,1,0) points that
        // way. After the turn and the scale it is (1,0,0) x (0,4,-1) = (0,1,4). The normal turns
        // to (0,1,1), and dividing by the scale gives (0,1/4,1), the same direction; multiplying
        // would give (0,4,1).
        var expected = Vector3.Normalize(Vector3.Cross(p[2] - p[0], p[1] - p[0]));
        AssertClose(expected, mesh.Normals[0]);
    }

    internal static Vector3[] Positions(string obj, ObjImportOptions options) => Meshes(obj, options).Single().Positions;

    internal static IEnumerable<ObjMeshPart> Meshes(string obj, ObjImportOptions? options = null) =>
        ModelTestBed.Load(obj, null, options).Objects.SelectMany(o => o.Parts);

    /// <summary>
    /// Compares by distance because a quarter turn in floats leaves tiny remainders where the exact
    /// answer is 0.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
