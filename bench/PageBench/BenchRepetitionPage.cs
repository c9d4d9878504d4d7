using MiravonHome.ExerciseScreens;

namespace PageBench;

/// <summary>The repetition page noting, each frame, the reading behind the angle its update takes and when.</summary>
public sealed class BenchRepetitionPage : RepetitionPage
{
    /// <summary>The reading this frame's update took; null when there was none.</summary>
    public BenchLogic.Reading? readThisFrame;
    public double readAtMs;
    public Func<double> nowMs = () => 0;

    public override void updateExer()
    {
        readThisFrame = (logic as BenchLogic)?.Published;
        readAtMs = nowMs();
        base.updateExer();
    }
}
