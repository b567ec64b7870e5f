using Ombrel.Platform.Input;

namespace Ombrel.Platform.Vision;

/// <summary>A camera that never delivers a frame (`--camera none`).</summary>
public sealed class NoCameraSource : ICameraSource
{
    public string Name => "none";

    public CameraProblem? Problem { get; } = new("Aucune caméra", "No camera");

    public CameraFrame? TakeNewFrame(double time) => null;

    public void HandleInput(InputState input)
    {
    }

    public void Dispose()
    {
    }
}
