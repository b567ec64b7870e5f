using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Resources;
using Ombrel.Ui;

namespace Ombrel.Augmentation;

/// <summary>
/// Each answer's text on a tile of its letter's colour, with a shape beside the letter so that pupils who do not
/// tell the colours apart still match a tile to its button. A tile answers when tapped, as its letter does; once
/// an answer is given the right tile is marked, and a wrong choice too.
/// </summary>
public sealed partial class QCM
{
    /// <summary>The shape of each letter, the same on its tile in every question.</summary>
    public static readonly string[] Shapes = ["\u25CF", "\u25A0", "\u25B2", "\u25C6"];

    private static readonly Color4 RightMark = Color4.FromRgb(0x1E9E5A);
    private static readonly Color4 WrongMark = Color4.FromRgb(0xD64545);

    private void DrawAnswerTiles(ImmediateGui gui, int w, int h)
    {
        string[] answers = [Rep1, Rep2, Rep3, Rep4];
        var tileHeight = h * 1.45f / 12f;
        var gap = h * 0.2f / 12f;
        var x = w / 12f;
        var width = w * 10f / 12f;
        var font = Math.Max(14, GuiScale.FontSize(h, 11));
        for (var k = 1; k <= 4; k++)
        {
            var tile = new GuiRect(x, (h * 3.3f / 12f) + ((k - 1) * (tileHeight + gap)), width, tileHeight);
            var right = BonneRep == k.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var mark = Chosen == 0 ? (Color4?)null : right ? RightMark : Chosen == k ? WrongMark : null;
            var border = Math.Max(3f, h / 240f);
            if (mark is { } m)
            {
                gui.Fill(new GuiRect(tile.X - border, tile.Y - border, tile.Width + (2 * border), tile.Height + (2 * border)), m);
            }

            gui.Fill(tile, Color4.White.WithAlpha(0.96f));
            var badge = tile with { Width = tile.Height * 1.2f };
            gui.Fill(badge, Palette.Letters[k - 1].Top);

            var letter = skin.Label.Clone("AnswerLetter");
            letter.Alignment = TextAnchor.MiddleCenter;
            letter.Font = "bold";
            letter.FontSize = Math.Max(14, GuiScale.FontSize(h, 14));
            letter.TextColor = Color4.White;
            gui.Label(badge, Shapes[k - 1] + " " + (char)('A' + k - 1), letter);

            var text = skin.Label.Clone("AnswerText");
            text.Alignment = TextAnchor.MiddleLeft;
            text.FontSize = font;
            text.TextColor = Skins.Ink;
            var pad = tile.Height * 0.25f;
            var textRect = new GuiRect(badge.Right + pad, tile.Y, tile.Right - badge.Right - (2 * pad) - (mark is null ? 0 : tile.Height), tile.Height);
            gui.Label(textRect, answers[k - 1], text);
            if (mark is { } shown)
            {
                var sign = letter.Clone("AnswerMark");
                sign.TextColor = shown;
                gui.Label(new GuiRect(tile.Right - tile.Height, tile.Y, tile.Height, tile.Height), right ? "\u2713" : "\u2717", sign);
            }

            // While the right/wrong picture lies over the tiles, a tap on it closes it rather than answering.
            var hit = skin.Button.Clone("AnswerTile");
            hit.BackgroundColor = Color4.Clear;
            hit.Background = null;
            if (!showVrai && !showFaux && gui.Button(tile, " ", hit))
            {
                Answer(k);
            }
        }
    }
}
