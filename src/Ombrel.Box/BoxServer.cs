using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Ombrel.Box.Content;
using Ombrel.Box.Http;
using Ombrel.Box.Races;

namespace Ombrel.Box;

/// <summary>
/// The content box: serves a content folder at the authoring-server paths and at the offline-box paths, runs the
/// quiz race services and the results export. Runs alone (<see cref="Program"/>) or inside the app and the tests.
/// </summary>
public sealed class BoxServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private int stopped;

    private BoxServer(WebApplication app, ContentFolder content, IRaceUploadStore races, Uri address, IReadOnlyList<Uri> addresses)
    {
        this.app = app;
        Content = content;
        RaceUploads = races;
        Address = address;
        Addresses = addresses;
    }

    /// <summary>The first address the box listens on, with the real port; a wildcard host reads as loopback.</summary>
    public Uri Address { get; }

    /// <summary>Every address the box listens on.</summary>
    public IReadOnlyList<Uri> Addresses { get; }

    /// <summary>The machine's non-loopback IPv4 addresses with the box's port, as typed in the app ("192.168.1.20:8080").</summary>
    public IReadOnlyList<string> NetworkAddresses => Http.NetworkAddresses.For(Listening);

    /// <summary>Whether the box listens on loopback addresses only, out of the school network's reach.</summary>
    public bool LoopbackOnly => Http.NetworkAddresses.LoopbackOnly(Listening);

    private IReadOnlyList<Uri> Listening { get; init; } = [];

    /// <summary>The real path of the content folder.</summary>
    public string ContentFolder => Content.Root;

    /// <summary>The latest live upload of each team per course, kept in the box's database.</summary>
    public IRaceUploadStore RaceUploads { get; }

    internal ContentFolder Content { get; }

    public static async Task<BoxServer> StartAsync(BoxOptions options, CancellationToken ct = default)
    {
        var content = new ContentFolder(options.ContentFolder);
        var races = string.IsNullOrWhiteSpace(options.Database)
            ? await SqlRaceUploadStore.OpenSqliteAsync(string.IsNullOrWhiteSpace(options.UploadFile) ? BoxOptions.DefaultUploadFile(content.Root) : options.UploadFile,
                options.RaceLimits, TimeProvider.System, ct)
            : await SqlRaceUploadStore.OpenPostgresAsync(options.Database, options.RaceLimits, TimeProvider.System, ct);
        try
        {
            return await StartAsync(options, content, races, ct);
        }
        catch
        {
            await races.DisposeAsync();
            throw;
        }
    }

    private static async Task<BoxServer> StartAsync(BoxOptions options, ContentFolder content, IRaceUploadStore races, CancellationToken ct)
    {

        // An empty builder: the box reads no appsettings, environment or command line of the process it runs in.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = content.Root });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestLineSize = Math.Max(options.MaxQueryLength, options.MaxExportQueryLength) + 8 * 1024;
            kestrel.Limits.MaxRequestBufferSize = Math.Max(kestrel.Limits.MaxRequestBufferSize ?? 0, kestrel.Limits.MaxRequestLineSize);
            kestrel.Limits.MaxRequestBodySize = 0;
        });
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.Services.AddLogging();
        builder.Services.AddRoutingCore();

        var app = builder.Build();
        Uri? bound = null;
        app.UseMiddleware<RequestGuard>(QueryLimits(options), options.Log ?? (_ => { }));
        app.UseRouting();
        IReadOnlyList<Uri> listeningUris = [];
        HomePage.Map(app, () => Http.NetworkAddresses.For(listeningUris), () => Http.NetworkAddresses.LoopbackOnly(listeningUris));
        DescriptorEndpoints.Map(app, content, () => bound!);
        FileEndpoints.Map(app, content);
        RaceEndpoints.Map(app, races, TimeProvider.System, options.DashboardRefreshSeconds);
        ExportEndpoints.Map(app);
        app.MapFallback(() => FileEndpoints.NotFound);

        await app.StartAsync(ct);
        var listening = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.ToList();
        var addresses = listening.Select(a => Reachable(new Uri(a))).ToList();
        bound = addresses[0];
        listeningUris = [.. listening.Select(a => new Uri(a))];
        options.Log?.Invoke("Ombrel Box serving " + content.Root + " on " + string.Join(", ", listening) + " (this computer: " + bound + ")");

        return new BoxServer(app, content, races, bound, addresses) { Listening = listeningUris };
    }

    public async Task StopAsync(CancellationToken ct = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) == 0)
        {
            await app.StopAsync(ct);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await app.DisposeAsync();
        await RaceUploads.DisposeAsync();
    }

    /// <summary>The export takes a whole class in its query; an upload's size is judged by its own endpoint (413).</summary>
    private static Func<PathString, int> QueryLimits(BoxOptions options) => path =>
        ExportEndpoints.Paths.Contains(path.Value, StringComparer.Ordinal) ? options.MaxExportQueryLength
        : RaceEndpoints.UploadPaths.Contains(path.Value, StringComparer.Ordinal) ? int.MaxValue
        : options.MaxQueryLength;

    /// <summary>Blocks until the box is shut down (Ctrl+C when it runs alone).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => app.WaitForShutdownAsync(ct);

    private static Uri Reachable(Uri address) => address.Host switch
    {
        "0.0.0.0" => new UriBuilder(address) { Host = "127.0.0.1" }.Uri,
        "[::]" or "::" => new UriBuilder(address) { Host = "[::1]" }.Uri,
        _ => address,
    };
}
