using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ombrel.Platform.Logging;

namespace Ombrel.Platform.Prefs;

/// <summary>
/// Preferences held in memory and written behind the frame: a background flush, coalesced over
/// <see cref="FlushInterval"/>, writes a temporary file, syncs it and renames it over the store, so a crash or a
/// kill loses at most the last interval and never leaves a half-written file.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(100);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly Lock _writer = new();
    private readonly string _path;
    private readonly DebugLog _log;
    private readonly Timer? _timer;
    private long _changes;
    private long _written;
    private bool _writeFailing;
    private bool _writerFaulted;
    private bool _disposed;

    /// <summary>
    /// Opens the store at <paramref name="path"/>. A path that cannot hold the store (a directory, an unreadable
    /// file, a folder that cannot be made) is said in one line, and the store then lives in memory only.
    /// </summary>
    public FilePreferenceStore(string path, DebugLog log)
    {
        _path = Path.GetFullPath(path);
        _log = log;
        try
        {
            if (Directory.Exists(_path))
            {
                throw new IOException("it is a directory");
            }

            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            Load(log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            log.Write("preferences: cannot use " + _path + " (" + ex.Message + "); running on memory only, nothing will be kept");
            return;
        }

        _timer = new Timer(_ => FlushOnTimer(), null, FlushInterval, FlushInterval);
    }

    /// <summary>Whether values are kept only for this run (see the constructor).</summary>
    public bool InMemoryOnly => _timer is null;

    public string GetString(string key) => Read(key) is { Kind: Kind.Text } v ? v.Text! : "";

    public int GetInt(string key) => Read(key) is { Kind: Kind.Int } v ? v.Int : 0;

    public float GetFloat(string key) => Read(key) is { Kind: Kind.Float } v ? v.Float : 0f;

    public void SetString(string key, string value) => Write(key, new Value(Kind.Text, value ?? "", 0, 0f));

    public void SetInt(string key, int value) => Write(key, new Value(Kind.Int, null, value, 0f));

    public void SetFloat(string key, float value) => Write(key, new Value(Kind.Float, null, 0, value));

    /// <summary>
    /// Writes pending changes now (the timer does it on its own; exit calls it once more). A write that fails is
    /// logged once and tried again at the next flush; it never ends the app.
    /// </summary>
    public void Flush()
    {
        if (InMemoryOnly)
        {
            return;
        }

        // One writer at a time, and the snapshot taken inside: a flush that started earlier can never land an
        // older snapshot over a newer one (the timer's last flush racing the one at exit).
        lock (_writer)
        {
            KeyValuePair<string, Value>[] snapshot;
            long changes;
            lock (_gate)
            {
                if (_changes == _written)
                {
                    return;
                }

                // Copy under the lock, serialise outside it: the frame loop never waits for the encoder or the disk.
                changes = _changes;
                snapshot = [.. _values];
            }

            try
            {
                WriteAtomically(Serialize(snapshot));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (!_writeFailing)
                {
                    _writeFailing = true;
                    _log.Write("preferences: cannot write " + _path + " (" + ex.Message + "); kept in memory, trying again");
                }

                return;
            }

            if (_writeFailing)
            {
                _writeFailing = false;
                _log.Write("preferences: written again to " + _path);
            }

            lock (_gate)
            {
                _written = changes;
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _timer?.Dispose();
        Flush();
    }

    /// <summary>The writer's catch-all: a fault of any kind is logged once, and the next tick tries again.</summary>
    private void FlushOnTimer()
    {
        try
        {
            Flush();
        }
        catch (Exception ex)
        {
            if (!_writerFaulted)
            {
                _writerFaulted = true;
                _log.Write("preference writer: " + ex);
            }
        }
    }

    private void WriteAtomically(string json)
    {
        var tmp = _path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(System.Text.Encoding.UTF8.GetBytes(json));
            fs.Flush(flushToDisk: true);
        }

        File.Move(tmp, _path, overwrite: true);
    }

    private Value? Read(string key)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) ? v : null;
        }
    }

    private void Write(string key, Value value)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value)
            {
                return;
            }

            _values[key] = value;
            _changes++;
        }
    }

    private static string Serialize(KeyValuePair<string, Value>[] values)
    {
        var root = new JsonObject();
        foreach (var (key, v) in values)
        {
            root[key] = v.Kind switch
            {
                Kind.Text => new JsonObject { ["text"] = v.Text },
                Kind.Int => new JsonObject { ["int"] = v.Int },
                _ => new JsonObject { ["float"] = v.Float.ToString("R", CultureInfo.InvariantCulture) },
            };
        }

        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load(DebugLog log)
    {
        if (!File.Exists(_path))
        {
            return;
        }

        try
        {
            ReadInto(_values, File.ReadAllText(_path), log);
        }
        catch (JsonException ex)
        {
            _values.Clear();
            var aside = _path + ".damaged-" + DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
            File.Move(_path, aside, overwrite: true);
            log.Write("preference store damaged (" + ex.Message + "); moved aside to " + aside + ", starting empty");
        }
    }

    /// <summary>
    /// Reads the store's shape: one object whose every key holds an object with one typed value, "text" (a string),
    /// "int" (a number) or "float" (a number written as text). Anything else — null, a duplicate key, another
    /// type — is damage (<see cref="JsonException"/>), whatever part of the file it is in. A value of the right
    /// type that does not fit it (an int past 32 bits, a float that is no number) drops that key only.
    /// </summary>
    private static void ReadInto(Dictionary<string, Value> values, string json, DebugLog log)
    {
        using var document = JsonDocument.Parse(json);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the store is not an object");
        }

        foreach (var entry in document.RootElement.EnumerateObject())
        {
            if (!seen.Add(entry.Name))
            {
                throw new JsonException("key " + entry.Name + " appears twice");
            }

            if (entry.Value.ValueKind != JsonValueKind.Object || entry.Value.EnumerateObject().Count() != 1)
            {
                throw new JsonException("key " + entry.Name + " holds no single typed value");
            }

            var typed = entry.Value.EnumerateObject().First();
            Value? value = (typed.Name, typed.Value.ValueKind) switch
            {
                ("text", JsonValueKind.String) => new Value(Kind.Text, typed.Value.GetString(), 0, 0f),
                ("int", JsonValueKind.Number) => typed.Value.TryGetInt32(out var i) ? new Value(Kind.Int, null, i, 0f) : null,
                ("float", JsonValueKind.String) => float.TryParse(typed.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? new Value(Kind.Float, null, 0, f) : null,
                _ => throw new JsonException("key " + entry.Name + " holds a " + typed.Value.ValueKind + " as " + typed.Name),
            };
            if (value is null)
            {
                log.Write("preference " + entry.Name + " dropped: " + typed.Value.GetRawText() + " is no " + typed.Name);
                continue;
            }

            values[entry.Name] = value;
        }
    }

    private enum Kind
    {
        Text,
        Int,
        Float,
    }

    private sealed record Value(Kind Kind, string? Text, int Int, float Float);
}
