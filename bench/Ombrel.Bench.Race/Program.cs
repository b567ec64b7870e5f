/*
 * Times QrEncoder.Encode on race results payloads of different lengths and prints a Markdown row
 * for each case. The Race helper builds the payloads through ResultsPayload, except the first,
 * which is a literal. Each case is encoded three times untimed, then as many times as the command
 * line asks, 41 by default.
 */
using System.Diagnostics;
using System.Globalization;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Race;

// How long a finished race's results code takes to draw, for payloads from the smallest race to the largest code.
// Usage: dotnet run -c Release --project bench/Ombrel.Bench.Race -- [runs]
var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 41;
var encoder = new QrEncoder();

// Every question gets the same answer, so 100 answers of 25 characters carry 500 characters more
// than 100 of 20.
string Race(int questions, string team, string answer) => new ResultsPayload(
    ResultsPayload.JoinSlots([.. Enumerable.Repeat("1", questions)]),
    ResultsPayload.JoinSlots([.. Enumerable.Repeat(answer, questions)]),
    1000 * questions, team, string.Concat(Enumerable.Repeat("37;", questions)), "Sciences C2").Text;

var cases = new (string Name, string Payload)[]
{
    ("example race, 3 questions", "R|1;0;2;|B;C;paris;|700|Lynx|12;7;30;|C2"),
    ("20 letter questions, Latin-1", Race(20, "Les Lynx", "B")),
    ("20 typed answers, UTF-8 team", Race(20, "Les Renards 🦊", "photosynthèse")),
    ("100 typed answers of 20 characters", Race(100, "Les Hiboux", new string('a', 20))),
    ("100 typed answers of 25 characters", Race(100, "Les Hiboux", new string('a', 25))),
};

Console.WriteLine($"{runs} runs a case after 3 warm-up runs; {Environment.ProcessorCount} cores");
Console.WriteLine("| payload | characters | modules a side, border included | picture px | median ms | max ms |");
Console.WriteLine("|---|---:|---:|---:|---:|---:|");
foreach (var (name, payload) in cases)
{
    // The try sits inside the loop, so a payload that fails to encode gets a row naming the
    // exception and the next cases still run.
    try
    {
        for (var i = 0; i < 3; i++)
        {
            encoder.Encode(payload);
        }

        var times = new List<double>();
        var side = 0;
        for (var i = 0; i < runs; i++)
        {
            var clock = Stopwatch.StartNew();
            side = encoder.Encode(payload).Texture.Width;
            times.Add(clock.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        // Width divided by pixels per module gives the modules a side; with 41 sorted times the
        // median is index 20.
        Console.WriteLine(FormattableString.Invariant(
            $"| {name} | {payload.Length} | {side / QrEncoder.PixelsPerModule} | {side} | {times[times.Count / 2]:F1} | {times[^1]:F1} |"));
    }
    catch (Exception e)
    {
        Console.WriteLine($"| {name} | {payload.Length} | — | — | {e.GetType().Name}: the screen says so | |");
    }
}
