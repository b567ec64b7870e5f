using System.Numerics;
using Ombrel.Platform.Desktop.Window;
using Raylib_cs;
using Mesh = Ombrel.Platform.Engine.Mesh;
using MeshSimplifier = Ombrel.Platform.Engine.MeshSimplifier;

namespace Ombrel.Tests.Platform;

public sealed class ViewVolumeTests
{
    // At the origin looking down -z, 60° high, twice as wide as high.
    private static readonly ViewVolume View = new(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective), 2f);

    [Theory]
    [InlineData(0, 0, -10, 1, true)] // straight ahead
    [InlineData(0, 0, 10, 1, false)] // behind
    [InlineData(0, 0, 0.5, 1, true)] // around the eye
    [InlineData(30, 0, -10, 1, false)] // far off to the right
    [InlineData(11, 0, -10, 1, true)] // just inside the right edge (tan 30° × 2 × 10 ≈ 11.5)
    [InlineData(0, 8, -10, 1, false)] // above the top edge (tan 30° × 10 ≈ 5.8, more than a radius past)
    [InlineData(0, 6.5, -10, 1, true)] // its rim pokes into view from above
    public void Only_spheres_wholly_outside_the_view_are_culled(float x, float y, float z, float radius, bool seen) =>
        Assert.Equal(seen, View.MaySee(new Vector3(x, y, z), radius));

    [Fact]
    public void A_camera_without_a_direction_culls_nothing()
    {
        var still = new ViewVolume(new Camera3D(Vector3.One, Vector3.One, Vector3.UnitY, 60f, CameraProjection.Perspective), 1f);

        Assert.True(still.MaySee(new Vector3(0, 0, 100), 1));
    }

    [Fact]
    public void A_dense_mesh_gets_coarser_levels_that_keep_its_shape_and_facing()
    {
        var grid = Grid(200);

        var levels = MeshSimplifier.Levels([grid], MeshSimplifier.CellSize([grid]))[0];

        Assert.NotEmpty(levels);
        var previous = grid;
        foreach (var level in levels)
        {
            Assert.True(level.TriangleCount <= previous.TriangleCount / 2, $"{level.TriangleCount} after {previous.TriangleCount}");
            var (min, max) = level.Bounds();
            Assert.InRange(min.X, -0.1f, 0.1f);
            Assert.InRange(max.X, 0.9f, 1.1f);
            Assert.All(Enumerable.Range(0, level.TriangleCount), t =>
            {
                var (a, b, c) = (level.Positions[level.Indices[t * 3]], level.Positions[level.Indices[(t * 3) + 1]], level.Positions[level.Indices[(t * 3) + 2]]);
                Assert.True(Vector3.Cross(b - a, c - a).Y >= 0, "every triangle still faces up");
            });
            previous = level;
        }
    }

    [Fact]
    public void Near_the_mesh_is_drawn_whole_far_away_a_coarser_level()
    {
        var grid = Grid(200);
        var mesh = new Mesh(grid.Positions, grid.Normals, grid.Uvs, grid.Indices) { Coarser = MeshSimplifier.Levels([grid], MeshSimplifier.CellSize([grid]))[0] };

        Assert.Same(mesh, View.Detail(mesh, distance: 1f, scale: 1f, pixelsHigh: 960));
        Assert.Contains(View.Detail(mesh, distance: 200f, scale: 1f, pixelsHigh: 960), mesh.Coarser);
        Assert.Same(mesh, View.Detail(mesh, distance: 200f, scale: 1000f, pixelsHigh: 960));
    }

    /// <summary>A unit square of n × n cells in the x-z plane, facing up, with a gentle bump.</summary>
    private static Mesh Grid(int n)
    {
        var positions = new List<Vector3>();
        for (var z = 0; z <= n; z++)
        {
            for (var x = 0; x <= n; x++)
            {
                positions.Add(new Vector3(x / (float)n, 0.05f * MathF.Sin(x * 0.1f) * MathF.Cos(z * 0.1f), z / (float)n));
            }
        }

        var indices = new List<ushort>();
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var i = (ushort)((z * (n + 1)) + x);
                var below = (ushort)(i + n + 1);
                indices.AddRange([i, below, (ushort)(i + 1), (ushort)(i + 1), below, (ushort)(below + 1)]);
            }
        }

        return new Mesh([.. positions], [.. positions.Select(_ => Vector3.UnitY)], [.. positions.Select(p => new Vector2(p.X, p.Z))], [.. indices]);
    }
}
