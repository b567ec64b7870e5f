using Ombrel.Tests.Support;

namespace Ombrel.Tests.Scan;

/// <summary>Alone, so that no other test's scan screen starts or ends threads while these are counted.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ThreadCountCollection
{
    public const string Name = "Thread count";
}

[Collection(ThreadCountCollection.Name)]
public sealed class ScanRoundTripTests
{
    [Fact]
    public void Fifty_menu_scan_round_trips_leave_no_decoder_or_fallback_thread_behind()
    {
        var app = new TestApp("Menu");
        app.Host.RunFrames(2);
        var before = (Named("QR decoder"), Named("QR fallback"));

        for (var trip = 0; trip < 50; trip++)
        {
            app.Engine.LoadScene("HelloARQRCode");
            app.Host.RunFrames(3);
            Assert.Equal("HelloARQRCode", app.SceneName);
            if (trip == 0)
            {
                // The count sees the scan screen's threads while it runs.
                Assert.Equal(before.Item1 + 1, Named("QR decoder"));
                Assert.Equal(before.Item2 + (Ombrel.Platform.Desktop.Vision.OpenCvRuntime.IsAvailable ? 1 : 0), Named("QR fallback"));
            }

            app.Engine.LoadScene("Menu");
            app.Host.RunFrames(2);
        }

        // A worker ends within its bound once its scene has; give the last ones that long.
        Assert.True(SpinWait.SpinUntil(() => (Named("QR decoder"), Named("QR fallback")) == before, TimeSpan.FromSeconds(10)),
            $"threads before: {before}, after: {(Named("QR decoder"), Named("QR fallback"))}");
    }

    /// <summary>Threads of this process by the name the OS knows them by (a managed thread's name, cut to 15 bytes).</summary>
    private static int Named(string name) =>
        Directory.GetDirectories("/proc/self/task").Count(t => NameOf(t) == name);

    // A thread that ends between the listing and the read leaves no file behind.
    private static string? NameOf(string task)
    {
        try
        {
            return File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n');
        }
        catch (Exception e) when (e is DirectoryNotFoundException or FileNotFoundException)
        {
            return null;
        }
    }
}
