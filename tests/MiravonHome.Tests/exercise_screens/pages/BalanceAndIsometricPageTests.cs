/*
 * Runs the balance and repetition pages through whole sets and their interruptions: skip, stop,
 * restart, pause, a missing sensor and a second set. Each test builds a PageRig, creates exercises
 * on it, sets the trunk or limb angle as a function of time, shows a page and starts the set. It
 * then steps simulated time and reads the results from the page, the exercise's rtLogic and the
 * events the rig has collected. The last class checks where the calibration card stands at several
 * window sizes, for which it changes the shared headless screen size and puts it back.
 */
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.ExerciseScreens.Widgets;
using MiravonHome.Frame;

namespace MiravonHome.Tests.ExerciseScreens.Pages;

public class BalanceAndIsometricPageTests
{
    /// <summary>
    /// The angle swings between -6 and 6, within the exercise's work angle of 10, and the set is
    /// expected to end with the full quality of 1.
    /// </summary>
    [Fact]
    public void A_balance_set_moves_the_pointer_with_the_trunk_posts_one_next_event_and_stores_quality_one()
    {
        using var rig = new PageRig();
        var e = rig.Exercise("TYPE_BALANCE", 0, 10, reps: 1, phase: 1, restInit: 2, seconds: 12, code: "BAL", id: "52", sensor: "SENSOR_CHEST", plane: "ANGLE_FRONTAL_SAGITTAL");
        Assert.IsType<StabilityRTLogic>(e.rtLogic);
        rig.Angle = t => 6 * MathF.Sin(t);
        var page = (BalancePage)rig.Show(BalancePage.PageName, 0, 0, e);
        var pointer = page.beTarget!.transform.Find("pointer")!;
        // Kept from before the set, to show first that the pointer leaves this place and later
        // that leaving the page brings it back.
        var rest = pointer.localPosition;

        Assert.True(page.IsTutorial);
        rig.StartSet(page);
        Assert.True(page.IsExercise);
        Assert.True(rig.StepUntil(() => pointer.localPosition != rest, 3), "the pointer never moved");
        // Either waiting values or drawn lines will do; the sum is zero only if nothing reached
        // the graph.
        Assert.True(page.froGraph!.m_TimeWindowsValues.Count + page.froGraph.LineRenderers.Count() > 0);

        Assert.True(rig.StepUntil(() => rig.Nexts.Count > 0, 30), "no next event");
        // One second more, so that a second next event would be caught by the Single check.
        rig.Steps(1);
        Assert.Single(rig.Nexts);
        page.exit(GUIMgr.Direction.Left);
        Assert.Equal(1f, e.quality);
        Assert.Equal(rest, pointer.localPosition);
    }

    /// <summary>
    /// An isometric exercise has no page of its own: its PageName leads to the repetition page, and
    /// the skip is then run from there.
    /// </summary>
    [Fact]
    public void An_isometric_set_runs_on_the_repetition_page_and_a_voice_skip_posts_one_skipped_next_event()
    {
        using var rig = new PageRig();
        var e = rig.Exercise("TYPE_ISO", 0, 60, reps: 4, phase: 1, restInit: 2, seconds: 30, code: "ISO", id: "53");
        Assert.Equal(RepetitionPage.PageName, e.PageName);
        // At rest for the 2 s of restInit, then held at 55, just under the work angle of 60.
        rig.Angle = t => t < 2 ? 0 : 55;
        var page = rig.Show(RepetitionPage.PageName, 0, 0, e);
        rig.StartSet(page);
        rig.Steps(3);

        // Asking for the skip opens the pause modal and halts the logic at once; the next event
        // comes only when the countdown ends.
        page.WaitforSkip();
        Assert.Same(rig.Pause, rig.Gui.currentModal);
        Assert.False(e.rtLogic!.isUpdating);
        Assert.True(rig.StepUntil(() => rig.Nexts.Count > 0, 7), "the skip countdown never ended");
        rig.Steps(1);
        var next = Assert.Single(rig.Nexts);
        Assert.True(next.skipped);
        Assert.Equal(0, next.delay);
        // The skip is posted by the pause modal, not by the page, so a listener that filters on
        // the sender has to expect both.
        Assert.Same(rig.Pause, next.sender);
    }

