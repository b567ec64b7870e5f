using System.Collections.Concurrent;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Media;
using Ombrel.Platform.Resources;

namespace Ombrel.Resources;

/// <summary>
/// The app's pictures by name, made on first use and kept. A PNG of the same name in the override folder wins
/// over the drawn picture; a name the manifest does not know gives a loud placeholder and one log line, never null.
/// Without a painter (headless runs) pictures have their size and no pixels.
/// </summary>
public sealed class PictureLibrary : IPictureLibrary
{
    private readonly DebugLog _log;
    private readonly IImageDecoder? _decoder;
    private readonly Func<PictureRecipe, Texture2D>? _painter;
    private readonly Dictionary<string, string> _overrides;
    private readonly ConcurrentDictionary<string, Lazy<Texture2D>> _made = new(StringComparer.Ordinal);

    /// <param name="log">Receives one line per unknown name and per unreadable override.</param>
    /// <param name="overrideFolder">Folder of NAME.png files that replace drawn pictures; may be absent.</param>
    /// <param name="decoder">Reads the override files; without one, overrides are not looked at.</param>
    /// <param name="painter">Draws a recipe; null for size-only pictures.</param>
    public PictureLibrary(DebugLog log, string? overrideFolder = null, IImageDecoder? decoder = null, Func<PictureRecipe, Texture2D>? painter = null)
    {
        _log = log;
        _decoder = decoder;
        _painter = painter;
        _overrides = ListOverrides(overrideFolder, decoder);
    }

    public Texture2D Get(string name) =>
        _made.GetOrAdd(name, n => new Lazy<Texture2D>(() => Make(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Makes the named pictures off the frame loop, so that their first use finds them ready.</summary>
    public Task WarmUpAsync(IEnumerable<string> names, CancellationToken cancel = default) => Task.Run(
        () =>
        {
            foreach (var name in names)
            {
                cancel.ThrowIfCancellationRequested();
                Get(name);
            }
        },
        cancel);

    private Texture2D Make(string name)
    {
        if (_overrides.TryGetValue(name, out var path))
        {
            var fromFile = ReadOverride(name, path);
            if (fromFile is not null)
            {
                return fromFile;
            }
        }

        var recipe = PictureManifest.Find(name);
        if (recipe is null)
        {
            _log.Write($"Unknown picture \"{name}\": showing a placeholder");
            recipe = PictureRecipe.Placeholder(name);
        }

        return Paint(recipe);
    }

    private Texture2D Paint(PictureRecipe recipe)
    {
        if (_painter is null)
        {
            return new Texture2D(recipe.Name, recipe.Width, recipe.Height);
        }

        try
        {
            return _painter(recipe);
        }
        catch (Exception e)
        {
            _log.Write($"Picture \"{recipe.Name}\" could not be drawn: {e.Message}");
            return Texture2D.Placeholder(recipe.Name);
        }
    }

    private Texture2D? ReadOverride(string name, string path)
    {
        try
        {
            var picture = _decoder!.Decode(File.ReadAllBytes(path), name);
            if (picture is not null)
            {
                return picture;
            }

            _log.Write($"Picture file {path} is not a readable image: drawing \"{name}\" instead");
        }
        catch (IOException e)
        {
            _log.Write($"Picture file {path} could not be read ({e.Message}): drawing \"{name}\" instead");
        }
        catch (UnauthorizedAccessException e)
        {
            _log.Write($"Picture file {path} could not be read ({e.Message}): drawing \"{name}\" instead");
        }

        return null;
    }

    // Listed once, so that looking a name up never touches the disk and a name never becomes a path.
    private static Dictionary<string, string> ListOverrides(string? folder, IImageDecoder? decoder)
    {
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        if (folder is null || decoder is null || !Directory.Exists(folder))
        {
            return found;
        }

        foreach (var path in Directory.EnumerateFiles(folder, "*.png"))
        {
            found[Path.GetFileNameWithoutExtension(path)] = path;
        }

        return found;
    }
}
