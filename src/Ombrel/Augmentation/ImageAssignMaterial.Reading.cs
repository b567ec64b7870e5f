using System.Globalization;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Input;
using Ombrel.Platform.Resources;
using Ombrel.Resources;

namespace Ombrel.Augmentation;

/// <summary>
/// The reading view: a tap on the text page, book page or picture over the code lays it over the whole window at a
/// size a pupil reads, with the book's page buttons and its page number; a tap anywhere else or Escape goes back to
/// the camera. It shows what the code put on the plane, so it closes when the code is lost or another code loads.
/// </summary>
public sealed partial class ImageAssignMaterial
{
    /// <summary>The widest a text page gets, width over height: longer lines are hard to follow.</summary>
    public const float WidestReadingPage = 1.6f;

    private Texture2D? _close;

    public bool IsReading { get; private set; }

    /// <summary>Whether the plane shows a text page, a picture or a book page that can be read larger.</summary>
    private bool ShowsReadableContent =>
        Owner.ActiveInHierarchy && Opacity > 0.003f && (STMesh.Text.Length > 0 || Material.MainTexture is not null);

    public void CloseReading() => IsReading = false;

    /// <summary>
    /// Per frame, before the GUI pass: while the view is open, Escape and taps outside its buttons close it and are
    /// taken out of the frame's input, so the back button and the buttons under the view never see them.
    /// </summary>
    private void StepReading()
    {
        if (!IsReading)
        {
            return;
        }

        // A page turn that failed: the camera view says why, with its retry button.
        if (Failure is not null)
        {
            CloseReading();
            return;
        }

        var input = Engine.Input;
        if (input.TakeKeyPress("Escape"))
        {
            CloseReading();
        }

        // The arrow keys turn a book's pages, as its page buttons do.
        if (LivreActiveUI && input.TakeKeyPress("Left"))
        {
            TurnPage(forward: false);
        }
        else if (LivreActiveUI && input.TakeKeyPress("Right"))
        {
            TurnPage(forward: true);
        }

        var buttons = ReadingButtons(Engine.ScreenWidth, Engine.ScreenHeight);
        foreach (var up in input.Events.OfType<PointerUp>().Where(u => u.Button == PointerButton.Left).ToArray())
        {
            if (!buttons.Any(b => b.Contains(up.X, up.Y)))
            {
                input.Take(up);
                CloseReading();
            }
        }
    }

    /// <summary>The camera view's tap on the content, after its buttons have taken theirs.</summary>
    private void OpenReadingOnTap(ImmediateGui gui, GuiRect? onScreen, int w, int h)
    {
        if (onScreen is { } rect && ShowsReadableContent && gui.Tapped(rect, Math.Max(10f, Math.Min(w, h) * 0.02f)))
        {
            IsReading = true;
        }
    }

    /// <summary>The view's buttons that take a tap: the page buttons of a book and the sound's buttons.</summary>
    private List<GuiRect> ReadingButtons(int w, int h)
    {
        List<GuiRect> buttons = [];
        if (LivreActiveUI)
        {
            buttons.Add(PreviousPageRect(w, h));
            buttons.Add(NextPageRect(w, h));
        }

        if (MontrerIconeOuverture)
        {
            buttons.Add(NextPageRect(w, h));
            buttons.Add(PlayRect(w, h));
        }

        return buttons;
    }

    private static GuiRect PreviousPageRect(int w, int h) => new(0, h * 11 / 12, w * 1.5f / 12f, h / 12);

    private static GuiRect NextPageRect(int w, int h) => new(w * 10.5f / 12f, h * 11 / 12, w * 1.5f / 12f, h / 12);

    /// <summary>Where the view lays the content: inside margins, below its close mark and above the button row.</summary>
    public static GuiRect ReadingArea(int w, int h)
    {
        var margin = MathF.Round(Math.Max(12f, Math.Min(w, h) * 0.04f));
        var top = margin + CloseSide(h) + (margin / 2f);
        var bottom = (h * 11 / 12) - (margin / 2f);
        return new GuiRect(margin, top, w - (2 * margin), Math.Max(1f, bottom - top));
    }

    private static float CloseSide(int h) => MathF.Round(h / 12f * 0.7f);

