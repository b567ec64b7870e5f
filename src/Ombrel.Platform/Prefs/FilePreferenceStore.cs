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
    private readonly string _path;
    private readonly Timer _timer;
    private long _changes;
    private long _written;
    private bool _disposed;

    public FilePreferenceStore(string path, DebugLog log)
    {
        _path = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        Load(log);
        _timer = new Timer(_ => Flush(), null, FlushInterval, FlushInterval);
    }

    public string GetString(string key) => Read(key) is { Kind: Kind.Text } v ? v.Text! : "";

    public int GetInt(string key) => Read(key) is { Kind: Kind.Int } v ? v.Int : 0;

    public float GetFloat(string key) => Read(key) is { Kind: Kind.Float } v ? v.Float : 0f;

    public void SetString(string key, string value) => Write(key, new Value(Kind.Text, value ?? "", 0, 0f));

    public void SetInt(string key, int value) => Write(key, new Value(Kind.Int, null, value, 0f));

    public void SetFloat(string key, float value) => Write(key, new Value(Kind.Float, null, 0, value));

    /// <summary>Writes pending changes now (the timer does it on its own; exit calls it once more).</summary>
    public void Flush()
    {
        KeyValuePair<string, Value>[] snapshot;
        long changes;
        lock (_gate)
        {
            if (_changes == _written)
            {
                return;
            }

            // Copy under the lock, serialise outside it: the frame loop never waits for the encoder.
            changes = _changes;
            snapshot = [.. _values];
        }

        var json = Serialize(snapshot);

        // One writer at a time: the timer and an explicit flush may meet here.
        lock (_path)
        {
            var tmp = _path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(json);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            File.Move(tmp, _path, overwrite: true);
        }

        lock (_gate)
        {
            _written = Math.Max(_written, changes);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _timer.Dispose();
        Flush();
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
