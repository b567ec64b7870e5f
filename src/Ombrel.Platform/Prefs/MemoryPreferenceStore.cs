/*
 * Keeps strings, ints and floats in one dictionary, so a key holds one value and a setter replaces
 * whatever type was there.
 */
namespace Ombrel.Platform.Prefs;

/// <summary>A store that keeps nothing across runs, for tests of a single screen.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";

    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;

    /// <summary>
    /// Nothing is converted: after SetInt("a", 3) this gives 0, as a boxed int is not a float.
    /// </summary>
    public float GetFloat(string key) => _values.TryGetValue(key, out var v) && v is float f ? f : 0f;

    /// <summary>
    /// Null is stored as "", so it reads like an absent key.
    /// </summary>
    public void SetString(string key, string value) => _values[key] = value ?? "";

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;
}
