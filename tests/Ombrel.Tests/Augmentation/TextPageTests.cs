/*
 * Checks when TextPage.ScreenLayout reuses a layout: the same object must come back while the page
 * rectangle moves slightly, and a new one after a larger resize or a text change. A reused layout
 * must still fit the inner rectangle returned beside it.
 */
using Ombrel.Augmentation;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Text;

namespace Ombrel.Tests.Augmentation;

public class TextPageTests
{
    private static readonly FixedWidthMeasurer Metrics = new();

    [Fact]
    public void The_screen_layout_is_kept_while_a_tracked_page_wobbles_and_redone_when_it_really_changes()
    {
        var page = new TextPage { Text = "<b>Les volcans</b> sont des montagnes qui crachent de la lave." };
        var (inner, first) = page.ScreenLayout(Metrics, new GuiRect(10, 10, 400, 250));
        Assert.True(first.Width <= inner.Width);

        foreach (var wobble in new[] { -3f, 2f, -7f, 5f })
        {
            // Widths run from 393 to 403 around the first 400, and each answer is compared with
            // the first layout, not the previous one.
            var (_, again) = page.ScreenLayout(Metrics, new GuiRect(10 + wobble, 10, 400 + wobble, 250 + (wobble * 0.625f)));
            Assert.Same(first, again);
        }

        var (widerInner, wider) = page.ScreenLayout(Metrics, new GuiRect(10, 10, 480, 300));
        Assert.NotSame(first, wider);
        Assert.True(wider.Width <= widerInner.Width);

        // The rectangle stays the same, so only the new text can cause the new layout.
        page.Text = "Autre texte";
        Assert.NotSame(wider, page.ScreenLayout(Metrics, new GuiRect(10, 10, 480, 300)).Layout);
    }

    [Fact]
    public void No_line_runs_past_the_page_at_any_width_the_slack_allows()
    {
        var page = new TextPage { Text = string.Concat(Enumerable.Repeat("magma ", 60)) };
        // This layout, made at width 500, is the one the narrower pages below may get back.
        page.ScreenLayout(Metrics, new GuiRect(0, 0, 500, 312));
        for (var w = 500f; w >= 480f; w -= 1f)
        {
            var (inner, layout) = page.ScreenLayout(Metrics, new GuiRect(0, 0, w, w * 0.625f));
            // A line's trailing blank is not drawn.
            Assert.All(layout.Runs, r => Assert.True(r.X + Metrics.Width(r.Text.TrimEnd(), r.Size, r.Font) <= inner.Width + 1e-3f, $"{r.Text} at {w}"));
        }
    }
}
