/*
 * Runs a three-second exercise with no strap connected, to check that the missing readings are
 * logged, leave no samples and do not keep the exercise from ending.
 */
namespace MiravonHome.Tests.Cardio;

public class ExerciseViewWithoutStrapTests : IDisposable
{
    private readonly CardioViewRig rig = new(strap: false);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Without_a_strap_each_second_is_skipped_with_a_log_and_the_exercise_still_ends()
    {
        rig.EnableExercise(seconds: 3);
        rig.StartExercise();
        Assert.True(rig.Rt.StepUntil(() => rig.Keys.Contains("ExerciseView.exercise.ended"), 5));
        Assert.Empty(rig.Current.HeartRateSamples);
        Assert.True(rig.Logged("PolarH10 is null"));
        Assert.True(rig.Logged("HeartSamples list is null to control for fc alert"));
        // Without readings no zone may grow, so time without a strap must not pass as time below
        // the minimum.
        Assert.Equal(0, rig.Current.SecondsBelowMin + rig.Current.SecondsInRange + rig.Current.SecondsAboveThresholdMax);
    }
}
