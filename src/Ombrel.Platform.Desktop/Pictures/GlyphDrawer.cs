/*
 * Turns a glyph name into shapes on a PictureCanvas. Draw opens a small layer around the glyph's
 * box and hands it to a Pen, which converts box fractions to picture pixels, then one switch case
 * lays down the shapes and Composite blends the layer onto the picture. Shapes overwrite what is
 * under them, so their order matters: ink first, then the transparent cuts, then whatever must
 * survive a cut. Nothing is kept between calls.
 */
using System.Numerics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Desktop.Pictures;

/// <summary>
/// Draws the pictures' glyphs from discs, quads and strokes, in a square box given by its centre and side.
/// Each glyph is painted on its own layer, where a transparent colour cuts holes (keyholes, the scallops of the
/// parasol), then blended onto the picture.
/// </summary>
internal static class GlyphDrawer
{
    public static void Draw(PictureCanvas canvas, PictureGlyph glyph, float cx, float cy, float size, Color4 ink, PictureFonts fonts)
    {
        // Leaves before the switch, where None has no case and would end in the exception.
        if (glyph == PictureGlyph.None)
        {
            return;
        }

        // The layer reaches 0.6 of the size from the centre, not 0.5, because strokes overhang
        // their end points: the parasol's tip starts at -0.47 with a half thickness of 0.035 and
        // so reaches -0.505.
        using var layer = canvas.Layer(cx - (size * 0.6f), cy - (size * 0.6f), size * 1.2f, size * 1.2f, ink.WithAlpha(0f));
        var g = new Pen(layer, cx, cy, size, ink);
        switch (glyph)
        {
            case PictureGlyph.ChevronLeft:
                g.Line(0.15f, (0.1f, -0.3f), (-0.14f, 0f), (0.1f, 0.3f));
                break;
            case PictureGlyph.ArrowLeft:
            case PictureGlyph.ArrowRight:
                // Mirrors one set of points: with d = 1 the head's tip lies at x = -0.3, with d =
                // -1 at +0.3.
                var d = glyph == PictureGlyph.ArrowLeft ? 1f : -1f;
                g.Line(0.13f, (-0.3f * d, 0f), (0.32f * d, 0f));
                g.Line(0.13f, (-0.04f * d, -0.27f), (-0.3f * d, 0f), (-0.04f * d, 0.27f));
                break;
            case PictureGlyph.Info:
                g.Disc(0f, -0.29f, 0.085f);
                g.Line(0.16f, (0f, -0.07f), (0f, 0.3f));
                break;
            case PictureGlyph.Book:
                g.Quad((-0.47f, -0.3f), (-0.035f, -0.22f), (-0.035f, 0.34f), (-0.47f, 0.26f));
                g.Quad((0.47f, -0.3f), (0.035f, -0.22f), (0.035f, 0.34f), (0.47f, 0.26f));
                // The cut lines drop 0.05 over a run of 0.26, close to the page edge's 0.08 over
                // 0.435, so they look parallel to it.
                foreach (var y in new[] { -0.1f, 0.04f, 0.18f })
                {
                    g.Line(0.045f, Color4.Clear, (-0.38f, y - 0.05f), (-0.12f, y));
                    g.Line(0.045f, Color4.Clear, (0.38f, y - 0.05f), (0.12f, y));
                }

                break;
            case PictureGlyph.Scan:
                // The signs place one bracket per corner: (-1, -1) gives (-0.42, -0.16), (-0.42,
                // -0.42), (-0.16, -0.42), the top left.
                foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                {
                    g.Line(0.1f, (0.42f * sx, 0.16f * sy), (0.42f * sx, 0.42f * sy), (0.16f * sx, 0.42f * sy));
                }

                g.Line(0.09f, (-0.26f, 0f), (0.26f, 0f));
                break;
            case PictureGlyph.Question:
                g.Letter("?", fonts, 1.05f);
                break;
            case PictureGlyph.Play:
                g.Triangle((-0.2f, -0.32f), (-0.2f, 0.32f), (0.34f, 0f));
                break;
            case PictureGlyph.Pause:
                g.RoundRect(-0.26f, -0.3f, 0.18f, 0.6f, 0.05f);
                g.RoundRect(0.08f, -0.3f, 0.18f, 0.6f, 0.05f);
                break;
            case PictureGlyph.OpenOutside:
                g.Line(0.1f, (0.02f, -0.34f), (-0.34f, -0.34f), (-0.34f, 0.36f), (0.36f, 0.36f), (0.36f, 0f));
                g.Line(0.1f, (-0.02f, 0.04f), (0.38f, -0.36f));
                g.Line(0.1f, (0.12f, -0.38f), (0.4f, -0.38f), (0.4f, -0.1f));
                break;
            case PictureGlyph.Check:
                g.Line(0.16f, (-0.32f, 0.02f), (-0.1f, 0.25f), (0.34f, -0.25f));
                break;
            case PictureGlyph.Cross:
                g.Line(0.15f, (-0.27f, -0.27f), (0.27f, 0.27f));
                g.Line(0.15f, (0.27f, -0.27f), (-0.27f, 0.27f));
                break;
            case PictureGlyph.LockClosed:
                // The ring spans y -0.38 to 0.1. The body, painted next from y -0.06 down, hides
                // its lower part and leaves a shackle.
                g.Ring(0f, -0.14f, 0.19f, 0.1f);
                Lock(g);
                break;
            case PictureGlyph.LockOpen:
                g.Ring(0.2f, -0.24f, 0.19f, 0.1f);
                // Frees the shackle's left leg by clearing x -0.1 to 0.1 below the ring's centre.
                // It must run before Lock: the cut ends at y -0.04, past the body's top at -0.06,
                // and would notch it.
                g.Rect(-0.1f, -0.24f, 0.2f, 0.2f, Color4.Clear);
                Lock(g);
                break;
            case PictureGlyph.Power:
                g.Ring(0f, 0.04f, 0.31f, 0.11f);
                // Opens the ring with a wedge from its centre, about 24 degrees to either side of
                // straight up. The bar comes after it, or the wedge would wipe it out.
                g.Triangle((0f, 0.04f), (-0.24f, -0.5f), (0.24f, -0.5f), Color4.Clear);
                g.Line(0.11f, (0f, -0.4f), (0f, -0.04f));
                break;
            case PictureGlyph.ContentBox:
                foreach (var y in new[] { -0.35f, 0.05f })
                {
                    g.RoundRect(-0.4f, y, 0.8f, 0.3f, 0.07f);
                    g.Disc(0.24f, y + 0.15f, 0.05f, Color4.Clear);
                    g.Line(0.05f, Color4.Clear, (-0.26f, y + 0.15f), (0.04f, y + 0.15f));
                }

                break;
            case PictureGlyph.Clock:
                g.Ring(0f, 0f, 0.34f, 0.1f);
                g.Line(0.09f, (0f, 0.02f), (0f, -0.2f));
                g.Line(0.09f, (0f, 0.02f), (0.15f, 0.1f));
                break;
            case PictureGlyph.Trash:
                g.Line(0.09f, (-0.34f, -0.26f), (0.34f, -0.26f));
                g.RoundRect(-0.1f, -0.38f, 0.2f, 0.12f, 0.04f);
                g.Quad((-0.28f, -0.17f), (0.28f, -0.17f), (0.22f, 0.4f), (-0.22f, 0.4f));
                g.Line(0.05f, Color4.Clear, (-0.08f, -0.06f), (-0.07f, 0.28f));
                g.Line(0.05f, Color4.Clear, (0.08f, -0.06f), (0.07f, 0.28f));
                break;
            case PictureGlyph.Download:
                g.Line(0.11f, (0f, -0.38f), (0f, 0.12f));
                g.Line(0.11f, (-0.2f, -0.08f), (0f, 0.12f), (0.2f, -0.08f));
                g.Line(0.1f, (-0.36f, 0.12f), (-0.36f, 0.36f), (0.36f, 0.36f), (0.36f, 0.12f));
                break;
            case PictureGlyph.Phone:
                g.RoundRect(-0.23f, -0.43f, 0.46f, 0.86f, 0.09f);
                // The screen cut leaves a frame of 0.06 at the sides, 0.1 on top and 0.18 below,
                // where the button's hole fits.
                g.Rect(-0.17f, -0.33f, 0.34f, 0.58f, Color4.Clear);
                g.Disc(0f, 0.34f, 0.04f, Color4.Clear);
                break;
            case PictureGlyph.Skip:
                g.Triangle((-0.38f, -0.28f), (-0.38f, 0.28f), (-0.02f, 0f));
                g.Triangle((-0.02f, -0.28f), (-0.02f, 0.28f), (0.32f, 0f));
                g.RoundRect(0.3f, -0.28f, 0.09f, 0.56f, 0.03f);
                break;
            case PictureGlyph.Parasol:
                Parasol(g);
                break;
            case PictureGlyph.Gear:
                Gear(g);
                break;
            default:
                // A glyph added to the enum needs a case here. The throw comes before Composite,
                // so the picture stays untouched, and the using still frees the layer.
                throw new ArgumentOutOfRangeException(nameof(glyph), glyph, "No drawing for this glyph.");
        }

        canvas.Composite(layer);
    }

