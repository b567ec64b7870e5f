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

    public WindowHost(int width, int height, string title, string fontFolder, bool hidden = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);
        Fonts = new FontSet(fontFolder);
        _scene = new SceneDrawer(_gpu, Fonts);
        _gui = new GuiDrawer(_gpu, Fonts);
    }

    /// <summary>The times of the frames run so far.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Font metrics of the window's fonts, for the engine's text layout.</summary>
    public FontSet Fonts { get; }

    /// <summary>Raylib crashes when a window is opened with no display, so ask before opening one.</summary>
    public static bool DisplayAvailable() =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Runs frames until the window closes, or for the given number of frames; saves the last frame as a PNG when
    /// asked. Returns the number of frames run.
    /// </summary>
    public long Run(GameEngine engine, long? frames = null, string? screenshot = null, InputScript? script = null)
    {
        long frame = 0;
        long? frameStarted = null;
        while (!Raylib.WindowShouldClose() && (frames is null || frame < frames))
        {
            frame++;
            var now = Stopwatch.GetTimestamp();
            if (frameStarted is { } previous)
            {
                Stats.Add(Stopwatch.GetElapsedTime(previous, now).TotalMilliseconds);
            }

            frameStarted = now;
            var events = RaylibInput.Collect(out var held);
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
            _gpu.NextFrame();
            engine.EndFrame();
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
