using Ombrel.Platform.Input;

namespace Ombrel.Platform.Vision;

/// <summary>A camera that never delivers a frame (`--camera none`).</summary>
public sealed class NoCameraSource : ICameraSource
{
    public string Name => "none";

    public string? Problem => null;

    public CameraFrame? TakeNewFrame(double time) => null;

    public void HandleInput(InputState input)
    {
    }

    public void Dispose()
    {
    }
}
