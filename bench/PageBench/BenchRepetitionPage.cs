using MiravonHome.ExerciseScreens;

namespace PageBench;

/// <summary>The repetition page noting, each frame, the packet behind the angle its update reads.</summary>
public sealed class BenchRepetitionPage : RepetitionPage
{
    /// <summary>The packet timestamp of the reading this frame's update took; -1 when there was none.</summary>
    public int readThisFrame = -1;

    public override void updateExer()
    {
        readThisFrame = (logic as BenchLogic)?.Published?.Timestamp ?? -1;
        base.updateExer();
    }
}
