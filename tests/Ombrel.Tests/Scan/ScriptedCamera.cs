using System.Numerics;
using Ombrel.Platform.Input;
using Ombrel.Platform.Vision;

namespace Ombrel.Tests.Scan;

/// <summary>
/// A camera that plays a scripted sequence on the engine's clock: 30 frames a second of the part of a page that
/// <see cref="Aim"/> gives for the time (null: looking away, at the bare desk).
/// </summary>
public sealed class ScriptedCamera(CodePage page, int width = 1280, int height = 720) : ICameraSource
{
    private double _next = double.NegativeInfinity;
    private long _sequence;

    /// <summary>Where the view's top-left corner lies on the page at a time; null when the page is out of view.</summary>
    public Func<double, Vector2?> Aim { get; set; } = _ => Vector2.Zero;

    public int Width => width;

    public int Height => height;

    public string Name => "scripted";

    public CameraProblem? Problem => null;

    public CameraFrame? TakeNewFrame(double time)
    {
        if (time < _next)
        {
            return null;
        }

        _next = time + (1 / 30.0);
        var at = Aim(time);
        var pixels = at is { } a ? page.View(a, width, height) : Desk(width, height);
        return new CameraFrame(pixels, width, height, CameraPixelFormat.Grey8, ++_sequence);
    }

    public void HandleInput(InputState input)
    {
    }

    public void Dispose()
    {
    }

    private static byte[] Desk(int width, int height)
    {
        var desk = new byte[width * height];
        Array.Fill(desk, (byte)120);
        return desk;
    }
}
