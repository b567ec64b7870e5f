using Ombrel.Platform.Logging;
using Ombrel.Platform.Resources;

namespace Ombrel.Resources;

/// <summary>Stand-in until the picture manifest lands: plain shapes of the right sizes.</summary>
public sealed class PictureLibrary(string assetsFolder, DebugLog log) : IPictureLibrary
{
    private readonly Dictionary<string, Texture2D> _cache = [];

    public Texture2D Get(string name)
    {
        if (!_cache.TryGetValue(name, out var t))
        {
            _ = assetsFolder;
            _ = log;
            t = Texture2D.Placeholder(name);
            _cache[name] = t;
        }

        return t;
    }
}
