/*
 * Gathers what each decoder read and prints it as one Markdown table. Both Add overloads end in
 * one Cell per pair of reader and category, whose counts only grow, so scenes can arrive in any
 * order. Print takes several tallies and joins their cells into a table with a column for each
 * reader name it is given. A name must match the one passed to Add exactly, or its column stays
 * blank.
 */
using Ombrel.TestFrames;

namespace Ombrel.Bench.Vision;

/// <summary>Codes read, misses, wrong texts and times per decoder and category, printed as Markdown.</summary>
internal sealed class Tally
{
    private readonly Dictionary<(string Reader, FrameCategory Category), Cell> _cells = [];

    public void Add(string reader, FrameScene scene, IReadOnlyCollection<string> texts, double ms) => Add(reader, scene, texts, [ms]);

    /// <summary>One scene's reading: every text the reader gave for it (over all its frames), and its times.</summary>
    public void Add(string reader, FrameScene scene, IReadOnlyCollection<string> texts, IEnumerable<double> ms)
    {
        if (!_cells.TryGetValue((reader, scene.Category), out var cell))
        {
            _cells[(reader, scene.Category)] = cell = new Cell();
        }

        var shown = scene.Texts;
        // Counted by code: a scene showing 3 codes, 2 of them among the texts, adds 3 to Shown and
        // 2 to Read.
        var read = shown.Count(texts.Contains);
        cell.Scenes++;
        cell.Shown += shown.Count;
        cell.Read += read;
        // Without the second test a scene that shows no code would count as fully read, 0 being
        // equal to 0.
        cell.AllRead += read == shown.Count && shown.Count > 0 ? 1 : 0;
        cell.Wrong += texts.Distinct().Count(t => !shown.Contains(t));
        cell.Times.AddRange(ms);
    }

    public static void Print(IReadOnlyList<Tally> tallies, IReadOnlyList<string> readers)
    {
        Console.WriteLine("| category | " + string.Join(" | ", readers) + " |");
        Console.WriteLine("|---|" + string.Concat(readers.Select(_ => "---|")));
        var all = tallies.SelectMany(t => t._cells).ToList();
        foreach (var category in Enum.GetValues<FrameCategory>())
        {
            // A reader without a cell here yields the default pair, whose Value is null, hence the
            // empty field.
            var row = readers.Select(r => all.FirstOrDefault(c => c.Key.Reader == r && c.Key.Category == category).Value?.ToString(category) ?? "");
            Console.WriteLine($"| {category} | " + string.Join(" | ", row) + " |");
        }

        var totals = readers.Select(r =>
        {
            // The rate leaves NoCode out, while the times and wrong texts below include it. It
            // weighs codes, not categories: 9 of 10 and 10 of 40 give 38%.
            var cells = all.Where(c => c.Key.Reader == r && c.Key.Category != FrameCategory.NoCode).Select(c => c.Value).ToList();
            var times = all.Where(c => c.Key.Reader == r).SelectMany(c => c.Value.Times).ToList();
            var wrong = all.Where(c => c.Key.Reader == r).Sum(c => c.Value.Wrong);
            var ms = times.Count == 0 ? "" : $" · {Cell.Percentile(times, 0.5):F1} / {Cell.Percentile(times, 0.99):F1} ms";
            return cells.Count == 0 ? "" : $"{100.0 * cells.Sum(c => c.Read) / cells.Sum(c => c.Shown):F0}%{ms} · {wrong} wrong";
        });
        Console.WriteLine("| **all codes shown** | " + string.Join(" | ", totals) + " |");
    }

    private sealed class Cell
    {
        public int Scenes;
        public int Shown;
        public int Read;
        public int AllRead;
        public int Wrong;
        public List<double> Times { get; } = [];

        /// <summary>
        /// Nearest rank, without interpolation: of 10 values, 0.5 takes index 4 and 0.99 index 9. p
        /// must be above 0, which would give index -1.
        /// </summary>
        public static double Percentile(List<double> values, double p)
        {
            if (values.Count == 0)
            {
                return double.NaN;
            }

            var sorted = values.Order().ToList();
            return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
        }

        public string ToString(FrameCategory category)
        {
            // NoCode needs its own arm: Shown is 0 there, and any text read is a wrong one.
            var rate = category switch
            {
                FrameCategory.NoCode => $"{Wrong} found",
                FrameCategory.SeveralCodes => $"{100.0 * Read / Shown:F0}%, all {AllRead}/{Scenes}",
                _ => $"{100.0 * Read / Shown:F0}%",
            };
            var wrong = category != FrameCategory.NoCode && Wrong > 0 ? $" ({Wrong} wrong)" : "";
            var times = Times.Count == 0 ? "" : $" · {Percentile(Times, 0.5):F1} / {Percentile(Times, 0.99):F1}";
            return rate + wrong + times;
        }
    }
}
