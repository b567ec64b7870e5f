using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Ui;

namespace Ombrel.Augmentation;

/// <summary>The screen's GUI pass: the text page over the plane, then the open-sound, page and question buttons.</summary>
public sealed partial class ImageAssignMaterial
{
    public override void OnGui(ImmediateGui gui)
    {
        var w = gui.ScreenWidth;
        var h = gui.ScreenHeight;
        if (IsReading)
        {
            DrawReading(gui, w, h);
            return;
        }

        var onScreen = ShowsReadableContent ? PlaneOnScreen.Rect(Scene.Camera, Transform.WorldMatrix, w, h) : null;
        DrawTextPage(gui, onScreen);
        DrawFailure(gui, w, h);
        DrawSoundMissing(gui, w, h);

        gui.Skin = skin2;
        gui.Color = Color4.White;
        DrawSoundControls(gui, onScreen, w, h);
        DrawPageButtons(gui, w, h);

        if (QCMSimpleActif && gui.Button(new GuiRect(w * 2f / 12f, h * 9.5f / 12f, w * 8 / 12, w * 2 / 12), _question!))
        {
            var prefs = Engine.Prefs;
            string[] values = [Question, Rep1, Rep2, Rep3, Rep4, BonneRep];
            for (var i = 0; i < QuizKeys.Length; i++)
            {
                prefs.SetString(QuizKeys[i], values[i]);
            }

            Engine.LoadScene("QCM");
            prefs.SetInt(PrefKeys.LivreIndice, LivreIndice);
        }

        OpenReadingOnTap(gui, onScreen, w, h);
    }

    /// <summary>
    /// Why the content could not be shown, on the code (its centre, where the content would have been), with a
    /// retry button where a retry can help. Where no code is tracked, in the middle of the screen.
    /// </summary>
    private void DrawFailure(ImmediateGui gui, int w, int h)
    {
        if (Failure is not { } failure)
        {
            return;
        }

        var french = Engine.Device.LanguageName == "French";
        var centre = Owner.Parent is { Visible: true } target
            ? PlaneOnScreen.Project(Scene.Camera, target.Transform.WorldPosition, w, h)
            : null;
        var (cx, cy) = centre is { } c ? (c.X, c.Y) : (w / 2f, h / 2f);
        var panelW = Math.Min(w * 0.8f, h * 0.5f);
        var lineH = h / 13f;
        var retry = failure.CanRetry();
        var panelH = retry ? lineH * 2.2f : lineH * 1.1f;
        var panel = new GuiRect(Math.Clamp(cx - (panelW / 2f), 0, w - panelW), Math.Clamp(cy - (panelH / 2f), 0, h - panelH), panelW, panelH);
        InkPanel.Fill(gui, panel, 0.92f);
        var style = InkPanel.TextStyle(gui, GuiScale.FontSize(h, 14));
        gui.Label(new GuiRect(panel.X, panel.Y + (lineH * 0.05f), panel.Width, lineH), failure.Message(french), style);
        if (!retry)
        {
            return;
        }

        var button = gui.Skin.Button.Clone();
        button.FontSize = GuiScale.FontSize(h, 12);
        button.BackgroundColor = Resources.Palette.Teal;
        if (gui.Button(new GuiRect(panel.X + (panelW * 0.25f), panel.Y + (lineH * 1.05f), panelW * 0.5f, lineH * 0.9f), french ? "Réessayer" : "Retry", button))
        {
            Retry();
        }
    }

    /// <summary>A line at the bottom, between the corner buttons: the content shows, its sound does not.</summary>
    private void DrawSoundMissing(ImmediateGui gui, int w, int h)
    {
        if (!SoundMissing)
        {
            return;
        }

        var rect = new GuiRect(w * 2 / 12, h * 11.15f / 12f, w * 8 / 12, h * 0.7f / 12f);
        gui.Color = Color4.White;
        gui.Fill(rect, Skins.Ink.WithAlpha(0.85f));
        var style = gui.Skin.Label.Clone();
        style.Alignment = TextAnchor.MiddleCenter;
        style.FontSize = GuiScale.FontSize(h, 10);
        style.TextColor = Color4.White;
        gui.Label(rect, Engine.Device.LanguageName == "French" ? "Le son n’a pas pu être chargé." : "This sound could not be loaded.", style);
    }

    /// <summary>The rich text of a text page, drawn where the plane lies on screen and faded with it.</summary>
    private void DrawTextPage(ImmediateGui gui, GuiRect? onScreen)
    {
        if (STMesh.Text.Length > 0 && onScreen is { } page)
        {
            gui.Color = Color4.White.WithAlpha(Math.Min(1f, Opacity));
            STMesh.Draw(gui, page, Engine.Services.TextMeasurer);
            gui.Color = Color4.White;
        }
    }
}
