namespace Kiro;

internal sealed class TimeState
{
    internal float TimeScale = 1f;
    internal float DeltaTime, UnscaledDeltaTime;
    internal double GameTime, RealTime;
    internal int FrameCount;
}

/// <summary>
/// Frame clock. <see cref="DeltaTime"/> is the game step (real step × <see cref="TimeScale"/>);
/// <see cref="UnscaledDeltaTime"/> and <see cref="RealTimeSinceStartup"/> ignore the scale.
/// The window backend feeds wall-clock steps, the headless one a fixed step.
/// </summary>
public static class Time
{
    private static TimeState S => EngineState.Current.Time;

    /// <summary>Game time multiplier; 0 stops the game clock (tweens on real time keep running).</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0 ? 0 : value;
    }

    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Game seconds since start (sum of scaled steps).</summary>
    public static float GameTime => (float)S.GameTime;
    /// <summary>Real seconds since start.</summary>
    public static float RealTimeSinceStartup => (float)S.RealTime;
    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public static int FrameCount => S.FrameCount;

    internal static void Advance(float realStep)
    {
        var s = S;
        if (realStep < 0 || float.IsNaN(realStep)) realStep = 0;
        s.UnscaledDeltaTime = realStep;
        s.DeltaTime = realStep * s.TimeScale;
        s.RealTime += realStep;
        s.GameTime += s.DeltaTime;
        s.FrameCount++;
    }
}
