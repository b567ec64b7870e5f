/*
 * Drives the scan screen of a TestApp against a FaultServer that serves the descriptor properly
 * and leaves one medium to the fault. Scan serves the files that must succeed, shows the code and
 * returns the app with its screen. Cases pairs the media with the faults, and the theory waits for
 * each load to settle before it checks state, message, buttons and the way back to the menu. A
 * second test leaves the screen while a request is still held.
 */
using System.Text;
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Platform.Media;
using Ombrel.Resources;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Augmentation;

/// <summary>
/// The content over a code whose descriptor arrives but whose picture, book page, sound or model is on a server
/// that fails in each of its ways (the descriptor's own failures are the scan screen's tests).
/// </summary>
public sealed class MediaFaultTests
{
    /// <summary>
    /// The part left to fail in a run. ModelTexture differs from Model in that the mesh and its
    /// material file arrive, and only the texture is missing.
    /// </summary>
    public enum Medium
    {
        Image,
        BookPage,
        Sound,
        Model,
        ModelTexture,
    }

    /// <summary>
    /// The first four characters name the folder under which Scan serves the descriptor.
    /// </summary>
    private const string Code = "OMB-fault";

    /// <summary>
    /// Returns with the load still under way, so the caller must run frames before it asserts
    /// anything about the outcome.
    /// </summary>
    private static (TestApp App, ImageAssignMaterial Screen) Scan(FaultServer server, Medium medium, string language, AppSettings? settings = null)
    {
        var media = server.Address + "/m/";
        server.Serve("/m/merle.jpg", FaultRun.Sample("media/images/merle.jpg"));
        if (medium == Medium.ModelTexture)
        {
            server.Serve("/m/caisse.obj", FaultRun.Sample("media/models/caisse/caisse.obj"));
            server.Serve("/m/caisse.mtl", FaultRun.Sample("media/models/caisse/caisse.mtl"));
        }

        // volcan.jpg, page1.jpg, merle.mp3 and, for Model, caisse.obj are named here but not
        // served, so requests for them meet the fault. The last arm covers both model cases, which
        // differ only in the files served above.
        var descriptor = medium switch
        {
            Medium.Image => "<ImageSeule><Tra>100</Tra><img>" + media + "volcan.jpg</img>",
            Medium.BookPage => "<LivreSeul><Tra>100</Tra><li1>" + media + "page1.jpg</li1><li2>" + media + "merle.jpg</li2><li6>2</li6>",
            Medium.Sound => "<ImageEtSon><Tra>100</Tra><img>" + media + "merle.jpg</img><son>" + media + "merle.mp3</son>",
            _ => "<3Dseul><3DD>" + media + "caisse.obj</3DD><sca>100</sca>",
        };
        server.Serve("/creator/data/OMB-/" + Code, Encoding.UTF8.GetBytes(descriptor));

        var app = new TestApp("HelloARQRCode", language, settings: settings ?? FaultRun.Settings(server.Address));
        // Opens the book at page 1, the page that fails; page 2 is the good picture.
        app.Prefs.SetInt(PrefKeys.LivreIndice, 1);
        app.Host.RunFrame();
        ScanSession.Show(app, Code);
        return (app, app.Engine.CurrentScene!.BehavioursOf<ImageAssignMaterial>().Single());
    }

    public static TheoryData<Medium, Fault> Cases()
    {
        var rows = new TheoryData<Medium, Fault>();
        foreach (var medium in Enum.GetValues<Medium>())
        {
            // Where nothing listens, the descriptor does not arrive either: the scan screen's tests cover it.
            foreach (var fault in FaultServer.Every.Where(f => f != Fault.Refused))
            {
                rows.Add(medium, fault);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_failure_is_said_on_the_code_the_disc_stops_and_the_back_button_returns_to_the_menu(Medium medium, Fault fault)
    {
        using var server = new FaultServer(fault);
        // The number of the fault picks the language, so both are exercised without doubling the
        // rows.
        var french = (int)fault % 2 == 0;
        var (app, screen) = Scan(server, medium, french ? "French" : "English");
        var failure = FaultRun.Failure(fault);
        int Trigger() => app.Prefs.GetInt(PrefKeys.QRTrigger);

        // Flat content counts as settled only at full opacity, since FlatReady alone does not show
        // that the fade-in is over. Failed and MediaReady end the wait at once.
        FaultRun.RunUntilSaid(app, () => Trigger() is LoadState.Failed or LoadState.MediaReady || (Trigger() == LoadState.FlatReady && screen.Opacity >= 1f), "the load's end");
        app.Host.RunFrames(2);

        var texture = screen.Owner.Renderer!.Material.MainTexture?.Name;
        switch (medium)
        {
            case Medium.Sound:
                // The picture shows; the sound's absence is said under it.
                Assert.Equal(LoadState.FlatReady, Trigger());
                Assert.EndsWith("merle.jpg", texture, StringComparison.Ordinal);
                FaultRun.AssertSays(app, french ? "Le son n’a pas pu être chargé." : "This sound could not be loaded.");
                Assert.DoesNotContain(((SilentAudioSource)screen.Audio).Played, c => !c.IsSilent);
                Assert.Null(app.Host.Button("play23"));
                break;
            case Medium.ModelTexture:
                // The model stands on the code, untextured, and says what it lacks.
                Assert.Equal(LoadState.MediaReady, Trigger());
                Assert.NotNull(screen.targetObject);
                FaultRun.AssertSays(app, french ? "Certaines textures n’ont pas pu être chargées." : "Some textures could not be loaded.");
                break;
            // The guard applies to both media: when there is a failure to tell, they go on to the
            // default arm.
            case Medium.Image or Medium.BookPage when failure is null:
                // A body that is no picture: the card that says so stands on the code.
                Assert.Equal(LoadState.FlatReady, Trigger());
                Assert.Equal(UnavailablePicture.Name(french), texture);
                break;
            default:
                // Only Model gets here with a null failure. A body that arrives but is no model is
                // expected to be told as NotFound.
                var said = failure ?? LoadFailure.NotFound;
                Assert.Equal(LoadState.Failed, Trigger());
                Assert.Contains("load failed: " + said.LogWord(), app.LogLines);
                FaultRun.AssertSays(app, said.Message(french));
                // The retry button must be present exactly when the failure allows another try.
                Assert.Equal(said.CanRetry(), app.Host.Buttons.Any(b => b.Caption is "Réessayer" or "Retry"));
                break;
        }

        // The loading disc is hidden by a zero alpha and may be inactive as well, hence the lookup
        // that includes inactive objects.
        Assert.Equal(0f, app.Engine.CurrentScene!.FindIncludingInactive("Chargement")!.Renderer!.Material.Color.A);
        app.Host.Tap(app.Host.Button("back")!.Rect);
        FaultRun.AssertLeftFor(app, "Menu");
    }

    [Fact]
    public void Escape_while_the_picture_is_on_its_way_returns_to_the_menu_and_its_late_end_breaks_nothing()
    {
        // Nothing answers, so the load is still pending when Escape is pressed. Its late end is
        // checked only after the menu has opened, when the screen that asked has been left.
        using var server = new FaultServer(Fault.NeverAnswers);
        var (app, _) = Scan(server, Medium.Image, "French", FaultRun.HoldingSettings(server.Address));
        FaultRun.AssertFramesGoOnWhileHeld(app, server, () => app.Prefs.GetInt(PrefKeys.QRTrigger) == LoadState.Loading);

        app.Host.Key("Escape");
        FaultRun.AssertLeftFor(app, "Menu");
        FaultRun.AssertLateEndsHarmless(app);
    }
}
