/*
 * Checks how OBJ text becomes meshes: which corners the indices name, how polygons are cut, which
 * normals are computed, and what is skipped or counted when the input is bad. Meshes and
 * AssertClose come from the static import and serve where the geometry alone matters;
 * ModelTestBed.Load is used where the model's counters are read too. The slicing and splitting
 * tests call ObjParser and ObjMeshBuilder themselves, and the test of the caps runs the whole
 * import inside an engine. Triangles and AssertWellFormed are the shared views of a finished mesh
 * part.
 */
using System.Numerics;
using System.Text;
using Ombrel.Platform.Engine;
using Ombrel.Platform.ObjImport;
using static Ombrel.Tests.ObjImport.ObjImportContractTests;

namespace Ombrel.Tests.ObjImport;

/// <summary>Statements, index forms, triangulation, normals, splitting and bad input.</summary>
public sealed class ObjGeometryTests
{
    [Fact]
    public void Negative_indices_name_the_same_corners_as_positive_ones()
    {
        var relative = Meshes(ModelTestBed.FixtureText("negative-indices.obj")).Single();
        var absolute = Meshes(ModelTestBed.FixtureText("positive-indices.obj")).Single();

        Assert.Equal(absolute.Positions, relative.Positions);
        Assert.Equal(absolute.Uvs, relative.Uvs);
        // Equal index arrays ask for more than the same shape: the vertices must also be numbered
        // in the same order.
        Assert.Equal(absolute.Indices, relative.Indices);
        Assert.DoesNotContain(new Vector3(9, 9, 9), relative.Positions);
    }

    [Fact]
    public void Negative_indices_on_a_polygon_of_many_corners_resolve_too()
    {
        var ring = string.Concat(Enumerable.Range(0, 30).Select(i => $"v {MathF.Cos(i * MathF.Tau / 30)} {MathF.Sin(i * MathF.Tau / 30)} 0\n"));
        // i - 30 runs from -30 to -1. With 30 vertices read, -30 names the first and -1 the last,
        // the same corners as 1 to 30 below.
        var relative = Meshes(ring + "f " + string.Join(' ', Enumerable.Range(0, 30).Select(i => i - 30)) + "\n").Single();
        var absolute = Meshes(ring + "f " + string.Join(' ', Enumerable.Range(1, 30)) + "\n").Single();

        // A polygon of n corners gives n - 2 triangles, here 30 - 2.
        Assert.Equal(28, relative.Indices.Length / 3);
        Assert.Equal(absolute.Indices, relative.Indices);
    }

    [Fact]
    public void Polygons_become_fans_of_triangles_for_every_index_form()
    {
        var mesh = Meshes(ModelTestBed.FixtureText("quads.obj")).Single();

        // Quad 2, pentagon 3, triangle 1.
        Assert.Equal(6, mesh.Indices.Length / 3);
        // The cross product of two edges points to the side from which the corners run
        // counterclockwise, so a positive z means that the winding survived the cutting.
        Assert.All(Triangles(mesh), t => Assert.True(Vector3.Cross(t.B - t.A, t.C - t.A).Z > 0, "every triangle faces +z"));
        // Texture coordinates are flipped into the engine's convention (v down from the top).
        Assert.Contains(new Vector2(1, 1), mesh.Uvs);
    }

    [Fact]
    public void Windows_line_ends_and_continued_lines_read_like_plain_ones()
    {
        var crlf = Meshes(ModelTestBed.FixtureText("crlf-continuation.obj")).Single();
        // The same square on plain lines, as the reference.
        var plain = Meshes("v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nf 1 2 3 4\n").Single();

        Assert.Equal(plain.Positions, crlf.Positions);
        Assert.Equal(plain.Indices, crlf.Indices);
    }

    [Fact]
    public void Missing_normals_are_smooth_across_shared_corners_and_flat_under_s_off()
    {
        var mesh = Meshes(ModelTestBed.FixtureText("missing-normals.obj")).Single();
        var p = mesh.Positions;

        // The fold's two faces share corners 2 and 3: one vertex each, with the area-weighted sum of the faces'
        // normals, (0, 1, 0) for the first (area 1/2) and (-1, 1, 1) / √3 for the second (area √3 / 2).
        var up = Vector3.UnitY;
        // IndexOf finds the first vertex at a position, which is enough because the count below
        // proves that this corner has just one.
        var shared = mesh.Normals[Array.IndexOf(p, new Vector3(1, 0, 0))];
        // Weighted by area: 1/2 * (0, 1, 0) + √3/2 * (-1, 1, 1) / √3 = (-0.5, 1, 0.5), which has
        // the direction (-1, 2, 1). Without the weights the direction would be another.
        AssertClose(Vector3.Normalize(new Vector3(-1, 2, 1)), shared);
        Assert.Equal(1, p.Count(v => v == new Vector3(1, 0, 0)));
        // This corner belongs to the first face alone and keeps that face's normal.
        AssertClose(up, mesh.Normals[Array.IndexOf(p, Vector3.Zero)]);

        var flat = mesh.Normals[Array.IndexOf(p, new Vector3(5, 1, 0))];
        AssertClose(Vector3.UnitZ, flat);
    }

