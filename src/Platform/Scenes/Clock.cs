using System.Diagnostics;

namespace Platform.Scenes;

/// <summary>Source of real time for the frame loop. Nothing reads the wall clock for frame timing but a clock.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}

/// <summary>The wall clock of the desktop program.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch sw = Stopwatch.StartNew();
    public double Now => sw.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told: tests and the headless host advance it frame by frame.</summary>
public sealed class SteppingClock : IClock
{
    private double now;
    public double Now => Volatile.Read(ref now);
    public void Advance(double seconds) => Volatile.Write(ref now, now + seconds);
}
