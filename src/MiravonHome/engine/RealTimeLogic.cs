namespace MiravonHome.Engine;

/// <summary>A real-time logic bound to an activity; its state is written only by its own operations.</summary>
public class RealTimeLogic
{
    public enum State { CREATED = 0, INIZIALIZED = 1, STARTED_NO_VISUAL = 2, STARTED = 3, STOPPED_ONLY_VISUAL = 4, STOPPED = 5 }

    public volatile State mState = State.CREATED;

    /// <summary>The experience value of the measured performance, 0 to 1.</summary>
    public virtual float Xp() => 0f;
}
