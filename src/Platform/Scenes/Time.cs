namespace Platform.Scenes;

/// <summary>The frame's times, read from the runtime's clock. Scaled values follow <see cref="timeScale"/>.</summary>
public static class Time
{
    internal static float scaledTime, unscaledTimeValue, delta, unscaledDelta, fixedTimeValue;
    internal static bool inFixedStep;
    internal static int frames;
    private static float scale = 1f;

    /// <summary>Scaled seconds of the current frame (the fixed step inside fixed-step callbacks).</summary>
    public static float deltaTime => inFixedStep ? fixedDeltaTime : delta;
    public static float unscaledDeltaTime => unscaledDelta;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Scaled seconds since start.</summary>
    public static float time => inFixedStep ? fixedTimeValue : scaledTime;
    public static float fixedTime => fixedTimeValue;
    public static float unscaledTime => unscaledTimeValue;
    /// <summary>Real seconds since the runtime started, read from its clock at the call.</summary>
    public static float realtimeSinceStartup => (float)(Runtime.CurrentOrNull?.RealNow ?? 0);
    public static double realtimeSinceStartupAsDouble => Runtime.CurrentOrNull?.RealNow ?? 0;
    public static int frameCount => frames;
    /// <summary>Longest frame the loop accounts for; longer stalls are clipped.</summary>
    public static float maximumDeltaTime { get; set; } = 0.3333333f;

    /// <summary>Process-wide time scale: 0 pauses scaled time and scaled waits; unscaled waits go on.</summary>
    public static float timeScale
    {
        get => scale;
        set
        {
            // One NaN would be added into the scaled time and stay there: every scaled wait would hang for good.
            if (!float.IsFinite(value))
            {
                Debug.LogWarning("Time scale " + value + " ignored; it stays " + scale);
                return;
            }
            scale = value < 0 ? 0 : value;
        }
    }

    internal static void Reset()
    {
        scaledTime = unscaledTimeValue = delta = unscaledDelta = fixedTimeValue = 0;
        frames = 0;
        scale = 1f;
        fixedDeltaTime = 0.02f;
        inFixedStep = false;
    }
}
