using Ombrel.App;
using Ombrel.Gallery;
using Ombrel.Platform.Controls;
using Ombrel.Tests.Box;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Gallery;

/// <summary>The gallery scene in the headless host over the test box, opened with a descriptor under `VRParam`.</summary>
internal static class GalleryRun
{
    public static string Sample { get; } = File.ReadAllText(Path.Combine(BoxFixture.RepositoryContent, "codes", "OMB-musee.txt"));

    public static (TestApp App, GalleryScene.Objects Scene) Open(BoxFixture box, string descriptor, string language = "French", bool waitForPictures = true)
    {
        var settings = new AppSettings { AuthoringServer = box.BaseAddress, MainSite = box.BaseAddress };
        var app = new TestApp("Menu", language, settings: settings);
        app.Prefs.SetString(PrefKeys.VRParam, descriptor);
        app.Engine.LoadScene("Demo");
        // The scene opens at the end of this frame; its behaviours start in the next.
        app.Host.RunFrames(2);
        var scene = Objects(app);
        if (waitForPictures)
        {
            var slots = scene.Frames.Where(f => descriptor.Contains("<li" + f.Slot + ">", StringComparison.Ordinal)).ToList();
            app.RunUntil(() => slots.All(f => f.Loaded), "the frames' pictures");
        }

        Assert.Empty(app.Engine.Faults);
        return (app, scene);
    }

    public static Museum Frame(this GalleryScene.Objects scene, int slot) => scene.Frames.Single(f => f.Slot == slot);

    public static TriggerEvent Zone(this GalleryScene.Objects scene, int n) => scene.Zones.Single(z => z.Zone == n);

    /// <summary>The objects that the scene built, found again in the running scene.</summary>
    private static GalleryScene.Objects Objects(TestApp app)
    {
        var scene = app.Engine.CurrentScene!;
        return new GalleryScene.Objects(
            [.. scene.BehavioursOf<Museum>()],
            [.. scene.BehavioursOf<TriggerEvent>()],
            scene.BehavioursOf<MuseumColor>().Single(),
            scene.BehavioursOf<FirstPersonWalker>().Single(),
            scene.BehavioursOf<Joystick>().First(),
            scene.BehavioursOf<Joystick>().Last());
    }
}