    /// <summary>
    /// Stopping the countdown must resume the set once and post nothing.
    /// </summary>
    [Fact]
    public void Saying_stop_during_the_skip_countdown_continues_the_set_instead()
    {
        using var rig = new PageRig();
        var e = rig.Exercise("TYPE_REP", 0, 90, reps: 6, phase: 1, restInit: 2, seconds: 30);
        var page = rig.Show(RepetitionPage.PageName, 0, 0, e);
        rig.StartSet(page);
        rig.Steps(1);
        page.WaitforSkip();
        rig.Steps(2);
        page.StopSkip();
        // With the 2 s before the stop this makes 8 s, longer than the 7 s within which the skip
        // test sees its event, so a countdown still running would show.
        rig.Steps(6);
        Assert.Empty(rig.Nexts);
        Assert.Equal(1, rig.Resumes);
        Assert.True(e.rtLogic!.isUpdating);
    }

    /// <summary>
    /// A restart leaves the page open but takes both the phase and the logic's time back to the
    /// beginning.
    /// </summary>
    [Fact]
    public void Restarting_from_the_exercise_goes_back_to_the_tutorial_with_the_activity_reset()
    {
        using var rig = new PageRig();
        var e = rig.Exercise("TYPE_REP", 0, 90, reps: 6, phase: 1, restInit: 2, seconds: 30);
        var page = rig.Show(RepetitionPage.PageName, 0, 0, e);
        rig.StartSet(page);
        rig.Steps(2);
        // Makes sure the time has really moved, as the check for less than 1 at the end would
        // otherwise prove nothing.
        Assert.True(e.rtLogic!.time > 1);
        page.onRestart();
        rig.Step();
        Assert.True(page.IsTutorial);
        Assert.False(e.rtLogic.isUpdating);
        Assert.True(page.gameObject.activeInHierarchy);
        Assert.True(page.Child("tutorial")!.activeSelf);
        // and the set can be started again
        rig.MotionStart = double.NaN;
        rig.StartSet(page);
        Assert.True(e.rtLogic.time < 1);
    }

    /// <summary>
    /// Both page types must treat a stop alike: back to the tutorial, logic halted, and no next
    /// event that would move the session on.
    /// </summary>
    [Theory]
    [InlineData("TYPE_REP")]
    [InlineData("TYPE_BALANCE")]
    public void Stopping_during_the_exercise_goes_back_to_the_tutorial_with_the_start_button_and_no_next_event(string typology)
    {
        using var rig = new PageRig();
        var e = typology == "TYPE_BALANCE"
            ? rig.Exercise("TYPE_BALANCE", 0, 10, reps: 1, phase: 1, restInit: 2, seconds: 12, code: "BAL", id: "52", sensor: "SENSOR_CHEST", plane: "ANGLE_FRONTAL_SAGITTAL")
            : rig.Exercise("TYPE_REP", 0, 90, reps: 6, phase: 1, restInit: 2, seconds: 30);
        // The page name comes from the exercise, so one test body serves both typologies.
        var page = rig.Show(e.PageName, 0, 0, e);
        rig.StartSet(page);
        rig.Steps(2);
        Assert.True(page.IsExercise);
        Assert.False(page.Child("StartButton")!.activeSelf);

        page.stopExer();
        rig.Step();
        Assert.True(page.IsTutorial);
        Assert.False(e.rtLogic!.isUpdating);
        // The tutorial checks the sensor's stream again before it offers the start.
        Assert.True(rig.StepUntil(() => page.Child("StartButton")!.activeSelf, 5), "the start button never came back");
        Assert.Empty(rig.Nexts);
    }

    /// <summary>
    /// The set has not been started, so there is nothing to halt and no modal may open.
    /// </summary>
    [Fact]
    public void Pausing_in_the_tutorial_is_ignored()
    {
        using var rig = new PageRig();
        var e = rig.Exercise("TYPE_REP", 0, 90, reps: 6, phase: 1, restInit: 2, seconds: 30);
        var page = rig.Show(RepetitionPage.PageName, 0, 0, e);
        page.pause();
        Assert.Null(rig.Gui.currentModal);
    }

    /// <summary>
    /// The panel has to be up as soon as the page is shown, before any time is stepped.
    /// </summary>
    [Fact]
    public void Without_a_connected_sensor_the_page_opens_the_sensor_lost_panel_and_keeps_the_start_button_hidden()
    {
        using var rig = new PageRig(sensor: false);
        var e = rig.Exercise("TYPE_REP", 0, 90, reps: 6, phase: 1, restInit: 2, seconds: 30);
        var page = rig.Show(RepetitionPage.PageName, 0, 0, e);
        Assert.True(rig.SensorPanel.activeSelf);
        Assert.False(page.Child("StartButton")!.activeSelf);
        // Waits 3 s, so that a start button offered late would also be noticed.
        rig.Steps(3);
        Assert.False(page.Child("StartButton")!.activeSelf);
    }

