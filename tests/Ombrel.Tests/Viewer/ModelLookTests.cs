/*
 * Checks two things done to a model after import: measuring its bounds and giving default colours
 * or a default texture to its materials. The tests build small object trees by hand in an empty
 * stage, call ModelBounds or ModelMaterials directly and read the result from the tree, without
 * stepping a frame. Quad supplies geometry with known corners for the bounds, while Renderer
 * supplies any drawable part where only the material matters.
 */
using System.Numerics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Resources;
using Ombrel.Tests.Support;
using Ombrel.Viewer;

namespace Ombrel.Tests.Viewer;

public sealed class ModelLookTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with an
    /// empty scene of its own.
    /// </summary>
    private readonly Scene _scene = TestApp.Stage().Engine.CurrentScene!;

    /// <summary>
    /// The box always includes the origin: a quad from y 2 to 3 still gets a minimum of 0, while
    /// one from −0.5 to 0.5 already contains it and is unchanged.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0.5f, -0.5f)]
    [InlineData(2f, 3f, 0f)]
    public void Bounds_hold_the_origin(float bottom, float top, float expectedMinY)
    {
        var model = Quad(_scene.CreateObject("model"), bottom, top);

        var bounds = ModelBounds.GetBounds(model);

        Assert.Equal(expectedMinY, bounds.Min.Y, 5);
        Assert.Equal(top, bounds.Max.Y, 5);
    }

    [Fact]
    public void Bounds_take_each_renderer_through_its_world_transform()
    {
        var root = _scene.CreateObject("root");
        root.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var child = Quad(root.AddChild("child"), 0f, 1f);
        child.Transform.LocalScale = new Vector3(2f);
        child.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        // Before the move the child covers x −2..0 and y −1..1, so it lands at x 8..10. The
        // expected minimum x is 0 and not 8 because the world origin is held in the box too.
        var bounds = ModelBounds.GetBounds(root);

        // The quad spans x −0.5..0.5, y 0..1; doubled, turned a quarter about z, moved 10 along x.
        Assert.Equal(new Vector3(0f, -1f, 0f), Round(bounds.Min));
        // Both corners are rounded because the quarter turn leaves tiny float errors that an exact
        // comparison would reject.
        Assert.Equal(new Vector3(10f, 1f, 0f), Round(bounds.Max));
        Assert.Equal(default, ModelBounds.GetBounds(null));
    }

    [Fact]
    public void The_palette_is_walked_across_all_renderers_and_starts_again()
    {
        // The root and b have no renderer and must use up no colour: if b took one, b1 would come
        // out green instead of red.
        var root = _scene.CreateObject("root");
        var a = Quad(root.AddChild("a"), 0f, 1f);
        a.AddChild("a1").Renderer = Renderer();
        var b = root.AddChild("b");
        b.AddChild("b1").Renderer = Renderer();
        b.AddChild("b2").Renderer = Renderer();
        root.AddChild("c").Renderer = Renderer();
        Color4[] palette = [Color4.FromRgb(0xFF0000), Color4.FromRgb(0x00FF00)];

        ModelMaterials.SetDftColorInAllMaterials(root, palette);

        var colours = root.SelfAndDescendants().Where(o => o.Renderer is not null).Select(o => o.Renderer!.Material.Color).ToList();
        Assert.Equal([palette[0], palette[1], palette[0], palette[1], palette[0]], colours);
    }

    [Fact]
    public void The_default_texture_goes_on_every_material_and_nothing_breaks_without_a_model_or_colours()
    {
        var root = Quad(_scene.CreateObject("root"), 0f, 1f);
        root.AddChild("child").Renderer = Renderer();
        var texture = new Texture2D("default", 2, 2);

        ModelMaterials.SetDftTextureInAllMaterials(root, texture);
        // An empty palette and a missing model must both pass quietly, and the white checked below
        // shows that the materials kept their colour.
        ModelMaterials.SetDftColorInAllMaterials(root, []);
        ModelMaterials.SetDftTextureInAllMaterials(null, texture);
        ModelMaterials.SetDftColorInAllMaterials(null, [Color4.Black]);

        Assert.All(root.SelfAndDescendants(), o => Assert.Same(texture, o.Renderer!.Material.MainTexture));
        Assert.All(root.SelfAndDescendants(), o => Assert.Equal(Color4.White, o.Renderer!.Material.Color));
    }

    /// <summary>
    /// Puts an upright rectangle, one unit wide and centred on x, on the given object and returns
    /// that object so calls can be chained. Its two triangles share the diagonal from corner 0 to
    /// corner 2.
    /// </summary>
    private static SceneObject Quad(SceneObject obj, float bottom, float top)
    {
        Vector3[] p = [new(-0.5f, bottom, 0), new(0.5f, bottom, 0), new(0.5f, top, 0), new(-0.5f, top, 0)];
        obj.Renderer = new MeshRenderer(new Mesh(p, [.. Enumerable.Repeat(Vector3.UnitZ, 4)], new Vector2[4], [0, 1, 2, 0, 2, 3]), new Material());
        return obj;
    }

    /// <summary>
    /// Each call makes a new material; with a shared one, a colour set on one part would show on
    /// the others.
    /// </summary>
    private static MeshRenderer Renderer() => new(Primitives.Plane(), new Material());

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
