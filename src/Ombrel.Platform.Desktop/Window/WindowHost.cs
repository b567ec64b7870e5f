using System.Diagnostics;
using Ombrel.Platform.Engine;
using Ombrel.Platform.Input;
using Raylib_cs;

namespace Ombrel.Platform.Desktop.Window;

/// <summary>
/// The desktop window: runs the engine's frames at the display's pace, draws the camera background, the 3D scene
/// and the GUI, and reads mouse, touch and keyboard.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly GpuCache _gpu = new();
    private readonly SceneDrawer _scene;
    private readonly GuiDrawer _gui;

    /// <param name="width">The window's width in logical pixels.</param>
    /// <param name="height">The window's height in logical pixels.</param>
    /// <param name="title">The window's title.</param>
    /// <param name="fontFolder">The folder holding the font files.</param>
    /// <param name="hidden">Open it unseen (window tests).</param>
    /// <param name="fitScreen">Shrink the window to fit the screen it opens on (a size the user did not choose).</param>
    public WindowHost(int width, int height, string title, string fontFolder, bool hidden = false, bool fitScreen = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);
        (width, height) = WindowSize.Fit(width, height, 0, 0);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(WindowSize.MinimumSide, WindowSize.MinimumSide);
        if (fitScreen)
        {
            FitToScreen(width, height);
        }

        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);

        // On a high-density screen, glyphs are rasterised at the real pixel size and drawn at the logical one.
        var dpi = Raylib.GetWindowScaleDPI();
        Fonts = new FontSet(fontFolder, float.IsFinite(dpi.Y) && dpi.Y > 1f ? dpi.Y : 1f);
        _scene = new SceneDrawer(_gpu, Fonts);
        _gui = new GuiDrawer(_gpu, Fonts);
    }

    /// <summary>The times of the frames run so far.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Meshes and textures the window holds on the GPU for the scene now (the GUI's own textures included).</summary>
    public (int Meshes, int Textures) GpuResidents => (_gpu.MeshCount, _gpu.TextureCount);

    /// <summary>Font metrics of the window's fonts, for the engine's text layout.</summary>
    public FontSet Fonts { get; }

    /// <summary>Gives the window a new size, from the next frame on.</summary>
    public static void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        Raylib.PollInputEvents();
    }

    /// <summary>The window's icon, from RGBA pixels.</summary>
    public static unsafe void SetIcon(Resources.Texture2D picture)
    {
        if (picture.Rgba is not { } rgba)
        {
            return;
        }

        fixed (byte* pixels = rgba)
        {
            Raylib.SetWindowIcon(new Image { Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Raylib crashes when a window is opened with no display, so ask before opening one.</summary>
    public static bool DisplayAvailable() =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// The whole run: frames until the window closes, for the given number of frames, or until cancelled; saves the
    /// last frame as a PNG when asked, then shuts the engine down while the window still stands. Returns the number
    /// of frames run.
    /// </summary>
    public long Run(GameEngine engine, long? frames = null, string? screenshot = null, InputScript? script = null, CancellationToken cancel = default)
    {
        try
        {
            return Step(engine, frames, screenshot, script, cancel);
        }
        finally
        {
            engine.Shutdown();
        }
    }

    /// <summary>
    /// Frames as <see cref="Run"/> runs them, leaving the engine running: for callers that drive the window a few
    /// frames at a time and end the run themselves.
    /// </summary>
    public long Step(GameEngine engine, long? frames, string? screenshot = null, InputScript? script = null, CancellationToken cancel = default)
    {
        long frame = 0;
        long? frameStarted = null;
        while (!Raylib.WindowShouldClose() && (frames is null || frame < frames) && !cancel.IsCancellationRequested)
        {
            frame++;
            var now = Stopwatch.GetTimestamp();
            if (frameStarted is { } previous)
            {
                Stats.Add(Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds);
            }

            frameStarted = now;
            var events = RaylibInput.Collect(out var held);
            if (events.Any(e => e is KeyPressed { Name: "F11" }))
            {
                Raylib.ToggleBorderlessWindowed();
            }

            if (script is not null)
            {
                events.AddRange(script.EventsAt(frame));
            }

            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            engine.Tick(Raylib.GetFrameTime(), events, width, height, held);

            Raylib.BeginDrawing();
            if (engine.CurrentScene is { } scene)
            {
                _scene.Draw(scene, width, height);
            }

            _gui.Draw(engine.Gui.DrawList, frame);
            var last = frames is not null && frame == frames;
            if (screenshot is not null && (last || Raylib.WindowShouldClose()))
            {
                SaveScreenshot(screenshot);
            }

            Raylib.EndDrawing();
            _gpu.Release(engine.Released);
            var released = engine.Released.Bytes;
            _gpu.NextFrame();
            engine.EndFrame();
            Engine.MemoryReturn.After(released);
        }

        return frame;
    }

    public void Dispose()
    {
        _scene.Dispose();
        _gpu.Dispose();
        Fonts.Dispose();
        Raylib.CloseWindow();
    }

    private static void FitToScreen(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (w, h) = WindowSize.Fit(width, height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if ((w, h) != (width, height))
        {
            Raylib.SetWindowSize(w, h);
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + ((Raylib.GetMonitorWidth(monitor) - w) / 2), (int)origin.Y + ((Raylib.GetMonitorHeight(monitor) - h) / 2));
        }
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Draw calls are batched until the end of the frame: flush them before reading the pixels back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
    }
}
