namespace TanukiIsland.Engine.Core;

/// <summary>Frame timing. The host supplies the frame's real duration; the time scale (0 pauses) scales it.</summary>
public static class Time
{
    /// <summary>Scaled seconds of this frame.</summary>
    public static float DeltaTime { get; internal set; }
    /// <summary>Real seconds of this frame, whatever the time scale.</summary>
    public static float UnscaledDeltaTime { get; internal set; }
    public static float TimeScale { get; set; } = 1f;
    /// <summary>Scaled seconds since start-up.</summary>
    public static double ElapsedTime { get; internal set; }
    /// <summary>Real seconds since start-up.</summary>
    public static double RealtimeSinceStartup { get; internal set; }
    public static int FrameCount { get; internal set; }

    /// <summary>The frame time that keeps running while paused: the unscaled time when the scale is 0.</summary>
    public static float PausableDeltaTime => TimeScale == 0 ? UnscaledDeltaTime : DeltaTime;

    public static void Reset()
    {
        DeltaTime = 0; UnscaledDeltaTime = 0; TimeScale = 1; ElapsedTime = 0; RealtimeSinceStartup = 0; FrameCount = 0;
    }

    internal static void Advance(float realDt)
    {
        UnscaledDeltaTime = realDt;
        DeltaTime = realDt * TimeScale;
        ElapsedTime += DeltaTime;
        RealtimeSinceStartup += realDt;
        FrameCount++;
    }
}
