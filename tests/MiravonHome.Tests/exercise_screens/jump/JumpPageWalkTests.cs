/*
 * Drives the jump exercise page from tutorial through trial to the counted exercise, with a
 * simulated sensor feeding real samples to the logic. JumpMotion produces the accelerations, and
 * Walk wires sensor, database row, scene, exercise and event listener together before it enters
 * the page. The tests switch JumpMotion.jumping and then call Walk.StepUntil, which moves the
 * runtime, the stepped clock and the logic's worker in one fixed order. Walk swaps the shared
 * LogicClock.Default while it lives, so each test holds it in a using declaration that puts the
 * old clock back.
 */
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Store;
using MiravonHome.Tests.ExerciseScreens.Session;
using MiravonHome.Tests.Sensors.Ble;
using Platform.Ble;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.ExerciseScreens.Jump;

/// <summary>
/// The simulated sensor strapped on a patient who stands still (gravity only) or jumps once a period: a push to take
/// off, free fall in flight, a hard landing, then standing again.
/// </summary>
internal sealed class JumpMotion : MotionSource
{
    /// <summary>
    /// Length in seconds of one jump cycle. The phases in AccelerationAt take up the first 0.55 s,
    /// and the rest of the period is standing.
    /// </summary>
    public double period = 1.0;
    /// <summary>
    /// Volatile, so that a change made by the test is seen by whichever thread samples the motion.
    /// </summary>
    public volatile bool jumping;

    public override Quat OrientationAt(double seconds) => Quat.Identity;

    /// <summary>
    /// Gives the acceleration without gravity, so standing still is zero and free fall is minus one
    /// gravity on z.
    /// </summary>
    public override (double x, double y, double z) AccelerationAt(double seconds)
    {
        if (!jumping) return (0, 0, 0);
        double t = seconds % period;
        // The time within the period picks the phase. With a period of 1, second 7.3 gives t =
        // 0.3, which is flight, and second 7.5 gives t = 0.5, the landing at 25.
        double a = t < 0.15 ? 12 : t < 0.45 ? -XsensDotPeripheral.StandardGravity : t < 0.55 ? 25 : 0;
        return (0, 0, a);
    }
}

public class JumpPageWalkTests
{
    private const float Frame = 1f / 60;

    private sealed class Walk : IDisposable
    {
        public readonly BleFixture f = new();
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the clock that was in
        /// place before the constructor replaces it.
        /// </summary>
        private readonly LogicClock oldClock = LogicClock.Default;
        private readonly SteppedLogicClock clock = new();
        public readonly JumpMotion motion = new();
        public DynamicExercise jump = null!;
        public SessionScreenRig r = null!;
        public JumpExercisesLogic logic = null!;
        /// <summary>
        /// Stays at -1 until the page posts its next event. Zero would be a valid count, so the
        /// tests wait for a value of at least 0.
        /// </summary>
        public int jumpsAtEnd = -1;
        /// <summary>
        /// One entry for each change of the asked progress, with the jump count at that moment.
        /// </summary>
        public readonly List<(int jumps, int progress)> steps = new();

