/*
 * Runs in two roles. The plain call makes a scratch folder and goes through the floods in turn;
 * for each, Flood starts this same executable again with "serve", reads the box's address from its
 * output, and lets a set of workers draw upload numbers from one shared counter. Memory is read
 * while the box still runs, then a line on its input ends it, and the database size is read last,
 * once it has exited. The scratch folder is deleted also when a flood throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Ombrel.Box;

// The race upload flood: one client sends N uploads of about 61 KB each under distinct team names, as fast as a
// few connections allow, to a box running in a process of its own, whose resident memory is read from /proc.
// Usage: Ombrel.Bench.Box [uploads] [connections]      (the box side: Ombrel.Bench.Box serve CONTENT DATABASE)
if (args is ["serve", var folder, var file])
{
    await using var served = await BoxServer.StartAsync(new BoxOptions { ContentFolder = folder, UploadFile = file });
    // The parent takes the first output line as the address, so nothing may be printed before it.
    Console.WriteLine(served.Address);
    // Holds the box open until the parent sends a line or the pipe closes; the return then
    // disposes the server.
    await Console.In.ReadLineAsync();
    return;
}

var uploads = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20_000;
var connections = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 16;
const int UploadBytes = 61 * 1024;

var scratch = Directory.CreateTempSubdirectory("ombrel-flood-").FullName;
var content = Directory.CreateDirectory(Path.Combine(scratch, "content")).FullName;
try
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{uploads} uploads of {UploadBytes / 1024} KB, {connections} connections"));
    Console.WriteLine("| flood | accepted | refused | uploads/s | box resident memory: idle → peak → after, MB | database MB |");
    Console.WriteLine("|---|---:|---:|---:|---:|---:|");
    var floods = new (string Name, Func<int, string> Course, int Bytes)[]
    {
        ("one course, a new team each", _ => "flood", UploadBytes),
        ("a new course each", i => "flood-" + i, UploadBytes),
        ("a new course each, 100 KB (refused)", i => "big-" + i, 100 * 1024),
    };
    for (var i = 0; i < floods.Length; i++)
    {
        await Flood(floods[i].Name, floods[i].Course, floods[i].Bytes, Path.Combine(scratch, i + ".db"));
    }
}
finally
{
    Directory.Delete(scratch, recursive: true);
}

async Task Flood(string name, Func<int, string> courseOf, int bytes, string database)
{
    var self = Environment.ProcessPath!;
    var info = new ProcessStartInfo(self, ["serve", content, database]) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
    using var box = Process.Start(info)!;
    var address = new Uri((await box.StandardOutput.ReadLineAsync())!);
    using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections }) { BaseAddress = address };
    // One request before the idle reading, so that the first connection is not counted as the
    // flood's memory; its status is not looked at.
    using (await client.GetAsync("/jeu/index.html"))
    {
    }

    await Task.Delay(500);
    var idle = Resident(box.Id, "VmRSS");
    var statuses = new int[600];
    // Starts at -1 because Increment returns the new value: the first worker to ask gets 0, and no
    // two get the same number.
    var next = -1;
    var clock = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, connections).Select(async _ =>
    {
        for (var i = Interlocked.Increment(ref next); i < uploads; i = Interlocked.Increment(ref next))
        {
            using var response = await client.GetAsync(Url(courseOf(i), "Team " + i, bytes));
            Interlocked.Increment(ref statuses[(int)response.StatusCode]);
        }
    }));
    clock.Stop();
    await Task.Delay(1000);
    // VmHWM is the highest resident size since the process began, so it still shows the peak when
    // read after the flood.
    var peak = Resident(box.Id, "VmHWM");
    var after = Resident(box.Id, "VmRSS");
    await box.StandardInput.WriteLineAsync();
    await box.WaitForExitAsync();

    var accepted = statuses[(int)HttpStatusCode.OK];
    var size = new FileInfo(database).Length + (File.Exists(database + "-wal") ? new FileInfo(database + "-wal").Length : 0);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {name} | {accepted} | {uploads - accepted} ({Statuses(statuses)}) | {uploads / clock.Elapsed.TotalSeconds:F0} | {Mb(idle)} → {Mb(peak)} → {Mb(after)} | {Mb(size)} |"));
}

// A line of /proc/PID/status in kB, as bytes.
static long Resident(int pid, string field)
{
    var line = File.ReadLines("/proc/" + pid + "/status").First(l => l.StartsWith(field + ":", StringComparison.Ordinal));
    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
}

static string Mb(long bytes) => (bytes / 1024.0 / 1024.0).ToString("F0", CultureInfo.InvariantCulture);

static string Statuses(int[] statuses) =>
    string.Join(", ", statuses.Select((n, code) => (n, code)).Where(s => s.n > 0 && s.code != 200).Select(s => s.n + "× " + s.code));

// Base64 turns 3 bytes into 4 characters, so the payload is three quarters of the asked size, less
// 200 for the rest of the query. For 61 KB: 62,464 × 3 / 4 - 200 = 46,648 characters, which encode
// to 62,200. The size must leave room for the head, or the padding length goes negative and the
// string constructor throws.
static string Url(string course, string team, int bytes)
{
    var head = course + "|1;|B;|700|" + team + "|7;|";
    // Padding in the competence field brings the whole query to the asked size.
    var payload = head + new string('x', (bytes * 3 / 4) - head.Length - 200);
    return "/jeudonneslive/jeu.php?qrcode=" + B64(payload) + "&id=" + course + "&equipe=" + B64(team);
}

static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
