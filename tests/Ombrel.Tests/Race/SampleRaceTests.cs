/*
 * Plays printed sample codes from picture to results. The app's camera is given the code's PNG, a
 * RaceSession runs the race on that app, and the answers come from the code's own key. The
 * finished race's QR picture is then decoded and compared with the expected scores and points. An
 * online race must also reach the box's upload store, while an offline one must leave no address
 * to fetch.
 */
using Ombrel.App;
using Ombrel.Platform.Desktop.Vision;
using Ombrel.Race;
using Ombrel.Tests.Box;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Race;

/// <summary>The sheet's three race codes, seen by the scan screen's camera and played to the end against a real box.</summary>
[Collection(BoxCollection.Name)]
public sealed class SampleRaceTests(BoxFixture box)
{
    /// <summary>
    /// In these rows each 1 in the scores is worth 1000 points and a 2 adds nothing: "1;1;2;1;2;"
    /// gives 3000.
    /// </summary>
    [Theory]
    [InlineData("course-lynx", "French", "1;1;1;1;1;", 5000, true)]
    [InlineData("course-hiboux", "English", "1;1;2;1;2;", 3000, true)]
    [InlineData("course-renards", "French", "1;1;1;", 3000, false)]
    public void A_sample_race_plays_from_its_printed_code_to_its_results_code(string name, string language, string scores, int points, bool online)
    {
        var sample = SampleCodes.All.Single(s => s.Name == name);
        var picture = Path.Combine(box.ContentFolder, "sheet", "codes", name + ".png");
        var app = new TestApp("HelloARQRCode", language, settings: new AppSettings { AuthoringServer = box.BaseAddress, MainSite = box.BaseAddress },
            camera: () => CameraSourceFactory.Create("file:" + picture, inline: true));
        var race = new RaceSession(app, language);
        // The reader takes the text without its first three characters; this parsed copy is the
        // answer key for the loop below.
        var code = CourseCode.TryRead(sample.Text[3..], out _)!;
        Assert.Equal(code.Equipe, race.Course.Equipe);

        foreach (var entry in code.Reponses)
        {
            if (CourseCode.IsLetterQuestion(entry))
            {
                race.Letter(entry);
            }
            else
            {
                race.Answer(entry);
            }

            // Next is pressed only once the feedback is up, so an answer that failed to close its
            // question stops here with its number.
            Assert.True(race.Course.AfficherFeedback, "question " + (race.Course.NumQuestion + 1) + " stayed open");
            race.Press(race.Next);
        }

        race.WaitForCode();
        var payload = ResultsPayload.TryRead(CourseExportTests.Decode(race.Course.QRCode!));
        Assert.NotNull(payload);
        Assert.Equal((scores, points, code.Equipe, code.CompetencePass), (payload.Scores, payload.Points, payload.Team, payload.Competence));
        // Each time ends with a semicolon, so the semicolons count the answered questions.
        Assert.Equal(code.Reponses.Count, payload.Times.Count(c => c == ';'));
        Assert.Equal(code.ActiverLeScore == "on", race.Texts.Contains("Score : " + points));
        if (online)
        {
            // The upload finishes some frames after the results code appears; until one is stored,
            // Latest gives null, which never equals the count.
            race.App.RunUntil(() => box.Server.RaceUploads.Latest(code.Reference, code.Equipe)?.ClosedQuestions == code.QuestionCount, "the last upload");
            Assert.Equal(scores, box.Server.RaceUploads.Latest(code.Reference, code.Equipe)!.Scores);
        }
        else
        {
            Assert.Equal("", race.Course.URLToFetch);
        }

        Assert.Empty(race.App.Engine.Faults);
    }
}
