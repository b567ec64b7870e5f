using System.Diagnostics;
using System.IO.Pipes;
using System.Runtime.InteropServices;

namespace Ombrel.Tests.App;

/// <summary>The app started by a parent that never reads its output, as a launcher or a service manager may.</summary>
public partial class UnreadConsoleTests
{
    private const int FSetPipeSize = 1031;

    [Fact]
    public void Frames_keep_coming_when_nobody_reads_the_console_and_the_file_gets_every_line()
    {
        var dir = Directory.CreateTempSubdirectory("ombrel-pipe-").FullName;
        var logPath = Path.Combine(dir, "l.log");
        const int frames = 240;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Ombrel.dll"), "--headless", "--scene", "HelloARQRCode", "--camera", "desk", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--no-browser", "--prefs", Path.Combine(dir, "p.json"), "--log", logPath })
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "ombrel-test-data");
        using var p = Process.Start(info)!;
        // The smallest pipe the system allows (one page): the decoder's line per frame fills it within a second.
        var pipe = (AnonymousPipeClientStream)p.StandardOutput.BaseStream;
        Assert.NotEqual(-1, Fcntl((int)pipe.SafePipeHandle.DangerousGetHandle(), FSetPipeSize, 4096));

        // 240 frames take 4 s at the window's pace; a stalled console would hold the app until the bound.
        var exited = p.WaitForExit(TimeSpan.FromSeconds(40));
        if (!exited)
        {
            p.Kill(entireProcessTree: true);
        }

        Assert.True(exited, "the app stood still with its console unread");
        Assert.Equal(0, p.ExitCode);
        var lines = File.ReadAllLines(logPath);
        var decoded = lines.Count(l => l.StartsWith("decodedResult : OMB-", StringComparison.Ordinal));
        // Far more than the pipe's 4 KB could hold: the file got the lines the console could not take.
        Assert.True(decoded * 50 > 4096, $"{decoded} decoded lines in the file");
        Assert.Contains($"headless run: {frames} frames", lines);
        Directory.Delete(dir, true);
    }

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command, int argument);
}