    [Fact]
    public void Faces_with_indices_out_of_range_are_skipped_and_the_rest_is_built()
    {
        // Loaded as a model rather than through Meshes, because the count of skipped faces is kept
        // there.
        var model = ModelTestBed.Load(ModelTestBed.FixtureText("out-of-range.obj"));

        var mesh = model.Objects.Single().Parts.Single();
        Assert.Equal([0, 1, 2], mesh.Indices.Select(i => (int)i));
        Assert.Equal(6, model.SkippedFaces);
    }

    [Fact]
    public void Faces_naming_a_missing_normal_are_drawn_with_computed_normals()
    {
        var model = ModelTestBed.Load(ModelTestBed.FixtureText("missing-normal-index.obj"));

        var mesh = model.Objects.Single().Parts.Single();
        // A missing normal can be computed, so unlike a missing position it does not cost the
        // face.
        Assert.Equal(0, model.SkippedFaces);
        Assert.Equal(3, mesh.Indices.Length / 3);
        Assert.All(mesh.Normals, n => AssertClose(Vector3.UnitZ, n));
    }

    [Fact]
    public void A_concave_polygon_is_cut_into_triangles_inside_it()
    {
        var mesh = Meshes(ModelTestBed.FixtureText("concave.obj")).Single();

        // Six corners make 6 - 2 triangles.
        Assert.Equal(4, mesh.Indices.Length / 3);
        Assert.All(Triangles(mesh), t => Assert.True(Vector3.Cross(t.B - t.A, t.C - t.A).Z > 0, "every triangle faces +z"));
        // The L covers 3 square units; triangles inside it and not overlapping cover exactly that.
        Assert.Equal(3f, Triangles(mesh).Sum(t => Vector3.Cross(t.B - t.A, t.C - t.A).Length() / 2), 4);
        // A point in the L's missing quarter; a plain fan from an ill-chosen corner would lie
        // across it.
        var notch = new Vector2(1.5f, 1.5f);
        Assert.DoesNotContain(Triangles(mesh), t => Covers(t, notch));
    }

    [Theory]
    [InlineData("star", 10)]
    [InlineData("comb", 12)]
    [InlineData("arrow-on-its-side", 7)]
    public void Concave_polygons_of_any_shape_and_plane_keep_their_area_and_facing(string shape, int corners)
    {
        var flat = Shape(shape, corners);
        // The arrow lies in the x-z plane (facing up), the others in x-y.
        var lying = shape == "arrow-on-its-side";
        // For the arrow, x goes to z and y to x. The z axis crossed with the x axis gives +y, so
        // corners that run counterclockwise on paper face up; swapping the two would turn the
        // arrow face down.
        var points = flat.Select(p => lying ? new Vector3(p.Y, 0, p.X) : new Vector3(p.X, p.Y, 0)).ToArray();
        // The invariant format keeps the decimal point on machines whose culture writes a comma.
        var obj = string.Concat(points.Select(p => FormattableString.Invariant($"v {p.X} {p.Y} {p.Z}\n"))) + "f " + string.Join(' ', Enumerable.Range(1, corners)) + "\n";
        // The shoelace formula, independent of any cutting. For the arrow the terms add up to 20,
        // so the area is 10: a shaft of 3 by 2 and a head of 4 * 2 / 2.
        var area = MathF.Abs(Enumerable.Range(0, corners).Sum(i => (flat[i].X * flat[(i + 1) % corners].Y) - (flat[(i + 1) % corners].X * flat[i].Y)) / 2);
        var facing = lying ? Vector3.UnitY : Vector3.UnitZ;

        var mesh = Meshes(obj).Single();

        Assert.Equal(corners - 2, mesh.Indices.Length / 3);
        // Facing is checked triangle by triangle because the sum of areas below uses lengths,
        // which hide a flipped triangle.
        Assert.All(Triangles(mesh), t => Assert.True(Vector3.Dot(Vector3.Cross(t.B - t.A, t.C - t.A), facing) > 0, "every triangle faces the polygon's way"));
        Assert.Equal(area, Triangles(mesh).Sum(t => Vector3.Cross(t.B - t.A, t.C - t.A).Length() / 2), 3);
    }

