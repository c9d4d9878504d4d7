/*
 * Checks what the result page does when a session is left early or by the exit button: send the
 * results and close, or leave the session to the runner. The tests load activities into a
 * ResultsRig, show the page as the runner would, and read the outcome from the rig's log, current
 * page and database. Load has to come before Show, since it builds the scene.
 */
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Results;
using MiravonHome.Contact;
using Xunit;

namespace MiravonHome.Tests.Results;

public class ForcedExitTests
{
    [Fact]
    public void A_session_left_during_a_jump_test_still_sends_its_results()
    {
        using var rig = new ResultsRig();
        // One activity is still ahead at index 2, so the sending comes from the abrupt exit and
        // not from reaching the last activity.
        var jump = new DynamicExercise("JUMP", null) { group = 1, abruptExit = true };
        rig.Load(new List<Activity> { new ResultActivity(80, 0), jump, new ResultActivity(60, 2) }, 1);
        rig.Show(ResultBioPage.PageId);
        Assert.True(rig.Logged("forcedExit"));
        Assert.True(rig.Logged("create result sequence"));
        rig.Steps(12.5f);
        Assert.Equal(MessagePage.PageId, rig.CurrentPage);
    }

    [Fact]
    public void A_session_not_at_its_end_without_an_abrupt_exit_goes_on_with_the_runner()
    {
        using var rig = new ResultsRig();
        rig.Load(new List<Activity> { new ResultActivity(80, 0), new ResultActivity(60, 1) }, 0);
        rig.Show(ResultBioPage.PageId);
        Assert.True(rig.Logged("forcedExit"));
        Assert.False(rig.Logged("create result sequence"));
    }

    [Theory]
    [InlineData(61, true)]
    [InlineData(10, false)]
    public void The_exit_button_shows_the_message_page_at_once_and_deletes_the_stopwatch_of_a_completed_session(float elapsed, bool deleted)
    {
        using var rig = new ResultsRig();
        rig.Load(new List<Activity> { new ResultActivity(80, 0, elapsed: elapsed) }, 0);
        // The row carries the rig's default user and session ids. ResultActivity plans 60 seconds,
        // so 61 elapsed counts as completed and the row goes, while 10 leaves it stored; the timer
        // in memory reads 0 either way.
        rig.Db.Insert(ActivityTimer.Table, new Dictionary<string, string> { ["user_id"] = "57", ["session_id"] = "sess-1", ["timer"] = "90" }, false);
        rig.Show(ResultBioPage.PageId);
        rig.Steps(3f);
        rig.Result.forcedExitClick();
        rig.Rt.Step();
        Assert.Equal(MessagePage.PageId, rig.CurrentPage);
        Assert.Equal(0, Base.instance!.activityTimer.timer);
        Assert.Equal(deleted ? 0 : 1, rig.Db.Get(ActivityTimer.Table, new[] { "timer" }).Count);
    }
}
