using System.Collections.Concurrent;
using Ombrel.Platform.Device;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Input;
using Ombrel.Platform.Logging;
using Ombrel.Platform.Net;
using Ombrel.Platform.Prefs;
using Ombrel.Platform.Resources;

namespace Ombrel.Platform.Engine;

/// <summary>
/// The frame loop. A frame: posted completions, scene-start hooks (camera frames), each behaviour's step, the physics
/// step (trigger volumes), routines and delayed calls, the GUI pass; the host then draws, and <see cref="EndFrame"/>
/// applies a scene change.
/// </summary>
public sealed class GameEngine
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<string> _faults = [];
    private readonly List<Action> _frameStartHooks = [];
    private readonly List<Thread> _workers = [];
    private string? _pendingScene;
    private string? _backgroundScene;
    private bool _backgroundArrived;

    public GameEngine(PlatformServices services, SceneRegistry scenes, GuiSkin defaultSkin)
    {
        Services = services;
        Scenes = scenes;
        Gui = new ImmediateGui(defaultSkin);
        Http = new Downloader(services.Http, Post, services.ImageDecoder, services.AudioDecoder, services.Log, services.DownloadLimits);
    }

    public PlatformServices Services { get; }

    public SceneRegistry Scenes { get; }

    public FrameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public ImmediateGui Gui { get; }

    public Downloader Http { get; }

    public IPreferenceStore Prefs => Services.Prefs;

    public IDevice Device => Services.Device;

    public DebugLog Log => Services.Log;

    public IPictureLibrary Pictures => Services.Pictures;

    public Scene? CurrentScene { get; private set; }

    public string CurrentSceneName => CurrentScene?.Name ?? "";

    public int ScreenWidth { get; private set; } = 540;

    public int ScreenHeight { get; private set; } = 960;

    /// <summary>True once <see cref="Shutdown"/> ran: frames do nothing from then on.</summary>
    public bool HasShutDown { get; private set; }

    /// <summary>How long <see cref="Shutdown"/> waits, in all, for the workers to end.</summary>
    public TimeSpan WorkerBound { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>Exceptions caught in behaviours and routines; each also went to the log.</summary>
    public IReadOnlyList<string> Faults => _faults;

    /// <summary>Opens a scene at the end of the current frame; the last request of a frame wins.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Write("no scene named " + name);
            return;
        }

        _pendingScene = name;
    }

    /// <summary>Loads a scene in the background; it replaces the current one once loaded (on the next frame).</summary>
    public void LoadSceneInBackground(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Write("no scene named " + name);
            return;
        }

        _backgroundScene = name;
        _backgroundArrived = false;
    }

    /// <summary>Runs an action on the frame loop at the start of the next frame; safe from any thread.</summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>
    /// A thread a behaviour started, which stops on its own once its scene ends; <see cref="Shutdown"/> waits for it,
    /// so nothing it uses is freed under it.
    /// </summary>
    public void AddWorker(Thread worker)
    {
        _workers.RemoveAll(w => !w.IsAlive);
        _workers.Add(worker);
    }

    /// <summary>
    /// Ends the run, before the host frees anything: the current scene ends (its behaviours' OnSceneEnd run, so
    /// cameras and players are released), then the workers are joined within <see cref="WorkerBound"/>. A worker
    /// still running after it is logged and left to the process's end. Safe to call twice.
    /// </summary>
    public void Shutdown()
    {
        if (HasShutDown)
        {
            return;
        }

        HasShutDown = true;
        _pendingScene = null;
        _backgroundScene = null;
        CurrentScene?.End();
        _frameStartHooks.Clear();
        var deadline = System.Diagnostics.Stopwatch.StartNew();
        foreach (var worker in _workers)
        {
            var left = WorkerBound - deadline.Elapsed;
            if (!worker.Join(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                Log.Write("shutdown: worker " + (worker.Name ?? "unnamed") + " still running after " + WorkerBound.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
            }
        }

        _workers.Clear();
    }

    /// <summary>Called at the start of every frame of the current scene, before the behaviours' steps.</summary>
    public void OnFrameStart(Action hook) => _frameStartHooks.Add(hook);

    public void Tick(float deltaTime, IEnumerable<InputEvent> events, int width, int height, IEnumerable<string>? heldKeys = null)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        Time.Advance(deltaTime);
        Input.BeginFrame(events, heldKeys, typing: Gui.HoldsKeyboard);
        if (HasShutDown)
        {
            return;
        }

        if (CurrentScene is null)
        {
            Log.Write("no scene to run");
            return;
        }

        while (_posted.TryDequeue(out var action))
        {
            Guard("completion", action);
        }

        var scene = CurrentScene;
        scene.StartPending();
        foreach (var hook in _frameStartHooks.ToArray())
        {
            Guard("frame start", hook);
        }

        scene.UpdateAll();
        scene.StepPhysics();
        scene.StepRoutines(Time);
        scene.StartPending();
        Gui.BeginPass(ScreenWidth, ScreenHeight, Input.Events);
        scene.GuiPass(Gui);
    }

    /// <summary>
    /// What the frame let go of (destroyed objects, an ended scene): a host frees its copies after drawing the frame,
    /// before <see cref="EndFrame"/> empties it.
    /// </summary>
    public ReleasedResources Released { get; } = new();

    /// <summary>
    /// Ends the frame: the behaviours of objects destroyed in it leave their scene, then a requested scene change is
    /// applied (the old scene's behaviours, routines and delayed calls end).
    /// </summary>
    public void EndFrame()
    {
        Released.Clear();
        if (HasShutDown)
        {
            return;
        }

        CurrentScene?.RemoveDestroyedBehaviours();

        if (_pendingScene is { } name)
        {
            _pendingScene = null;
            _backgroundScene = null;
            Open(name);
        }
        else if (_backgroundScene is { } background)
        {
            // A background load arrives one frame after it was asked for.
            if (_backgroundArrived)
            {
                _backgroundScene = null;
                Open(background);
            }
            else
            {
                _backgroundArrived = true;
            }
        }
    }

    /// <summary>Opens the first scene immediately (before the first frame).</summary>
    public void Start(string sceneName) => Open(sceneName);

    internal void Guard(string where, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Fault(where, ex);
        }
    }

    internal void ReportRoutineFault(string routine, Exception ex) => Fault("routine " + routine, ex);

    private void Fault(string where, Exception ex)
    {
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : ex;
        var line = "fault in " + where + ": " + inner.GetType().Name + ": " + inner.Message;
        _faults.Add(line + Environment.NewLine + inner.StackTrace);
        Log.Write(line);
    }

    private void Open(string name)
    {
        if (CurrentScene is { } old)
        {
            old.End();
            foreach (var obj in old.AllObjects())
            {
                Released.Add(obj);
            }
        }

        _frameStartHooks.Clear();
        var scene = new Scene(this, name);
        CurrentScene = scene;
        Guard("building scene " + name, () => Scenes.Builder(name)(scene));
    }
}
