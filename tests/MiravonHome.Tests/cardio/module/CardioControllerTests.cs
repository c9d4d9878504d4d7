/*
 * Drives a CardioController with notifications and checks which views are switched on, what the
 * recording exercise view was asked to do, and what was queued, logged or loaded in response. A
 * test describes a session to the rig, starts the module, then posts a path in the name of a
 * sender; the controller picks its reaction from the sender's name together with the path. Session
 * has to come before Start, and Start before a post, because Start builds the module and its
 * controller. Running and PrepareNext bring the module to common states, so that later checks can
 * compare exact lists.
 */
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Cardio;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Sensors;

namespace MiravonHome.Tests.Cardio;

public class CardioControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases do not share a rig;
    /// disposing it puts back the static User limits and id that the rig changes.
    /// </summary>
    private readonly CardioRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// ARMS on "both" sides becomes a left and a right entry, so these three exercises give a
    /// session of four.
    /// </summary>
    private CardioRig Standard(int duration = 1200) =>
        rig.Session(duration, ("SQUAT", 3, "right"), ("ARMS", 2, "both"), ("STEP", 1, "left")).Start();

    private static bool Interactable(GameObject go) => go.GetComponent<Selectable>()!.interactable;

    /// <summary>
    /// Seconds become whole minutes by cutting: 3659 / 60 is 60.98 and still shows 60, where
    /// rounding would show 61.
    /// </summary>
    [Theory]
    [InlineData(1200, "20")]
    [InlineData(3600, "60")]
    [InlineData(3659, "60")]
    public void The_module_starts_on_the_tools_view_with_the_exercises_counted_once_and_the_minutes_whole(int duration, string minutes)
    {
        Standard(duration);
        Assert.True(rig.Shown("ToolsView"));
        var tools = rig.View("ToolsView").GetComponent<ToolsView>()!;
        // The view counts ARMS once, giving 3, while the session holds its left and right entries
        // separately, giving the 4 checked below.
        Assert.Equal("3", tools.TotalExercises!.text);
        Assert.Equal(minutes, tools.TotalMinutes!.text);
        Assert.Equal(4, rig.Controller.Session!.Exercises.Count);
        Assert.Same(rig.Controller.Session, tools.Session);
        // The logged limits match the heart rate columns of the patient row that the rig inserts.
        Assert.True(rig.Ble.Logged("CARDIO CONTROLLER - User MINFC 80, MAXFC 140, ALERTFC 160"));
    }

    [Fact]
    public void The_views_lead_from_the_tools_through_stretching_strap_check_and_strips_to_the_exercise()
    {
        Standard();
        rig.Post("ToolsView", CardioModuleNotification.ButtonClicked);
        Assert.False(rig.Shown("ToolsView"));
        Assert.True(rig.Shown("AllungamentoView"));

        rig.Post("AllungamentoView", CardioModuleNotification.AllungamentoEnded);
        Assert.True(rig.Shown("CheckPanel"));
        Assert.False(rig.Shown("AllungamentoView"));
        // Hiding the stretching queued the session's record, then the stretching's result.
        var queued = rig.Queued();
        Assert.Equal(2, queued.Count);
        Assert.Equal("cardio/sequences", queued[0].resource);
        Assert.StartsWith("{\"sequence\": {\"execution_date\": ", queued[0].json);
        // The record already carries a score of 100 at this point, although no exercise has been
        // done.
        Assert.Contains("\"session_id\": \"" + rig.Controller.Session!.Hash + "\",\"session_number\": \"1\",\"total_score\": \"100\"", queued[0].json);
        Assert.Equal("cardio/results", queued[1].resource);
        // The stretching is reported under the code of the session's first exercise, with the
        // state skipped.
        Assert.Contains("\"code\": \"" + rig.Controller.Session.Exercises[0].Code + "\"", queued[1].json);
        Assert.Contains("\"state\": \"skipped\"", queued[1].json);

        rig.Post("CheckPanel", CardioModuleNotification.ExerciseStarted);
        Assert.False(rig.Shown("CheckPanel"));
        Assert.True(rig.Shown("StripView"));

        rig.Post("StripView", CardioModuleNotification.ButtonClicked);
        Assert.False(rig.Shown("StripView"));
        Assert.True(rig.Shown("SensorView"));
        Assert.True(rig.Shown("ExerciseView"));
        var first = rig.Controller.Session.CurrentExercise;
        var data = rig.Exercise.Shown!;
        // The view receives its data as object[] in a fixed order: duration, video name,
        // algorithm, session. The cast unboxes, so the duration must be boxed as a float; an int
        // there would throw InvalidCastException.
        Assert.Equal(first.Duration, (float)data[0]);
        Assert.Equal(first.VideoName, data[1]);
        var algorithm = Assert.IsType<VelkosAlgorithm>(data[2]);
        Assert.Same(rig.Controller.Algorithm, algorithm);
        Assert.Equal((first.Threshold, first.SignalFlip, first.AxialComponent, false), (algorithm.Threshold, algorithm.SignalFlip, algorithm.Component, algorithm.FindMin));
        Assert.Same(rig.Controller.Session, data[3]);
        // The time allowed without movement scales with the exercise: at 4 seconds a repetition it
        // would be 8.
        Assert.Equal(2 * first.SingleRepetitionTime, rig.Controller.NO_MOVEMENT_TIME);
        Assert.StartsWith("Exercise " + first.Code + "\n Threshold: ", ScreenKitText("DebugText"));

        rig.Post("SensorView", CardioModuleNotification.ButtonClicked);
        Assert.False(rig.Shown("SensorView"));
        // The sensor view is already hidden here, yet its notification is still routed, because
        // the route depends on sender and path and not on visibility.
        rig.Post("SensorView", CardioModuleNotification.ButtonBackClicked);
        Assert.True(rig.Shown("StripView"));
    }

    /// <summary>
    /// Searches below the module's direct children, because DebugText lies inside the exercise
    /// view's DebugPanel, where rig.View would not find it.
    /// </summary>
    private string ScreenKitText(string name) => MiravonHome.ExerciseScreens.ScreenKit.Deep(rig.Module, name)!.GetComponent<Text>()!.text;

    [Theory]
    [InlineData("check.heartRateNotNull", true)]
    [InlineData("check.heartRateNormal", true)]
    [InlineData("check.heartRateHigh", false)]
    [InlineData("check.heartRateTooHigh", false)]
    public void The_strap_check_is_usable_only_on_a_reading_in_range(string path, bool usable)
    {
        Standard();
        rig.Post("ToolsView", CardioModuleNotification.ButtonClicked);
        rig.Post("AllungamentoView", CardioModuleNotification.AllungamentoEnded);
        var check = rig.View("CheckPanel").GetComponent<CheckView>()!;
        Assert.False(check.ForwardButton!.interactable);
        // The button starts disabled, so for the refused readings a good one is posted first;
        // otherwise the final checks would pass even if the high reading did nothing.
        if (!usable) rig.Post("CheckPanel", CardioModuleNotification.HeartRateNotNull);
        rig.Post("CheckPanel", path);
        Assert.Equal(usable, check.ForwardButton.interactable);
        Assert.Equal(usable, check.ExtendButtonPanel!.interactable);
        Assert.Equal(usable, check.LetsWorkoutPanel!.activeSelf);
        // The controller exposes its own reference to the extend button panel, which must show the
        // same state as the one on the check view.
        Assert.Equal(usable, rig.Controller.CheckPannelExtendButtonPanel!.interactable);
    }

    /// <summary>The exercise view running: shown, past its start prompt and not paused.</summary>
    private void Running()
    {
        Standard();
        // The tools, stretching and strap check are left out: the strip and sensor routes work
        // without them.
        rig.Post("StripView", CardioModuleNotification.ButtonClicked);
        rig.Post("SensorView", CardioModuleNotification.ButtonClicked);
        // The recording view starts out paused and its Enable does not change that flag, so the
        // running state is set by hand.
        rig.Exercise.paused = false;
        // 42.7 differs from the recording view's effective duration of 30 and has a fraction, so
        // the tests can tell which time was used and whether it was cut.
        rig.Controller.Session!.CurrentExercise.TotalTime = 42.7f;
        // Drops the Enable call recorded on the way here, since the tests compare the whole list.
        rig.Exercise.Calls.Clear();
    }

    [Fact]
    public void Exiting_with_pain_records_the_pain_marks_the_exercise_and_closes_it_on_its_effective_time()
    {
        Running();
        var e = rig.Controller.Session!.CurrentExercise;
        rig.Post("ExerciseView", CardioModuleNotification.ActivityPaused);
        Assert.True(rig.Shown("PauseView"));
        // The pause notification stores the exercise's time and shows the pause view; it does not
        // call PauseExercise, as the call list below proves.
        Assert.Equal(42.7f, rig.Controller.TimeWhenPaused);

        rig.Post("ExerciseView", CardioModuleNotification.PausePain, "7");
        // The exercise was sent with its pain and the mark, on its effective time.
        var (pains, withPain, totalTime) = rig.Exercise.Sent!.Value;
        // The pain arrives as text and is parsed to 7, and its second is 42.7 cut to 42. It has to
        // be recorded before the total time is replaced, or the second would be 30.
        Assert.Equal(new[] { (7, 42) }, pains);
        Assert.True(withPain);
        // Sent is captured inside SendData, so 30 here proves that the effective duration was put
        // in place before the exercise was sent.
        Assert.Equal(30f, totalTime);
        Assert.Equal(new[] { "SendData" }, rig.Exercise.Calls);
        Assert.True(rig.Shown("EndExerciseView"));
        Assert.False(rig.Shown("PauseView"));
        Assert.False(rig.Shown("ExerciseView"));
        Assert.True(rig.Ble.Logged("PAIN: 42.7 - 30"));
    }

    [Fact]
    public void Continuing_with_pain_records_the_pain_without_the_mark_and_resumes_from_the_pause()
    {
        Running();
        var e = rig.Controller.Session!.CurrentExercise;
        rig.Post("ExerciseView", CardioModuleNotification.ActivityPaused);
        // Moving the time on after the pause separates the two values: the pain is stamped with
        // the current time, 50.2 cut to 50, while the exercise resumes from the stored 42.7.
        e.TotalTime = 50.2f;
        rig.Post("ExerciseView", CardioModuleNotification.ContinueWithPain, "4");
        Assert.Equal((4, 50), (e.PainValues.Single().Value, e.PainValues.Single().Seconds_since_start));
        Assert.False(e.HasExitWithPain);
        Assert.Equal(new[] { "UnpauseExercise 42.7" }, rig.Exercise.Calls);
        Assert.False(rig.Shown("PauseView"));
        Assert.True(rig.Shown("ExerciseView"));
    }

    [Fact]
    public void A_pain_report_without_a_number_is_refused_and_changes_nothing()
    {
        Running();
        // The text is not a number, so the report is logged and dropped before the exercise is
        // changed, sent or resumed.
        rig.Post("ExerciseView", CardioModuleNotification.PausePain, "severe");
        Assert.Empty(rig.Controller.Session!.CurrentExercise.PainValues);
        Assert.Empty(rig.Exercise.Calls);
        Assert.True(rig.Ble.Logged("A pain report without a pain value"));
    }

    [Fact]
    public void The_time_over_closes_the_exercise_with_its_samples_added_to_the_session()
    {
        Running();
        // The first data item is the list of heart samples, which must end up in the session's
        // total in the same order.
        rig.Post("ExerciseView", CardioModuleNotification.ExerciseEnded, new List<int> { 101, 102, 99 });
        Assert.Equal(new[] { 101, 102, 99 }, rig.Controller.Session!.TotalHeartSamples);
        Assert.Equal(30f, rig.Controller.Session.CurrentExercise.TotalTime);
        Assert.Contains("SendData", rig.Exercise.Calls);
        Assert.False(rig.Shown("ExerciseView"));
        Assert.True(rig.Ble.Logged("END EXER: 42.7 - 30"));
    }

    [Fact]
    public void No_movement_holds_the_exercise_and_asks_but_not_while_the_strap_is_lost()
    {
        Running();
        // With the lost-strap view up, a report of no movement is ignored, so the two prompts do
        // not appear together.
        rig.View("LostHeartView").SetActive(true);
        rig.Post("ExerciseView", CardioModuleNotification.NoMovement);
        Assert.Empty(rig.Exercise.Calls);
        Assert.False(rig.Shown("NoMovementView"));

        rig.View("LostHeartView").SetActive(false);
        rig.Post("ExerciseView", CardioModuleNotification.NoMovement);
        Assert.Equal(new[] { "StopExercise", "PauseExercise" }, rig.Exercise.Calls);
        Assert.True(rig.Shown("NoMovementView"));

        // Retrying starts the exercise again from the strips, its samples, pauses and pains emptied.
        var e = rig.Controller.Session!.CurrentExercise;
        // Two segments with readings make the reset visible: [[90, 91], [92]] must become [[]],
        // one empty segment and not an empty list.
        e.HeartRateSamples = new() { new() { 90, 91 }, new() { 92 } };
        e.PauseValues.Add(new PauseValues(1, 2));
        rig.Post("NoMovementView", CardioModuleNotification.RetryExercise);
        Assert.Single(e.HeartRateSamples);
        Assert.Empty(e.HeartRateSamples[0]);
        Assert.Empty(e.PauseValues);
        Assert.False(rig.Shown("NoMovementView"));
        Assert.True(rig.Shown("StripView"));
        Assert.False(rig.Shown("ExerciseView"));
    }

    [Fact]
    public void The_alarm_holds_the_exercise_and_its_end_button_follows_the_rate()
    {
        Running();
        rig.Post("ExerciseView", CardioModuleNotification.HeartRateTooHigh);
        Assert.True(rig.Shown("AlertView"));
        // The order is part of the check: the exercise is stopped, the time above the alert starts
        // being tracked, and then the exercise is paused.
        Assert.Equal(new[] { "StopExercise", "StartTrackTimeAboveAlert", "PauseExercise" }, rig.Exercise.Calls);
        var alert = rig.View("AlertView").GetComponent<AlertView>()!;
        // The alarm can be ended while the rate is normal; a high rate locks the button again,
        // even after it was free.
        rig.Post("AlertView", CardioModuleNotification.HeartRateNormal);
        Assert.True(alert.ForwardButton!.interactable);
        rig.Post("AlertView", CardioModuleNotification.HeartRateHigh);
        Assert.False(alert.ForwardButton.interactable);

        rig.Exercise.Calls.Clear();
        rig.Post("AlertView", CardioModuleNotification.ButtonClicked);
        // The data must be sent before the alert panel is disabled.
        Assert.Equal(new[] { "SendData", "DisableAlertPanel" }, rig.Exercise.Calls);
        Assert.False(rig.Shown("AlertView"));
        Assert.False(rig.Shown("ExerciseView"));
    }

    /// <summary>
    /// A route is a pair of sender and path: the strap check accepts check.heartRateNotNull, for
    /// example, but the alert view has no case for it.
    /// </summary>
    [Theory]
    [InlineData("ExerciseView", "pause.skip")]
    [InlineData("ExerciseView", "pause.restart")]
    [InlineData("AllungamentoView", "pause.skip")]
    [InlineData("AlertView", "check.heartRateNotNull")]
    [InlineData("Scanner", "sensor.lost")]
    public void Events_without_a_route_only_warn(string sender, string path)
    {
        Running();
        // ToArray takes the snapshot now; a lazy query would be evaluated after the notification
        // and compare the new state with itself.
        var before = rig.Module.transform.Children.Select(c => c.gameObject.activeSelf).ToArray();
        // A bare object with the right name is enough as sender, because routing goes by name and
        // not by the view itself.
        rig.PostFrom(new GameObject(sender), path);
        Assert.Empty(rig.Exercise.Calls);
        Assert.Equal(before, rig.Module.transform.Children.Select(c => c.gameObject.activeSelf).ToArray());
        Assert.True(rig.Ble.Logged("No case implemented for " + sender + "." + path));
    }

    [Theory]
    [InlineData("ToolsView", "buttonback.clicked")]
    [InlineData("EndSessionView", "button.clicked")]
    [InlineData("EndPanel", "button.clicked")]
    [InlineData("VideoCallEndedPopUp", "videocall.exit")]
    [InlineData("AllungamentoView", "pause.exit")]
    public void Leaving_routes_go_to_the_patient_home(string sender, string path)
    {
        Standard();
        rig.PostFrom(new GameObject(sender), path);
        // LeftForPatient steps the runtime once before it looks at the active scene, so that a
        // requested load can take effect.
        Assert.True(rig.LeftForPatient());
    }

    /// <summary>The first exercise closed: the end-of-exercise view asks for the next one.</summary>
    private void PrepareNext()
    {
        rig.Post("ExerciseView", CardioModuleNotification.ExerciseEnded, new List<int>());
        // Received also holds the notifications from the way here; emptying it leaves those caused
        // by preparing the next exercise.
        rig.Controller.Received.Clear();
        rig.PostFrom(new GameObject("EndExerciseView"), CardioModuleNotification.PrepareNextExercise);
    }

    [Fact]
    public void After_the_left_side_the_right_side_starts_without_the_sensor_position_view()
    {
        rig.Session(1200, ("ARMS", 3, "both"), ("SQUAT", 2, "right")).Start();
        var session = rig.Controller.Session!;
        // "both" is split into two separate exercises with the same code, the left one first.
        Assert.Equal(Activity.Side.LEFT, session.CurrentExercise.Side);
        var left = session.CurrentExercise;
        left.HeartRateSamples = new() { new() { 100, 100 } };
        rig.Post("StripView", CardioModuleNotification.ButtonClicked);
        rig.Post("SensorView", CardioModuleNotification.ButtonClicked);
        PrepareNext();

        Assert.Equal(Activity.Side.RIGHT, session.CurrentExercise.Side);
        Assert.Equal("ARMS", session.CurrentExercise.Code);
        Assert.NotSame(left, session.CurrentExercise);
        // The test posts the first entry alone. The sensor view's click follows without a user,
        // and the last entry comes from the exercise view's Enable, which proves that the view was
        // opened.
        Assert.Equal(new[] { "EndExerciseView.nextexercise.prepare", "SensorView.button.clicked", "ExerciseView.exercise.started" },
            rig.Controller.Received);
        Assert.False(rig.Shown("SensorView"));
        Assert.True(rig.Shown("ExerciseView"));
        // Index 2 of the shown data is the algorithm, which has to be the instance the controller
        // now holds.
        Assert.Same(rig.Controller.Algorithm, rig.Exercise.Shown![2]);
    }

    [Fact]
    public void A_different_exercise_next_shows_the_sensor_position_first()
    {
        rig.Session(1200, ("SQUAT", 3, "right"), ("STEP", 2, "left")).Start();
        rig.Post("StripView", CardioModuleNotification.ButtonClicked);
        rig.Post("SensorView", CardioModuleNotification.ButtonClicked);
        PrepareNext();
        Assert.Equal("STEP", rig.Controller.Session!.CurrentExercise.Code);
        Assert.True(rig.Shown("SensorView"));
        // With a new exercise the sensor click is not made automatically; the view stays up and
        // waits for the user.
        Assert.DoesNotContain("SensorView.button.clicked", rig.Controller.Received);
    }

    [Fact]
    public void Without_a_following_exercise_preparing_only_empties_the_timestamps()
    {
        rig.Session(60, ("SQUAT", 3, "right"), ("STEP", 2, "left")).Start();
        rig.Post("StripView", CardioModuleNotification.ButtonClicked);
        var session = rig.Controller.Session!;
        // The execution time now equals the session's 60 seconds, so no next exercise follows
        // although STEP is still in the list; the index stays at 0.
        session.TotaleExecutionTime = 60;
        // One entry is added so that the empty list below proves a clearing.
        rig.Controller.Timestamps.Add(new[] { 1f });
        rig.Exercise.Calls.Clear();
        rig.PostFrom(new GameObject("EndExerciseView"), CardioModuleNotification.PrepareNextExercise);
        Assert.Empty(rig.Controller.Timestamps);
        Assert.Equal(0, session.CurrentIndex);
        Assert.Empty(rig.Exercise.Calls);
    }

    /// <summary>
    /// The cases run in order of precedence: a running exercise is paused and the check panel left
    /// alone even if it is active; when the exercise cannot be paused, an active check panel is
    /// locked. The last two columns are the expected results.
    /// </summary>
    [Theory]
    // exercise running: paused at its time, the check panel left alone
    [InlineData(true, false, false, true, true, false)]
    // the exercise waits for its start: the check panel is locked instead
    [InlineData(true, true, false, true, false, true)]
    // the sensor view is up: no pause, the check panel is locked
    [InlineData(true, false, true, true, false, true)]
    // neither a running exercise nor the check panel: only the lost view
    [InlineData(false, false, false, false, false, false)]
    public void A_lost_strap_pauses_the_running_exercise_or_locks_the_check_panel_and_shows_the_lost_view(
        bool exerciseActive, bool startPrompt, bool sensorViewActive, bool checkActive, bool paused, bool locked)
    {
        Standard();
        rig.Controller.Session!.CurrentExercise.TotalTime = 42.5f;
        // The view states are set directly, without walking through the module, so that
        // combinations can be tested freely.
        rig.Exercise.gameObject.SetActive(exerciseActive);
        rig.Exercise.startPrompt = startPrompt;
        rig.View("SensorView").SetActive(sensorViewActive);
        rig.View("CheckPanel").SetActive(checkActive);
        var check = rig.View("CheckPanel").GetComponent<CheckView>()!;
        // Made usable first, so that a lock is visible and the unlocked cases prove that nothing
        // touched the panel.
        check.ForwardButton!.interactable = true;
        check.LetsWorkoutPanel!.SetActive(true);

        // The sender is the sensor device object and not one of the module's views.
        rig.PostFrom(rig.Ble.Devices, CardioModuleNotification.SensorLost);

        Assert.Equal(paused ? 1 : 0, rig.Exercise.Calls.Count(c => c == "PauseExercise"));
        // Without a pause the stored time keeps its initial 0.
        Assert.Equal(paused ? 42.5f : 0f, rig.Controller.TimeWhenPaused);
        Assert.Equal(!locked, check.ForwardButton.interactable);
        Assert.Equal(!locked, check.LetsWorkoutPanel.activeSelf);
        Assert.True(rig.Shown("LostHeartView"));
    }
}
