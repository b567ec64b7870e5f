using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;

namespace Ombrel.Augmentation;

/// <summary>The screen's GUI pass: the text page over the plane, then the open-sound, page and question buttons.</summary>
public sealed partial class ImageAssignMaterial
{
    public override void OnGui(ImmediateGui gui)
    {
        var w = gui.ScreenWidth;
        var h = gui.ScreenHeight;
        DrawTextPage(gui, w, h);

        gui.Skin = skin2;
        gui.Color = Color4.White;
        if (MontrerIconeOuverture && gui.Button(new GuiRect(w * 10.5f / 12f, h * 11 / 12, w * 1.5f / 12f, h / 12), _share!))
        {
            Engine.Device.OpenUrl(URLduSonAOuvrir);
        }

        if (LivreActiveUI)
        {
            if (gui.Button(new GuiRect(0, h * 11 / 12, w * 1.5f / 12f, h / 12), _previous!))
            {
                TurnPage(forward: false);
            }
            else if (gui.Button(new GuiRect(w * 10.5f / 12f, h * 11 / 12, w * 1.5f / 12f, h / 12), _next!))
            {
                TurnPage(forward: true);
            }
        }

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
    }

    /// <summary>The rich text of a text page, drawn where the plane lies on screen and faded with it.</summary>
    private void DrawTextPage(ImmediateGui gui, int w, int h)
    {
        if (STMesh.Text.Length == 0 || !Owner.ActiveInHierarchy || Opacity <= 0.003f)
        {
            return;
        }

        if (PlaneOnScreen.Rect(Scene.Camera, Transform.WorldMatrix, w, h) is { } page)
        {
            gui.Color = Color4.White.WithAlpha(Math.Min(1f, Opacity));
            STMesh.Draw(gui, page, Engine.Services.TextMeasurer);
            gui.Color = Color4.White;
        }
    }
}
