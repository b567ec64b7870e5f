/*
 * Maps each scene name to a function that fills an empty scene with its objects and behaviours.
 * Create registers these functions in a SceneRegistry, which Composition hands to the engine.
 * Larger scenes are built by their own Build methods, and the small ones are put together here.
 * The settings and the scan kit are captured by the functions and shared between scenes, while the
 * behaviours are created anew on each call.
 */
using Ombrel.Augmentation;
using Ombrel.Chest;
using Ombrel.Gallery;
using Ombrel.MainMenu;
using Ombrel.Navigation;
using Ombrel.Notice;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Media;
using Ombrel.Race;
using Ombrel.Scan;
using Ombrel.SoundTest;
using Ombrel.Ui;
using Ombrel.Viewer;

namespace Ombrel.App;

/// <summary>Every scene of the app by name, with the objects and behaviours it starts with.</summary>
public static class SceneCatalog
{
    /// <summary>
    /// The command line checks --scene against this list and the help prints it in this order, so a
    /// scene registered below but missing here cannot be chosen at launch.
    /// </summary>
    public static readonly string[] Names =
        ["Menu", "HelloARQRCode", "HelloARQRCodeWide", "DemoLoader", "Tresor", "Course", "RedirectDYS", "QCM", "VR", "Demo", "SoundTest"];

    public static SceneRegistry Create(AppSettings settings, ScanKit scan)
    {
        var scenes = new SceneRegistry();
        // Both scan names share one builder, so a change to AugmentedScan affects the two scenes
        // alike.
        scenes.Add("HelloARQRCode", scene => AugmentedScan(scene, settings, scan));
        scenes.Add("HelloARQRCodeWide", scene => AugmentedScan(scene, settings, scan));
        scenes.Add("Menu", scene =>
        {
            scene.CreateObject("Menu").AddBehaviour(new Menu(settings, Skins.Light("skin"), Skins.Light("skin2"), Skins.Light("skin3")));
        });
        scenes.Add("DemoLoader", scene =>
        {
            scene.CreateObject("Loader").AddBehaviour(new MuseLoader());
        });
        scenes.Add("VR", scene => ViewerScene.Build(scene, settings, scene.CreateAudioSource()));
        scenes.Add("RedirectDYS", scene =>
        {
            scene.CreateObject("RedirectDYS").AddBehaviour(new RedirectDYS(settings, Skins.Light("skin")));
        });
        scenes.Add("QCM", scene =>
        {
            scene.CreateObject("QCM").AddBehaviour(new QCM(Skins.Light("skin")));
        });
        scenes.Add("SoundTest", scene => SoundTest(scene, settings));

        // Quiz race.
        scenes.Add("Course", scene =>
        {
            scene.CreateObject("Course").AddBehaviour(new Course(settings, new QrEncoder(), Skins.Light("skin")));
        });

        // The treasure chest.
        scenes.Add("Tresor", scene => TresorScene.Build(scene, TresorScene.ModelFolder));

        // The museum gallery and its sound zones.
        scenes.Add("Demo", scene => GalleryScene.Build(scene, settings));

        // Gives a placeholder to a listed name that has no builder, so a name accepted by --scene
        // can be opened. It has to stay after the other Add calls, because Contains sees only what
        // is registered by then. Adding inside the loop is allowed since it walks Names and not
        // the registry.
        foreach (var name in Names.Where(n => !scenes.Contains(n)))
        {
            scenes.Add(name, scene => Placeholder(scene));
        }

        return scenes;
    }

    /// <summary>The scan screen with the augmentation and the video surface hung under its tracked code.</summary>
    private static void AugmentedScan(Scene scene, AppSettings settings, ScanKit scan)
    {
        // The scan scene comes first, because the two layers below attach to the tracked code it
        // sets up.
        ScanScene.Build(scene, settings, scan);
        AugmentationLayer.AddTo(scene, new AugmentContext { Settings = settings, Skin = Skins.Light("skin2"), Audio = scene.CreateAudioSource(), Models = new InPlaceModelLoader() });
        VideoLayer.AddTo(scene, Skins.Light("skin4"));
    }

    /// <summary>The sound test, reached from the information page: the sample sound on a page of its own.</summary>
    private static void SoundTest(Scene scene, AppSettings settings)
    {
        var obj = scene.CreateObject("testson");
        // The sample sound is read when the scene is built, so it includes an address that the
        // embedded box filled in at launch. The behaviour is kept in a variable because the panel
        // needs it.
        var test = obj.AddBehaviour(new testson(settings.SampleSound, scene.CreateAudioSource()));
        obj.AddBehaviour(new SoundTestPanel(test, Skins.Light("skin")));
        obj.AddBehaviour(new retour(Skins.Light("skin")));
    }

    /// <summary>A screen whose own work is still to come: its name and the way back.</summary>
    private static void Placeholder(Scene scene)
    {
        // The object takes the scene's own name, so one builder serves several placeholder scenes.
        var obj = scene.CreateObject(scene.Name);
        obj.AddBehaviour(new PlaceholderScreen());
        obj.AddBehaviour(new retour(Skins.Light("skin")));
    }

    private sealed class PlaceholderScreen : Behaviour
    {
        /// <summary>
        /// Draws in call order: the background covers the screen first and the name goes over it;
        /// swapped, the picture would hide the text.
        /// </summary>
        public override void OnGui(ImmediateGui gui)
        {
            gui.DrawTexture(new GuiRect(0, 0, gui.ScreenWidth, gui.ScreenHeight), Engine.Pictures.Get("degrade"));
            // These values are set on the skin's own label style, which gui.Label then draws with,
            // so they must be set before that call. The font size is worked out from the screen
            // height at each draw and so follows a resized window.
            var label = gui.Skin.Label;
            label.Alignment = TextAnchor.MiddleCenter;
            label.FontSize = GuiScale.FontSize(gui.ScreenHeight, 16);
            gui.Label(new GuiRect(0, 0, gui.ScreenWidth, gui.ScreenHeight), Scene.Name);
        }
    }
}
