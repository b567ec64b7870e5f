/*
 * Starts the box as a separate dotnet process with its database setting in an environment variable
 * and no such argument on the command line. The unreachable server makes startup fail, and the
 * exit code and error text prove that the variable was read.
 */
using System.Diagnostics;

namespace Ombrel.Tests.Box;

public class BoxDatabaseSettingTests
{
    [Fact]
    public async Task The_connection_string_can_come_from_the_environment_instead_of_the_command_line()
    {
        // Redirected streams and a changed environment both need UseShellExecute to be false.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Ombrel.Box.dll"), "--content", Path.Combine(AppContext.BaseDirectory, "content"), "--urls", "http://127.0.0.1:0" })
        {
            info.ArgumentList.Add(a);
        }

        // Nothing listens on port 1: the box must try that server, and say so, rather than start on SQLite.
        info.Environment[Ombrel.Box.Program.DatabaseVariable] = "Host=127.0.0.1;Port=1;Username=ombrel;Database=ombrel;Timeout=3";
        using var box = Process.Start(info)!;
        // Both reads start before the wait, since a full pipe would block the child and it would
        // never exit.
        var output = box.StandardOutput.ReadToEndAsync();
        var errors = box.StandardError.ReadToEndAsync();
        await box.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(1, box.ExitCode);
        Assert.Contains("Ombrel Box could not start: Failed to connect to 127.0.0.1:1", await errors + await output, StringComparison.Ordinal);
    }
}
