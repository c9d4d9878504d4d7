using Platform.Scenes;
namespace MiravonHome.Engine;

/// <summary>
/// The time a real-time logic reads and the waits it makes. The wall clock runs every logic on a worker thread of its
/// own; a <see cref="SteppedLogicClock"/> keeps the logics on the caller's thread, where each pass is stepped.
/// </summary>
public abstract class LogicClock
{
    /// <summary>The clock every new logic takes: the wall clock unless a test or benchmark sets another.</summary>
    private static readonly Ambient<LogicClock> defaultValue = new(static () => new WallLogicClock());
    public static LogicClock Default { get => defaultValue.Value; set => defaultValue.Value = value; }

    /// <summary>Now, in 100-ns ticks.</summary>
    public abstract long NowTicks { get; }

    /// <summary>Whether a started logic runs its passes on a thread of its own.</summary>
    public abstract bool Threaded { get; }

    /// <summary>Waits <paramref name="milliseconds"/>, or less when <paramref name="cut"/> is set meanwhile (a stop).</summary>
    public abstract void Wait(int milliseconds, ManualResetEventSlim cut);

    /// <summary>
    /// Waits <paramref name="milliseconds"/> like <see cref="Wait"/>, or less when <paramref name="sample"/> is set
    /// meanwhile: the logic's sensor published a new sample (a stop sets it too). This clock waits the time out: a
    /// stepped clock moves on by the whole wait, whatever arrives.
    /// </summary>
    public virtual void WaitForSample(int milliseconds, ManualResetEventSlim cut, ManualResetEventSlim sample) => Wait(milliseconds, cut);

    /// <summary>Gives the processor away between two passes of a logic that does not wait.</summary>
    public abstract void Yield();

    public const long TicksPerSecond = TimeSpan.TicksPerSecond;
    public const long TicksPerMillisecond = TimeSpan.TicksPerMillisecond;
}
