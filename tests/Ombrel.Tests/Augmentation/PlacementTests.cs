/*
 * Pins down the geometry that puts content on a printed code. The rotation, position and mesh
 * tests call PlacementFrame directly and look at where the picture's top, right and face end up.
 * The scale and placement tests take a real ImageAssignMaterial from a TestApp, feed it
 * descriptors and textures, and read back the plane's scale and transform. Book page arithmetic is
 * checked on static methods, without an app.
 */
using System.Numerics;
using Ombrel.Augmentation;
using Ombrel.Platform.Resources;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Augmentation;

public class PlacementTests
{
    private static Vector3 Turn(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>
    /// Compares by distance with a small tolerance, since rotated vectors seldom land on exact unit
    /// values.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    // The picture's directions on the display plane's mesh: top towards +z, right towards −x, face +y.
    private static readonly Vector3 PictureTop = Vector3.UnitZ;
    private static readonly Vector3 PictureRight = -Vector3.UnitX;

    [Fact]
    public void Default_rotation_shows_the_picture_upright_on_the_page_as_the_code_is_printed()
    {
        // The half turn about y makes up for the mesh's own layout: its top goes from +z to -z and
        // its right from -x to +x, while the face stays up.
        var q = PlacementFrame.Rotation(0, 180, 0);
        Near(Vector3.UnitY, Turn(q, Vector3.UnitY));
        Near(-Vector3.UnitZ, Turn(q, PictureTop)); // the code's top edge is −z in the tracker's frame
        Near(Vector3.UnitX, Turn(q, PictureRight));
    }

    [Fact]
    public void Tilting_by_90_about_x_stands_the_picture_up_facing_a_reader_at_the_bottom_edge()
    {
        var q = PlacementFrame.Rotation(90, 180, 0);
        Near(Vector3.UnitZ, Turn(q, Vector3.UnitY));
        Near(Vector3.UnitY, Turn(q, PictureTop));
        Near(Vector3.UnitX, Turn(q, PictureRight));
    }

    /// <summary>
    /// Only z changes sign, because the top of the page lies towards -z.
    /// </summary>
    [Fact]
    public void Authored_positions_are_code_sides_right_up_and_towards_the_top_of_the_page() =>
        Assert.Equal(new Vector3(1.1f, 0.2f, -0.5f), PlacementFrame.Position(1.1f, 0.2f, 0.5f));

    [Fact]
    public void Display_plane_maps_the_picture_top_left_to_the_far_right_corner_of_its_top_face()
    {
        var mesh = PlacementFrame.DisplayPlaneMesh();
        // Texture coordinate (0, 0) is the picture's top left. As right runs towards -x, left is
        // at +x, hence the corner where x and z are both 0.5.
        var topLeft = Enumerable.Range(0, mesh.Positions.Length).Single(i => mesh.Normals[i] == Vector3.UnitY && mesh.Uvs[i] == Vector2.Zero);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), mesh.Positions[topLeft]);
    }

    /// <summary>
    /// For 1024 by 512 and a PosC of 2, the height is the shorter side and gets z = 2, so x = 2 *
    /// 1024 / 512 = 4.
    /// </summary>
    [Theory]
    [InlineData(1024, 512, 2f, 4f, 2f)]
    [InlineData(512, 1024, 2f, 2f, 4f)]
    [InlineData(300, 300, 1.5f, 1.5f, 1.5f)]
    public void Plane_takes_the_picture_proportions_with_its_shorter_side_PosC_long(int w, int h, float posC, float x, float z)
    {
        var screen = Screen();
        screen.PosC = posC;
        screen.ShowImage(new Texture2D("picture", w, h), new Descriptor(""));
        SamplePresentationTests.AssertScale(new Vector3(x, posC * ImageAssignMaterial.Thickness, z), screen.PlaneScale);

        var kept = screen.PlaneScale;
        // With the rat tag the texture is swapped but the plane keeps its scale, although a 10 by
        // 90 picture has quite different proportions.
        screen.ShowImage(new Texture2D("other", 10, 90), new Descriptor("<rat>"));
        Assert.Equal(kept, screen.PlaneScale);
        Assert.Equal("other", screen.Owner.Renderer!.Material.MainTexture!.Name);
    }

    [Fact]
    public void Placement_group_applies_its_defaults_and_the_text_page_is_one_and_six_tenths_as_wide()
    {
        var screen = Screen();
        // PosC, PosU, PosV and PosW are absent, so their defaults of 1, 0, 180 and 0 apply. Tra 40
        // is read as 0.4, and PosZ -1 comes out as z = 1.
        screen.ApplyPlacement(new Descriptor("<PosX>0.5</PosX><PosY>0</PosY><PosZ>-1</PosZ><Tra>40</Tra>"));
        Assert.Equal((1f, 0f, 180f, 0f, 0.4f), (screen.PosC, screen.PosU, screen.PosV, screen.PosW, screen.TransObjectif));
        Assert.Equal(new Vector3(0.5f, 0, 1f), screen.Transform.LocalPosition);
        screen.ShowTextPage(new Descriptor("<texte>Bonjour</texte>"));
        SamplePresentationTests.AssertScale(new Vector3(1.6f, ImageAssignMaterial.Thickness, 1f), screen.PlaneScale);
    }

    /// <summary>
    /// A page number outside the book leads to page 1 going forward and to the last page going
    /// back. With a page count of zero both directions give 1.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1, 2)]
    [InlineData(1, 3, 2, 3)]
    [InlineData(2, 3, 3, 1)]
    [InlineData(1, 1, 1, 1)]
    [InlineData(0, 3, 1, 3)]
    [InlineData(5, 3, 1, 3)]
    [InlineData(2, 0, 1, 1)]
    public void Book_pages_wrap_around_both_ways_and_come_back_from_beyond_the_book(int page, int pages, int next, int previous)
    {
        Assert.Equal(next, ImageAssignMaterial.NextPage(page, pages));
        Assert.Equal(previous, ImageAssignMaterial.PreviousPage(page, pages));
    }

    /// <summary>
    /// Builds a new app for each call; a frame has to run before the scene and its behaviours can
    /// be looked up.
    /// </summary>
    private static ImageAssignMaterial Screen()
    {
        var app = new TestApp("HelloARQRCode");
        app.Host.RunFrame();
        return app.Engine.CurrentScene!.BehavioursOf<ImageAssignMaterial>().Single();
    }
}
