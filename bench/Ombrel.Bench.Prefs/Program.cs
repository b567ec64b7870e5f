/*
 * Times single operations on two key-value stores, a FilePreferenceStore and a SQLite table, both
 * kept in one temporary folder. Each case goes through Row, which warms the operation up, times it
 * call by call and returns a finished Markdown line. The lines collect in rows and are printed at
 * the end. Each store is disposed by its using block before the folder is deleted.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Prefs;

// Preference store latency as the frame loop sees it: the scan dispatcher writes a key on every frame.
// Compares the write-behind file store with SQLite written through on the frame loop.
const int Ops = 200_000;

// Stand-ins for the code text and the load state the scan screen writes; the store does not care about the names.
const string TextKey = "bench.text";
const string StateKey = "bench.state";
var folder = Directory.CreateTempSubdirectory("ombrel-prefs-bench-").FullName;
var rows = new List<string>();

using (var store = new FilePreferenceStore(Path.Combine(folder, "p.json"), new DebugLog()))
{
    // A realistic store: the app's ~60 keys.
    for (var k = 0; k < 60; k++)
    {
        store.SetString("Key" + k, new string('v', 40));
    }

    // The value alternates with the low bit of i, so each call writes a text different from the
    // one before.
    rows.Add(Row("file store, SetString (frame loop)", i => store.SetString(TextKey, (i & 1) == 0 ? "Ab12" : "Cd34")));
    rows.Add(Row("file store, SetInt (frame loop)", i => store.SetInt(StateKey, i & 3)));
    rows.Add(Row("file store, GetString (frame loop)", _ => store.GetString(TextKey)));
    rows.Add(Row("file store, flush of 60 keys (writer thread)", i =>
    {
        // The timed span covers this SetInt as well as the Flush; i changes the value before each
        // flush.
        store.SetInt(StateKey, i);
        store.Flush();
    }, ops: 2_000));
}

var dbPath = Path.Combine(folder, "p.db");
using (var db = new SqliteConnection("Data Source=" + dbPath))
{
    db.Open();
    // In WAL mode with synchronous=NORMAL, SQLite syncs at checkpoints, not at every commit, so
    // most upserts are timed without a disk sync.
    Exec(db, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; CREATE TABLE prefs(key TEXT PRIMARY KEY, kind INTEGER, value BLOB);");
    using var upsert = db.CreateCommand();
    upsert.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ($k, 0, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
    var k = upsert.Parameters.Add("$k", SqliteType.Text);
    var v = upsert.Parameters.Add("$v", SqliteType.Text);
    // Prepared once, outside the timing; the operations only set parameter values and execute.
    upsert.Prepare();
    using var select = db.CreateCommand();
    select.CommandText = "SELECT value FROM prefs WHERE key = $k";
    var sk = select.Parameters.Add("$k", SqliteType.Text);
    select.Prepare();
    rows.Add(Row("SQLite upsert written through (frame loop)", i =>
    {
        k.Value = TextKey;
        v.Value = (i & 1) == 0 ? "Ab12" : "Cd34";
        upsert.ExecuteNonQuery();
    }, ops: 50_000));
    rows.Add(Row("SQLite select (frame loop)", _ =>
    {
        sk.Value = TextKey;
        select.ExecuteScalar();
    }, ops: 50_000));
}

Directory.Delete(folder, true);
Console.WriteLine("| operation | median µs | p99 µs | max µs |");
Console.WriteLine("|---|---|---|---|");
rows.ForEach(Console.WriteLine);

static string Row(string name, Action<int> op, int ops = Ops)
{
    // The warm-up uses indexes from 0 that the timed loop then repeats, so op must accept the same
    // index twice.
    for (var i = 0; i < Math.Min(ops, 1000); i++)
    {
        op(i);
    }

    var samples = new double[ops];
    for (var i = 0; i < ops; i++)
    {
        var t = Stopwatch.GetTimestamp();
        op(i);
        samples[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
    }

    Array.Sort(samples);
    string F(double x) => x.ToString("0.00", CultureInfo.InvariantCulture);
    // Needs sorted samples: for 2,000, the median is index 1000 (the upper of the two middle
    // values) and p99 is index 1980.
    return $"| {name} | {F(samples[ops / 2])} | {F(samples[(int)(ops * 0.99)])} | {F(samples[^1])} |";
}

static void Exec(SqliteConnection db, string sql)
{
    using var c = db.CreateCommand();
    c.CommandText = sql;
    c.ExecuteNonQuery();
}
