namespace Platform.Scenes;

/// <summary>Waits a number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : CustomYieldInstruction
{
    private double until = -1;
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    /// <summary>Starts the wait now (when yielded) unless it is already running.</summary>
    internal void Arm()
    {
        if (until < 0) until = Time.realtimeSinceStartupAsDouble + Seconds;
    }

    /// <summary>The wait starts when first polled and rearms when it ends, so one instance can be yielded again and again.</summary>
    public override bool keepWaiting
    {
        get
        {
            double now = Time.realtimeSinceStartupAsDouble;
            if (until < 0) until = now + Seconds;
            if (now < until) return true;
            until = -1;
            return false;
        }
    }
}