    /// <summary>
    /// Corners of the flat outline, counterclockwise. The star alternates between radius 2 and 0.8.
    /// The comb relies on i / 2 being an integer division: i = 0 to 3 give (5, 3), (4.5, 1), (3.5,
    /// 3) and (3, 1), tips at height 3 and gaps at height 1. The arrow is a fixed list, so its row
    /// must pass 7.
    /// </summary>
    private static Vector2[] Shape(string shape, int corners) => shape switch
    {
        "star" => [.. Enumerable.Range(0, corners).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / corners), MathF.Sin(i * MathF.Tau / corners)) * (i % 2 == 0 ? 2f : 0.8f))],
        // Teeth up along the top, a flat bottom.
        "comb" => [new(0, 0), new(5, 0), .. Enumerable.Range(0, corners - 2).Select(i => new Vector2(5 - (i / 2) - (i % 2 == 0 ? 0 : 0.5f) - (i % 4 >= 2 ? 0.5f : 0f), i % 2 == 0 ? 3 : 1))],
        _ => [new(0, 1), new(3, 1), new(3, 0), new(5, 2), new(3, 4), new(3, 3), new(0, 3)],
    };

    /// <summary>
    /// Looks along z and asks whether p is strictly left of all three edges. It holds only for
    /// counterclockwise triangles, and a point on an edge is not covered. For (0, 0), (2, 0), (2,
    /// 2) and p = (1.5, 0.5) the sides are 1, 1 and 2, so p is inside.
    /// </summary>
    private static bool Covers((Vector3 A, Vector3 B, Vector3 C) t, Vector2 p)
    {
        static float Side(Vector3 a, Vector3 b, Vector2 q) => ((b.X - a.X) * (q.Y - a.Y)) - ((b.Y - a.Y) * (q.X - a.X));
        return Side(t.A, t.B, p) > 0 && Side(t.B, t.C, p) > 0 && Side(t.C, t.A, p) > 0;
    }

    [Fact]
    public void Unreadable_numbers_read_as_zero_and_are_counted()
    {
        var model = ModelTestBed.Load(ModelTestBed.FixtureText("bad-numbers.obj"));

        var positions = model.Objects.SelectMany(o => o.Parts).SelectMany(p => p.Positions).ToList();
        // .NET's own float parsing accepts nan and infinity, so reading without an error is not
        // proof enough that a position is usable.
        Assert.All(positions, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
        Assert.Contains(new Vector3(0, 0, 0), positions);
        Assert.Contains(new Vector3(1, 0, 0), positions);
        Assert.Contains(new Vector3(0, 1, 0), positions);
        Assert.Contains(new Vector3(0.0015f, 2, 3), positions);
        // nan, inf, 1e999, -1e400, two missing and "0,5".
        Assert.Equal(7, model.BadNumbers);
    }

    [Theory]
    [InlineData("garbage.obj")]
    [InlineData("several-objects.obj")]
    [InlineData("materials.obj")]
    public void Any_prefix_of_a_file_imports_without_an_exception(string fixture)
    {
        var bytes = File.ReadAllBytes(ModelTestBed.Fixture(fixture));
        // Cuts at about a hundred evenly spaced lengths, starting with the empty file: 1000 bytes
        // give steps of 1000 / 97 = 10. Math.Max keeps the step at 1 or more, since a step of 0
        // would loop for ever.
        for (var cut = 0; cut <= bytes.Length; cut += Math.Max(1, bytes.Length / 97))
        {
            var model = ObjImporter.Load(bytes.AsMemory(0, cut), null, new ObjImportOptions());

            Assert.Null(model.Error);
            // Also passes when there are no parts, as for the empty prefix.
            Assert.All(model.Objects.SelectMany(o => o.Parts), AssertWellFormed);
        }
    }

    [Fact]
    public void Meshes_split_below_the_vertex_limit_and_keep_every_triangle()
    {
        var folder = ModelScript.Make("--faces", "quad", "--no-normals", "--no-uvs", "--megabytes", "5", "--texture-size", "0");
        var bytes = File.ReadAllBytes(Path.Combine(folder, "relief.obj"));
        var geometry = ObjParser.Parse(bytes);
        // Guards the test itself: a model that fits into one mesh would prove nothing about
        // splitting.
        Assert.True(geometry.PositionCount > Mesh.MaxVertices * 1.2, "the model must need a split");

        var model = ObjMeshBuilder.Build(geometry, new ObjImportOptions());

        var parts = model.Objects.Single().Parts;
        Assert.True(parts.Count >= 2);
        Assert.All(parts, AssertWellFormed);
        // Vertices on a seam may be repeated in several parts, so triangles are compared, not
        // vertices.
        Assert.Equal(geometry.TriangleCount, parts.Sum(p => p.Indices.Length / 3));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // lines that the sizing pass misses: the slices outgrow their windows of the shared arrays
    public void Parsing_in_slices_on_several_threads_gives_what_one_thread_gives(bool indented)
    {
        var text = Encoding.UTF8.GetBytes(SlicedModelText(indented));

        var one = ObjParser.Parse(text, threads: 1);
        var many = ObjParser.Parse(text, threads: 4);

        // Only the used part is compared, as the arrays may be longer than their content: three
        // numbers per position, and three per corner below, where the last face start is the count
        // of all corners.
        Assert.Equal(one.Positions.AsSpan(0, one.PositionCount * 3).ToArray(), many.Positions.AsSpan(0, many.PositionCount * 3).ToArray());
        Assert.Equal(one.Corners.AsSpan(0, one.FaceStarts[^1] * 3).ToArray(), many.Corners.AsSpan(0, many.FaceStarts[^1] * 3).ToArray());
        Assert.Equal(one.FaceStarts, many.FaceStarts);
        // Compares the states themselves, not their numbers, so the two parses may number them
        // differently.
        Assert.Equal(one.FaceStates.Select(s => one.States[s]), many.FaceStates.Select(s => many.States[s]));
        Assert.Equal(one.ObjectNames, many.ObjectNames);
        Assert.Equal(0, many.SkippedFaces);
    }

    /// <summary>
    /// The first row declares four vertices though its face uses three, and declared ones count. In
    /// the second the quad makes two triangles and the other face one, so two faces come to three
    /// triangles, past the cap of 2.
    /// </summary>
    [Theory]
    [InlineData("v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nf 1 2 3\n", 3, 10, "more than 3 vertices")]
    [InlineData("v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nf 1 2 3 4\nf 1 2 3\n", 10, 2, "more than 2 triangles")]
    public void A_model_past_the_caps_builds_nothing_and_says_why(string obj, int maxVertices, long maxTriangles, string message)
    {
        var limits = new ObjLimits { MaxVertices = maxVertices, MaxTriangles = maxTriangles };
        var bed = new ModelTestBed();

        var (root, _) = bed.Import(obj, options: new ObjImportOptions { Limits = limits });

        // The callback still comes, with a null root: Import itself asserts one call and no engine
        // faults.
        Assert.Null(root);
        Assert.Contains(bed.Lines, l => l.StartsWith("OBJ model too large", StringComparison.Ordinal) && l.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>Several megabytes with objects, groups, materials, smoothing and relative indices on every face.</summary>
    private static string SlicedModelText(bool indented)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < 60_000; i++)
        {
            if (i % 7000 == 0)
            {
                sb.Append("o part").Append(i).Append('\n');
            }

            if (i % 3000 == 0)
            {
                sb.Append("g band").Append(i % 9000).Append("\nusemtl m").Append(i % 4).Append("\ns ").Append(i % 2 == 0 ? "off" : "1").Append('\n');
            }

            // When indented, every fifth vertex line starts with two blanks.
            sb.Append(indented && i % 5 == 0 ? "  v " : "v ").Append(i % 97).Append(".25 ").Append(i % 13).Append(" -").Append(i % 7).Append(".5\n");
            sb.Append("vt 0.").Append(i % 10).Append(" 0.5\n");
            // The relative face reaches back three vertices, which exist from i = 2 on.
            if (i >= 2)
            {
                sb.Append("f -3/-3 -2/-2 -1/-1\n");
                // The same corners by absolute number: with i + 1 vertices written, -3, -2 and -1
                // are i - 1, i and i + 1. A slice that counted the vertices before it wrongly
                // would make the two faces differ.
                sb.Append("f ").Append(i - 1).Append(' ').Append(i).Append(' ').Append(i + 1).Append(" # comment\n");
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Reads the indices three at a time, so their count has to be a multiple of three.
    /// </summary>
    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(ObjMeshPart mesh)
    {
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            yield return (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
        }
    }

    /// <summary>
    /// The rules for a part that can be drawn: at least one vertex and at most Mesh.MaxVertices, a
    /// normal and a texture coordinate for each, whole triangles, and no index past the last
    /// vertex.
    /// </summary>
    private static void AssertWellFormed(ObjMeshPart part)
    {
        Assert.InRange(part.Positions.Length, 1, Mesh.MaxVertices);
        Assert.Equal(part.Positions.Length, part.Normals.Length);
        Assert.Equal(part.Positions.Length, part.Uvs.Length);
        Assert.Equal(0, part.Indices.Length % 3);
        Assert.All(part.Indices, i => Assert.True(i < part.Positions.Length));
    }
}
