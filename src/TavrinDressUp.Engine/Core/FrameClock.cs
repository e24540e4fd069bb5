namespace TavrinDressUp.Engine.Core;

/// <summary>The clock of one runtime: the length of the last frame, the time since start.</summary>
public sealed class FrameClock
{
    /// <summary>Duration of the last frame in seconds.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds since the runtime started, summed from frame durations.</summary>
    public double Time { get; internal set; }

    public long FrameCount { get; internal set; }

    internal void Advance(float deltaTime)
    {
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
    }
}
