using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using CsCheck;
using Ombrel.Box;
using Ombrel.Fuzz;

// Fuzzes every parser that reads outside input: inputs made from the seeds by CsCheck, each run timed.
// Arguments: [INPUTS per parser, default 1000000] [name filter] [folder of held-out seeds, see Targets.All].
// Findings (the shrunk input of an exception, any input slower than its time limit, a hang) are written to
// bench/Ombrel.Fuzz/findings/.
var culture = CultureInfo.InvariantCulture;
var inputs = args.Length > 0 ? long.Parse(args[0], culture) : 1_000_000;
var filter = args.Length > 1 ? args[1] : "";
var heldOut = args.Length > 2 ? Path.GetFullPath(args[2]) : null;
var repository = FindRepository();
var findings = Directory.CreateDirectory(Path.Combine(repository, "bench", "Ombrel.Fuzz", "findings")).FullName;
var threads = Math.Max(1, Environment.ProcessorCount - 2);

// An input slower than 200 ms and 10 ms a KB is a blow-up (a quadratic cost on 64 KB takes seconds): it is timed
// again alone, and kept if it is still over. One over the hang limit ends the run with the input saved.
static double LimitMs(string input) => 200 + (10.0 * input.Length / 1024);
var alone = new ReaderWriterLockSlim();
var hangLimit = TimeSpan.FromSeconds(10);
var running = new ConcurrentDictionary<int, (string Target, string Input, long Start)>();
using var watchdog = new Timer(_ =>
{
    foreach (var (_, (target, input, start)) in running)
    {
        if (Stopwatch.GetElapsedTime(start) > hangLimit)
        {
            var file = Save(target, "hang", input);
            Console.WriteLine($"HANG in {target}: input of {input.Length} characters saved to {file}");
            Environment.Exit(3);
        }
    }
}, null, TimeSpan.FromMilliseconds(500), TimeSpan.FromMilliseconds(500));

var content = Path.Combine(Path.GetTempPath(), "ombrel-fuzz-box");
CopyFolder(Path.Combine(repository, "content"), content);
await using var box = await BoxServer.StartAsync(new BoxOptions { ContentFolder = content });

Console.WriteLine($"| parser | inputs | exceptions | over the time limit | slowest input ({threads} threads) |");
Console.WriteLine("|---|---:|---:|---:|---|");
foreach (var target in Targets.All(repository, box, heldOut).Where(t => t.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)))
{
    // The box goes through real HTTP: a hundredth of the inputs.
    var count = target.Name.StartsWith("box", StringComparison.Ordinal) ? Math.Max(1, inputs / 100) : inputs;
    long ran = 0;
    var slow = 0;
    var slowest = (Ms: 0.0, Input: "");
    var exceptions = 0;
    var gate = new Lock();
    (string Input, Exception Error)? failure = null;
    var clock = Stopwatch.StartNew();
    try
    {
        Mutation.From(target.Seeds).Sample(input =>
        {
            alone.EnterReadLock();
            var start = Stopwatch.GetTimestamp();
            running[Environment.CurrentManagedThreadId] = (target.Name, input, start);
            try
            {
                target.Run(input);
            }
            catch (Exception e)
            {
                // Kept whole: CsCheck's report of the shrunk case shortens long inputs.
                lock (gate)
                {
                    failure ??= (input, e);
                }

                throw;
            }
            finally
            {
                running.TryRemove(Environment.CurrentManagedThreadId, out _);
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                alone.ExitReadLock();
                Interlocked.Increment(ref ran);
                lock (gate)
                {
                    if (ms > slowest.Ms)
                    {
                        slowest = (ms, input);
                    }

                }

                if (ms > LimitMs(input) && Alone(target, input) > LimitMs(input))
                {
                    Interlocked.Increment(ref slow);
                    Save(target.Name, "slow", input);
                }
            }
        }, iter: count, threads: threads);
    }
    catch (CsCheckException e)
    {
        // CsCheck has shrunk the failing input; the message holds it and its seed.
        exceptions++;
        var file = Save(target.Name, "exception", e.Message + "\n\nfirst failing input, whole:\n" + failure?.Input + "\n\n" + failure?.Error);
        Console.Error.WriteLine($"{target.Name}: exception, shrunk input saved to {file}");
    }

    // The slowest under load, timed again alone: what the input costs, not what the machine was doing.
    var slowestAlone = slowest.Input.Length > 0 ? Alone(target, slowest.Input) : 0;
    Console.WriteLine($"| {target.Name} | {ran:N0} | {exceptions} | {slow} | {slowestAlone:0.0} ms alone ({slowest.Ms:0} ms under load), {slowest.Input.Length:N0} characters |");
    Console.Error.WriteLine($"{target.Name}: {ran:N0} inputs in {clock.Elapsed.TotalSeconds:0} s");
}

// Timed again with no other input running beside it: the others wait until it is done.
double Alone(Target target, string input)
{
    alone.EnterWriteLock();
    try
    {
        var start = Stopwatch.GetTimestamp();
        running[Environment.CurrentManagedThreadId] = (target.Name, input, start);
        target.Run(input);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    finally
    {
        running.TryRemove(Environment.CurrentManagedThreadId, out _);
        alone.ExitWriteLock();
    }
}

string Save(string target, string kind, string text)
{
    var file = Path.Combine(findings, $"{target.Split(' ')[0]}-{kind}-{Guid.NewGuid():N}.txt");
    File.WriteAllText(file, text, new System.Text.UTF8Encoding(false));
    return file;
}

static string FindRepository()
{
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Ombrel.slnx")))
    {
        dir = dir.Parent;
    }

    return dir?.FullName ?? throw new DirectoryNotFoundException("run from inside the repository");
}

static void CopyFolder(string from, string to)
{
    foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
    {
        var target = Path.Combine(to, Path.GetRelativePath(from, file));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(file, target, overwrite: true);
    }
}
