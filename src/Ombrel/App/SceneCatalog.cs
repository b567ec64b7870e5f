using Ombrel.Models;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Media;
using Ombrel.Scan;
using Ombrel.Ui;

namespace Ombrel.App;

/// <summary>Every scene of the app by name, with the objects and behaviours it starts with.</summary>
public static class SceneCatalog
{
    public static readonly string[] Names =
        ["Menu", "HelloARQRCode", "HelloARQRCodeWide", "DemoLoader", "Tresor", "Course", "RedirectDYS", "QCM", "VR", "Demo"];

    public static SceneRegistry Create(AppSettings settings, ScanKit scan)
    {
        var scenes = new SceneRegistry();
        scenes.Add("HelloARQRCode", scene => ScanScene.Build(scene, settings, scan));
        scenes.Add("HelloARQRCodeWide", scene => ScanScene.Build(scene, settings, scan));
        scenes.Add("Menu", scene =>
        {
            scene.CreateObject("Menu").AddBehaviour(new Menu(settings, Skins.Light("skin"), Skins.Light("skin2"), Skins.Light("skin3")));
        });
        scenes.Add("DemoLoader", scene =>
        {
            scene.CreateObject("Loader").AddBehaviour(new MuseLoader());
        });
        scenes.Add("VR", scene => ViewerScene.Build(scene, settings, new SilentAudioSource()));
        scenes.Add("RedirectDYS", scene =>
        {
            scene.CreateObject("RedirectDYS").AddBehaviour(new RedirectDYS(settings, Skins.Light("skin")));
        });

        foreach (var name in Names.Where(n => !scenes.Contains(n)))
        {
            scenes.Add(name, scene => Placeholder(scene));
        }

        return scenes;
    }

    /// <summary>A screen whose own work is still to come: its name and the way back.</summary>
    private static void Placeholder(Scene scene)
    {
        var obj = scene.CreateObject(scene.Name);
        obj.AddBehaviour(new PlaceholderScreen());
        obj.AddBehaviour(new retour(Skins.Light("skin")));
    }

    private sealed class PlaceholderScreen : Behaviour
    {
        public override void OnGui(ImmediateGui gui)
        {
            gui.DrawTexture(new GuiRect(0, 0, gui.ScreenWidth, gui.ScreenHeight), Engine.Pictures.Get("degrade"));
            var label = gui.Skin.Label;
            label.Alignment = TextAnchor.MiddleCenter;
            label.FontSize = GuiScale.FontSize(gui.ScreenHeight, 16);
            gui.Label(new GuiRect(0, 0, gui.ScreenWidth, gui.ScreenHeight), Scene.Name);
        }
    }
}
