/*
 * Takes a class from three races to one PDF through a real box. Race plays each team's game in its
 * own session, waits for its upload and saves the finished screen's QR code as a PNG in a
 * temporary folder. The teacher's app uses that folder as its camera, collects the three codes and
 * opens the export address. The test then fetches that address itself and reads the PDF's text.
 * The races must all finish before the teacher's app starts, since their pictures are its only
 * source.
 */
using Ombrel.App;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Platform.Prefs;
using Ombrel.Results;
using Ombrel.Tests.Box;
using Ombrel.Tests.Race;
using Ombrel.Tests.Support;
using Raylib_cs;

namespace Ombrel.Tests.Results;

/// <summary>
/// A whole class on one box: three teams race on their own devices, the teacher's device scans their finished
/// screens' codes from pictures and opens the export, and the box answers with the class's PDF.
/// </summary>
[Collection(LongBoxCollection.Name)]
public sealed class ClassExportEndToEndTests(BoxFixture box) : IDisposable
{
    private readonly string pictures = Directory.CreateTempSubdirectory("ombrel-class-").FullName;

    public void Dispose() => Directory.Delete(pictures, recursive: true);

    [Fact]
    public async Task Three_finished_races_scanned_by_the_teacher_come_back_as_one_pdf()
    {
        // The box is shared between tests, so a random reference keeps this class's uploads apart
        // from others.
        var reference = "class-" + Guid.NewGuid().ToString("N")[..6];
        var offline = new MemoryPreferenceStore();
        // Status "ok" together with the box's address makes the export go to the box instead of
        // the authoring server.
        offline.SetString(PrefKeys.TarnelStatus, "ok");
        offline.SetString(PrefKeys.TarnelIP, box.Address.Authority);

        // Question keys: B, C, then a typed "paris".
        var codes = new List<string>
        {
            Race("Les Lynx", reference, race => { race.Letter("B"); race.Press(race.Next); race.Letter("A"); race.Press(race.Next); race.Answer("Paris"); race.Press(race.Next); }),
            Race("Les Hiboux", reference, race => { race.Letter("B"); race.Press(race.Next); race.Letter("C"); race.Press(race.Next); race.Answer("paris"); race.Press(race.Next); }),
            Race("Équipe Ωμέγα", reference, race => { race.Letter("A"); race.Press(race.Next); race.Letter("D"); race.Press(race.Next); race.Answer("à Paris"); race.Press(race.Next); }),
        };
        Assert.Equal(3, (await box.Server.RaceUploads.RecentAsync(1000)).Count(p => p.CourseId == reference && p.ClosedQuestions == 3));

        var teacher = new TestApp("HelloARQRCode", "French", prefs: offline,
            camera: () => CameraSourceFactory.Create("file:" + pictures, inline: true));
        teacher.Host.RunFrame();
        var collector = teacher.Engine.CurrentScene!.BehavioursOf<ResultsCollector>().Single();
        // The collector ignores new codes for about three seconds after accepting one, so three
        // teams need several seconds of frames.
        teacher.RunUntil(() => collector.ExportCourseCount == 3, "three teams collected", seconds: 60);
        // Compares what was read from the pictures with the text each race had stored, so a
        // misread character fails here.
        Assert.All(codes, code => Assert.True(collector.IsCollected(code), code));
        Assert.Contains("3 équipe(s) sauvegardée(s).", teacher.Host.Labels.Select(l => l.Text));

        teacher.Host.Tap(teacher.Host.Button("Export")!.Rect);
        teacher.Host.RunFrame();
        var address = Assert.Single(teacher.Device.Opened);
        Assert.StartsWith("http://" + box.Address.Authority + "/pdf/examples/export.php?data=%21-%21-R%7c", address, StringComparison.Ordinal);

        var pdf = await box.Client.GetByteArrayAsync(address);
        var text = await PdfText.ReadAsync(pdf);
        Assert.Contains("3 team(s)", text);
        // A right answer earns 1000 and a wrong one costs 300. Les Lynx miss only question 2: 2000
        // − 300 = 1700. The third team misses 1 and 2 but has "à Paris" accepted for "paris": 1000
        // − 600 = 400.
        foreach (var (team, points) in new[] { ("Les Lynx", 1700), ("Les Hiboux", 3000), ("Équipe Ωμέγα", 400) })
        {
            Assert.Contains(team, text);
            Assert.Contains(points + " points", text);
        }

        Assert.Contains("Questions to review: 2", text);
        Assert.Contains("Questions to review: 1, 2", text);
    }

    /// <summary>Plays a race to its finished screen and saves the code it shows as a picture; returns the code's text.</summary>
    private string Race(string team, string reference, Action<RaceSession> play)
    {
        var race = new RaceSession(RaceSession.Code("B;C;paris", team: team, reference: reference, online: "on"), mainSite: box.BaseAddress);
        play(race);
        Assert.True(race.Course.JeuFini);
        race.WaitForCode();
        // The text is taken from the preferences because the screen holds the code only as pixels.
        var code = race.Prefs.GetString(PrefKeys.LatestQRCodeGenerated);
        Assert.StartsWith("R|", code, StringComparison.Ordinal);
        // A unique file name per race keeps one team's picture from overwriting another's.
        SavePng(race.Course.QRCode!, Path.Combine(pictures, Path.GetFileName(Path.GetTempFileName()) + ".png"));
        // The upload advances only while this race's app runs frames, and nothing runs them after
        // this method returns.
        race.App.RunUntil(() => box.Server.RaceUploads.Latest(reference, team)?.ClosedQuestions == 3, "the last upload");
        return code;
    }

    private static unsafe void SavePng(Ombrel.Platform.Resources.Texture2D picture, string path)
    {
        // The image points straight at the managed array, so the array must stay pinned until the
        // export is done. Raylib does not own that memory: calling UnloadImage on this image would
        // free what it never allocated.
        fixed (byte* rgba = picture.Rgba)
        {
            var image = new Image { Data = rgba, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Assert.True(Raylib.ExportImage(image, path), "could not write " + path);
        }
    }
}
