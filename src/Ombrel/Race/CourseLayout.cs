using Ombrel.Navigation;
using Ombrel.Platform.Gui;

namespace Ombrel.Race;

/// <summary>
/// Where everything of the race screen goes, for one screen size. A portrait screen (taller than wide, or square)
/// takes the race's historical twelfths and tenths exactly; a landscape one puts the code and the answers beside
/// the words instead of under them, so nothing runs off a short screen.
/// </summary>
public sealed class CourseLayout
{
    /// <summary>Multiplies the font sizes: a landscape screen is short, and fonts follow the height.</summary>
    public required double FontScale { get; init; }

    public required GuiRect Banner { get; init; }

    /// <summary>Above the banner, between the corner buttons: what the banner means, once a request has failed.</summary>
    public required GuiRect Notice { get; init; }

    public required GuiRect ExitCorner { get; init; }

    public required GuiRect HistoryCorner { get; init; }

    public required GuiRect QuitLabel { get; init; }

    public required GuiRect QuitYes { get; init; }

    public required GuiRect QuitNo { get; init; }

    public required GuiRect FinishedTeam { get; init; }

    public required GuiRect FinishedScore { get; init; }

    public required GuiRect FinishedMessage { get; init; }

    /// <summary>The results code, on the finished and the last-result screens.</summary>
    public required GuiRect Code { get; init; }

    public required GuiRect Header { get; init; }

    public required GuiRect Score { get; init; }

    public required GuiRect Verdict { get; init; }

    public required GuiRect Feedback { get; init; }

    /// <summary>The centre button under a closed question.</summary>
    public required GuiRect Next { get; init; }

    /// <summary>A, B, C, D, E.</summary>
    public required IReadOnlyList<GuiRect> Letters { get; init; }

    public required GuiRect ChosenLetter { get; init; }

    /// <summary>The left-hand button of a question (cancel, skip, no).</summary>
    public required GuiRect Left { get; init; }

    /// <summary>The right-hand button of a question (validate, yes).</summary>
    public required GuiRect Right { get; init; }

    public required GuiRect Field { get; init; }

    public required GuiRect Prompt { get; init; }

    public required GuiRect SkipLabel { get; init; }

    public required GuiRect LastResultCaption { get; init; }

    /// <summary>The last-result screen's note when no race was finished yet.</summary>
    public required GuiRect NothingStored { get; init; }

    /// <summary>The message of a code that cannot be played.</summary>
    public required GuiRect Problem { get; init; }

    public static CourseLayout For(int w, int h) => h >= w ? ForPortrait(w, h) : ForLandscape(w, h);

    private static CourseLayout ForPortrait(float w, float h)
    {
        var label = new GuiRect(w / 10, 0, w * 8 / 10, h * 6 / 10);
        var button = (W: w * 6 / 12, H: h * 1.5f / 12);
        // The letters' pictures fit their cells; on a window squarer than a phone the second row moves down far
        // enough that its pictures clear the first row's.
        var letterCell = (W: w * 4 / 12, H: h * 4 / 12);
        // No wider than high, so the round pictures sit in their corners on a square window.
        var corner = (W: MathF.Max(retour.MinimumSide, MathF.Min(w * 1.5f / 12, h / 12)), H: MathF.Max(retour.MinimumSide, h / 12));
        var rowTwo = (h / 12) + MathF.Max(h * 2.5f / 12, MathF.Min(letterCell.W, letterCell.H) * 1.1f);
        // The results code keeps clear of the corner buttons under it.
        var codeSide = MathF.Min(w, h * 8 / 12);
        var code = new GuiRect((w - codeSide) / 2, h * 3 / 12, codeSide, codeSide);
        return new CourseLayout
        {
            FontScale = 1,
            Banner = new GuiRect(0, h * 99 / 100, w, h / 100),
            Notice = new GuiRect(corner.W * 1.15f, h * 0.945f, w - (corner.W * 2.3f), h * 0.04f),
            ExitCorner = new GuiRect(0, h - corner.H, corner.W, corner.H),
            HistoryCorner = new GuiRect(w - corner.W, h - corner.H, corner.W, corner.H),
            QuitLabel = new GuiRect(w / 10, h * 2 / 10, w * 8 / 10, h * 6 / 10),
            QuitYes = new GuiRect(w * 6 / 12, h * 5 / 12, button.W, button.H),
            QuitNo = new GuiRect(0, h * 5 / 12, button.W, button.H),
            FinishedTeam = label with { Y = h * 0.25f / 10 },
            FinishedScore = label with { Y = h * 0.75f / 10 },
            FinishedMessage = label with { Y = h * 1.5f / 10 },
            Code = code,
            Header = label with { Y = h * 0.5f / 10 },
            Score = label with { Y = h * 9 / 10 },
            Verdict = new GuiRect(w * 5 / 12, h * 2 / 12, w * 2 / 12, w * 2 / 12),
            Feedback = label with { Y = h * 4 / 10 },
            Next = new GuiRect(w * 3 / 12, h * 8 / 12, button.W, button.H),
            Letters =
            [
                new GuiRect(0, h / 12, letterCell.W, letterCell.H),
                new GuiRect(w * 4 / 12, h / 12, letterCell.W, letterCell.H),
                new GuiRect(w * 8 / 12, h / 12, letterCell.W, letterCell.H),
                new GuiRect(w * 2 / 12, rowTwo, letterCell.W, letterCell.H),
                new GuiRect(w * 6 / 12, rowTwo, letterCell.W, letterCell.H),
            ],
            ChosenLetter = new GuiRect(w * 3 / 12, h * 2 / 12, w * 6 / 12, h * 6 / 12),
            Left = new GuiRect(0, h * 8 / 12, button.W, button.H),
            Right = new GuiRect(w * 6 / 12, h * 8 / 12, button.W, button.H),
            Field = new GuiRect(w / 12, h * 4 / 12, w * 10 / 12, h / 12),
            Prompt = new GuiRect(w * 3 / 12, h * 2 / 12, w * 6 / 12, h * 2 / 12),
            SkipLabel = new GuiRect(w * 3 / 12, h * 6.5f / 12, w * 6 / 12, h * 2 / 12),
            LastResultCaption = label with { Y = h / 10 },
            NothingStored = label with { Y = code.Y + (codeSide / 3) },
            Problem = new GuiRect(w / 10, h * 2 / 10, w * 8 / 10, h * 6 / 10),
        };
    }

