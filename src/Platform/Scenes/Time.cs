namespace Platform.Scenes;

/// <summary>The frame's times, read from the runtime's clock. Scaled values follow <see cref="timeScale"/>.</summary>
public static class Time
{
    private sealed class State
    {
        public float scaledTime, unscaledTimeValue, delta, unscaledDelta, fixedTimeValue;
        public bool inFixedStep;
        public int frames;
        public float scale = 1f;
        public float fixedDeltaTime = 0.02f;
        public float maximumDeltaTime = 0.3333333f;
    }

    private static readonly Ambient<State> state = new(static () => new State());
    private static State S => state.Value;

    internal static ref float scaledTime => ref S.scaledTime;
    internal static ref float unscaledTimeValue => ref S.unscaledTimeValue;
    internal static ref float delta => ref S.delta;
    internal static ref float unscaledDelta => ref S.unscaledDelta;
    internal static ref float fixedTimeValue => ref S.fixedTimeValue;
    internal static ref bool inFixedStep => ref S.inFixedStep;
    internal static ref int frames => ref S.frames;
    private static ref float scale => ref S.scale;

    /// <summary>Scaled seconds of the current frame (the fixed step inside fixed-step callbacks).</summary>
    public static float deltaTime => inFixedStep ? fixedDeltaTime : delta;
    public static float unscaledDeltaTime => unscaledDelta;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    /// <summary>Scaled seconds since start.</summary>
    public static float time => inFixedStep ? fixedTimeValue : scaledTime;
    public static float fixedTime => fixedTimeValue;
    public static float unscaledTime => unscaledTimeValue;
    /// <summary>Real seconds since the runtime started, read from its clock at the call.</summary>
    public static float realtimeSinceStartup => (float)(Runtime.CurrentOrNull?.RealNow ?? 0);
    public static double realtimeSinceStartupAsDouble => Runtime.CurrentOrNull?.RealNow ?? 0;
    public static int frameCount => frames;
    /// <summary>Longest frame the loop accounts for; longer stalls are clipped.</summary>
    public static float maximumDeltaTime { get => S.maximumDeltaTime; set => S.maximumDeltaTime = value; }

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

    internal static void Reset() => state.Value = new State { maximumDeltaTime = S.maximumDeltaTime };
}
