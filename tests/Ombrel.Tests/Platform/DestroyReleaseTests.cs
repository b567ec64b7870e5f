/*
 * Checks when the engine lets go of what objects hold, using two scenes that start empty.
 * Behaviours record their end in a list, and engine.Released names the meshes and textures a host
 * may free. Frame runs Tick and then EndFrame; the second test calls the two apart, because
 * Released has to be read between them.
 */
using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Resources;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Platform;

/// <summary>What a destroyed object, or an ended scene, stops holding: its behaviours, and what hosts keep of its meshes and textures.</summary>
public class DestroyReleaseTests
{
    [Fact]
    public void A_destroyed_objects_behaviours_leave_the_scene_at_the_frame_end_and_free_what_they_hold_once()
    {
        var engine = Engine();
        var scene = engine.CurrentScene!;
        var model = scene.CreateObject("model");
        var part = model.AddChild("part");
        var ends = new List<string>();
        model.AddBehaviour(new Holder("model", ends));
        part.AddBehaviour(new Holder("part", ends));
        var keeper = scene.CreateObject("keeper").AddBehaviour(new Holder("keeper", ends));
        Frame(engine);

        model.Destroy();
        // Destroy defers the ending: OnSceneEnd has not run yet and comes with the end of the next
        // frame, parent before child.
        Assert.Empty(ends);
        Frame(engine);
        Assert.Equal(["model", "part"], ends);
        Assert.Equal([keeper], scene.BehavioursOf<Holder>());

        engine.LoadScene("Other");
        Frame(engine);
        // The list is never cleared, so a second call for "model" or "part" would show here as a
        // repeated name.
        Assert.Equal(["model", "part", "keeper"], ends);
    }

    [Fact]
    public void The_frame_names_the_meshes_and_textures_of_destroyed_objects_and_of_an_ended_scene_until_its_end()
    {
        var engine = Engine();
        var scene = engine.CurrentScene!;
        var (root, rootMesh, rootTexture) = Drawn(scene.CreateObject("model"));
        var (_, childMesh, childTexture) = Drawn(root.AddChild("part"));
        var (_, keptMesh, keptTexture) = Drawn(scene.CreateObject("kept"));

        // The frame stays open after Tick, so the lists can be read before EndFrame empties them.
        engine.Tick(1 / 60f, [], 540, 960);
        root.Destroy();
        Assert.Equal([rootMesh, childMesh], engine.Released.Meshes);
        Assert.Equal([rootTexture, childTexture], engine.Released.Textures);
        engine.EndFrame();
        Assert.Empty(engine.Released.Meshes);

        // A scene that ends lets go of everything it still held, for the next frame's host to free.
        engine.LoadScene("Other");
        engine.Tick(1 / 60f, [], 540, 960);
        engine.EndFrame();
        // The scene changes inside EndFrame, after that frame's own lists are emptied. What the
        // old scene held is therefore listed through the following frame.
        Assert.Equal([keptMesh], engine.Released.Meshes);
        Assert.Equal([keptTexture], engine.Released.Textures);
        Frame(engine);
        Assert.Empty(engine.Released.Textures);
    }

    private static (SceneObject Obj, Mesh Mesh, Texture2D Texture) Drawn(SceneObject obj)
    {
        // 2 × 2 pixels at four bytes each make the 16 bytes.
        var texture = new Texture2D(obj.Name, 2, 2, new byte[16]);
        obj.Renderer = new MeshRenderer(Primitives.Box(), new Material { MainTexture = texture });
        return (obj, obj.Renderer.Mesh, texture);
    }

    private static GameEngine Engine()
    {
        var scenes = new SceneRegistry();
        scenes.Add("Stage", _ => { });
        scenes.Add("Other", _ => { });
        var engine = Composition.Engine(Composition.Services(new DebugLog(), new TestDevice(), TestApp.Http), scenes);
        engine.Start("Stage");
        return engine;
    }

    private static void Frame(GameEngine engine)
    {
        engine.Tick(1 / 60f, [], 540, 960);
        engine.EndFrame();
    }

    /// <summary>
    /// The same hook, OnSceneEnd, reports both a destroyed object and an ended scene.
    /// </summary>
    private sealed class Holder(string name, List<string> ends) : Behaviour
    {
        public override void OnSceneEnd() => ends.Add(name);
    }
}
