namespace Folio.Platform;

/// <summary>Frame time as the components read it: passed to them through their engine, never global.</summary>
public sealed class FrameClock
{
    /// <summary>Duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since the engine started, at the start of the current frame.</summary>
    public double Time { get; private set; }

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Fixed step of the trigger physics.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    internal void Advance(double dt)
    {
        FrameCount++;
        DeltaTime = (float)dt;
        Time += dt;
    }
}
