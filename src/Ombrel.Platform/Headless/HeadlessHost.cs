using System.Diagnostics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Gui;
using Ombrel.Platform.Input;

namespace Ombrel.Platform.Headless;

/// <summary>
/// Runs the engine without a window: a clock that steps a fixed frame duration, input queued by the caller or a
/// script, and the GUI draw list of the last frame kept for inspection.
/// </summary>
public sealed class HeadlessHost(GameEngine engine, int width = 540, int height = 960, float frameSeconds = 1f / 60f)
{
    private readonly List<InputEvent> _queued = [];
    private readonly HashSet<string> _held = new(StringComparer.OrdinalIgnoreCase);

    public GameEngine Engine { get; } = engine;

    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    public float FrameSeconds { get; set; } = frameSeconds;

    public InputScript? Script { get; set; }

    /// <summary>The clock that <see cref="RunPacedAsync"/> keeps the pace by.</summary>
    public TimeProvider PaceClock { get; init; } = TimeProvider.System;

    /// <summary>The draw list of the last frame's GUI pass.</summary>
    public IReadOnlyList<GuiCommand> DrawList { get; private set; } = [];

    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public void RunFrame()
    {
        var events = new List<InputEvent>(_queued);
        _queued.Clear();
        if (Script is { } script)
        {
            events.AddRange(script.EventsAt(Engine.Time.FrameCount + 1));
        }

        Engine.Tick(FrameSeconds, events, Width, Height, _held);
        DrawList = [.. Engine.Gui.DrawList];
        Engine.EndFrame();
    }

    /// <summary>
    /// Runs frames at a window's pace (so downloads and timers keep their real proportions) for the given number of
    /// frames, or until cancelled, then shuts the engine down. A frame that overruns its slot is followed at once.
    /// </summary>
    public async Task RunPacedAsync(long? frames, CancellationToken cancel = default)
    {
        var clock = PaceClock;
        var frameTime = TimeSpan.FromSeconds(FrameSeconds);
        var start = clock.GetTimestamp();
        try
        {
            for (long i = 0; (frames is null || i < frames) && !cancel.IsCancellationRequested; i++)
            {
                RunFrame();
                // The clock is read once: on a busy machine it can pass the slot between a check and the wait, and
                // a negative wait is refused, or read as "for ever".
                var wait = (frameTime * (i + 1)) - clock.GetElapsedTime(start);
                if (wait > TimeSpan.Zero)
                {
                    await Task.Delay(wait, clock, cancel).ConfigureAwait(false);
                }
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            // Asked to stop between frames: the run ends as after its last frame.
        }
        finally
        {
            Shutdown();
        }
    }

    /// <summary>Ends the run: see <see cref="GameEngine.Shutdown"/>.</summary>
    public void Shutdown() => Engine.Shutdown();

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>
    /// Runs frames until the condition holds or the wall-clock timeout passes (false then). Each frame is given a
    /// millisecond of real time, so downloads and the decoder worker, which run in real time, keep up with frames
    /// that would otherwise run hundreds of times faster than a window's.
    /// </summary>
    public bool RunUntil(Func<bool> condition, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        var limit = timeout ?? TimeSpan.FromSeconds(10);
        while (!condition())
        {
            if (clock.Elapsed > limit)
            {
                return false;
            }

            RunFrame();
#pragma warning disable RS0030 // The headless loop runs on the test's thread; pacing it is the point, as the summary says.
            Thread.Sleep(TimeSpan.FromMilliseconds(1));
#pragma warning restore RS0030
        }

        return true;
    }

    /// <summary>A press and release at one point, delivered on the next frame.</summary>
    public void Tap(float x, float y)
    {
        _queued.Add(new PointerDown(x, y));
        _queued.Add(new PointerUp(x, y));
    }

    /// <summary>Taps the centre of a rectangle.</summary>
    public void Tap(GuiRect rect) => Tap(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));

    public void Type(string text) => _queued.Add(new TextTyped(text));

    public void Key(string name) => _queued.Add(new KeyPressed(name));

    public void Queue(InputEvent e) => _queued.Add(e);

    public void Hold(string key, bool held)
    {
        if (held)
        {
            _held.Add(key);
        }
        else
        {
            _held.Remove(key);
        }
    }

    public IEnumerable<LabelCommand> Labels => DrawList.OfType<LabelCommand>();

    public IEnumerable<ButtonCommand> Buttons => DrawList.OfType<ButtonCommand>();

    public IEnumerable<PictureCommand> Pictures => DrawList.OfType<PictureCommand>();

    /// <summary>The last-drawn button showing this picture.</summary>
    public ButtonCommand? Button(string pictureName) => Buttons.LastOrDefault(b => b.Name == pictureName);
}
