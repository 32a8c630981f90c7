namespace Quelmora.Engine.Core;

/// <summary>The frame's elapsed seconds and the engine time since start; advanced only by the host.</summary>
public sealed class FrameClock
{
    /// <summary>Seconds elapsed in this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Engine time in seconds since the runtime started, at the start of this frame.</summary>
    public double Time { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float deltaTime)
    {
        if (deltaTime < 0 || float.IsNaN(deltaTime))
            throw new ArgumentOutOfRangeException(nameof(deltaTime), "Elapsed time must be zero or more.");
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
    }
}