    /// <summary>The largest rectangle of the given width-to-height ratio centred in <paramref name="area"/>.</summary>
    public static GuiRect Fit(GuiRect area, float aspect)
    {
        var width = Math.Min(area.Width, area.Height * aspect);
        var height = width / aspect;
        return new GuiRect(area.X + ((area.Width - width) / 2f), area.Y + ((area.Height - height) / 2f), width, height);
    }

    /// <summary>Where the view shows the content now, or null when it shows nothing.</summary>
    public GuiRect? ReadingPage(int w, int h)
    {
        var area = ReadingArea(w, h);
        if (STMesh.Text.Length > 0)
        {
            // The text is fitted to the page as tall as the window allows, so more room means larger letters; the
            // page then ends a little below its last line rather than run on blank.
            var tallest = Fit(area, Math.Min(WidestReadingPage, area.Width / area.Height));
            var (_, layout) = STMesh.ScreenLayout(Engine.Services.TextMeasurer, tallest);
            var needed = (layout.Height + (2 * TextPage.Margin * tallest.Width / TextPage.ReferenceWidth)) * 1.08f;
            var height = Math.Clamp(needed, tallest.Width / WidestReadingPage, tallest.Height);
            return tallest with { Y = area.Y + ((area.Height - height) / 2f), Height = height };
        }

        return Material.MainTexture is { Width: > 0, Height: > 0 } picture ? Fit(area, (float)picture.Width / picture.Height) : null;
    }

    private void DrawReading(ImmediateGui gui, int w, int h)
    {
        gui.Color = Color4.White;
        gui.Fill(new GuiRect(0, 0, w, h), Palette.Night.WithAlpha(0.9f));
        if (ReadingPage(w, h) is { } page)
        {
            gui.Fill(new GuiRect(page.X + 4, page.Y + 6, page.Width, page.Height), Palette.Shadow);
            if (STMesh.Text.Length > 0)
            {
                gui.Fill(page, Palette.Paper);
                STMesh.Draw(gui, page, Engine.Services.TextMeasurer);
            }
            else
            {
                // A paper edge, so that a dark picture still stands out from the dimmed camera.
                var edge = Math.Max(2f, MathF.Round(Math.Min(w, h) / 240f));
                gui.Fill(new GuiRect(page.X - edge, page.Y - edge, page.Width + (2 * edge), page.Height + (2 * edge)), Palette.Paper);
                gui.DrawTexture(page, Material.MainTexture!);
            }
        }

        _close ??= Engine.Pictures.Get("Close");
        var side = CloseSide(h);
        var margin = ReadingArea(w, h).X;
        gui.DrawTexture(new GuiRect(w - margin - side, margin, side, side), _close, ScaleMode.ScaleToFit);

        gui.Skin = skin2;
        gui.Color = Color4.White;
        DrawPageButtons(gui, w, h);
        DrawSoundControls(gui, ReadingPage(w, h), w, h);
    }

    /// <summary>The book's page buttons and, between them, "page/pages", in the camera view and the reading view.</summary>
    private void DrawPageButtons(ImmediateGui gui, int w, int h)
    {
        if (!LivreActiveUI && !_pageTurning)
        {
            return;
        }

        var row = PreviousPageRect(w, h);
        var style = gui.Skin.Label.Clone();
        style.Alignment = TextAnchor.MiddleCenter;
        style.FontSize = Math.Max(14, GuiScale.FontSize(h, 15));
        style.TextColor = Color4.White;
        var label = new GuiRect(w * 0.35f, row.Y, w * 0.3f, row.Height);
        gui.Fill(label with { X = (w / 2f) - (style.FontSize * 2f), Width = style.FontSize * 4f, Y = row.Y + (row.Height * 0.2f), Height = row.Height * 0.6f }, Palette.Night.WithAlpha(0.55f));
        gui.Label(label, PageNumber, style);

        if (!LivreActiveUI)
        {
            return;
        }

        if (gui.Button(row, _previous!))
        {
            TurnPage(forward: false);
        }
        else if (gui.Button(NextPageRect(w, h), _next!))
        {
            TurnPage(forward: true);
        }
    }

    /// <summary>"2/5": the page on show and the book's number of pages.</summary>
    public string PageNumber => LivreIndice.ToString(CultureInfo.InvariantCulture) + "/" + DiaporamaStatus.ToString(CultureInfo.InvariantCulture);
}
