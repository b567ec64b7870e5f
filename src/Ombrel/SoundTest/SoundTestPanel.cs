using Ombrel.Augmentation;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Ui;

namespace Ombrel.SoundTest;

/// <summary>The sound test's page: what the test is doing, and the play, pause and stop buttons of `testson`.</summary>
public sealed class SoundTestPanel(testson test, GuiSkin skin) : Behaviour
{
    public override void OnGui(ImmediateGui gui)
    {
        var french = Engine.Device.LanguageName == "French";
        var pictures = Engine.Pictures;
        gui.Skin = skin;
        gui.Color = Color4.White;
        gui.DrawTexture(new GuiRect(0, 0, gui.ScreenWidth, gui.ScreenHeight), pictures.Get("degrade"));
        // A wide window gets the phone page in a centred column: three buttons a third of the window wide would
        // fill a desktop screen.
        gui.UsePortraitColumn();
        var w = gui.ScreenWidth;
        var h = gui.ScreenHeight;

        var title = skin.Label.Clone();
        title.Alignment = TextAnchor.MiddleCenter;
        title.FontSize = GuiScale.FontSize(h, 20);
        title.Font = "bold";
        gui.Label(new GuiRect(0, h * 2 / 12, w, h / 12), french ? "Test du son" : "Sound test", title);

        var status = title.Clone();
        status.Font = "regular";
        status.FontSize = GuiScale.FontSize(h, 11);
        gui.Label(new GuiRect(w / 12, h * 3 / 12, w * 10 / 12, h * 2 / 12), Status(french), status);

        if (test.Request is { IsDone: true, Succeeded: false } failed && LoadFailures.Of(failed).CanRetry()
            && RetryButton.Draw(gui, new GuiRect(w * 4 / 12, h * 5.05f / 12f, w * 4 / 12, h * 0.75f / 12f), french, GuiScale.FontSize(h, 10)))
        {
            Engine.LoadScene(Scene.Name);
        }

        var side = w * 2 / 12;
        var y = h * 6 / 12;
        if (gui.Button(new GuiRect(w * 2 / 12, y, side, side), pictures.Get("play23")))
        {
            test.playAudio();
        }

        if (gui.Button(new GuiRect(w * 5 / 12, y, side, side), pictures.Get("pause")))
        {
            test.pauseAudio();
        }

        // The same size as the round play and pause pictures beside it.
        var stop = new GuiRect((w * 8 / 12) + (side / 10), y + (side / 10), side * 8 / 10, side * 8 / 10);
        var caption = skin.Button.Clone();
        caption.FontSize = GuiScale.FontSize(h, 10);
        caption.BackgroundColor = Resources.Palette.OrangeDeep;
        if (gui.Button(stop, french ? "Arrêt" : "Stop", caption))
        {
            test.stopAudio();
        }
    }

    /// <summary>The line under the title: progress, then whether the sound plays, or why it cannot.</summary>
    private string Status(bool french)
    {
        if (test.Request is not { } request || !request.IsDone)
        {
            var kb = (test.Request?.BytesReceived ?? 0) / 1024;
            return (french ? "Téléchargement du son… " : "Downloading the sound… ") + kb + (french ? " Ko" : " KB");
        }

        if (!test.Ready)
        {
            var why = request.Succeeded ? (french ? "ce n’est pas un son" : "not a sound") : LoadFailures.Of(request).Message(french);
            return (french ? "Le son n’a pas pu être chargé : " : "The sound could not be loaded: ") + char.ToLowerInvariant(why[0]) + why[1..];
        }

        return test.AudioSource.IsPlaying ? (french ? "Lecture en cours" : "Playing") : (french ? "Son prêt, à l’arrêt" : "Ready, not playing");
    }
}
