/*
 * Builds a texture from a recipe. Paint picks a scale, makes a canvas for this one call, lets the
 * Layouts method for the recipe's kind draw on it, and reads the pixels back at the recipe's size.
 * Layouts work in picture pixels, mostly as fractions of the width or height, and the canvas
 * applies the scale. They paint from back to front: shadow, body, then glyph and text. The fonts
 * are shared between calls and freed by Dispose, so dispose of the painter after the last Paint.
 */
using Ombrel.Platform.Engine;
using Ombrel.Platform.Resources;
using Ombrel.Platform.Text;

namespace Ombrel.Platform.Desktop.Pictures;

/// <summary>
/// Paints a <see cref="PictureRecipe"/> into an RGBA texture on the CPU with Raylib's image functions: no window
/// or GL context needed. Small pictures are painted at twice their size and reduced, which smooths the edges of
/// discs and strokes; large ones are painted at their size (the reduction would cost more than it shows).
/// </summary>
public sealed class RaylibPicturePainter : IDisposable
{
    /// <summary>
    /// Counted in final picture pixels, before doubling: 1000 x 800 is still doubled, 1280 x 720
    /// (921,600) is not. Doubling means four times as many pixels to paint.
    /// </summary>
    private const int SupersampleBelowPixels = 800_000;

    private readonly PictureFonts _fonts;

    /// <param name="fontFolder">Folder holding the DejaVu Sans faces (regular and bold).</param>
    public RaylibPicturePainter(string fontFolder)
    {
        // Throws when a font file is missing, so the failure shows up here and not at the first
        // picture with text.
        _fonts = new PictureFonts(fontFolder);
    }

    public Texture2D Paint(PictureRecipe recipe)
    {
        var scale = recipe.Width * recipe.Height <= SupersampleBelowPixels ? 2f : 1f;
        // These two kinds hold only a plain fill or soft gradients over the whole picture, with no
        // edges for the doubling to smooth.
        if (recipe.Kind is PictureKind.Solid or PictureKind.Backdrop)
        {
            scale = 1f;
        }

        // Starts as the fill colour at alpha 0, so whatever a layout leaves unpainted stays
        // see-through in the texture. The using frees the image even when the switch throws.
        using var canvas = new PictureCanvas(recipe.Width, recipe.Height, scale, recipe.Fill.WithAlpha(0f));
        var draw = new Layouts(canvas, recipe, _fonts);
        switch (recipe.Kind)
        {
            case PictureKind.Solid:
                canvas.FillRect(0, 0, recipe.Width, recipe.Height, recipe.Fill);
                break;
            case PictureKind.Backdrop:
                draw.Backdrop();
                break;
            case PictureKind.CaptionButton:
                draw.CaptionButton();
                break;
            case PictureKind.IconButton:
                draw.IconButton();
                break;
            case PictureKind.Badge:
                draw.Badge();
                break;
            case PictureKind.LetterTile:
                draw.LetterTile();
                break;
            case PictureKind.StoreBadge:
                draw.StoreBadge();
                break;
            case PictureKind.TitleCard:
                draw.TitleCard();
                break;
            case PictureKind.InfoCard:
                draw.InfoCard();
                break;
            case PictureKind.BannerText:
                draw.BannerText();
                break;
            case PictureKind.Placeholder:
                draw.Placeholder();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(recipe), recipe.Kind, "No layout for this kind of picture.");
        }

