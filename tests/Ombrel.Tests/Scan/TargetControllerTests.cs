/*
 * Checks what TargetController does on tracking edges under each of its strategies, without a
 * camera: the tests call OnTracking themselves. Effects are read from the preferences that carry
 * the load state, the target's visibility, the log and the found and lost events. Build sets up
 * the same scene for each test, differing only in strategy.
 */
using Ombrel.App;
using Ombrel.Platform.Engine;
using Ombrel.Scan;
using Ombrel.Tests.Support;

namespace Ombrel.Tests.Scan;

public class TargetControllerTests
{
    [Fact]
    public void Found_requests_a_load_and_lost_ends_it_and_removes_the_imported_model()
    {
        var (app, target, controller) = Build(TargetController.Strategy.HideWhenNotTracked);
        Assert.False(target.Visible);
        app.Prefs.SetString(PrefKeys.QRCodeText, "OMB-video");
        controller.OnTracking(true);
        Assert.True(target.Visible);
        // Found uses up the code's text: "OMB-video" becomes empty while the trigger moves to
        // Requested.
        Assert.Equal(("", LoadState.Requested), (app.Prefs.GetString(PrefKeys.QRCodeText), app.Prefs.GetInt(PrefKeys.QRTrigger)));

        controller.OnTracking(true);
        Assert.Equal(LoadState.Requested, app.Prefs.GetInt(PrefKeys.QRTrigger));

        // Sets up what a load in progress would leave behind, a model and a video stream, so that
        // the loss has something to clear.
        target.AddChild(TargetController.ImportedModelName);
        app.Prefs.SetInt(PrefKeys.VideoStreamLoad, 2);
        app.Prefs.SetString(PrefKeys.VideoStream, "http://box/v.mp4 ");
        controller.OnTracking(false);
        Assert.False(target.Visible);
        // Losing the target resets all four keys together; the stream's 2 and its address go back
        // to 0 and empty.
        Assert.Equal((LoadState.Idle, "", 0, ""), (app.Prefs.GetInt(PrefKeys.QRTrigger), app.Prefs.GetString(PrefKeys.QRCodeText), app.Prefs.GetInt(PrefKeys.VideoStreamLoad), app.Prefs.GetString(PrefKeys.VideoStream)));
        Assert.Null(app.Engine.CurrentScene!.FindIncludingInactive(TargetController.ImportedModelName));
        Assert.Equal(["Cible perdue", "Imported OBJ file has been destroyed."], app.LogLines.TakeLast(2));

        // Found again at once: a fresh load from scratch.
        controller.OnTracking(true);
        Assert.Equal(LoadState.Requested, app.Prefs.GetInt(PrefKeys.QRTrigger));
    }

    [Fact]
    public void Hide_before_first_found_writes_the_found_keys_once_and_never_the_lost_ones()
    {
        var (app, target, controller) = Build(TargetController.Strategy.HideBeforeFirstFound);
        controller.OnTracking(true);
        Assert.Equal(LoadState.Requested, app.Prefs.GetInt(PrefKeys.QRTrigger));
        // Moves the trigger on as a finished load would. A write on lost would turn it to Idle and
        // a second found write to Requested, so FlatReady surviving both rules them out.
        app.Prefs.SetInt(PrefKeys.QRTrigger, LoadState.FlatReady);
        controller.OnTracking(false);
        Assert.True(target.Visible);
        Assert.Equal(LoadState.FlatReady, app.Prefs.GetInt(PrefKeys.QRTrigger));
        controller.OnTracking(true);
        Assert.Equal(LoadState.FlatReady, app.Prefs.GetInt(PrefKeys.QRTrigger));
        Assert.DoesNotContain("Cible perdue", app.LogLines);
    }

    [Fact]
    public void Strategy_none_writes_nothing_but_still_raises_its_notifications()
    {
        var (app, _, controller) = Build(TargetController.Strategy.None);
        var events = new List<string>();
        controller.TargetFound += () => events.Add("found");
        controller.TargetLost += () => events.Add("lost");
        // A marker value: it must still be 7 after both edges, which shows that neither wrote the
        // key.
        app.Prefs.SetInt(PrefKeys.QRTrigger, 7);
        controller.OnTracking(true);
        controller.OnTracking(false);
        Assert.Equal(7, app.Prefs.GetInt(PrefKeys.QRTrigger));
        Assert.Equal(["found", "lost"], events);
    }

    [Fact]
    public void Losing_without_a_model_logs_nothing_about_one()
    {
        var (app, _, controller) = Build(TargetController.Strategy.HideWhenNotTracked);
        controller.OnTracking(true);
        controller.OnTracking(false);
        // The counterpart of the first test: the message depends on a model having been there to
        // remove.
        Assert.DoesNotContain("Imported OBJ file has been destroyed.", app.LogLines);
    }

    /// <summary>
    /// Attaches the controller to a new object in the Tresor scene and runs one frame before
    /// returning, so callers start from a scene that has already been stepped.
    /// </summary>
    private static (TestApp App, SceneObject Target, TargetController Controller) Build(TargetController.Strategy strategy)
    {
        var app = new TestApp("Tresor");
        var target = app.Engine.CurrentScene!.CreateObject("ImageTarget");
        var controller = target.AddBehaviour(new TargetController(target, strategy));
        app.Host.RunFrame();
        return (app, target, controller);
    }
}
