/*
 * Drives one ModelDownload from start to end inside a test engine and records its callbacks for
 * later assertions. The static Start builds the stage, attaches the behaviour and runs frames
 * until the import callback has fired; the engine calls the instance Start, which wires the
 * callbacks and launches the routine. By the time a test receives the run, the recorded lists and
 * the root are filled, with no engine fault and exactly one import call.
 */
using System.Numerics;
using Ombrel.Platform.Engine;
using Ombrel.Tests.Support;
using Ombrel.Viewer;

namespace Ombrel.Tests.Viewer;

/// <summary>Runs the model routine for one host on a stage scene and keeps what it reported.</summary>
internal sealed class ModelRun : Behaviour
{
    private readonly string _url;
    private readonly ModelHost _host;
    private readonly string _descriptor;

    private ModelRun(string url, ModelHost host, string descriptor)
    {
        _url = url;
        _host = host;
        _descriptor = descriptor;
    }

    public ModelDownload? Model { get; private set; }

    public TextRenderer Progress { get; } = new();

    /// <summary>Each log line with the progress text as it stood when the line was written.</summary>
    public List<(string Line, string Progress)> Lines { get; } = [];

    /// <summary>
    /// Filled straight from the Downloaded callback, so the values stay in the order in which they
    /// were reported.
    /// </summary>
    public List<long> Downloaded { get; } = [];

    public int ImportedCalls { get; private set; }

    public SceneObject? Root { get; private set; }

    public SceneObject? Parent { get; set; }

    public static (TestApp App, ModelRun Run) Start(string url, ModelHost host = ModelHost.Viewer, string descriptor = "", bool withParent = false)
    {
        var app = TestApp.Stage();
        var run = new ModelRun(url, host, descriptor);
        if (withParent)
        {
            // The parent must be set before the behaviour is attached, because the instance Start
            // copies it into the download. Its offset of 3 along x differs from the zero position
            // passed to the routine, so the two can be told apart.
            run.Parent = app.Engine.CurrentScene!.CreateObject("ImageTarget");
            run.Parent.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        }

        app.Engine.CurrentScene!.CreateObject("runner").AddBehaviour(run);
        app.RunUntil(() => run.ImportedCalls > 0, "the model routine's end");
        // Two frames more give a second import call or a late fault the chance to show before both
        // are checked.
        app.Host.RunFrames(2);
        Assert.Empty(app.Engine.Faults);
        Assert.Equal(1, run.ImportedCalls);
        return (app, run);
    }

    /// <summary>
    /// Derived from the log: a line "Downloading a.obj" yields "a.obj", and lines with another
    /// beginning are dropped. Log order and repeats are kept.
    /// </summary>
    public IEnumerable<string> Requests => Lines.Where(l => l.Line.StartsWith("Downloading ", StringComparison.Ordinal)).Select(l => l.Line["Downloading ".Length..]);

    public override void Start()
    {
        Model = new ModelDownload(this, _host)
        {
            PasseurdeStatutdeTexture = _descriptor,
            TMLoader = Progress,
            Parent = Parent,
            Log = line => Lines.Add((line, Progress.Text)),
            Downloaded = Downloaded.Add,
            Imported = root =>
            {
                ImportedCalls++;
                Root = root;
            },
        };
        StartRoutine(Model.DownloadAndImportFile(_url, Quaternion.Identity, Vector3.One, Vector3.Zero, false, false, false));
    }
}
