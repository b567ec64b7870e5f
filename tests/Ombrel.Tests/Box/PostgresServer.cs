using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Ombrel.Tests.Box;

/// <summary>
/// A throwaway PostgreSQL server: initdb into a temporary folder and postgres on a free loopback port, run as the
/// unprivileged "postgres" user when the tests run as root (the server refuses root). Where no server can start,
/// <see cref="Unavailable"/> says why and the tests that need it are skipped.
/// </summary>
public sealed class PostgresServer : IAsyncLifetime
{
    private Process? server;
    private string? folder;

    public string? Unavailable { get; private set; }

    public string ConnectionString { get; private set; } = "";

    public async Task InitializeAsync()
    {
        try
        {
            await StartAsync();
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or System.ComponentModel.Win32Exception or OperationCanceledException)
        {
            Unavailable = "PostgreSQL could not start here: " + ex.Message;
        }
    }

    public async Task DisposeAsync()
    {
        if (server is { HasExited: false })
        {
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }

        server?.Dispose();
        if (folder is not null)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A fresh database on the server, so each test starts from empty tables.</summary>
    public async Task<string> NewDatabaseAsync()
    {
        var name = "t" + Guid.NewGuid().ToString("N");
        await using var connection = new Npgsql.NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "CREATE DATABASE " + name;
        await command.ExecuteNonQueryAsync();
        return new Npgsql.NpgsqlConnectionStringBuilder(ConnectionString) { Database = name }.ToString();
    }

    private async Task StartAsync()
    {
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(v => Path.Combine(v, "bin")).Where(b => File.Exists(Path.Combine(b, "initdb"))).Order().LastOrDefault()
            : null;
        if (bin is null)
        {
            throw new InvalidOperationException("initdb not found (apt-get install postgresql)");
        }

        folder = Directory.CreateTempSubdirectory("ombrel-pg-").FullName;
        var data = Path.Combine(folder, "data");
        var asRoot = Environment.UserName == "root";
        if (asRoot)
        {
            await Run("chown", ["postgres", folder]);
        }

        await Run(Path.Combine(bin, "initdb"), ["-D", data, "-U", "ombrel", "--auth=trust", "--encoding=UTF8", "--no-sync"], asRoot);
        var port = FreePort();
        var arguments = new[] { "-D", data, "-p", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "-k", folder, "-h", "127.0.0.1", "-F", "-c", "max_connections=100" };
        server = Process.Start(Start(Path.Combine(bin, "postgres"), arguments, asRoot)) ?? throw new InvalidOperationException("postgres did not start");
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();

        ConnectionString = $"Host=127.0.0.1;Port={port};Username=ombrel;Database=postgres;Pooling=true;Maximum Pool Size=24;Timeout=20";
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                await using var connection = new Npgsql.NpgsqlConnection(ConnectionString);
                await connection.OpenAsync();
                return;
            }
            catch (Npgsql.NpgsqlException) when (clock.Elapsed < TimeSpan.FromSeconds(20) && !server.HasExited)
            {
                await Task.Delay(100);
            }
            catch (Npgsql.NpgsqlException ex)
            {
                throw new InvalidOperationException("postgres did not answer: " + ex.Message);
            }
        }
    }

    private static ProcessStartInfo Start(string program, string[] arguments, bool asPostgres)
    {
        var info = asPostgres ? new ProcessStartInfo("runuser", ["-u", "postgres", "--", program, .. arguments]) : new ProcessStartInfo(program, arguments);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        return info;
    }

    private static async Task Run(string program, string[] arguments, bool asPostgres = false)
    {
        using var process = Process.Start(Start(program, arguments, asPostgres)) ?? throw new InvalidOperationException(program + " did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(Path.GetFileName(program) + " failed: " + await error + await output);
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

/// <summary>Database tests share one server.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresServer>
{
    public const string Name = "PostgreSQL";
}
