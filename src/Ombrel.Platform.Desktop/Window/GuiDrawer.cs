/*
 * Turns a finished list of GUI commands into raylib calls, each painted over the ones before it.
 * Draw picks a branch by command type; buttons, labels and text fields share the background,
 * picture and text helpers, while a toggle builds its own switch and rich text arrives already
 * laid out. Textures and fonts are borrowed from the cache and font set passed in, which load them
 * on first use, so drawing must happen on the thread that owns the window. Nothing is remembered
 * between calls: the caret's blink comes from the frame number.
 */
using System.Numerics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Text;
using Raylib_cs;

namespace Ombrel.Platform.Desktop.Window;

/// <summary>Draws a GUI pass's draw list with raylib, in order.</summary>
internal sealed class GuiDrawer(GpuCache gpu, FontSet fonts)
{
    // Buttons are pills, like the drawn pictures; panels and fields keep gentler corners.
    private const float ButtonRoundness = 0.6f;
    /// <summary>
    /// raylib reads roundness as a share of half the shorter side: on a box 40 high, 0.25 gives a
    /// radius of 5 and the buttons' 0.6 gives 12.
    /// </summary>
    private const float PanelRoundness = 0.25f;

    public void Draw(IReadOnlyList<GuiCommand> list, long frame)
    {
        foreach (var command in list)
        {
            // 0.003 is less than one step of an 8-bit alpha (1/255 is about 0.0039). Skipping also
            // bypasses the texture lookup, so a picture left faded out ages in the cache and is
            // uploaded again when it returns.
            if (command.Color.A <= 0.003f)
            {
                continue;
            }

            switch (command)
            {
                case FillCommand f:
                    Raylib.DrawRectangleRec(ToRect(f.Rect), SceneDrawer.ToColor(f.Color));
                    break;
                case PictureCommand p:
                    // Cover may reach past the command's rect, so only ScaleAndCrop passes a clip;
                    // a mode other than the two named stretches the picture to the rect.
                    DrawPicture(p.Texture, p.Mode == ScaleMode.ScaleToFit ? p.Rect.Fit(p.Texture.Aspect) : p.Mode == ScaleMode.ScaleAndCrop ? p.Rect.Cover(p.Texture.Aspect) : p.Rect, p.Color, p.Mode == ScaleMode.ScaleAndCrop ? p.Rect : null);
                    break;
                case ButtonCommand b:
                    DrawBackground(b.Rect, b.Style, b.Color, ButtonRoundness);
                    if (b.Texture is { } t)
                    {
                        DrawPicture(t, b.Rect.Fit(t.Aspect), b.Color, null);
                    }

                    if (b.Caption is { Length: > 0 } caption)
                    {
                        DrawText(b.Rect, caption, b.Style, b.Color);
                    }

                    break;
                case LabelCommand l:
                    DrawBackground(l.Rect, l.Style, l.Color);
                    DrawText(l.Rect, l.Text, l.Style, l.Color);
                    break;
                case RichTextCommand rt:
                    DrawRichText(rt);
                    break;
                case ToggleCommand toggle:
                    DrawToggle(toggle);
                    break;
                case TextFieldCommand tf:
                    DrawBackground(tf.Rect, tf.Style, tf.Color);
                    // Shown for frames 0 to 29, hidden for 30 to 59, and so on. It is joined to
                    // the text, so it wraps and aligns with it.
                    var caret = tf.Focused && frame / 30 % 2 == 0 ? "|" : "";
                    DrawText(tf.Rect, tf.Text + caret, tf.Style, tf.Color);
                    break;
            }
        }
    }

    /// <summary>The label on the left of the row, the switch on its right: a pill whose knob sits right when on.</summary>
    private void DrawToggle(ToggleCommand toggle)
    {
        var r = toggle.Rect;
        // The width limit keeps the track within 0.6 of the row: a 300 × 40 row gives 28 by 50.4,
        // a 60 × 40 row gives 20 by 36.
        var trackHeight = Math.Min(r.Height * 0.7f, r.Width / 3f);
        var trackWidth = trackHeight * 1.8f;
        var track = new GuiRect(r.Right - trackWidth, r.Y + ((r.Height - trackHeight) / 2f), trackWidth, trackHeight);
        var on = Color4.FromRgb(0x1E9E8A);
        var off = Color4.FromRgb(0x9AA5B1);
        var fill = toggle.IsOn ? on : off;
        var tint = toggle.Color;
        Raylib.DrawRectangleRounded(ToRect(track), 1f, 16, SceneDrawer.ToColor(new Color4(fill.R * tint.R, fill.G * tint.G, fill.B * tint.B, tint.A)));
        var knobRadius = trackHeight * 0.4f;
        // The knob shares its centre with the pill's round end, leaving a tenth of the track's
        // height as a rim.
        var knobX = toggle.IsOn ? track.Right - (trackHeight / 2f) : track.X + (trackHeight / 2f);
        Raylib.DrawCircleV(new Vector2(knobX, track.Y + (trackHeight / 2f)), knobRadius, SceneDrawer.ToColor(Color4.White.WithAlpha(tint.A)));
        DrawText(new GuiRect(r.X, r.Y, Math.Max(1, r.Width - trackWidth - (trackHeight / 2f)), r.Height), toggle.Label, toggle.Style, tint);
    }

