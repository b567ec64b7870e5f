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
        DrawNotes(gui, w, h);

        gui.Skin = skin2;
        gui.Color = Color4.White;
        DrawSoundControls(gui, onScreen, w, h);
        DrawPageButtons(gui, w, h);

        if (QCMSimpleActif && QuestionButton(gui, h))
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

    /// <summary>The question's button keeps its phone proportions: across a landscape window it would run off the bottom.</summary>
    private bool QuestionButton(ImmediateGui gui, int h)
    {
        gui.UsePortraitColumn();
        var cw = gui.ScreenWidth;
        var pressed = gui.Button(new GuiRect(cw * 2f / 12f, h * 9.5f / 12f, cw * 8 / 12, cw * 2 / 12), _question!);
        gui.UseWholeWindow();
        return pressed;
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

        if (RetryButton.Draw(gui, new GuiRect(panel.X + (panelW * 0.25f), panel.Y + (lineH * 1.05f), panelW * 0.5f, lineH * 0.9f), french, GuiScale.FontSize(h, 12)))
        {
            Retry();
        }
    }

    /// <summary>
    /// A line for each part of the content that did not arrive, high on the screen: the bottom row and the question
    /// button are taken, and the desk's hint sits just under the corner buttons.
    /// </summary>
    private void DrawNotes(ImmediateGui gui, int w, int h)
    {
        if (_notes.Count == 0)
        {
            return;
        }

        var top = Scan.DeskHint.Band(w, h).Bottom + 8f;
        var height = h * 0.7f / 12f * _notes.Count;
        // No wider than on a phone: a landscape window's full width would spread one short line thin.
        var width = Math.Min(w * 8f / 12f, h * 0.6f);
        InkPanel.Draw(gui, new GuiRect((w - width) / 2f, top, width, height), string.Join("\n", _notes), GuiScale.FontSize(h, 10));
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