        // ToRgba does the reduction; at scale 1 the sizes already match and it only copies.
        return new Texture2D(recipe.Name, recipe.Width, recipe.Height, canvas.ToRgba(recipe.Width, recipe.Height));
    }

    public void Dispose() => _fonts.Dispose();

    /// <summary>One layout per kind of picture, in picture pixels.</summary>
    private readonly record struct Layouts(PictureCanvas Canvas, PictureRecipe R, PictureFonts Fonts)
    {
        private float W => R.Width;

        private float H => R.Height;

        private Color4 Top => Lighten(R.Fill, 0.12f);

        /// <summary>
        /// Without a second colour the gradient ends on the fill itself, so a raised surface still
        /// runs from the lighter Top down to it.
        /// </summary>
        private Color4 Bottom => R.FillEnd ?? R.Fill;

        public void Backdrop()
        {
            Canvas.GradientRoundRect(0, 0, W, H, 0, R.Fill, Bottom);

            // Two soft light pools keep a large gradient from looking flat.
            Canvas.Glow(W * 0.9f, H * 0.08f, W * 0.75f, R.Accent.WithAlpha(0.22f));
            Canvas.Glow(W * 0.05f, H * 0.95f, W * 0.7f, R.Accent.WithAlpha(0.16f));
        }

        public void CaptionButton()
        {
            var pad = H * 0.1f;
            // The surface sits above the middle to leave room for its shadow: with pad at 0.1 H it
            // spans 0.06 H to 0.84 H.
            var (x, y, w, h) = (pad, pad * 0.6f, W - (2 * pad), H - (2.2f * pad));
            Raised(x, y, w, h, h / 2f, pad);
            var left = x + (h * 0.35f);
            if (R.Glyph != PictureGlyph.None)
            {
                var disc = h * 0.34f;
                SoftDisc(x + (h / 2f), y + (h / 2f), disc, 0.2f);

                // disc is a radius, so the glyph's box has a half side of 0.575 disc and even its
                // corners stay inside the disc.
                GlyphDrawer.Draw(Canvas, R.Glyph, x + (h / 2f), y + (h / 2f), disc * 1.15f, R.Ink, Fonts);
                // The caption's room now starts past the disc. Without a glyph it keeps the same
                // inset as on the right, which centres the caption on the button.
                left = x + (h / 2f) + disc + (h * 0.12f);
            }

            var right = x + w - (h * 0.35f);
            var size = FitSize(R.Caption, PictureFonts.Bold, right - left, h * 0.44f);
            CentredText(R.Caption, PictureFonts.Bold, size, (left + right) / 2f, y + (h / 2f), R.Ink);
        }

        public void IconButton()
        {
            // The radius follows the width and the centre the height, so the layout suits a square
            // picture: there the disc spans 0.05 to 0.89 of the height and its shadow falls below.
            var r = W * 0.42f;
            var (cx, cy) = (W / 2f, H * 0.47f);
            // The box is 2.1 r tall because the shape is lowered by 0.08 r; it has to hold the
            // whole lowered disc, whose bottom lies at cy + 1.08 r.
            Canvas.Shadow(cx - r, cy - r, 2 * r, 2.1f * r, (c, ink) => c.FillCircle(cx, cy + (r * 0.08f), r, ink), r * 0.1f, R.Shadow);
            Canvas.GradientRoundRect(cx - r, cy - r, 2 * r, 2 * r, r, Top, Bottom);
            GlyphDrawer.Draw(Canvas, R.Glyph, cx, cy, r * 1.1f, R.Ink, Fonts);
        }

        public void Badge()
        {
            var r = W * 0.43f;
            var (cx, cy) = (W / 2f, H * 0.47f);
            Canvas.Shadow(cx - r, cy - r, 2 * r, 2.1f * r, (c, ink) => c.FillCircle(cx, cy + (r * 0.06f), r, ink), r * 0.1f, R.Shadow);
            Canvas.GradientRoundRect(cx - r, cy - r, 2 * r, 2 * r, r, Top, Bottom);
            // The ring needs its own layer: Ring clears its inside, which would punch a hole in
            // the body, and the 0.35 transparency can only come from blending.
            using (var ring = Canvas.Layer(cx - r, cy - r, 2 * r, 2 * r))
            {
                ring.Ring(cx, cy, r * 0.84f, r * 0.06f, R.Ink);
                Canvas.Composite(ring, 0.35f);
            }

            GlyphDrawer.Draw(Canvas, R.Glyph, cx, cy, r * 1.25f, R.Ink, Fonts);
        }

        public void LetterTile()
        {
            var m = W * 0.07f;
            var s = W - (2 * m);
            Raised(m, m * 0.7f, s, s, s * 0.22f, m);
            // Two limits apply: a single letter usually stops at 0.62 of the tile's height, a
            // longer caption shrinks to 0.8 of its width.
            var size = FitSize(R.Caption, PictureFonts.Bold, s * 0.8f, s * 0.62f);
            CentredText(R.Caption, PictureFonts.Bold, size, W / 2f, (m * 0.7f) + (s / 2f), R.Ink);
        }

        public void StoreBadge()
        {
            var pad = H * 0.08f;
            var (x, y, w, h) = (pad, pad * 0.6f, W - (2 * pad), H - (2.2f * pad));
            Raised(x, y, w, h, h * 0.24f, pad);
            var glyph = h * 0.62f;
            var small = h * 0.2f;
            var big = FitSize(R.Caption, PictureFonts.Bold, w * 0.55f, h * 0.42f);
            // Takes the wider of the two lines, so that glyph and text are centred as one block
            // while both lines share a left edge. Only the first entry of Lines is used, and none
            // at all counts as zero width.
            var textWidth = Math.Max(Measure(R.Caption, PictureFonts.Bold, big), R.Lines.Count > 0 ? Measure(R.Lines[0], PictureFonts.Regular, small) : 0f);
            var groupLeft = x + ((w - (glyph + (h * 0.2f) + textWidth)) / 2f);
            GlyphDrawer.Draw(Canvas, R.Glyph, groupLeft + (glyph / 2f), y + (h / 2f), glyph, R.Ink, Fonts);
            var textLeft = groupLeft + glyph + (h * 0.2f);
            if (R.Lines.Count > 0)
            {
                Text(R.Lines[0], PictureFonts.Regular, small, textLeft, y + (h * 0.17f), R.Ink.WithAlpha(0.8f));
            }

            Text(R.Caption, PictureFonts.Bold, big, textLeft, y + (h * 0.4f), R.Ink);
        }

        public void TitleCard()
        {
            var mark = H * 0.62f;
            var gap = H * 0.14f;
            var size = FitSize(R.Caption, PictureFonts.Bold, W - mark - gap - (W * 0.08f), H * 0.4f);
            var word = Measure(R.Caption, PictureFonts.Bold, size);
            // Mark, gap and word are centred as one group, so the word has to be measured at its
            // fitted size first.
            var left = (W - (mark + gap + word)) / 2f;
            var top = (H - mark) / 2f;
            Canvas.Shadow(left, top, mark, mark * 1.05f, (c, ink) => c.FillRoundRect(left, top + (mark * 0.05f), mark, mark, mark * 0.26f, ink), mark * 0.08f, R.Shadow);
            Canvas.GradientRoundRect(left, top, mark, mark, mark * 0.26f, Lighten(R.Accent, 0.12f), R.Accent);
            GlyphDrawer.Draw(Canvas, R.Glyph, left + (mark / 2f), top + (mark / 2f), mark * 0.72f, R.Ink, Fonts);
            var textLeft = left + mark + gap;
            CentredText(R.Caption, PictureFonts.Bold, size, textLeft + (word / 2f), H * 0.46f, R.Ink);
            // The underline's radius is half its height, which makes the ends round. The word is
            // centred at 0.46 H, a little high, to make room for it.
            Canvas.FillRoundRect(textLeft + (size * 0.04f), H * 0.7f, word * 0.36f, H * 0.045f, H * 0.0225f, R.Accent);
        }

        public void InfoCard()
        {
            var m = W * 0.04f;
            var (x, y, w, h) = (m, m * 0.6f, W - (2 * m), H - (2.2f * m));
            var radius = w * 0.06f;
            Canvas.Shadow(x, y, w, h + (m * 0.4f), (c, ink) => c.FillRoundRect(x, y + (m * 0.4f), w, h, radius, ink), m * 0.6f, R.Shadow);
            Canvas.FillRoundRect(x, y, w, h, radius, Color4.White);

            // Title band: rounded on top; its rounded bottom is painted over by the white body.
            var band = h * 0.2f;
            Canvas.GradientRoundRect(x, y, w, band + radius, radius, Top, Bottom);
            // Squares off the band's lower edge. The gradient was made one radius taller for this,
            // and the extra pixel allows for rounding at its last row.
            Canvas.FillRect(x, y + band, w, radius + 1f, Color4.White);
            var disc = band * 0.3f;
            SoftDisc(x + (band * 0.55f), y + (band / 2f), disc, 0.22f);

            GlyphDrawer.Draw(Canvas, R.Glyph, x + (band * 0.55f), y + (band / 2f), disc * 1.2f, R.Ink, Fonts);
            var titleLeft = x + (band * 0.55f) + disc + (band * 0.2f);
            var titleSize = FitSize(R.Caption, PictureFonts.Bold, x + w - titleLeft - (band * 0.3f), band * 0.34f);
            Text(R.Caption, PictureFonts.Bold, titleSize, titleLeft, y + (band / 2f) - (titleSize * 0.58f), R.Ink);

            // The footnote sits at the bottom; the numbered lines take the room above it, smaller if they must.
            var note = h * 0.042f;
            var noteLines = R.Footnote.Length > 0 ? Wrap(R.Footnote, PictureFonts.Regular, note, w * 0.84f) : [];
            // Worked out upwards from the bottom margin: with h = 1000 and two lines of 42,
            // noteTop is 1000 - 60 - 109.2 = 830.8 below y, and the steps must end 70 above that.
            var noteTop = y + h - (h * 0.06f) - (noteLines.Count * note * 1.3f);
            var stepsBottom = noteLines.Count > 0 ? noteTop - (h * 0.07f) : y + h - (h * 0.06f);
            var stepsTop = y + band + (h * 0.07f);
            var body = h * 0.052f;
            // The number discs are 0.1 h wide, so the text starts 0.01 h to the right of them.
            var textLeft = x + (w * 0.08f) + (h * 0.11f);
            var textWidth = x + w - (w * 0.07f) - textLeft;
            List<List<string>> steps;
            // Wraps again on each pass, since smaller text breaks at other words. From 0.052 h, 11
            // cuts of 5% bring the size below 0.03 h, which bounds the loop.
            while (true)
            {
                steps = [];
                foreach (var line in R.Lines)
                {
                    steps.Add(Wrap(line, PictureFonts.Regular, body, textWidth));
                }

                // Must match how the cursor moves in the drawing loop below: 1.3 body per line and
                // 0.9 body between steps. Three steps of five lines in all at body 20 need 130 +
                // 36 = 166. Max keeps an empty list from counting a negative gap.
                var needed = (steps.Sum(s => s.Count) * body * 1.3f) + (Math.Max(0, steps.Count - 1) * body * 0.9f);
                // Below 0.03 h the last wrap is kept even if it is too tall, as smaller text would
                // be hard to read.
                if (needed <= stepsBottom - stepsTop || body < h * 0.03f)
                {
                    break;
                }

                body *= 0.95f;
            }

            var number = h * 0.05f;
            var cursor = stepsTop;
            for (var i = 0; i < steps.Count; i++)
            {
                // Half of the 1.3 line height, which levels the disc with the first line of its
                // step, however many lines follow.
                var discY = cursor + (body * 0.65f);
                var discX = x + (w * 0.08f) + number;
                Canvas.FillCircle(discX, discY, number, R.Accent);
                CentredText((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), PictureFonts.Bold, number * 1.15f, discX, discY, R.Ink);
                foreach (var line in steps[i])
                {
                    Text(line, PictureFonts.Regular, body, textLeft, cursor, R.BodyInk);
                    cursor += body * 1.3f;
                }

                cursor += body * 0.9f;
            }

            if (noteLines.Count > 0)
            {
                Canvas.FillRect(x + (w * 0.08f), noteTop - (h * 0.035f), w * 0.84f, Math.Max(1f, h * 0.003f), R.BodyInk.WithAlpha(0.15f));
                foreach (var line in noteLines)
                {
                    CentredText(line, PictureFonts.Regular, note, x + (w / 2f), noteTop + (note * 0.62f), R.BodyInk.WithAlpha(0.7f));
                    // From here on noteTop serves as the cursor, so the rule above, placed from
                    // its first value, has to be drawn before this loop.
                    noteTop += note * 1.3f;
                }
            }
        }

        public void BannerText()
        {
            var glyph = H * 0.5f;
            var gap = H * 0.22f;
            var size = FitSize(R.Caption, PictureFonts.Bold, W - glyph - gap - (W * 0.06f), H * 0.42f);
            var word = Measure(R.Caption, PictureFonts.Bold, size);
            var left = (W - (glyph + gap + word)) / 2f;
            GlyphDrawer.Draw(Canvas, R.Glyph, left + (glyph / 2f), H / 2f, glyph, R.Ink, Fonts);
            CentredText(R.Caption, PictureFonts.Bold, size, left + glyph + gap + (word / 2f), H / 2f, R.Ink);
        }

        public void Placeholder()
        {
            Canvas.FillRect(0, 0, W, H, R.Fill);
            var stripe = H * 0.12f;
            // Stripes lean right by H on their way up, so the first starts at -H to reach the top
            // left corner.
            for (var x = -H; x < W; x += stripe * 3f)
            {
                Canvas.Stroke(new(x, H), new(x + H, 0), stripe, Lighten(R.Fill, 0.15f));
            }

            var size = FitSize(R.Caption, PictureFonts.Bold, W * 0.9f, H * 0.3f);
            CentredText(R.Caption, PictureFonts.Bold, size, W / 2f, H / 2f, R.Ink);
        }

        /// <summary>A disc of the ink colour, see-through: the seat of a glyph on a coloured surface.</summary>
        private void SoftDisc(float cx, float cy, float r, float alpha)
        {
            // Drawn opaque on a layer and faded by Composite: a see-through disc painted straight
            // onto the surface would replace its pixels instead of tinting them.
            using var disc = Canvas.Layer(cx - r, cy - r, 2 * r, 2 * r);
            disc.FillCircle(cx, cy, r, R.Ink);
            Canvas.Composite(disc, alpha);
        }

        /// <summary>A raised surface: soft shadow, then the body with a gentle top-lit gradient.</summary>
        private void Raised(float x, float y, float w, float h, float radius, float lift)
        {
            // The shadow's shape is dropped by 0.45 lift and its box grows by as much to contain
            // it. It comes first so that the body covers all but its lower rim and soft edge.
            Canvas.Shadow(x, y, w, h + (lift * 0.45f), (c, ink) => c.FillRoundRect(x, y + (lift * 0.45f), w, h, radius, ink), lift * 0.5f, R.Shadow);
            Canvas.GradientRoundRect(x, y, w, h, radius, Top, Bottom);
        }

        /// <summary>The largest size up to <paramref name="max"/> at which the text fits the width.</summary>
        private float FitSize(string text, string face, float width, float max)
        {
            // Shrinks in steps of 5%, for example 100, 95, 90.25, so the result can lie slightly
            // under the true limit. It stops at the first size of 6 or less, where the text may
            // still be too wide.
            var size = max;
            while (size > 6f && Measure(text, face, size) > width)
            {
                size *= 0.95f;
            }

            return size;
        }

        private float Measure(string text, string face, float size)
        {
            // Rounds to whole canvas pixels just as Text does, so the width measured is the width
            // drawn. At scale 2 a size of 10.3 is measured at 21 pixels and the width halved
            // again.
            var px = (int)MathF.Round(size * Canvas.Scale);
            return Fonts.Measure(text, px, face).X / Canvas.Scale;
        }

        private List<string> Wrap(string text, string face, float size, float width)
        {
            // The size and the width must both be in canvas pixels, or lines would break at the
            // wrong places once the scale is 2.
            var px = (int)MathF.Round(size * Canvas.Scale);
            return TextLayout.Wrap(text, width * Canvas.Scale, px, face, Fonts);
        }

        private void Text(string text, string face, float size, float x, float y, Color4 ink)
        {
            var px = (int)MathF.Round(size * Canvas.Scale);
            Canvas.Text(text, Fonts.Get(face, px), x, y, size, ink);
        }

        /// <summary>Centres a line on a point; DejaVu's caps and x-height sit a little above the middle of its box.</summary>
        private void CentredText(string text, string face, float size, float cx, float cy, Color4 ink) =>
            Text(text, face, size, cx - (Measure(text, face, size) / 2f), cy - (size * 0.58f), ink);

        /// <summary>
        /// Moves each colour channel the given part of the way to white and keeps the alpha: 0.5
        /// lightened by 0.12 gives 0.56.
        /// </summary>
        private static Color4 Lighten(Color4 c, float amount) =>
            new(c.R + ((1f - c.R) * amount), c.G + ((1f - c.G) * amount), c.B + ((1f - c.B) * amount), c.A);
    }
}
