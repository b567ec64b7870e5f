/*
 * Opens the sound test scene with its sample sound on a FaultServer and checks the words on the
 * page, the retry button and the way back to the menu. Open builds the app, frames run until the
 * scene's request is done or known to be held, and the shared FaultRun helpers compare the page
 * with the failure that belongs to the fault.
 */
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Platform.Media;
using Ombrel.SoundTest;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Media;

/// <summary>The sound test with its sample sound on a server that fails in each of its ways.</summary>
public sealed class SoundTestFaultTests
{
    private static TestApp Open(FaultServer server, string language, AppSettings? settings = null)
    {
        settings ??= FaultRun.Settings(server.Address);
        // Overrides the sample sound in settings passed by the caller too, so the request always
        // goes to the faulty server.
        settings.SampleSound = server.Address + "/son/test.mp3";
        return new("SoundTest", language, settings: settings);
    }

    private static testson Test(TestApp app) => app.Engine.CurrentScene!.BehavioursOf<testson>().Single();

    [Theory]
    [MemberData(nameof(FaultRun.Faults), MemberType = typeof(FaultRun))]
    public void Each_failure_is_said_in_words_nothing_plays_and_the_back_button_returns_to_the_menu(Fault fault)
    {
        using var server = new FaultServer(fault);
        // Even fault values run in French and odd ones in English, which covers both languages
        // without doubling the cases.
        var french = (int)fault % 2 == 0;
        var app = Open(server, french ? "French" : "English");

        FaultRun.RunUntilSaid(app, () => Test(app).Request is { IsDone: true }, "the sound's end");
        app.Host.RunFrame();

        // No failure for a fault means the download itself succeeded, so the page must instead say
        // that the content is not a sound.
        var why = FaultRun.Failure(fault) is { } failure ? failure.Message(french).ToLowerInvariant() : french ? "ce n’est pas un son" : "not a sound";
        FaultRun.AssertSays(app, (french ? "Le son n’a pas pu être chargé : " : "The sound could not be loaded: ") + why);
        Assert.DoesNotContain(app.Host.Labels, l => l.Text.StartsWith(french ? "Téléchargement" : "Downloading", StringComparison.Ordinal));
        Assert.Empty(((SilentAudioSource)Test(app).AudioSource).Played);
        var retry = app.Host.Buttons.SingleOrDefault(b => b.Caption is "Réessayer" or "Retry");
        // Retry is offered only where a second attempt may help: when the server was unreachable
        // or timed out.
        Assert.Equal(FaultRun.Failure(fault) is LoadFailure.Unreachable or LoadFailure.TimedOut, retry is not null);

        app.Host.Tap(app.Host.Button("back")!.Rect);
        FaultRun.AssertLeftFor(app, "Menu");
    }

    [Fact]
    public void Retry_asks_for_the_sound_again()
    {
        using var server = new FaultServer(Fault.ServerError);
        var app = Open(server, "French");
        app.RunUntil(() => Test(app).Request is { IsDone: true }, "the failure");
        app.Host.RunFrame();

        app.Host.Tap(app.Host.Buttons.Single(b => b.Caption == "Réessayer").Rect);
        // The first faulted request came from opening the scene, so a count of two proves that the
        // tap sent another.
        app.RunUntil(() => server.Faulted == 2, "the sound asked again");
        FaultRun.AssertCalm(app);
    }

    [Fact]
    public void Escape_while_the_sound_is_on_its_way_returns_to_the_menu()
    {
        using var server = new FaultServer(Fault.NeverAnswers);
        var app = Open(server, "English", FaultRun.HoldingSettings(server.Address));
        // The request must still be open here, or Escape would be tested against a finished
        // download.
        FaultRun.AssertFramesGoOnWhileHeld(app, server, () => Test(app).Request is { IsDone: false });
        FaultRun.AssertSays(app, "Downloading the sound…");

        app.Host.Key("Escape");
        FaultRun.AssertLeftFor(app, "Menu");
        // The abandoned request may still end after the scene has gone, and that must not disturb
        // the menu.
        FaultRun.AssertLateEndsHarmless(app);
    }
}
