namespace Platform.Scenes;

/// <summary>
/// Blocking pauses outside the frame loop: a worker's poll interval, the pause between closing devices at quit.
/// In the program they are real sleeps. A context can make them instant (<see cref="Instant"/>, what tests do): the
/// time asked for adds up in <see cref="Slept"/> and the thread only spins a moment, so that a budget of a thousand
/// 1 ms polls runs out at once, and the same way at every run, however busy the machine is.
/// </summary>
public static class Pause
{
    private sealed class State
    {
        public bool instant;
        public long sleptTicks;
    }

    private static readonly Ambient<State> state = new(static () => new State());

    /// <summary>Whether pauses in this context take no wall time.</summary>
    public static bool Instant { get => state.Value.instant; set => state.Value.instant = value; }

    /// <summary>The sum of the pauses taken in this context while <see cref="Instant"/> was on.</summary>
    public static TimeSpan Slept => TimeSpan.FromTicks(Interlocked.Read(ref state.Value.sleptTicks));

    public static void For(int milliseconds) => For(TimeSpan.FromMilliseconds(milliseconds));

    public static void For(TimeSpan span)
    {
        var s = state.Value;
        if (!s.instant)
        {
            if (span > TimeSpan.Zero) Thread.Sleep(span);
            return;
        }
        if (span > TimeSpan.Zero) Interlocked.Add(ref s.sleptTicks, span.Ticks);
        // A short spin, not a yield: on a busy machine a yield can give the processor away for a whole time slice,
        // and a worker counting its polls (a calibration's wait for a sample) would take seconds to count them.
        Thread.SpinWait(20);
    }
}
