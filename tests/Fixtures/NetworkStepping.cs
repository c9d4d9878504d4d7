using Platform.Scenes;

namespace Fixtures;

/// <summary>
/// Stepping a headless runtime while real network I/O completes in the background: frames are stepped until the
/// condition holds or a real-time limit passes. Game time still advances only through the runtime's own steps.
/// </summary>
public static class NetworkStepping
{
    private static readonly TimeSpan AnswerWait = TimeSpan.FromMilliseconds(1);

    public static bool StepUntilAnswered(this Runtime rt, Func<bool> condition, double realSeconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) return false;
            rt.Step();
            // Gives the I/O threads the processors between frames (a frame's worth at most, less when an answer is
            // posted to the main thread) instead of stepping frames that nobody needs; no frame timing depends on it.
            rt.Dispatcher.WaitForPost(AnswerWait);
        }
        return true;
    }
}
