using Ombrel.Navigation;
using Ombrel.Platform.Gui;
using Ombrel.Ui;

namespace Ombrel.Viewer;

/// <summary>The viewer's buttons: feedback pictures, back, and the question in its four states.</summary>
public sealed partial class VR
{
    public override void OnGui(ImmediateGui gui)
    {
        var h = gui.ScreenHeight;
        gui.Skin = skin;

        // The model fills the window; the way back stays in its corner, and the other buttons keep their phone
        // proportions in a centred column.
        var column = (int)Math.Min(gui.ScreenWidth, h * 9f / 16f);
        var back = gui.BackButton(new GuiRect(0, 0, Math.Max(retour.MinimumSide, (int)(column * 1.5f / 12f)), Math.Max(retour.MinimumSide, h / 12)),
            icoback ?? Engine.Pictures.Get("backinblack"));
        gui.UsePortraitColumn();
        var w = gui.ScreenWidth;
        var feedback = new GuiRect((w / 2) - (w / 6), h / 4, w / 3, h / 3);
        if (showVrai && Vrai is not null && gui.Button(feedback, Vrai))
        {
            CacherVraiFaux();
        }

        if (showFaux && Faux is not null && gui.Button(feedback, Faux))
        {
            CacherVraiFaux();
        }

        if (back)
        {
            Engine.LoadScene("HelloARQRCode");
        }

        QuizPass(gui, w, h, gui.WindowWidth);
        DrawPanel(gui, w, h, QCMText.Text.Length > 0 ? QCMText.Text : Problem);
        if (CanRetry && QCMText.Text.Length == 0)
        {
            DrawRetry(gui, w, h);
        }
    }

    /// <summary>Under the panel: the viewer opened again, which fetches the model anew.</summary>
    private void DrawRetry(ImmediateGui gui, int w, int h)
    {
        if (RetryButton.Draw(gui, new GuiRect(w * 4 / 12, h * 3.8f / 12f, w * 4 / 12, h * 0.8f / 12f), French, GuiScale.FontSize(h, 12)))
        {
            Engine.LoadScene("VR");
        }
    }

    private void QuizPass(ImmediateGui gui, int w, int h, int windowWidth)
    {
        var clear = BelowJoysticks(windowWidth, h);
        switch (QCMSimpleActif)
        {
            case 1:
                QCMText.Text = "";
                if (AFFQuestion is not null && gui.Button(new GuiRect(w * 2 / 12, Math.Max(h * 9.5f / 12f, clear), w * 8 / 12, w * 2 / 12), AFFQuestion))
                {
                    QCMSimpleActif = 2;
                }

                break;
            case 2:
                QCMText.Text = Question + "\n- A : " + Rep1 + "\n- B : " + Rep2 + "\n- C : " + Rep3 + "\n- D : " + Rep4;
                QCMSimpleActif = 3;
                break;
            case 3:
                var side = w * 2 / 12;
                var answers = new[] { TexA, TexB, TexC, TexD };
                for (var n = 1; n <= 4; n++)
                {
                    if (answers[n - 1] is { } picture && gui.Button(new GuiRect(w * 2 * n / 12, Math.Max(h * 10 / 12, clear), side, side), picture))
                    {
                        Answer(n);
                    }
                }

                break;
        }
    }

    /// <summary>
    /// The first row clear of the joysticks' rings. In a phone-shaped window the rings end above the question's row;
    /// in a square one they reach into it.
    /// </summary>
    private float BelowJoysticks(int windowWidth, int h) =>
        Joysticks.Select(j => j.Layout(windowWidth, h)).Select(l => l.Centre.Y + l.Radius + 6f).DefaultIfEmpty(0f).Max();

    private void Answer(int n)
    {
        var right = BonneRep == n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        showVrai = right;
        showFaux = !right;
        Invoke(nameof(CacherVraiFaux), 2f);
        if (right)
        {
            QCMSimpleActif = 1;
            QCMText.Text = "";
        }
    }

    /// <summary>The question (or why there is no model) on a dark panel under the back button, easy to read over the sky.</summary>
    private static void DrawPanel(ImmediateGui gui, int w, int h, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var rect = new GuiRect(w / 24, h * 1.2f / 12f, w * 22 / 24, h * 2.4f / 12f);
        InkPanel.Fill(gui, rect);
        var style = InkPanel.TextStyle(gui, GuiScale.FontSize(h, 11), TextAnchor.MiddleLeft);
        style.Padding = w / 30f;
        gui.Label(rect, text, style);
    }
}
