using Ombrel.TestFrames;

namespace Ombrel.Bench.Vision;

/// <summary>Reads, misses, wrong texts and times per decoder and category, printed as Markdown.</summary>
internal sealed class Tally
{
    private readonly Dictionary<(string Reader, FrameCategory Category), Cell> _cells = [];

    public void Add(string reader, FrameScene scene, string? text, double ms) => Add(reader, scene, text, [ms]);

    public void Add(string reader, FrameScene scene, string? text, IEnumerable<double> ms)
    {
        if (!_cells.TryGetValue((reader, scene.Category), out var cell))
        {
            _cells[(reader, scene.Category)] = cell = new Cell();
        }

        cell.Scenes++;
        cell.Times.AddRange(ms);
        if (text is null)
        {
            return;
        }

        if (text == scene.Text)
        {
            cell.Read++;
        }
        else
        {
            cell.Wrong++;
        }
    }

    public static void Print(IReadOnlyList<Tally> tallies, IReadOnlyList<string> readers)
    {
        Console.WriteLine("| category | " + string.Join(" | ", readers) + " |");
        Console.WriteLine("|---|" + string.Concat(readers.Select(_ => "---|")));
        var all = tallies.SelectMany(t => t._cells).ToList();
        foreach (var category in Enum.GetValues<FrameCategory>())
        {
            var row = readers.Select(r => all.FirstOrDefault(c => c.Key.Reader == r && c.Key.Category == category).Value?.ToString(category) ?? "");
            Console.WriteLine($"| {category} | " + string.Join(" | ", row) + " |");
        }

        var totals = readers.Select(r =>
        {
            var cells = all.Where(c => c.Key.Reader == r && c.Key.Category != FrameCategory.NoCode).Select(c => c.Value).ToList();
            var times = all.Where(c => c.Key.Reader == r).SelectMany(c => c.Value.Times).ToList();
            return cells.Count == 0 ? "" : $"{100.0 * cells.Sum(c => c.Read) / cells.Sum(c => c.Scenes):F0}% · {Cell.Percentile(times, 0.5):F1} / {Cell.Percentile(times, 0.99):F1} ms · {cells.Sum(c => c.Wrong)} wrong";
        });
        Console.WriteLine("| **all with a code** | " + string.Join(" | ", totals) + " |");
    }

    private sealed class Cell
    {
        public int Scenes;
        public int Read;
        public int Wrong;
        public List<double> Times { get; } = [];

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
            var rate = category == FrameCategory.NoCode ? $"{Wrong} found" : $"{100.0 * Read / Scenes:F0}%";
            var wrong = category != FrameCategory.NoCode && Wrong > 0 ? $" ({Wrong} wrong)" : "";
            return $"{rate}{wrong} · {Percentile(Times, 0.5):F1} / {Percentile(Times, 0.99):F1}";
        }
    }
}
