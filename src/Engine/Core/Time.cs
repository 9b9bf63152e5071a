namespace Engine;

/// <summary>
/// Engine time. The game's motion formulas are per frame and were tuned at 30 frames per second,
/// so every frame advances the clock by exactly <see cref="DeltaTime"/>, whatever the wall clock did.
/// </summary>
public static class Time
{
    public const float DefaultDeltaTime = 1f / 30f;

    /// <summary>Length of one frame in seconds; 1/30 unless a host is told otherwise.</summary>
    public static float DeltaTime { get; internal set; } = DefaultDeltaTime;

    /// <summary>The physics step runs once a frame, at the same rate.</summary>
    public static float FixedDeltaTime => DeltaTime;

    /// <summary>Seconds of engine time at the start of the current frame (frame 1 starts at 0).</summary>
    public static double ElapsedTime { get; private set; }

    /// <summary>Engine time as a float, for formulas that want one.</summary>
    public static float Now => (float)ElapsedTime;

    /// <summary>Frames begun since start; 1 during the first frame.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Seconds since start on the host's clock: the wall clock in a window, the manual clock headless.</summary>
    public static double RealtimeSinceStartup => RealClock();

    internal static Func<double> RealClock = () => 0;

    internal static void Reset(float deltaTime, Func<double> realClock)
    {
        DeltaTime = deltaTime;
        ElapsedTime = 0;
        FrameCount = 0;
        RealClock = realClock;
    }

    internal static void BeginFrame()
    {
        FrameCount++;
        // Computed from the frame count, not summed, so that 30 frames are exactly one second.
        ElapsedTime = (FrameCount - 1) * (double)DeltaTime;
    }
}
