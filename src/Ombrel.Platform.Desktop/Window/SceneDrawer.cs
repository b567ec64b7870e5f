/*
 * Draws one frame of a scene in layers: clear colour, camera picture, opaque meshes, transparent
 * meshes from far to near, texts standing in the scene, and last the texts laid flat over the
 * picture. Draw gathers the visible objects once into a shared list that the mesh pass and both
 * text passes read. Each mesh passes through DrawMesh, which culls it, picks a level of detail and
 * fills in the one shared material. The drawer needs an open window from construction to disposal,
 * because it holds shaders and a texture on the GPU.
 */
using System.Numerics;
using Ombrel.Platform.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Raylib_cs.Material;

namespace Ombrel.Platform.Desktop.Window;

/// <summary>Draws a scene: the camera picture behind, then opaque and transparent meshes, then scene texts.</summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    /// <summary>
    /// The cache and the fonts are lent by WindowHost, which disposes them itself after this
    /// drawer.
    /// </summary>
    private readonly GpuCache _gpu;
    private readonly FontSet _fonts;
    private readonly WorldTextDrawer _worldTexts;
    private readonly Shader _lit;
    private readonly int _sunLoc;
    private readonly int _ambientLoc;
    private readonly Shader _unlit;
    private readonly Shader _yuyv;
    private readonly int _pictureSizeLoc;
    private readonly CoarserLevels _coarser = new();

    // The objects shown this frame, gathered in one walk of the scene for meshes and both kinds of text.
    private readonly List<SceneObject> _shown = [];
    /// <summary>
    /// Reused for every mesh: DrawMesh and DrawTextured each set shader, texture and colour before
    /// drawing. Any further property set in one must be set in the other too, or it carries over to
    /// the next draw.
    /// </summary>
    private Material _material;
    /// <summary>
    /// The height of the picture being drawn, kept by Draw so that DrawMesh can turn lengths into
    /// pixels.
    /// </summary>
    private int _height;
    /// <summary>
    /// Stands in when a material has no texture or the cache gives none: white times the material's
    /// colour leaves that colour unchanged.
    /// </summary>
    private Texture2D _white;

    public SceneDrawer(GpuCache gpu, FontSet fonts)
    {
        _gpu = gpu;
        _fonts = fonts;
        _worldTexts = new WorldTextDrawer(fonts);
        _lit = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        // DrawMesh uploads the model and normal matrices to the locations held in this table.
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_lit, "matModel");
        _lit.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(_lit, "matNormal");
        _sunLoc = Raylib.GetShaderLocation(_lit, "sunDirection");
        _ambientLoc = Raylib.GetShaderLocation(_lit, "ambient");
        _yuyv = Raylib.LoadShaderFromMemory(null, YuyvShader.Fragment);
        _pictureSizeLoc = Raylib.GetShaderLocation(_yuyv, "pictureSize");
        _material = Raylib.LoadMaterialDefault();
        // Taken before any draw replaces the material's shader. It is raylib's own default shader,
        // so Dispose leaves it alone.
        _unlit = _material.Shader;
        var img = Raylib.GenImageColor(2, 2, Color.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public void Draw(Scene scene, int width, int height)
    {
        Raylib.ClearBackground(ToColor(scene.ClearColor));
        DrawBackground(scene, width, height);

        var camera = ToCamera(scene.Camera);
        // The lower bound of 1 keeps a window of zero height from causing a division by zero.
        var view = new ViewVolume(camera, (float)width / Math.Max(1, height));
        _height = height;
        _shown.Clear();
        _shown.AddRange(scene.AllObjects().Where(o => o.ActiveInHierarchy && o.VisibleInHierarchy));
        // World matrices are read once here, and the list is made at once; the two queries below
        // only filter it when their loops run.
        var items = _shown
            .Where(o => o.Renderer is not null)
            .Select(o => (Obj: o, World: o.Transform.WorldMatrix))
            .ToList();
        var opaque = items.Where(i => !i.Obj.Renderer!.Material.IsTransparent);
        // Blending mixes with what is already drawn, so the farthest goes first. Squared distances
        // keep the same order: objects 5 and 2 away compare as 25 and 4. The distance is to the
        // object's origin, not to the middle of its mesh.
        var transparent = items.Where(i => i.Obj.Renderer!.Material.IsTransparent)
            .OrderByDescending(i => Vector3.DistanceSquared(i.World.Translation, camera.Position));

        // Texts written in the scene are laid out into textures before the 3D pass begins.
        var worldTexts = _worldTexts.Prepare(_shown);
        Raylib.BeginMode3D(camera);
        var sun = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));
        var ambient = Math.Clamp(scene.AmbientLight, 0f, 1f);
        // A uniform keeps its value in the shader program, so setting both once per frame serves
        // all lit meshes.
        Raylib.SetShaderValue(_lit, _sunLoc, &sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _ambientLoc, &ambient, ShaderUniformDataType.Float);
        foreach (var item in opaque)
        {
            DrawMesh(scene, item.Obj, item.World, view);
        }

        Raylib.BeginBlendMode(BlendMode.Alpha);
        foreach (var item in transparent)
        {
            // An invisible mesh would still write depth and hide what is drawn behind it later.
            // The limit lies below one byte step of alpha (1/255 ≈ 0.0039), so the faintest byte
            // value still draws.
            if (item.Obj.Renderer!.Material.Color.A > 0.003f)
            {
                DrawMesh(scene, item.Obj, item.World, view);
            }
        }

        foreach (var (world, texture) in worldTexts)
        {
            DrawTextured(texture, world);
        }

        Raylib.EndBlendMode();
        Raylib.EndMode3D();
        // Drawn after the 3D mode has ended, so these texts are not hidden by meshes in front of
        // them.
        DrawTexts(camera, width, height);
    }

    /// <summary>
    /// Must run before the window closes, while the GPU context still exists.
    /// </summary>
    public void Dispose()
    {
        _worldTexts.Dispose();
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_yuyv);
        Raylib.UnloadTexture(_white);
    }

    /// <summary>
    /// Without a picture, or without a texture for it, the clear colour stays as the background.
    /// </summary>
    private void DrawBackground(Scene scene, int width, int height)
    {
        if (scene.Background is not { } bg || _gpu.Texture(bg) is not { } tex)
        {
            return;
        }

        // Fill the window without distortion: scale to cover, crop the overflow. The source is in the GPU
        // texture's own texels (half as many across for YUYV).
        var dest = new Gui.GuiRect(0, 0, width, height).Cover(bg.Aspect);
        // A negative source width makes raylib flip the picture left to right.
        var src = new Rectangle(0, 0, scene.MirrorBackground ? -tex.Width : tex.Width, tex.Height);
        var yuyv = bg.Layout == Resources.TextureLayout.Yuyv;
        if (yuyv)
        {
            // The shader is given the picture's own size, not the texture's: a YUYV picture 640
            // wide is held in a texture 320 texels wide.
            var size = new Vector2(bg.Width, bg.Height);
            Raylib.BeginShaderMode(_yuyv);
            Raylib.SetShaderValue(_yuyv, _pictureSizeLoc, &size, ShaderUniformDataType.Vec2);
        }

        Raylib.DrawTexturePro(tex, src, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, Color.White);
        if (yuyv)
        {
            Raylib.EndShaderMode();
        }
    }

    private void DrawMesh(Scene scene, SceneObject obj, Matrix4x4 world, ViewVolume view)
    {
        var renderer = obj.Renderer!;
        var (mesh, centre, radius, firstCell) = _gpu.Mesh(renderer.Mesh);
        var worldCentre = Vector3.Transform(centre, world);
        // The sphere grows by the most stretched axis so that it still encloses the mesh: a radius
        // of 2 under a scale of (1, 3, 1) becomes 6.
        var worldRadius = radius * ViewVolume.LargestScale(world);
        if (!view.MaySee(worldCentre, worldRadius))
        {
            // Behind the camera or outside the view: the GPU would only clip it away, at the cost of its vertices.
            return;
        }

        // A mesh with no coarser copies is reported on each draw, dense or not. For example, a
        // cell 0.01 long under a 60° field of view on a picture 1080 high looks about 4.7 pixels
        // wide at distance 2, which is not dense, and about 2.3 at distance 4, which is within the
        // limit of 3.
        if (renderer.Mesh.Coarser.Count == 0)
        {
            // Dense for its size on screen: its first coarser copy would be drawn in its place.
            _coarser.Consider(obj, world, dense: view.PixelsAcross(firstCell * ViewVolume.LargestScale(world), worldCentre, _height) <= ViewVolume.MaxCellPixels);
        }
        else
        {
            var detail = view.Detail(renderer.Mesh, world, _height);
            if (detail != renderer.Mesh)
            {
                // Only the GPU mesh is swapped; culling has already been decided with the full
                // mesh's bounds.
                mesh = _gpu.Mesh(detail).Mesh;
            }
        }

        var mat = renderer.Material;
        var tex = mat.MainTexture is { } t ? _gpu.Texture(t) : null;
        // Both the material and the scene must ask for light; either one alone gives the unlit
        // shader.
        _material.Shader = mat.Lit && scene.Lit ? _lit : _unlit;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? _white;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(mat.Color);
        if (renderer.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        // System.Numerics matrices are row-vector; raylib takes column-vector ones.
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
        // Culling is global state, so it is restored here; otherwise later meshes would show their
        // back faces too.
        if (renderer.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// Draws a text's texture on the shared unit quad, which the world matrix has already scaled to
    /// the text's size. The tint is white because the ink's colour is already in the texture.
    /// </summary>
    private void DrawTextured(Texture2D texture, Matrix4x4 world)
    {
        _material.Shader = _unlit;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        Raylib.DrawMesh(_gpu.Mesh(WorldTextDrawer.QuadMesh).Mesh, _material, Matrix4x4.Transpose(world));
    }

    /// <summary>
    /// Handles only texts without a line height; those with one are drawn as quads in the 3D pass.
    /// Their size follows the window's height and not the distance to the camera.
    /// </summary>
    private void DrawTexts(Camera3D camera, int width, int height)
    {
        foreach (var obj in _shown.Where(o => o.Text is { Text.Length: > 0, LineHeight: null }))
        {
            var text = obj.Text!;
            var world = obj.Transform.WorldPosition;
            var toObj = world - camera.Position;
            // A point behind the camera would still project to some place on the screen, so it is
            // skipped.
            if (Vector3.Dot(toObj, camera.Target - camera.Position) <= 0f)
            {
                continue;
            }

            var screen = Raylib.GetWorldToScreenEx(world, camera, width, height);
            // Font sizes are relative to a picture 480 high: size 20 becomes 40 pixels at a height
            // of 960.
            var size = (int)Math.Round(height / 480f * text.FontSize);
            var font = _fonts.Get(text.Font, size);
            var lines = text.Text.Split('\n');
            // Centres the block on the projected point: three lines of 40 pixels start 60 above
            // it. Each line is then centred by its own measured width.
            var y = screen.Y - (lines.Length * size / 2f);
            foreach (var line in lines)
            {
                var m = Raylib.MeasureTextEx(font, line, size, 0);
                Raylib.DrawTextEx(font, line, new Vector2(screen.X - (m.X / 2f), y), size, 0, ToColor(text.Color));
                y += size;
            }
        }
    }

    private static Camera3D ToCamera(SceneCamera cam)
    {
        // A view matrix that cannot be inverted falls through to the camera's position, target and
        // up.
        if (cam.ViewOverride is { } view && Matrix4x4.Invert(view, out var toWorld))
        {
            // Rows of the inverse view are the camera's axes in the world; it looks down its -z.
            var position = toWorld.Translation;
            var forward = -new Vector3(toWorld.M31, toWorld.M32, toWorld.M33);
            var up = new Vector3(toWorld.M21, toWorld.M22, toWorld.M23);
            return new Camera3D(position, position + forward, up, cam.FieldOfView, CameraProjection.Perspective);
        }

        return new Camera3D(cam.Position, cam.Target, cam.Up, cam.FieldOfView, CameraProjection.Perspective);
    }

    internal static Color ToColor(Color4 c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }
}