        public Walk(int repetitions = 8, float maxTime = 60)
        {
            LogicClock.Default = clock;
            f.Dot.SampleRate = 60;
            f.Dot.Motion = motion;
            f.RegisterSensor(f.Dot.Address);
            DB.Instance.Insert("used_exercises", new Dictionary<string, string> { ["id"] = "71", ["code"] = "JUMP", ["video"] = "jump" }, false);
            var listener = f.StartListener();
            // The builder runs only when the scene is loaded below; jump and the screen rig are
            // null until then.
            f.Rt.Scenes.Register("main", _ =>
            {
                var canvas = new GameObject("Canvas");
                canvas.AddComponent<RectTransform>();
                // The restTime of 12 comes back as the delay of the next event, and thresholdMax
                // of -4 is the upper end of the range in which the first test expects the
                // calibrated threshold.
                jump = new DynamicExercise("JUMP", null)
                {
                    repetitions = repetitions, maxTime = maxTime, minToFind = 1, thresholdMax = -4, percThreshold = 0.5f,
                    sign = 1, component = "z", inputWanted = "accelerometer", restTime = 12,
                };
                r = new SessionScreenRig(canvas, jump);
                jump.page = r.jump;
            });
            f.Rt.Scenes.LoadSceneNow("main");
            // These waits use the runtime's own StepUntil, because the method of the same name in
            // this class needs logic, which is not set yet.
            Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) != null, 10, Frame));
            Assert.True(f.Rt.StepUntil(() => !listener.ConnectionRoutineRunning, 2, Frame));
            f.Devices.GetDevice(f.Dot.Address)!.StartStream();
            Assert.True(f.Rt.StepUntil(() => f.Dot.Measuring, 2, Frame));
            logic = (JumpExercisesLogic)jump.rtLogic!;
            // The session runner stores the result when the activity ends.
            EventNotification.center.addListnerOn(typeof(Activity.NextEvt), new GameObject("Runner").AddComponent<EventRecorder>(), n =>
            {
                // Only the first event from the jump page counts. The count is copied here because
                // the page shows zero jumps again once it has ended.
                if (n.sender is not JumpPage || jumpsAtEnd >= 0) return;
                jumpsAtEnd = jump.page!.jumpsDone;
                jump.SendResult(jump, "S-9");
            });
            r.jump.init();
            r.jump.enter(GUIMgr.Direction.Right);
        }

        /// <summary>
        /// The translation code rather than the displayed text, so the checks do not depend on a
        /// language.
        /// </summary>
        public string Title => r.jump.trialText!.GetComponent<Translation>()!.code;

        /// <summary>Frames with one pass of the logic's worker each, recording the progress bar's steps.</summary>
        public bool StepUntil(Func<bool> done, float seconds)
        {
            for (float t = 0; t < seconds; t += Frame)
            {
                if (done()) return true;
                f.Rt.Step(Frame);
                clock.Advance(Frame);
                // Two worker passes follow each frame, after the clock has advanced, so they run
                // at the frame's new time.
                logic.stepWorker();
                logic.stepWorker();
                // Repeated values are dropped: progress of 0, 0, 25 over three frames leaves two
                // entries.
                if (steps.Count == 0 || steps[^1].progress != r.jump.askedProgress) steps.Add((r.jump.jumpsDone, r.jump.askedProgress));
            }
            return done();
        }

        public void Dispose()
        {
            // The logic is stopped while its clock and the fixture are still there; the fixture
            // goes last.
            logic?.stop(true);
            LogicClock.Default = oldClock;
            f.Dispose();
        }
    }

    /// <summary>
    /// Covers the whole path: calibration in the trial, the counted exercise, the reset of the page
    /// and the queued result.
    /// </summary>
    [Fact]
    public void A_passing_trial_calibrates_and_the_exercise_counts_the_jumps_in_quarters_to_the_end()
    {
        using var w = new Walk();
        var page = w.r.jump;
        Assert.Equal(JumpPage.DynamicPhase.Tutorial, page.phase);
        Assert.True(page.tutorial!.activeSelf);

        w.motion.jumping = true;
        page.GoToTrialPhase();
        Assert.Equal(JumpPage.DynamicPhase.Trial, page.phase);
        Assert.Equal("3", page.countdownText!.text);
        // A second request during the trial must leave the phase as it is.
        page.GoToTrialPhase();
        Assert.Equal(JumpPage.DynamicPhase.Trial, page.phase);
        // Fourteen seconds cover the countdown from 3 and the ten seconds a trial may last.
        Assert.True(w.StepUntil(() => page.testCompleteSuccessfully, 14), "the trial found no jump");
        Assert.InRange(page.threshold, -15, -4);
        Assert.True(w.StepUntil(() => w.Title == "TRIAL_DONE", 1));
        Assert.False(w.logic.isUpdating);

        // The message is built even when the check passes, so trialGraph has to exist at this
        // point.
        Assert.True(w.StepUntil(() => page.phase == JumpPage.DynamicPhase.Exercise, 20), "no exercise phase: " + w.Title + " graph " + (page.trialGraph?.finished) + " w " + Platform.Ui.RectTransform.Of(page.trialGraph!.gameObject).rect.width + " " + Time.timeScale + " " + string.Join("|", w.f.Lines().TakeLast(8)));
        Assert.True(page.exercise!.activeSelf);
        Assert.False(page.trial!.activeSelf);
        Assert.True(w.StepUntil(() => page.timerON, 2));
        Assert.True(w.StepUntil(() => w.jumpsAtEnd >= 0, 60), "the exercise never ended; jumps " + page.jumpsDone + " buf " + w.logic.CopyInput().Count + " skip " + page.countSkipper + " eval " + page.evaluatingJumps + " upd " + w.logic.isUpdating + " modal " + w.r.gui.currentModal + " " + string.Join("|", w.f.Lines().Where(l => l.Contains("JUMP") || l.Contains("FILTERED")).TakeLast(6)));

        // At least 8 rather than exactly 8, since the last window can carry the count past the
        // goal.
        Assert.True(w.jumpsAtEnd >= 8);
        var end = w.r.events.next.Single(n => n.sender is JumpPage);
        Assert.False(end.skipped);
        Assert.Equal(12, end.delay);
        Assert.False(w.jump.skipped);
        Assert.False(page.gameObject.activeSelf);
        Assert.Equal(0, page.jumpsDone);
        Assert.Equal("00:00:00", ScreenKit.Deep<Text>(page.gameObject, "timeText")!.text);

        // The bar steps by quarters (a window may bring two jumps at once) and fills at 8.
        var shown = w.steps.Select(s => s.progress).Distinct().ToList();
        // Distinct keeps the order of first appearance, so matching the sorted list below means no
        // lower step first appears after a higher one.
        Assert.Equal(0, shown[0]);
        Assert.Equal(100, shown[^1]);
        Assert.All(shown, p => Assert.Equal(0, p % 25));
        Assert.Equal(shown.OrderBy(p => p), shown);
        // Each quarter needs two jumps: at 75 the integer division gives 3, so at least 6 jumps
        // must have been counted.
        foreach (var (jumps, progress) in w.steps.Where(s => s.progress is > 0 and < 100)) Assert.True(jumps >= progress / 25 * 2, jumps + " jumps at " + progress);
        Assert.True(w.steps.First(s => s.progress == 100).jumps >= 8);

        // The queued body must carry the count taken at the end, although the page itself is back
        // at zero by now.
        var queued = DB.Instance.Get(BufferedRequestsMgr.Table, new[] { "resource", "json" });
        var body = BufferedRequestsMgr.ForSending(Assert.Single(queued, q => q["resource"].Contains("activity_jump_result"))["json"]);
        Assert.Contains("\"repetitions_done\": " + w.jumpsAtEnd + ",", body);
        Assert.Contains("\"repetitions_todo\": 8,", body);
        Assert.Contains("\"session_id\": \"S-9\"", body);
    }

    /// <summary>
    /// The patient stands still, so the calibration gets no dip to find until the retry.
    /// </summary>
    [Fact]
    public void A_trial_without_a_jump_fails_after_ten_seconds_and_retry_starts_it_over()
    {
        using var w = new Walk();
        var page = w.r.jump;
        page.GoToTrialPhase();
        // The ten seconds are measured from the moment the logic runs, not from the start of the
        // countdown.
        Assert.True(w.StepUntil(() => w.logic.isUpdating, 5));
        // Not failed after 9.5 s but failed within 2 s more, which places the failure between 9.5
        // and 11.5 s.
        Assert.False(w.StepUntil(() => w.Title == "TRIAL_FAILED", 9.5f));
        Assert.True(w.StepUntil(() => w.Title == "TRIAL_FAILED", 2), "the trial never failed");
        Assert.False(w.logic.isUpdating);
        Assert.True(ScreenKit.Deep(page.gameObject, "RetryExercise")!.activeSelf);
        Assert.Equal(JumpPage.Hex(JumpPage.FailedColour), page.trialText!.transform.parent!.gameObject.GetComponent<Image>()!.color);

        SessionScreenRig.Click(page.gameObject, "RetryExercise");
        Assert.Equal("TRIAL_JUMP", w.Title);
        Assert.Equal("3", page.countdownText!.text);
        // The retry must begin with an empty input buffer, so that samples of the failed trial do
        // not enter the new one.
        Assert.Empty(w.logic.CopyInput());
        Assert.False(ScreenKit.Deep(page.gameObject, "RetryExercise")!.activeSelf);
        w.motion.jumping = true;
        Assert.True(w.StepUntil(() => w.Title == "TRIAL_DONE", 15), "the retried trial found no jump");
    }

    /// <summary>
    /// With one jump a second, 40 repetitions cannot be reached in 8 s, so only the time limit can
    /// end this exercise.
    /// </summary>
    [Fact]
    public void An_exercise_phase_that_runs_out_of_time_ends_as_a_normal_end_and_keeps_only_the_time_part()
    {
        using var w = new Walk(repetitions: 40, maxTime: 8);
        var page = w.r.jump;
        w.motion.jumping = true;
        page.GoToTrialPhase();
        Assert.True(w.StepUntil(() => page.phase == JumpPage.DynamicPhase.Exercise, 30), "no exercise phase: " + w.Title + " graph " + (page.trialGraph?.finished) + " w " + Platform.Ui.RectTransform.Of(page.trialGraph!.gameObject).rect.width + " " + Time.timeScale + " " + string.Join("|", w.f.Lines().TakeLast(8)));
        // Read while the event is being handled, before the page's values are looked at in their
        // reset state.
        float result = -1;
        EventNotification.center.addListnerOn(typeof(Activity.NextEvt), new GameObject("Result").AddComponent<EventRecorder>(), _ => result = w.jump.GetResultValue());
        Assert.True(w.StepUntil(() => w.jumpsAtEnd >= 0, 16), "the exercise did not end on its maximum time");
        Assert.InRange(w.jumpsAtEnd, 1, 39);
        var end = w.r.events.next.Single(n => n.sender is JumpPage);
        Assert.False(end.skipped);
        Assert.Equal(12, end.delay);
        // No jump part; the time part is 40, or more as the page's timer started after the logic's (trial) clock.
        Assert.InRange(result, 40f, 40f * 8 / 4);
        Assert.True(w.r.jump.time < 8);
    }

    /// <summary>
    /// Sets the count by hand, which gives each number of jumps its own reading of the bar.
    /// </summary>
    [Fact]
    public void The_progress_bar_steps_a_quarter_at_two_four_and_six_jumps_and_fills_at_eight()
    {
        using var w = new Walk();
        var page = w.r.jump;
        w.motion.jumping = true;
        page.GoToTrialPhase();
        Assert.True(w.StepUntil(() => page.phase == JumpPage.DynamicPhase.Exercise, 30), "no exercise phase");
        Assert.True(w.StepUntil(() => page.timerON, 2));
        // From here the patient stands still: no more dips, so the count is the test's.
        w.motion.jumping = false;
        // Lets 2.5 s of stillness pass, so that jumps already under way are counted before the
        // counters are cleared.
        w.StepUntil(() => false, 2.5f);
        page.jumpsDone = 0;
        page.prevNumOfJumps = 0;
        var seen = new List<int>();
        for (int jumps = 1; jumps <= 8; jumps++)
        {
            page.jumpsDone = jumps;
            // About three frames, enough for the page to take over the new count.
            w.StepUntil(() => false, 0.05f);
            seen.Add(page.askedProgress);
        }
        // The bar moves on every second jump: 3 jumps still show 25, and 4 show 50.
        Assert.Equal(new[] { 0, 25, 25, 50, 50, 75, 75, 100 }, seen);
        Assert.True(w.StepUntil(() => w.jumpsAtEnd >= 0, 8), "the full bar did not end the exercise");
        Assert.Equal(8, w.jumpsAtEnd);
        // The stillness was noticed on the way: the no-movement message stopped the timer.
        Assert.Equal("EX_MSG_NO_MOV_TITLE", w.r.message.title!.code);
    }
}
