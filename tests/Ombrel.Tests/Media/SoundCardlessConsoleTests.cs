/*
 * Starts the built program as a separate process with an ALSA configuration that names an absent
 * card, then checks what reaches the console and what goes to the log file. A separate process is
 * needed because native libraries write straight to the process's own output streams.
 */
using System.Diagnostics;

namespace Ombrel.Tests.Media;

public class SoundCardlessConsoleTests
{
    [Fact]
    public async Task Without_a_sound_card_the_console_gets_one_line_and_the_log_keeps_the_count()
    {
        var folder = Directory.CreateTempSubdirectory("ombrel-nocard").FullName;
        try
        {
            // An ALSA configuration whose default device is a card that is not there.
            var alsa = Path.Combine(folder, "asound.conf");
            await File.WriteAllTextAsync(alsa, "pcm.!default { type hw card 7 }\nctl.!default { type hw card 7 }\n");
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Three headless frames are enough to open the sound system and exit, and the
            // preferences and log go to the temporary folder.
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Ombrel.dll"), "--headless", "--frames", "3", "--prefs", Path.Combine(folder, "p.json"), "--log", Path.Combine(folder, "ombrel.log"), "--no-browser" })
            {
                info.ArgumentList.Add(a);
            }

            // Set on the child only, so its native code sees the variable from the start and the
            // test process keeps its own.
            info.Environment["ALSA_CONFIG_PATH"] = alsa;
            using var app = Process.Start(info)!;
            // Both streams are drained while the program runs; a full pipe would otherwise block
            // it and it would never exit.
            var output = app.StandardOutput.ReadToEndAsync();
            var errors = app.StandardError.ReadToEndAsync();
            await app.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            var console = await output + await errors;

            Assert.Equal(0, app.ExitCode);
            Assert.DoesNotContain("ALSA lib", console, StringComparison.Ordinal);
            Assert.DoesNotContain("WARNING: AUDIO", console, StringComparison.Ordinal);
            Assert.Contains("no audio device: sounds are silent", console, StringComparison.Ordinal);
            Assert.Contains("audio: the sound system reported", await File.ReadAllTextAsync(Path.Combine(folder, "ombrel.log")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
