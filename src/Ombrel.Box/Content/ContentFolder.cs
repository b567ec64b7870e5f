namespace Ombrel.Box.Content;

/// <summary>
/// The box's content folder. Every file the box serves is found through <see cref="Find"/>, which resolves
/// symbolic links component by component and refuses anything whose real location lies outside the folder.
/// </summary>
public sealed class ContentFolder
{
    private const int MaxLinkHops = 32;
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public ContentFolder(string path)
    {
        var full = Path.GetFullPath(path);
        if (!Directory.Exists(full))
        {
            throw new DirectoryNotFoundException("Content folder not found: " + full);
        }

        Root = RealPath(full) ?? full;
    }

    /// <summary>The real, absolute path of the folder.</summary>
    public string Root { get; }

    /// <summary>
    /// The file at <paramref name="relative"/> ("/"-separated, below the root), or null when it does not exist,
    /// is not a regular file, or lies outside the folder once links are followed.
    /// </summary>
    public FileInfo? Find(string relative)
    {
        if (relative.Length == 0 || relative.Contains('\0') || relative.Contains('\\') || relative.Contains(':'))
        {
            return null;
        }

        var segments = relative.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0 || Array.Exists(segments, s => s is "." or ".."))
        {
            return null;
        }

        var real = RealPath(Path.Combine([Root, .. segments]));
        if (real is null || !IsInside(real))
        {
            return null;
        }

        // A FIFO would hold the request until its client gives up; a device or a socket is no content either.
        var file = new FileInfo(real);
        return FileKind.IsRegularFile(file) ? file : null;
    }

    private bool IsInside(string real) =>
        real.StartsWith(Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar, PathComparison);

    /// <summary>The path with every link along it replaced by its target; null when a component is missing.</summary>
    private static string? RealPath(string full)
    {
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        var pending = new Stack<string>(full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse());
        var hops = 0;
        while (pending.Count > 0)
        {
            var segment = pending.Pop();
            if (segment == ".")
            {
                continue;
            }

            if (segment == "..")
            {
                current = Path.GetDirectoryName(current) ?? root;
                continue;
            }

            var next = Path.Combine(current, segment);
            FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
            if (!info.Exists)
            {
                return null;
            }

            if (info.LinkTarget is { } target)
            {
                if (++hops > MaxLinkHops)
                {
                    return null;
                }

                // Relative targets are read from the link's folder; the rest of the path is walked again from there.
                var resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                var resolvedRoot = Path.GetPathRoot(resolved) ?? root;
                foreach (var part in resolved[resolvedRoot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse())
                {
                    pending.Push(part);
                }

                current = resolvedRoot;
                continue;
            }

            current = next;
        }

        return current;
    }
}
