using System.Collections.Concurrent;
using System.Text;
using Ombrel.Box;

namespace Ombrel.Tests.Box;

/// <summary>
/// A real content box on 127.0.0.1 over a temporary copy of the repository's content/ folder. Tests may add code
/// files and media to the copy; the repository's folder is never written. The copy sits inside a scratch folder
/// whose other files (<see cref="OutsideFolder"/>) lie outside the box's reach.
/// </summary>
public sealed class BoxFixture : IAsyncLifetime
{
    private readonly ConcurrentQueue<string> log = new();
    private BoxServer? server;

    public BoxFixture()
    {
        Scratch = Directory.CreateTempSubdirectory("ombrel-box-").FullName;
        ContentFolder = Path.Combine(Scratch, "content");
        OutsideFolder = Directory.CreateDirectory(Path.Combine(Scratch, "outside")).FullName;
        CopyFolder(RepositoryContent, ContentFolder);
    }

    /// <summary>The repository's own content/ folder.</summary>
    public static string RepositoryContent { get; } = Path.Combine(RepositoryRoot(), "content");

    public string Scratch { get; }

    /// <summary>The box's content folder (a copy of content/).</summary>
    public string ContentFolder { get; }

    /// <summary>A folder beside the content folder, for files that must stay unreachable.</summary>
    public string OutsideFolder { get; }

    public BoxServer Server => server ?? throw new InvalidOperationException("The box has not started.");

    /// <summary>The box's address, for example http://127.0.0.1:41234/.</summary>
    public Uri Address => Server.Address;

    /// <summary>scheme://host:port of the box: what "{box}" in a descriptor becomes.</summary>
    public string BaseAddress => Address.GetLeftPart(UriPartial.Authority);

    public HttpClient Client { get; } = new() { Timeout = TimeSpan.FromSeconds(20) };

    /// <summary>The box's request log lines so far.</summary>
    public IReadOnlyCollection<string> Log => log;

    public Uri Url(string pathAndQuery) => new(Address, pathAndQuery);

    /// <summary>Whether a log line matches within a few seconds: the box writes a request's line once its answer has gone.</summary>
    public bool Logged(Func<string, bool> match) => SpinWait.SpinUntil(() => log.Any(match), TimeSpan.FromSeconds(5));

    /// <summary>Writes codes/CODE.txt; the box serves it at once.</summary>
    public string AddCode(string code, string descriptor)
    {
        var path = Path.Combine(ContentFolder, "codes", code + ".txt");
        File.WriteAllText(path, descriptor, new UTF8Encoding(false));
        return path;
    }

    /// <summary>Writes a file under the content folder ("/"-separated relative path).</summary>
    public string AddFile(string relative, byte[] bytes)
    {
        var path = Path.Combine([ContentFolder, .. relative.Split('/')]);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public async Task InitializeAsync() =>
        server = await BoxServer.StartAsync(new BoxOptions { ContentFolder = ContentFolder, Log = log.Enqueue, DashboardRefreshSeconds = 1 });

    public async Task DisposeAsync()
    {
        Client.Dispose();
        if (server is not null)
        {
            await server.DisposeAsync();
        }

        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(Scratch, recursive: true);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ombrel.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Repository root (Ombrel.slnx) not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>Box tests share one running box.</summary>
[CollectionDefinition(Name)]
public sealed class BoxCollection : ICollectionFixture<BoxFixture>
{
    public const string Name = "Box";
}

/// <summary>The long whole-class and browser runs, on a box of their own so that they run beside the other box tests.</summary>
[CollectionDefinition(Name)]
public sealed class LongBoxCollection : ICollectionFixture<BoxFixture>
{
    public const string Name = "Box, long runs";
}