    /// <summary>
    /// The first set has already measured the maximum, so the second one skips the tutorial and the
    /// range recording and takes over the 66.
    /// </summary>
    [Fact]
    public void A_second_set_opens_directly_in_the_exercise_and_carries_the_maximum_over()
    {
        using var rig = new PageRig();
        var first = rig.Exercise("TYPE_REP", 0, 90, reps: 4, phase: 1, restInit: 2, seconds: 20, sets: 2);
        var second = rig.Exercise("TYPE_REP", 0, 90, reps: 4, phase: 1, restInit: 2, seconds: 20, sets: 2);
        first.maximal = 66;
        var page = (RepetitionPage)rig.Show(RepetitionPage.PageName, 1, 1, first, second);
        Assert.True(page.IsExercise);
        // Read before the set starts, because the start adds the video delay to the exercise's
        // time.
        float time = second.time;
        Assert.True(rig.StepUntil(() => second.isStarted, 10));
        Assert.Equal(time + BiofeedbackPage.LaterSetVideoDelay, second.time);
        rig.Steps(0.5f);
        Assert.False(page.isRecActive);
        Assert.Equal(66, second.maximal);
        // The carried value must not be reported as a newly measured maximum.
        Assert.Empty(rig.Maximals());
    }
}

public class BalanceCalibrationLayoutTests
{
    /// <summary>
    /// While a balance set calibrates, its card stands in the right column, clear of the bull's-eye, with the set
    /// markers under it; once the set runs the column shows the hold instruction and the time again.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    [InlineData(1080, 1920)]
    public void The_calibration_card_stands_in_the_right_column_clear_of_the_target(int width, int height)
    {
        // Set before the rig is built, so the page is laid out at this size from the beginning.
        // The setting is static and outlives the rig, hence the finally block.
        Platform.Ui.UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(width, height);
        try
        {
            using var rig = new PageRig();
            var e = rig.Exercise("TYPE_BALANCE", 0, 10, reps: 1, phase: 1, restInit: 2, seconds: 12, code: "BAL", id: "52", sensor: "SENSOR_CHEST", plane: "ANGLE_FRONTAL_SAGITTAL");
            var page = (BalancePage)rig.Show(BalancePage.PageName, 0, 0, e);
            Assert.True(rig.StepUntil(() => page.Child("StartButton")!.activeSelf, 5), "the start button never showed");
            page.OnStartButtonClick();
            var card = page.Child("CalibIMGBalance")!;
            Assert.True(rig.StepUntil(() => card.activeInHierarchy, 5), "the calibration card never showed");
            // A few steps let the layout settle before the rectangles are measured.
            rig.Rt.Steps(3);
            Platform.Graphics.RectF R(Platform.Scenes.GameObject g) => ((Platform.Ui.RectTransform)g.transform).WorldRect();
            var target = R(page.beTarget!.gameObject);
            var c = R(card);
            var common = c.Intersect(target);
            // Rectangles that are apart or only touch leave an intersection without width or
            // height, and both count as clear.
            Assert.True(common.width <= 0 || common.height <= 0, "the calibration card covers the target");
            var column = R(page.Child("cornerCard")!);
            Assert.True(page.Child("cornerCard")!.activeInHierarchy, "the right column is empty");
            // Two opposite corners are enough: if both lie in the upright column rectangle, so
            // does the whole card.
            Assert.True(column.Contains(new System.Numerics.Vector2(c.x, c.y)) && column.Contains(new System.Numerics.Vector2(c.xMax, c.yMax)), "the card is not in the right column");
            Assert.False(page.Child("timeLeft")!.activeInHierarchy);
            var problems = Frame.TextFit.Problems();
            Assert.True(problems.Count == 0, string.Join("\n", problems));

            // Once the set has started the same column must have swapped its content, with the
            // card gone and the time and hold label back.
            Assert.True(rig.StepUntil(() => page.currActivity!.isStarted, 15), "the set never started");
            rig.Rt.Steps(3);
            Assert.False(card.activeInHierarchy);
            Assert.True(page.Child("timeLeft")!.activeInHierarchy && page.Child("holdLabel")!.activeInHierarchy);
        }
        finally { Platform.Ui.UiSystem.HeadlessScreenSize = new System.Numerics.Vector2(1920, 1080); }
    }
}
