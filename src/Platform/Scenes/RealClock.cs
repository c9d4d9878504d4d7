using System.Diagnostics;

namespace Platform.Scenes;

/// <summary>The wall clock of the desktop program.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch sw = Stopwatch.StartNew();
    public double Now => sw.Elapsed.TotalSeconds;
}
