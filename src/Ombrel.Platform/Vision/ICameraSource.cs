using Ombrel.Platform.Input;

namespace Ombrel.Platform.Vision;

/// <summary>
/// A camera: a webcam, pictures from disk, or the simulated desk. All members are called on the frame loop;
/// sources that capture on a thread of their own hand frames over internally.
/// </summary>
public interface ICameraSource : IDisposable
{
    /// <summary>What the user would call it: "webcam 0", "desk", a file name.</summary>
    string Name { get; }

    /// <summary>A short message for the screen when the camera failed, vanished or is none; null while it works.</summary>
    CameraProblem? Problem { get; }

    /// <summary>
    /// Called once per frame with the frame's time in seconds: the newest frame since the last call, or null when
    /// nothing new arrived.
    /// </summary>
    CameraFrame? TakeNewFrame(double time);

    /// <summary>The frame's input, for sources the user steers (the desk); others ignore it.</summary>
    void HandleInput(InputState input);
}
