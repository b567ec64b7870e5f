/*
 * Draws the collector's panel and acts on its buttons in the same pass, from fields that the other
 * half of the class fills as codes are accepted. Start must have loaded the pictures first. Later
 * draws cover earlier ones, so the panel's ground comes first. Buttons mostly change a flag that
 * the rest of the pass or the next one reads.
 */
using System.Globalization;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Resources;
using Ombrel.Ui;

namespace Ombrel.Results;

/// <summary>The collector's GUI pass: the count, the last team's feedback, export, delete and its confirmation.</summary>
public sealed partial class ResultsCollector
{
    private static readonly Color4 PanelShade = Skins.Ink.WithAlpha(0.62f);

    /// <summary>
    /// Null until LoadPictures has run; the six are set together, so testing _close alone answers
    /// for the others.
    /// </summary>
    private Texture2D? _close;
    private Texture2D? _export;
    private Texture2D? _delete;
    private Texture2D? _yes;
    private Texture2D? _no;
    private Texture2D? _degrade;

    public override void OnGui(ImmediateGui gui)
    {
        gui.Skin = skin;
        if (ExportCourseCount == 0 || _close is null)
        {
            return;
        }

        var layout = ResultsLayout.For(gui.ScreenWidth, gui.ScreenHeight);
        // Fixed for the whole pass: closing the feedback further down changes the flag, but the
        // ground and the text drawn in this pass still agree.
        var listWrong = !HideFeedbackBool && MauvaisesReponses.Length > 0;
        if (listWrong)
        {
            // Under everything else: drawn over them, it would hide the count and the close button.
            gui.DrawTexture(layout.Panel, _degrade!);
        }
        else
        {
            // White labels must stay readable over a white printed page in the camera picture.
            gui.Fill(layout.Panel, PanelShade);
        }

        // This is the skin's own label style, so a change lasts for later labels until it is set
        // again.
        var label = skin.Label;
        label.Alignment = TextAnchor.UpperCenter;
        label.FontSize = layout.FontSize;
        gui.Label(layout.Count, ExportCourseCount.ToString(CultureInfo.InvariantCulture)
            + (French ? " équipe(s) sauvegardée(s)." : " team(s) saved(s)."));

        if (!HideFeedbackBool)
        {
            // The second skin serves the close button alone; the labels after it need the style
            // set above.
            gui.Skin = skin2;
            if (gui.Button(layout.Close, _close))
            {
                HideFeedbackBool = true;
            }

            gui.Skin = skin;
            if (!listWrong)
            {
                gui.Label(layout.Verdict, French ? "Bravo, toutes les réponses sont bonnes !" : "Well done ! all answers are right !");
            }
            else
            {
                gui.Label(layout.WrongTitle, French ? "Les questions suivantes ne sont pas correctes..." : "The following questions are not correct...");
                // "3 - 7 - " loses its last two characters, then the space left over, and shows as
                // "3 - 7".
                label.FontSize = layout.TitleFontSize;
                // Without the last " - ": a trailing space would pull the centred list off the middle.
                gui.Label(layout.Verdict, MauvaisesReponses[..^2].TrimEnd());
                label.FontSize = layout.FontSize;
            }
        }

        if (gui.Button(layout.Export, _export!))
        {
            Export();
        }

        if (gui.Button(layout.Delete, _delete!))
        {
            // Nothing is erased yet: this only opens the question, and Delete runs on the yes
            // button.
            ConfirmationEffacer = true;
            HideFeedbackBool = true;
        }

        if (ConfirmationEffacer)
        {
            gui.Label(layout.Message, French ? "Voulez-vous effacer les données scannées ?" : "Do you want to delete all data ?");
            if (gui.Button(layout.Confirm, _yes!))
            {
                Delete();
            }

            if (gui.Button(layout.Cancel, _no!))
            {
                ConfirmationEffacer = false;
            }
        }

        // At most one of these three shows, as they share one rectangle, and a fresh save comes
        // first.
        if (ShowScanOk)
        {
            gui.Label(layout.Message, French ? "Données sauvegardées !" : "Data saved !");
        }
        else if (ShowDejaSauvegardee && !ConfirmationEffacer)
        {
            gui.Label(layout.Message, French ? "Déjà sauvegardée" : "Already saved");
        }
        else if (ShowCollectionFull && !ConfirmationEffacer)
        {
            gui.Label(layout.Message, French ? "Collection pleine : exportez, puis effacez pour continuer."
                : "Collection full: export, then delete to go on.");
        }
    }

    /// <summary>
    /// Needs mylocale set beforehand. The language is read once here for pictures, but at each pass
    /// for labels.
    /// </summary>
    private void LoadPictures()
    {
        var pictures = Engine.Pictures;
        _close = pictures.Get("Close");
        _export = pictures.Get("Export");
        _delete = pictures.Get(French ? "Effacer" : "EffacerE");
        _yes = pictures.Get(French ? "CourseOui" : "CourseOuiE");
        _no = pictures.Get(French ? "CourseNon" : "CourseNonE");
        _degrade = pictures.Get("degrade");
    }
}
