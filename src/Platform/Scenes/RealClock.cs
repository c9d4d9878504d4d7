using System.Diagnostics;

namespace Platform.Scenes;

/// <summary>The desktop's own clocks: the one place of the program that reads the system's time.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch sw = Stopwatch.StartNew();
    public double Now => sw.Elapsed.TotalSeconds;
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime LocalNow => DateTime.Now;

    /// <summary>The system's wall time now, for a clock that starts from it.</summary>
    internal static DateTime SystemUtcNow() => DateTime.UtcNow;
}
