/*
 * Runs races against a local server that fails on purpose, to show that the network never stops
 * play. Opening an online race starts a connectivity check, which ends by setting either
 * LastFailure or ConnectedStatus; answers are then uploaded as the race goes on. One test goes
 * through each fault from check to exit, the other leaves while the check is still held.
 */
using Ombrel.App;
using Ombrel.Race;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Race;

/// <summary>An online race whose connectivity check and uploads go to a server that fails in each of its ways.</summary>
public sealed class CourseFaultTests
{
    /// <summary>
    /// Settings may be replaced by a test that needs the request held; otherwise those made for the
    /// server's address are used.
    /// </summary>
    private static RaceSession Open(FaultServer server, string language, AppSettings? settings = null) =>
        new(RaceSession.Code("A;B", team: "Lynx", online: "on"), language, settings: settings ?? FaultRun.Settings(server.Address));

    [Theory]
    [MemberData(nameof(FaultRun.Faults), MemberType = typeof(FaultRun))]
    public void Each_failure_is_said_over_the_banner_play_goes_on_and_the_exit_leads_back_to_the_scan(Fault fault)
    {
        using var server = new FaultServer(fault);
        // The language alternates with the fault's number, so the theory needs no second parameter
        // for it.
        var french = (int)fault % 2 == 0;
        var race = Open(server, french ? "French" : "English");
        var failure = FaultRun.Failure(fault);

        // Waits for either end of the check, because some faults still let it succeed.
        FaultRun.RunUntilSaid(race.App, () => race.Course.LastFailure is not null || race.Course.ConnectedStatus, "the check's end");
        race.App.Host.RunFrame();

        // A body of any kind answers the check: the race reads none.
        Assert.Equal(failure is null, race.Course.ConnectedStatus);
        Assert.Equal(failure is not null, race.App.Host.Pictures.Any(p => p.Name == "BANrouge"));
        if (failure is { } why)
        {
            FaultRun.AssertSays(race.App, CourseTexts.NotConnected(french, why));
            Assert.StartsWith(french ? "Pas de connexion : " : "Not connected: ", CourseTexts.NotConnected(french, why), StringComparison.Ordinal);
        }

        race.Letter("A");
        race.Press(race.Next);
        // Two "course: " lines are expected, one for the failed check and one for the failed
        // upload. Without a failure the condition holds at once and nothing is waited for.
        race.App.RunUntil(() => failure is null || race.App.LogLines.Count(l => l.StartsWith("course: ", StringComparison.Ordinal)) == 2, "the upload's failure");
        // The race has moved to its second question and kept the first answer's score, whatever
        // became of the upload.
        Assert.Equal((1, "1"), (race.Course.NumQuestion, race.Course.Score[0]));
        Assert.Equal(failure is not null, race.App.Host.Labels.Any(l => l.Text.StartsWith(french ? "Pas de connexion" : "Not connected", StringComparison.Ordinal)));

        race.Press("back");
        Assert.True(race.Course.ConfirmationSortie);
        race.Press(race.Yes);
        FaultRun.AssertLeftFor(race.App, "HelloARQRCode");
    }

    [Fact]
    public void Escape_while_the_check_is_held_asks_before_it_leaves_and_the_late_end_breaks_nothing()
    {
        using var server = new FaultServer(Fault.NeverAnswers);
        var race = Open(server, "French", FaultRun.HoldingSettings(server.Address));
        // Neither outcome may be set here, or the check would have ended and Escape would not be
        // tested during the wait.
        FaultRun.AssertFramesGoOnWhileHeld(race.App, server, () => race.Course.LastFailure is null && !race.Course.ConnectedStatus);
        Assert.NotNull(race.App.Host.Pictures.SingleOrDefault(p => p.Name == "BANrouge"));
        FaultRun.AssertSays(race.App, CourseTexts.Connecting(french: true));

        race.App.Host.Key("Escape");
        race.App.Host.RunFrames(2);
        Assert.True(race.Course.ConfirmationSortie);
        race.Press(race.Yes);
        FaultRun.AssertLeftFor(race.App, "HelloARQRCode");
        // The check ends only after the race has been left, so its late result must not disturb
        // what follows.
        FaultRun.AssertLateEndsHarmless(race.App);
    }
}