    /// <summary>
    /// Body and keyhole shared by both locks. Call it after the shackle, since Ring clears its own
    /// inside and would bite into a body already painted.
    /// </summary>
    private static void Lock(Pen g)
    {
        g.RoundRect(-0.32f, -0.06f, 0.64f, 0.46f, 0.08f);
        g.Disc(0f, 0.12f, 0.065f, Color4.Clear);
        g.Line(0.06f, Color4.Clear, (0f, 0.12f), (0f, 0.26f));
    }

    /// <summary>Eight square teeth around a ring.</summary>
    private static void Gear(Pen g)
    {
        // The ring covers radii 0.17 to 0.31. The teeth start at 0.2, so they overlap it without a
        // gap and stay out of the hole.
        g.Ring(0f, 0f, 0.24f, 0.14f);
        for (var i = 0; i < 8; i++)
        {
            // One tooth per eighth of a turn. At rotates (along, across) by this angle: for i = 2,
            // a quarter turn, At(0.4, -0.06) gives (0.06, 0.4), which points down as y grows
            // downwards.
            var a = i * MathF.PI / 4f;
            (float X, float Y) At(float along, float across) =>
                ((MathF.Cos(a) * along) - (MathF.Sin(a) * across), (MathF.Sin(a) * along) + (MathF.Cos(a) * across));
            g.Quad(At(0.2f, -0.075f), At(0.4f, -0.06f), At(0.4f, 0.06f), At(0.2f, 0.075f));
        }
    }

