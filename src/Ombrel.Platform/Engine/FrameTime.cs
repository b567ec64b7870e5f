namespace Ombrel.Platform.Engine;

/// <summary>The frame's clock: every routine, fade and timer reads this, never the wall clock.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds that the current frame stands for.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the app started, at the start of the current frame.</summary>
    public double SinceStart { get; private set; }

    /// <summary>Frames run so far, the current one included.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            deltaTime = 0f;
        }

        DeltaTime = deltaTime;
        SinceStart += deltaTime;
        FrameCount++;
    }
}
