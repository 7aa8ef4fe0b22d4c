namespace Quillbloom.Platform.Loop;

/// <summary>Frame timing: time since start, frame time, frame count and the target frame rate.</summary>
public sealed class Time
{
    private double _elapsed;

    /// <summary>Seconds since the engine started, at the start of this frame.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Seconds since start in double precision, for timers that run for hours.</summary>
    public double ElapsedPrecise => _elapsed;

    /// <summary>Seconds the current frame advances by.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The frame rate the window paces itself to; -1 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Milliseconds since the system started, as the OS counts them.</summary>
    public static int TickCount => Environment.TickCount;

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        _elapsed += dt;
        FrameCount++;
    }
}