    private void DrawPicture(Resources.Texture2D picture, GuiRect dest, Color4 tint, GuiRect? clip)
    {
        if (gpu.Texture(picture) is not { } tex)
        {
            return;
        }

        if (clip is { } c)
        {
            // EndScissorMode switches clipping off altogether rather than restoring an earlier
            // area, so this cannot nest inside another scissor.
            Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)c.Width, (int)c.Height);
        }

        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), ToRect(dest), Vector2.Zero, 0f, SceneDrawer.ToColor(tint));
        if (clip is not null)
        {
            Raylib.EndScissorMode();
        }
    }

    private void DrawBackground(GuiRect rect, GuiStyle style, Color4 tint, float roundness = PanelRoundness)
    {
        if (style.BackgroundColor.A > 0f)
        {
            var c = style.BackgroundColor;
            var color = SceneDrawer.ToColor(new Color4(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
            Raylib.DrawRectangleRounded(ToRect(rect), roundness, 12, color);
        }

        if (style.Background is { } bg)
        {
            DrawPicture(bg, rect, tint, null);
        }
    }

    /// <summary>Below this, labels are hard for a child to read, whatever a small window's layout asks for.</summary>
    public const int MinimumFontSize = 14;

    private void DrawText(GuiRect rect, string text, GuiStyle style, Color4 tint)
    {
        // An unset size (0 or less) becomes 16, 10 is raised to 14, and 20 stays.
        var size = Math.Max(MinimumFontSize, style.FontSize > 0 ? style.FontSize : 16);
        var inner = new GuiRect(rect.X + style.Padding, rect.Y + style.Padding, Math.Max(1, rect.Width - (2 * style.Padding)), Math.Max(1, rect.Height - (2 * style.Padding)));
        var lines = TextLayout.Wrap(text, inner.Width, size, style.Font, fonts, style.WordWrap);
        var font = fonts.Get(style.Font, size);
        var lineHeight = ((ITextMeasurer)fonts).LineHeight(size);
        var blockHeight = lines.Count * lineHeight;
        // Relies on the enum's numeric order, three columns to a row from the top left: 5 gives
        // column 2 and row 1, so right and middle.
        var column = (int)style.Alignment % 3;
        var row = (int)style.Alignment / 3;
        var y = row switch
        {
            0 => inner.Y,
            1 => inner.Y + ((inner.Height - blockHeight) / 2f),
            _ => inner.Bottom - blockHeight,
        };
        var c = style.TextColor;
        var color = SceneDrawer.ToColor(new Color4(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
        foreach (var line in lines)
        {
            var w = fonts.Width(line, size, style.Font);
            var x = column switch
            {
                0 => inner.X,
                1 => inner.X + ((inner.Width - w) / 2f),
                _ => inner.Right - w,
            };
            // Only the drawn position is rounded; y keeps its fraction so errors don't add up.
            // Steps of 18.4 from 0 land on 0, 18 and 37.
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0f, color);
            y += lineHeight;
        }
    }

    private void DrawRichText(RichTextCommand command)
    {
        var tint = command.Color;
        foreach (var run in command.Layout.Runs)
        {
            // The runs' places were fixed by the layout, so the minimum label size is not applied
            // here: enlarging a run would make it overlap its neighbours.
            var size = Math.Max(1, (int)MathF.Round(run.Size * command.Scale));
            var c = run.Color;
            var position = new Vector2(MathF.Round(command.Rect.X + (run.X * command.Scale)), MathF.Round(command.Rect.Y + (run.Y * command.Scale)));
            Raylib.DrawTextEx(fonts.Get(run.Font, size), run.Text, position, size, 0f, SceneDrawer.ToColor(new Color4(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A)));
        }
    }

    private static Rectangle ToRect(GuiRect r) => new(r.X, r.Y, r.Width, r.Height);
}
