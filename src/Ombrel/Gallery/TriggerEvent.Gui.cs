/*
 * Draws the zone's buttons and turns presses into state that the rest of the class acts on.
 * Nothing appears until OnTriggerStay sets SuperTrigger, and the play button also waits for Update
 * to read SoundAddress. An answer sets the feedback flags, read further down the same pass; play
 * starts LoadSon.
 */
using System.Globalization;
using Ombrel.Platform.Gui;
using Ombrel.Ui;

namespace Ombrel.Gallery;

/// <summary>A zone's controls, drawn only while the body is inside it: answers A to D, right/wrong, play/pause.</summary>
public sealed partial class TriggerEvent
{
    public override void OnGui(ImmediateGui gui)
    {
        if (!SuperTrigger || Zone == 0)
        {
            return;
        }

        var w = gui.ScreenWidth;
        var h = gui.ScreenHeight;
        gui.Skin = skin;
        var (question, right) = QuestionOf(Zone);
        tempbonnerep = right;
        if (question.Length > 0)
        {
            var answers = new[] { TexA, TexB, TexC, TexD };
            for (var k = 1; k <= 4; k++)
            {
                if (answers[k - 1] is { } picture && gui.Button(new GuiRect(w * 2 * k / 12, h / 12, w / 6, w / 6), picture))
                {
                    Answer(k);
                }
            }
        }

        var feedback = new GuiRect((w / 2) - (w / 6), h / 4, w / 3, h / 3);
        if (showVrai && Vrai is not null && gui.Button(feedback, Vrai))
        {
            CacherVraiFaux();
        }

        if (showFaux && Faux is not null && gui.Button(feedback, Faux))
        {
            CacherVraiFaux();
        }

        // "RIEN" (4 characters) and an empty address fall short, so those zones get no play
        // button.
        if (SoundAddress.Length > 5)
        {
            PlayPause(gui, w, h);
        }
    }

    private void Answer(int k)
    {
        // With "2" as the right answer only button B matches; an empty one matches no button.
        var isRight = tempbonnerep == k.ToString(CultureInfo.InvariantCulture);
        showVrai = isRight;
        showFaux = !isRight;
        Invoke(nameof(CacherVraiFaux), 2f);
    }

    private void PlayPause(ImmediateGui gui, int w, int h)
    {
        if (SoundProblem is { } problem)
        {
            InkPanel.Draw(gui, new GuiRect(w / 8, h * 9.6f / 12f, w * 6 / 8, h * 1.1f / 12f), problem, GuiScale.FontSize(h, 11));
        }

        if (Pause is null || !gui.Button(new GuiRect(w * 5.25f / 12f, h * 11 / 12, w * 1.5f / 12f, h / 12), Pause))
        {
            return;
        }

        // Raised before LoadSon copies it, so a download pending from an earlier press finds
        // another number and ends unplayed.
        _round++;
        SoundProblem = null;
        // Already true while the sound downloads, so a press then cancels it.
        if (StatutBoutonPLayPause)
        {
            Pause = Play23;
            audio.Stop();
            StatutBoutonPLayPause = false;
        }
        else
        {
            Pause = PauseTexture;
            StatutBoutonPLayPause = true;
            StartRoutine(LoadSon());
        }
    }
}
