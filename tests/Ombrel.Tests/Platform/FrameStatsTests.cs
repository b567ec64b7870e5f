/*
 * Checks the frame-time summary: which frames it counts, its four lines of text with and without
 * frames, and the command-line option that sets where it goes.
 */
using Ombrel.App;
using Ombrel.Platform.Desktop.Window;

namespace Ombrel.Tests.Platform;

public sealed class FrameStatsTests
{
    [Fact]
    public void The_file_holds_the_four_lines_over_the_last_frames_of_the_ring()
    {
        var stats = new FrameStats(capacity: 100);
        // 150 frames: the first 50 (slow ones) fall out of the ring; of the last 100, 2 go over 20 ms.
        for (var i = 0; i < 50; i++)
        {
            stats.Add(90);
        }

        // Sorted, the ring then holds 49 times 16, 49 times 17, 25 and 40.5, so the median is 17
        // and the 99th of the 100 values is 25.
        for (var i = 0; i < 98; i++)
        {
            stats.Add(16 + (i % 2));
        }

        stats.Add(25);
        stats.Add(40.5);
        // The folder "sub" does not exist yet, so WriteTo has to create it.
        var path = Path.Combine(Directory.CreateTempSubdirectory("ombrel-frames-").FullName, "sub", "frames.txt");

        stats.WriteTo(path);

        Assert.Equal(["frames 100", "median_ms 17.00", "p99_ms 25.00", "over_20ms 2"], File.ReadAllLines(path));
        Directory.Delete(Path.GetDirectoryName(Path.GetDirectoryName(path))!, true);
    }

    [Fact]
    public void No_frames_give_zeros_not_a_failure()
    {
        Assert.Equal("frames 0\nmedian_ms 0.00\np99_ms 0.00\nover_20ms 0\n", new FrameStats().Summary());
    }

    [Fact]
    public void The_option_names_the_file()
    {
        var (options, _, _) = CommandLine.Parse(["--frame-stats", "out/frames.txt"], SceneCatalog.Names);
        Assert.Equal("out/frames.txt", options!.FrameStatsFile);
    }
}
