/*
 * Tests SceneSteps, which collects named steps through chained calls and plays them against the
 * runtime when Run is called. A step that fails surfaces as a StepFailedException carrying its
 * number, counted from 1. The tests compare frame numbers and clock readings to see how much time
 * the steps took.
 */
using Fixtures;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class SceneStepsTests
{
    [Fact]
    public void Steps_run_in_order_each_on_its_own_frame()
    {
        var rt = Runtime.CreateHeadless();
        var frames = new List<int>();
        bool flag = false;
        var host = new GameObject("h").AddComponent<Host>();
        new SceneSteps(rt)
            .Do("note the frame", () => frames.Add(Time.frameCount))
            .Do("start a timer", () => host.Invoke(() => flag = true, 0.5f))
            .WaitUntil("the timer fired", () => flag, 2)
            .Check("it fired after half a second", () => Assert.InRange(Time.time, 0.5f, 0.55f))
            .Do("note the frame again", () => frames.Add(Time.frameCount))
            .Run();
        Assert.InRange(frames[1] - frames[0], 31, 33); // two action frames and about 30 frames of waiting
    }

    [Fact]
    public void A_wait_that_times_out_names_its_step_and_is_counted_in_unscaled_game_time()
    {
        var rt = Runtime.CreateHeadless();
        // Stops scaled time, so a limit counted in it would never be reached and Run would not
        // return.
        Time.timeScale = 0;
        var steps = new SceneSteps(rt).Do("pause", () => { }).WaitUntil("never", () => false, 1.5f);
        double t0 = rt.RealNow;
        var e = Assert.Throws<StepFailedException>(steps.Run);
        // The wait is the second step, after "pause".
        Assert.Equal(2, e.Step);
        Assert.Contains("\"never\"", e.Message);
        Assert.InRange(rt.RealNow - t0, 1.5, 1.6);
    }

    [Fact]
    public void A_failing_check_reports_its_step_and_keeps_the_assertion()
    {
        var rt = Runtime.CreateHeadless();
        var e = Assert.Throws<StepFailedException>(new SceneSteps(rt).Check("two is three", () => Assert.Equal(2, 3)).Run);
        Assert.Equal(1, e.Step);
        // The assertion library's own exception is kept inside, so the compared values are not
        // lost from the report.
        Assert.IsAssignableFrom<Xunit.Sdk.XunitException>(e.InnerException);
    }
}
