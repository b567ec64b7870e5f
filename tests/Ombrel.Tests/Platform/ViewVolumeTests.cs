using System.Numerics;
using Ombrel.Platform.Desktop.Window;
using Raylib_cs;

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
}
