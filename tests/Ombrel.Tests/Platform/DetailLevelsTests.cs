/*
 * Checks the coarser copies of dense meshes from their making to their use. MeshSimplifier.Levels
 * builds the copies for all the meshes of a model together, ViewVolume.Detail picks one by its
 * size on screen, and CoarserLevels asks for them in the background and stores them in
 * Mesh.Coarser. The input is Grid, a bumpy unit square that can be cut into strips sharing their
 * border rows. TopCover looks for gaps by testing points against the triangles seen from above.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Ombrel.Platform.Desktop.Window;
using Ombrel.Platform.Engine;
using Ombrel.Tests.Support;
using Raylib_cs;
using Material = Ombrel.Platform.Engine.Material;
using Mesh = Ombrel.Platform.Engine.Mesh;

namespace Ombrel.Tests.Platform;

/// <summary>Coarser copies of dense models: their shape, their seams, the level a view picks, and which meshes get them.</summary>
public sealed class DetailLevelsTests
{
    /// <summary>
    /// A full grid has 201 × 201 = 40,401 vertices, which still fits the ushort indices (up to
    /// 65,535), and 200 × 200 × 2 = 80,000 triangles. A value above 255 would overflow them.
    /// </summary>
    private const int Cells = 200;

    // At the origin looking down -z, 60° high, twice as wide as high.
    private static readonly ViewVolume View = new(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective), 2f);

    [Fact]
    public void Each_level_halves_the_triangles_and_keeps_the_surface_its_outline_and_its_facing()
    {
        var grid = Grid(0, Cells);

        var levels = MeshSimplifier.Levels([grid])[0];

        Assert.InRange(levels.Count, 2, 4);
        var previous = grid;
        foreach (var level in levels.Meshes)
        {
            // The bound is relative to the level before: from 80,000 triangles, the first may have
            // 40,000 at most, the second half of what the first really has.
            Assert.True(level.TriangleCount <= previous.TriangleCount / 2, $"{level.TriangleCount} after {previous.TriangleCount}");
            var (min, max) = level.Bounds();
            Assert.InRange(min.X, -0.1f, 0.1f);
            Assert.InRange(max.X, 0.9f, 1.1f);
            // Its vertices are means of the surface, not corners of a staircase on the grid.
            Assert.All(level.Positions, p => Assert.InRange(p.Y - Height(p.X, p.Z), -0.1f * level.MergedCell, 0.1f * level.MergedCell));
            Assert.All(Enumerable.Range(0, level.TriangleCount), t =>
            {
                // The Y part of the cross product is positive for a triangle seen from above in
                // its winding order. Zero is let through, for a triangle that is upright or has no
                // area.
                var (a, b, c) = (level.Positions[level.Indices[t * 3]], level.Positions[level.Indices[(t * 3) + 1]], level.Positions[level.Indices[(t * 3) + 2]]);
                Assert.True(Vector3.Cross(b - a, c - a).Y >= 0, "every triangle still faces up");
            });
            previous = level;
        }

        // X and Z must be the middle of the unit square. Y is compared with itself, which leaves
        // the height open.
        Assert.Equal(new Vector3(0.5f, levels.ModelCentre.Y, 0.5f), levels.ModelCentre);
    }

    [Fact]
    public void Work_for_a_request_that_another_replaced_stops()
    {
        using var replaced = new CancellationTokenSource();
        // Cancelled before the call, so the outcome does not depend on how fast the work runs.
        replaced.Cancel();

        Assert.Throws<OperationCanceledException>(() => MeshSimplifier.Levels([Grid(0, Cells)], replaced.Token));
    }

    [Theory]
    [InlineData(new[] { 0, 100, Cells })] // two halves
    [InlineData(new[] { 0, 170, 198, Cells })] // a dense part, a strip too small for copies of its own, a sliver
    public void Where_the_meshes_of_a_model_meet_no_level_leaves_a_gap(int[] rows)
    {
        // Neighbouring entries become strips: 0, 100, 200 gives Grid(0, 100) and Grid(100, 200).
        // Row 100 is in both, at identical positions, and the copies must keep meeting there.
        var parts = rows.Zip(rows.Skip(1), (from, to) => Grid(from, to)).ToList();

        var levels = MeshSimplifier.Levels(parts);

        // Equal counts let one level number address all parts, here and when a model is drawn.
        Assert.All(levels, l => Assert.Equal(levels[0].Count, l.Count));
        Assert.NotEqual(0, levels[0].Count);
        for (var level = 0; level < levels[0].Count; level++)
        {
            var meshes = levels.Select(l => l.Meshes[level]).ToList();
            var cell = meshes[0].MergedCell;
            // Seen from above, the surface covers the square (but for its rim, drawn in by up to a cell): densely
            // along the seams, where a gap would be a sliver, more loosely elsewhere.
            var margin = 1.5f * cell;
            // Inner borders alone are seams, hence rows[1..^1]. Each gives nine z values, from one
            // merged cell before it to one after, a quarter cell apart: for row 100, 0.5 - cell to
            // 0.5 + cell. Those inside the rim's margin are dropped.
            var seams = rows[1..^1].SelectMany(r => Enumerable.Range(-4, 9).Select(k => (r / (float)Cells) + (k * cell / 4))).Where(z => z > margin && z < 1 - margin).ToList();
            // Along the seams x advances by a tenth of a merged cell. The loose pass steps by
            // 0.0037, less than the 0.005 width of an original cell.
            var samples = Steps(margin, 1 - margin, cell / 10).SelectMany(x => seams.Select(z => new Vector2(x, z)))
                .Concat(Steps(margin, 1 - margin, 0.0037f).SelectMany(x => Steps(margin, 1 - margin, 0.0037f).Select(z => new Vector2(x, z))));
            var cover = new TopCover(meshes);
            Assert.All(samples, p => Assert.True(cover.Covers(p), $"level {level}: a gap at {p}"));
        }
    }

    [Fact]
    public void Near_a_model_is_drawn_whole_far_away_coarser_and_all_its_meshes_at_the_same_level()
    {
        // Two halves of one model, 10 units long, seen from its near end: the near half, judged by its own centre,
        // would be drawn whole and the far one coarser; both are judged by the model's.
        var parts = new[] { Grid(0, 100), Grid(100, Cells) };
        var levels = MeshSimplifier.Levels(parts);
        for (var i = 0; i < parts.Length; i++)
        {
            // Detail chooses among the copies stored on the mesh, so they have to be attached
            // before any view is asked.
            parts[i].Coarser = levels[i];
        }

        // Detail returns the mesh itself when it should be drawn whole. That is not in the list of
        // copies, so the result is -1 for whole, 0 for the finest copy, and higher for coarser
        // ones.
        int LevelAt(Mesh mesh, Matrix4x4 world) => mesh.Coarser.Meshes.ToList().IndexOf(View.Detail(mesh, world, pixelsHigh: 960));

        // The centre sees level 0's cells 2.9 px wide, the near half's own centre over 3 px.
        var distance = parts[0].Coarser.Meshes[0].MergedCell * 10f * 480f / (MathF.Tan(MathF.PI / 6) * 2.9f);
        // Puts the model's centre at z = -distance, with its ends 5 units either side. The camera
        // looks down -z, so parts[1], with the higher z, is the near half.
        var lengthwise = Matrix4x4.CreateScale(10f) * Matrix4x4.CreateTranslation(-5f, 0f, -distance - 5f);
        Assert.Equal(0, LevelAt(parts[0], lengthwise));
        Assert.Equal(0, LevelAt(parts[1], lengthwise));

        // The model now spans z from -1.5 to -0.5, just in front of the camera and half a unit
        // below it.
        var near = Matrix4x4.CreateTranslation(-0.5f, -0.5f, -1.5f);
        Assert.Same(parts[0], View.Detail(parts[0], near, pixelsHigh: 960));

        var far = Matrix4x4.CreateTranslation(-0.5f, 0f, -200f);
        Assert.Contains(View.Detail(parts[0], far, pixelsHigh: 960), parts[0].Coarser.Meshes);
        Assert.Equal(LevelAt(parts[0], far), LevelAt(parts[1], far));
        // Rules out a choice that ignores distance: the far model must use a copy beyond the
        // finest one.
        Assert.True(LevelAt(parts[0], far) > LevelAt(parts[0], lengthwise));

        // Size and distance both grow a thousandfold, 1 to 1,000 and 200 to 200,000, so the model
        // looks as big as before and must get the same level.
        var farButHuge = Matrix4x4.CreateScale(1000f) * Matrix4x4.CreateTranslation(-500f, 0f, -200_000f);
        Assert.Equal(LevelAt(parts[0], far), LevelAt(parts[0], farButHuge));
    }

    [Fact]
    public void A_dense_mesh_brings_copies_to_the_whole_model_and_to_parts_that_arrive_later_but_not_to_marks_beside_it()
    {
        var app = TestApp.Stage("Models", "English");
        var target = app.Engine.CurrentScene!.CreateObject("target");
        var model = target.AddChild("model");
        model.Transform.LocalPosition = new Vector3(0.2f, 0f, 0f);
        var dense = Part(model, "dense", Grid(0, 170));
        var strip = Part(model, "strip", Grid(170, Cells));
        // The mark hangs from the target, beside the model and not under it. It is as dense as a
        // full grid, yet must get nothing from the model's copies.
        var mark = Part(target, "mark", Grid(0, Cells));
        var coarser = new CoarserLevels();

        coarser.Consider(strip, strip.Transform.WorldMatrix, dense: false);
        // Copies arrive from background work, so their absence can be shown just by waiting a
        // while; 200 ms without a result counts as none.
        Assert.False(SpinWait.SpinUntil(() => strip.Renderer!.Mesh.Coarser.Count > 0, 200), "a sparse mesh of a model without copies asks for none");
        coarser.Consider(dense, dense.Transform.WorldMatrix, dense: true);

        // One request, made for the dense part, has to serve its sparse sibling too. No frame is
        // run meanwhile, so the copies reach the meshes without the engine's help.
        Assert.True(SpinWait.SpinUntil(() => dense.Renderer!.Mesh.Coarser.Count > 0 && strip.Renderer!.Mesh.Coarser.Count > 0, 10_000));
        Assert.Equal(dense.Renderer!.Mesh.Coarser.Count, strip.Renderer!.Mesh.Coarser.Count);
        Assert.Equal(0, mark.Renderer!.Mesh.Coarser.Count);

        var late = Part(model, "late", Grid(0, 20));
        // The same call with dense: false did nothing for the strip earlier. It works now because
        // the model already has copies, and a part without them would not match its neighbours.
        coarser.Consider(late, late.Transform.WorldMatrix, dense: false);
        Assert.True(SpinWait.SpinUntil(() => late.Renderer!.Mesh.Coarser.Count > 0, 10_000), "a part new to a model with copies gets its own");
        coarser.Consider(mark, mark.Transform.WorldMatrix, dense: false);
        Assert.Equal(0, mark.Renderer.Mesh.Coarser.Count);
    }

    [Fact]
    public void Asking_for_copies_keeps_no_model_alive_once_it_is_destroyed()
    {
        var app = TestApp.Stage("Models", "English");
        var holder = app.Engine.CurrentScene!.CreateObject("holder");
        var coarser = new CoarserLevels();

        var gone = ShowAndDestroy(holder, coarser);
        // Destroy takes effect at a frame's end, so the scene still holds the model until one has
        // run.
        app.Host.RunFrame();
        // The first collection may leave objects waiting for their finalizers; the second takes
        // what those kept reachable.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.TryGetTarget(out _), "the destroyed model's mesh is still held");
    }

    /// <summary>
    /// Inlined into the test, the locals for model and part could remain on its stack during the
    /// collections and keep the mesh alive. A separate call drops them on return.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Mesh> ShowAndDestroy(SceneObject holder, CoarserLevels coarser)
    {
        var model = holder.AddChild("model");
        var part = Part(model, "dense", Grid(0, Cells));
        coarser.Consider(part, part.Transform.WorldMatrix, dense: true);
        // Destroying waits for the copies, so the test looks at what is still held once the
        // request has been answered.
        Assert.True(SpinWait.SpinUntil(() => part.Renderer!.Mesh.Coarser.Count > 0, 10_000));
        var mesh = new WeakReference<Mesh>(part.Renderer!.Mesh);
        model.Destroy();
        return mesh;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh)
    {
        var obj = parent.AddChild(name);
        obj.Renderer = new MeshRenderer(mesh, new Material(name));
        return obj;
    }

    /// <summary>
    /// The height depends on the position in the whole square, so strips agree on the rows they
    /// share. Cells * 0.1 is 20 radians per unit, about three waves across the square and some 63
    /// cells to a wave, up to 0.05 high.
    /// </summary>
    private static float Height(float x, float z) => 0.05f * MathF.Sin(x * Cells * 0.1f) * MathF.Cos(z * Cells * 0.1f);

    /// <summary>
    /// Yields nothing if from exceeds to. Rounding adds up in v, so a value equal to the upper end
    /// may or may not be produced.
    /// </summary>
    private static IEnumerable<float> Steps(float from, float to, float step)
    {
        for (var v = from; v <= to; v += step)
        {
            yield return v;
        }
    }

    /// <summary>The triangles of some meshes seen from above (on the x-z plane), sorted into buckets of the unit square.</summary>
    private sealed class TopCover
    {
        private const int Buckets = 64;
        /// <summary>
        /// One list per bucket, 64 × 64 of them, stored by rows: column i of row j is at j * 64 +
        /// i.
        /// </summary>
        private readonly List<(Vector2, Vector2, Vector2)>[] _buckets = [.. Enumerable.Range(0, Buckets * Buckets).Select(_ => new List<(Vector2, Vector2, Vector2)>())];

        public TopCover(IEnumerable<Mesh> meshes)
        {
            foreach (var mesh in meshes)
            {
                for (var t = 0; t < mesh.Indices.Length; t += 3)
                {
                    var (a, b, c) = (Flat(mesh.Positions[mesh.Indices[t]]), Flat(mesh.Positions[mesh.Indices[t + 1]]), Flat(mesh.Positions[mesh.Indices[t + 2]]));
                    var (min, max) = (Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c)));
                    // A triangle is filed in each bucket its bounding box touches. That may be
                    // more than it covers, but Covers can then look at one bucket and miss none.
                    for (var i = Bucket(min.X); i <= Bucket(max.X); i++)
                    {
                        for (var j = Bucket(min.Y); j <= Bucket(max.Y); j++)
                        {
                            _buckets[(j * Buckets) + i].Add((a, b, c));
                        }
                    }
                }
            }
        }

        public bool Covers(Vector2 p) => _buckets[(Bucket(p.Y) * Buckets) + Bucket(p.X)].Any(t => Inside(p, t));

        private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

        /// <summary>
        /// The clamp keeps the far edge in range: 1.0 × 64 is 64, one past the end, and becomes 63.
        /// Points slightly outside the square land in a border bucket.
        /// </summary>
        private static int Bucket(float v) => Math.Clamp((int)(v * Buckets), 0, Buckets - 1);

        private static bool Inside(Vector2 p, (Vector2 A, Vector2 B, Vector2 C) t)
        {
            // Twice the signed area of a, b, p: its sign tells on which side of the edge p lies,
            // and zero means on the line.
            static float Side(Vector2 p, Vector2 a, Vector2 b) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
            var (ab, bc, ca) = (Side(p, t.A, t.B), Side(p, t.B, t.C), Side(p, t.C, t.A));
            const float Edge = 1e-9f;
            // Either sign is accepted as long as the three agree, so winding does not matter. The
            // small tolerance counts points on a shared edge as inside, or rounding could report a
            // gap between two touching triangles.
            return (ab >= -Edge && bc >= -Edge && ca >= -Edge) || (ab <= Edge && bc <= Edge && ca <= Edge);
        }
    }

    /// <summary>Rows <paramref name="from"/> to <paramref name="to"/> of a unit square of 200 × 200 cells in the x-z plane, facing up, with a gentle bump.</summary>
    private static Mesh Grid(int from, int to)
    {
        var positions = new List<Vector3>();
        // Both end rows are included: to - from rows of cells need one more row of vertices.
        for (var z = from; z <= to; z++)
        {
            for (var x = 0; x <= Cells; x++)
            {
                var (u, w) = (x / (float)Cells, z / (float)Cells);
                positions.Add(new Vector3(u, Height(u, w), w));
            }
        }

        var indices = new List<ushort>();
        for (var z = 0; z < to - from; z++)
        {
            for (var x = 0; x < Cells; x++)
            {
                // Indices count from the mesh's own first vertex, whatever row it starts at, and
                // one row holds Cells + 1 vertices.
                var i = (ushort)((z * (Cells + 1)) + x);
                var below = (ushort)(i + Cells + 1);
                // The first cell gives 0, 201, 1 and 1, 201, 202. Going along z before x makes the
                // cross product point to +Y, the facing that the level test checks.
                indices.AddRange([i, below, (ushort)(i + 1), (ushort)(i + 1), below, (ushort)(below + 1)]);
            }
        }

        return new Mesh([.. positions], [.. positions.Select(_ => Vector3.UnitY)], [.. positions.Select(p => new Vector2(p.X, p.Z))], [.. indices]);
    }
}
