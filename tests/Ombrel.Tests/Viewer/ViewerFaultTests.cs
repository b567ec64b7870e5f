/*
 * Opens the viewer scene against a FaultServer and checks what the user is told, what still works
 * and how the scene is left. Open serves the files that come before the part under test, so the
 * load gets as far as that part and then meets the server's fault. The tests then watch the
 * QRTriggerVR preference: 0 while the model is on its way, 1 once the viewer has finished, even
 * after a failure. One theory crosses the parts with the faults; two facts cover retrying and
 * leaving early.
 */
using Ombrel.App;
using Ombrel.Augmentation;
using Ombrel.Platform.Media;
using Ombrel.Tests.Support;
using Ombrel.Viewer;

namespace Ombrel.Tests.Viewer;

/// <summary>The 3D viewer with its model, its textures or its sound on a server that fails in each of its ways.</summary>
public sealed class ViewerFaultTests
{
    private const string Model = "/m/caisse.obj";

    public enum Part
    {
        Model,
        Texture,
        Sound,
    }

    /// <summary>
    /// Paths that are not served here are left to the server's fault. For Texture the geometry and
    /// material library are served but not the image; for Sound the image is served too, leaving
    /// only the mp3 to fail; for Model nothing is served. The preferences are written while the
    /// menu is the current scene, before the viewer is loaded.
    /// </summary>
    private static (TestApp App, VR Vr) Open(FaultServer server, Part part, string language, AppSettings? settings = null)
    {
        if (part != Part.Model)
        {
            server.Serve(Model, FaultRun.Sample("media/models/caisse/caisse.obj"));
            server.Serve("/m/caisse.mtl", FaultRun.Sample("media/models/caisse/caisse.mtl"));
        }

        if (part == Part.Sound)
        {
            server.Serve("/m/caisse.png", FaultRun.Sample("media/models/caisse/caisse.png"));
        }

        var app = new TestApp("Menu", language, settings: settings ?? FaultRun.Settings(server.Address));
        app.Prefs.SetString(PrefKeys.VRFile, server.Address + Model);
        app.Prefs.SetString(PrefKeys.VRParam, "<3Dseul><sca>100</sca><son>" + server.Address + "/m/caisse.mp3</son>");
        app.Engine.LoadScene("VR");
        app.Host.RunFrames(2);
        return (app, app.Engine.CurrentScene!.BehavioursOf<VR>().Single());
    }

    /// <summary>
    /// A fault other than Refused gives three rows, one for each part; Refused gives only the Model
    /// row.
    /// </summary>
    public static TheoryData<Part, Fault> Cases()
    {
        var rows = new TheoryData<Part, Fault>();
        foreach (var part in Enum.GetValues<Part>())
        {
            // Where nothing listens, nothing of the model arrives: the model's rows cover it.
            foreach (var fault in FaultServer.Every.Where(f => part == Part.Model || f != Fault.Refused))
            {
                rows.Add(part, fault);
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_failure_is_said_the_disc_stops_and_the_back_button_returns_to_the_scan(Part part, Fault fault)
    {
        using var server = new FaultServer(fault);
        // The parity of the fault's number picks the language, so one fault is checked in the same
        // language for all three parts, and the expected texts below must follow that choice.
        var language = (int)fault % 2 == 0 ? "French" : "English";
        var (app, vr) = Open(server, part, language);

        FaultRun.RunUntilSaid(app, () => app.Prefs.GetInt(PrefKeys.QRTriggerVR) == 1, "the viewer's end");
        app.Host.RunFrames(2);

        var french = language == "French";
        // Null here stands for a fault that maps to no load failure of its own; the model case
        // below then expects the NotFound message.
        var failure = FaultRun.Failure(fault);
        FaultRun.AssertSays(app, part switch
        {
            Part.Model => french ? "Ce modèle 3D n'a pas pu être chargé." : "This 3D model could not be loaded.",
            Part.Texture => french ? "Certaines textures n'ont pas pu être chargées" : "Some textures could not be loaded",
            _ => french ? "Le son de ce modèle n'a pas pu être chargé." : "This model's sound could not be loaded.",
        });
        if (part == Part.Model)
        {
            // A body that arrived but held no model is content not found, as on the scan screen.
            FaultRun.AssertSays(app, (failure ?? LoadFailure.NotFound).Message(french));
        }

        var retry = app.Host.Buttons.SingleOrDefault(b => b.Caption is "Réessayer" or "Retry");
        // The "or" belongs to the pattern, so this reads as Model and (Unreachable or TimedOut). A
        // missing texture or sound offers no retry, nor does a model that failed for another
        // reason.
        Assert.Equal(part == Part.Model && failure is LoadFailure.Unreachable or LoadFailure.TimedOut, retry is not null);
        // Only the loss of the model itself leaves no object; without its texture or sound the
        // model is still shown.
        Assert.Equal(part != Part.Model, vr.targetObject is not null);
        // Alpha 0 means the loading disc is no longer visible. The lookup includes inactive
        // objects, so it works whether the disc was faded or switched off.
        Assert.Equal(0f, app.Engine.CurrentScene!.FindIncludingInactive("Chargement")!.Renderer!.Material.Color.A);
        if (part == Part.Sound)
        {
            // Passes when nothing was played and also when only silent clips were, so a silent
            // substitute is allowed but audible sound is not.
            Assert.DoesNotContain(((SilentAudioSource)vr.Audio).Played, c => !c.IsSilent);
        }

        app.Host.Tap(app.Host.Button("backinblack")!.Rect);
        FaultRun.AssertLeftFor(app, "HelloARQRCode");
    }

    [Fact]
    public void Retry_opens_the_viewer_again_and_fetches_the_model_anew()
    {
        using var server = new FaultServer(Fault.ServerError);
        var (app, _) = Open(server, Part.Model, "English");
        app.RunUntil(() => app.Prefs.GetInt(PrefKeys.QRTriggerVR) == 1, "the failure");
        app.Host.RunFrame();
        // The count is taken before the tap, so only a request made after it can end the wait
        // below. Without this baseline the failure already counted would satisfy the test.
        var asked = server.Faulted;

        app.Host.Tap(app.Host.Buttons.Single(b => b.Caption == "Retry").Rect);
        app.RunUntil(() => server.Faulted > asked, "the model asked again");
        Assert.Equal("VR", app.SceneName);
        FaultRun.AssertCalm(app);
    }

    [Fact]
    public void Escape_while_the_model_is_still_on_its_way_leaves_and_its_late_end_breaks_nothing()
    {
        using var server = new FaultServer(Fault.NeverAnswers);
        var (app, _) = Open(server, Part.Model, "French", FaultRun.HoldingSettings(server.Address));
        // The preference must still be 0 while the request is held, which proves that frames
        // advance without the viewer having declared its end.
        FaultRun.AssertFramesGoOnWhileHeld(app, server, () => app.Prefs.GetInt(PrefKeys.QRTriggerVR) == 0);
        // While loading, the disc is drawn at alpha 0.4, against the 0 expected once the viewer
        // has ended.
        Assert.Equal(0.4f, app.Engine.CurrentScene!.FindIncludingInactive("Chargement")!.Renderer!.Material.Color.A, 3);

        app.Host.Key("Escape");
        FaultRun.AssertLeftFor(app, "HelloARQRCode");
        // Checked after the scene has changed, since the held request can then only end when the
        // viewer that made it has been left.
        FaultRun.AssertLateEndsHarmless(app);
    }
}
