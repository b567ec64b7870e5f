namespace Ombrel.Platform.Engine;

/// <summary>Scenes by name: each name builds a fresh scene's objects and behaviours when it is opened.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _builders.Keys;

    public void Add(string name, Action<Scene> build) => _builders.Add(name, build);

    public bool Contains(string name) => _builders.ContainsKey(name);

    internal Action<Scene> Builder(string name) =>
        _builders.TryGetValue(name, out var b) ? b : throw new KeyNotFoundException("No scene named " + name);
}
