using Platform.Scenes;

namespace Fixtures;

/// <summary>
/// Stepping a headless runtime while real network I/O completes in the background: frames are stepped until the
/// condition holds or a real-time limit passes. Game time still advances only through the runtime's own steps.
/// </summary>
public static class NetworkStepping
{
    public static bool StepUntilAnswered(this Runtime rt, Func<bool> condition, double realSeconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) return false;
            rt.Step();
            // Gives the I/O threads a chance to run between frames; no frame timing depends on it. Many of these
            // conditions need game time too, so the loop does not wait for posts here (the walk's network waits do).
            Thread.Yield();
        }
        return true;
    }
}