    private static void Parasol(Pen g)
    {
        g.Disc(0f, 0.02f, 0.44f);
        // Keeps only the upper half of the disc as the canopy. The four scallops are 0.22 wide and
        // spaced 0.22 apart, so they fill its lower edge exactly from -0.44 to 0.44.
        g.Rect(-0.5f, 0.02f, 1f, 0.5f, Color4.Clear);
        foreach (var x in new[] { -0.33f, -0.11f, 0.11f, 0.33f })
        {
            g.Disc(x, 0.02f, 0.11f, Color4.Clear);
        }

        g.Line(0.07f, (0f, -0.47f), (0f, -0.38f));
        g.Line(0.07f, (0f, -0.05f), (0f, 0.36f));
        g.Ring(-0.085f, 0.36f, 0.085f, 0.07f);
        // Cuts the ring's upper half to leave a hook. The cut stops at x = -0.035, the left edge
        // of the pole, so the pole stays whole.
        g.Rect(-0.21f, 0.24f, 0.175f, 0.12f, Color4.Clear);
    }

    /// <summary>Glyph coordinates: the box spans -0.5 to 0.5 on both axes, y down.</summary>
    private readonly record struct Pen(PictureCanvas Canvas, float Cx, float Cy, float Size, Color4 Ink)
    {
        public void Line(float thickness, params (float X, float Y)[] points) => Line(thickness, Ink, points);

        /// <summary>
        /// Needs two points or more, as a single one draws nothing. Thickness is a fraction of the
        /// size too, so strokes keep their weight at any glyph size.
        /// </summary>
        public void Line(float thickness, Color4 color, params (float X, float Y)[] points) =>
            Canvas.Polyline(thickness * Size, color, [.. points.Select(P)]);

        public void Disc(float x, float y, float r, Color4? color = null) =>
            Canvas.FillCircle(Cx + (x * Size), Cy + (y * Size), r * Size, color ?? Ink);

        /// <summary>
        /// The radius runs to the middle of the band: 0.34 with a thickness of 0.1 covers 0.29 to
        /// 0.39.
        /// </summary>
        public void Ring(float x, float y, float r, float thickness) =>
            Canvas.Ring(Cx + (x * Size), Cy + (y * Size), r * Size, thickness * Size, Ink);

        public void Rect(float x, float y, float w, float h, Color4? color = null) =>
            Canvas.FillRect(Cx + (x * Size), Cy + (y * Size), w * Size, h * Size, color ?? Ink);

        public void RoundRect(float x, float y, float w, float h, float r) =>
            Canvas.FillRoundRect(Cx + (x * Size), Cy + (y * Size), w * Size, h * Size, r * Size, Ink);

        public void Triangle((float X, float Y) a, (float X, float Y) b, (float X, float Y) c, Color4? color = null) =>
            Canvas.FillTriangle(P(a), P(b), P(c), color ?? Ink);

        /// <summary>
        /// Splits along the diagonal a-c, so the corners must be given in order around the outline.
        /// </summary>
        public void Quad((float X, float Y) a, (float X, float Y) b, (float X, float Y) c, (float X, float Y) d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Letter(string text, PictureFonts fonts, float height)
        {
            // Font sizes are whole canvas pixels: a height of 1.05 at size 100 and scale 2 gives
            // 210. The measure comes back in the same unit, hence the division by Scale before it
            // is used for centring.
            var px = (int)MathF.Round(height * Size * Canvas.Scale);
            var font = fonts.Get(PictureFonts.Bold, px);
            var measured = fonts.Measure(text, px, PictureFonts.Bold) / Canvas.Scale;
            Canvas.Text(text, font, Cx - (measured.X / 2f), Cy - (measured.Y * 0.5f), height * Size, Ink);
        }

        private Vector2 P((float X, float Y) p) => new(Cx + (p.X * Size), Cy + (p.Y * Size));
    }
}