    // Landscape: a column of words on the left and the code on the right for the white screens; the question
    // screens keep their order from top to bottom, with the five letters in one row.
    private static CourseLayout ForLandscape(float w, float h)
    {
        var corner = h / 8;
        var button = (W: w * 0.26f, H: h * 0.16f);
        var buttonsY = h * 0.68f;
        // The code's white border stays clear of the corner buttons below it.
        var codeSide = h * 0.8f;
        var code = new GuiRect(w - codeSide - (h * 0.06f), h * 0.05f, codeSide, codeSide);
        var column = new GuiRect(w * 0.04f, 0, code.X - (w * 0.08f), h * 0.5f);
        var letterSide = MathF.Min(h * 0.36f, w * 0.8f / 5.6f);
        var gap = letterSide * 0.15f;
        var lettersLeft = (w - ((5 * letterSide) + (4 * gap))) / 2;
        var chosenSide = h * 0.42f;
        return new CourseLayout
        {
            FontScale = 1.2,
            Banner = new GuiRect(0, h * 99 / 100, w, h / 100),
            // No wider than a phone's: one short line across the whole window reads thin.
            Notice = new GuiRect((w - MathF.Min(w - (corner * 2.6f), h * 0.8f)) / 2, h * 0.945f, MathF.Min(w - (corner * 2.6f), h * 0.8f), h * 0.04f),
            ExitCorner = new GuiRect(w * 0.01f, h - corner - (h * 0.02f), corner, corner),
            HistoryCorner = new GuiRect(w - corner - (w * 0.01f), h - corner - (h * 0.02f), corner, corner),
            QuitLabel = new GuiRect(w * 0.15f, h * 0.24f, w * 0.7f, h * 0.2f),
            QuitYes = new GuiRect(w * 0.51f, h * 0.46f, button.W, button.H),
            QuitNo = new GuiRect(w * 0.49f - button.W, h * 0.46f, button.W, button.H),
            FinishedTeam = column with { Y = h * 0.2f },
            FinishedScore = column with { Y = h * 0.32f },
            FinishedMessage = column with { Y = h * 0.46f },
            Code = code,
            Header = new GuiRect(w * 0.12f, h * 0.04f, w * 0.76f, h * 0.12f),
            Score = new GuiRect(w * 0.25f, h * 0.9f, w * 0.5f, h * 0.08f),
            Verdict = new GuiRect((w - (h * 0.2f)) / 2, h * 0.16f, h * 0.2f, h * 0.2f),
            Feedback = new GuiRect(w * 0.15f, h * 0.4f, w * 0.7f, h * 0.26f),
            Next = new GuiRect((w - button.W) / 2, buttonsY, button.W, button.H),
            Letters = [.. Enumerable.Range(0, 5).Select(i => new GuiRect(lettersLeft + (i * (letterSide + gap)), h * 0.3f, letterSide, letterSide))],
            ChosenLetter = new GuiRect((w - chosenSide) / 2, h * 0.18f, chosenSide, chosenSide),
            Left = new GuiRect(w * 0.49f - button.W, buttonsY, button.W, button.H),
            Right = new GuiRect(w * 0.51f, buttonsY, button.W, button.H),
            Field = new GuiRect(w * 0.2f, h * 0.34f, w * 0.6f, h * 0.1f),
            Prompt = new GuiRect(w * 0.2f, h * 0.19f, w * 0.6f, h * 0.13f),
            SkipLabel = new GuiRect(w * 0.2f, h * 0.5f, w * 0.6f, h * 0.14f),
            LastResultCaption = column with { Y = h * 0.4f },
            NothingStored = column with { Y = h * 0.52f },
            Problem = new GuiRect(w * 0.15f, h * 0.22f, w * 0.7f, h * 0.5f),
        };
    }
}
