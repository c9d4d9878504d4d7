/*
 * Plays through the loss of the worn sensor during a set, using a simulated DOT on a simulated
 * radio. `MidSet` brings the scene to a connected, streaming sensor; each test then breaks or
 * restores the device and steps time until the panel shows the expected message. The panel allows
 * two attempts: a good stream leads to continue and a restart of the activity, while a second
 * failure leads to the help desk. Waits are given in simulated seconds, and each ends as soon as
 * its condition holds.
 */
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Tests.Sensors.Ble;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.ExerciseScreens.Session;

/// <summary>Records the events the cardio module's controller receives.</summary>
public class RecordingCardioController : Controller
{
    /// <summary>
    /// Keeps the event paths in the order received; target and data are dropped.
    /// </summary>
    public readonly List<string> paths = new();
    public override void OnNotification(string eventPath, object target, object[] data) => paths.Add(eventPath);
}

public class SensorLostWalkTests
{
    /// <summary>
    /// Simulated seconds per step, so `Steps(150, Frame)` is 3 s and `Steps(50, Frame)` is 1 s.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>Scene "main" with the session screens; the simulated DOT connected and streaming mid-set.</summary>
    private static (SessionScreenRig r, TypedActivity a, XSensDevice worn) MidSet(BleFixture f, bool exerciseInterface = true)
    {
        I18nMgr.Reset();
        var a = new TypedActivity("SQUAT", Activity.Typology.REPETITION);
        // Stays null until the scene builder below runs inside `LoadSceneNow`, so nothing may use
        // it before the scene is loaded.
        SessionScreenRig? rig = null;
        f.RegisterSensor(f.Dot.Address);
        f.Rt.Scenes.Register("main", _ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            rig = new SessionScreenRig(canvas, a);
            if (!exerciseInterface)
            {
                // Switching this object off and adding the cardio module makes the scene one
                // without the exercise interface, which the panel handles differently.
                GameObject.Find("Zuvo")!.SetActive(false);
                new GameObject("CardioModule").AddComponent<RecordingCardioController>();
                new GameObject("Application").AddComponent<MiravonHomeApplication>();
            }
        });
        var listener = f.StartListener();
        f.Rt.Scenes.LoadSceneNow("main");
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) != null, 10, Frame));
        // The device can be listed while the connection routine is still running, so the stream is
        // started only after that has ended.
        Assert.True(f.Rt.StepUntil(() => !listener.ConnectionRoutineRunning, 2, Frame));
        var worn = (XSensDevice)f.Devices.GetDevice(f.Dot.Address)!;
        worn.StartStream();
        Assert.True(f.Rt.StepUntil(() => f.Dot.Measuring, 2, Frame));
        // Two samples stand for the set under way, so an empty collection later proves that the
        // restart cleared them.
        a.rtLogic!.mSamples[Activity.RawValue.ANGLE_SAGITTAL] = new List<float> { 40, 41 };
        return (rig!, a, worn);
    }

    /// <summary>
    /// Reads the translation key rather than the displayed text, so the checks don't depend on the
    /// language.
    /// </summary>
    private static string Bottom(SensorLostPanel p) => p.bottomTitleText!.GetComponent<Translation>()!.code;

    [Fact]
    public void A_sensor_dropping_out_mid_set_is_reconnected_watched_and_the_activity_restarts_from_its_first_set()
    {
        using var f = new BleFixture();
        var (r, a, _) = MidSet(f);
        var panel = r.panel;

        f.Dot.DropOut();
        Assert.True(f.Rt.StepUntil(() => panel.gameObject.activeSelf, 3, Frame), "the lost sensor brought up no panel");
        Assert.True(panel.pausedExercise);
        Assert.Contains("stop", a.calls);
        Assert.Contains("pauseGraphs", r.page.calls);
        Assert.Equal("SENSOR_DISCONNECT_TITLE", panel.upperTitleText!.text);
        Assert.Equal("SENSOR_POWER_ON", Bottom(panel));
        // Waits until the search has begun, so that the sensor comes back to a running scan.
        Assert.True(f.Rt.StepUntil(() => f.Logged("Scan and connect start"), 2, Frame));

        // The patient switches the sensor on again: it advertises, the auto-connection takes it back.
        f.Rt.Steps(150, Frame);
        // After 3 s without the sensor the panel still asks for it to be switched on; searching
        // alone doesn't move it forward.
        Assert.Equal("SENSOR_POWER_ON", Bottom(panel));
        f.Dot.ComeBack();
        Assert.True(f.Rt.StepUntil(() => Bottom(panel) == "SENSOR_FOUND", 15, Frame));
        Assert.Same(f.Devices.GetDevice(f.Dot.Address), panel.XSensDevice);
        Assert.Equal("1 / 2", panel.trialText!.text);
        Assert.True(panel.stateMID!.gameObject.activeSelf);

        // The stream is watched: it streams, then after 15 s of data it is stopped and the patient may go on.
        Assert.True(f.Rt.StepUntil(() => f.Dot.Measuring, 8, Frame), "the watch never started the stream");
        Assert.False(panel.continueButton!.activeSelf);
        // The limit of 25 s leaves room beyond the 15 s for which the stream is watched.
        Assert.True(f.Rt.StepUntil(() => panel.continueButton.activeSelf, 25, Frame), "the sensor was never found good");
        Assert.True(f.Logged("SensorLostPanel - Sensor ok"));
        Assert.True(f.Rt.StepUntil(() => !f.Dot.Measuring, 2, Frame));
        Assert.Equal("OK_LOST_SENSOR", panel.upperTitleText.text);
        Assert.False(panel.bottomTitleText!.gameObject.activeSelf);
        Assert.False(panel.closeButton!.activeSelf);

        SessionScreenRig.Click(panel.gameObject, "ContinueButton");
        Assert.False(panel.gameObject.activeSelf);
        // This is the page's whole log from loss to restart, in order; `pauseGraphs` was already
        // there when the panel opened.
        Assert.Equal(new[] { "pauseGraphs", "restartExer", "stopExer" }, r.page.calls);
        Assert.True(r.page.restartMax);
        Assert.False(r.page.wasPaused);
        Assert.Equal(new[] { "goToNextActivity" }, r.walk.calls);
        // The set index as it stood when the walk was restarted: it must be reset before
        // `goToNextActivity`, or the activity would go on from a later set.
        Assert.Equal(-1, r.walk.currSetIndexAtRestart);
        Assert.Empty(a.rtLogic!.mSamples);
        Assert.True(r.biofeedbackMenu.activeSelf);
        Assert.Equal(ActivityMgr.STRAP_STATE.NONE, r.runner.strapState);
    }

    [Fact]
    public void A_sensor_that_comes_back_without_data_is_switched_off_once_more_and_then_sent_to_the_help_desk()
    {
        using var f = new BleFixture();
        var (r, _, _) = MidSet(f);
        var panel = r.panel;
        f.Dot.DropOut();
        Assert.True(f.Rt.StepUntil(() => panel.gameObject.activeSelf, 3, Frame));
        // Back in range and connected, but once streaming it sends one sample and then nothing.
        f.Rt.Steps(150, Frame);
        f.Dot.ComeBack();
        Assert.True(f.Rt.StepUntil(() => Bottom(panel) == "SENSOR_FOUND", 15, Frame));
        // Slowed only after the sensor is found, so the reconnection itself succeeds and just the
        // watch of the stream fails.
        f.Dot.SampleRate = 0.001;
        Assert.True(f.Rt.StepUntil(() => Bottom(panel) == "SENSOR_NULL_AGAIN", 30, Frame), "no data went unnoticed: " + Bottom(panel) + " " + string.Join("|", f.Lines().TakeLast(15)));
        Assert.True(panel.bottomSubtitleText!.GetComponent<Translation>()!.capitalized);

        // The second attempt switches it off; the patient switches it on again.
        Assert.True(f.Rt.StepUntil(() => f.Dot.PoweredOff, 5, Frame), "the second attempt did not switch the sensor off");
        Assert.Equal(2, panel.Counter);
        // Leaves the sensor off for 1 s before it is switched on again, as a patient would.
        f.Rt.Steps(50, Frame);
        f.Dot.PowerOn();
        Assert.True(f.Rt.StepUntil(() => Bottom(panel) == "SENSOR_FOUND", 20, Frame));
        Assert.Equal("2 / 2", panel.trialText!.text);
        // The sample rate is still the slow one, so the second attempt fails as the first did, and
        // now no further attempt follows.
        Assert.True(f.Rt.StepUntil(() => Bottom(panel) == "SENSOR_LOST_HELP", 30, Frame), "the second failure offered no help");
        Assert.Equal("SENSOR_LOST_HELP_SUBTITLE", panel.bottomSubtitleText.GetComponent<Translation>()!.code);
        Assert.True(panel.bottomSubtitleText.gameObject.activeSelf);
        Assert.True(panel.exitButton!.activeSelf);
        Assert.False(panel.closeButton!.activeSelf);
        Assert.False(panel.continueButton!.activeSelf);
        // Neither failed attempt may restart the activity; that happens only through continue,
        // which stays hidden.
        Assert.Empty(r.walk.calls);
    }

    [Fact]
    public void A_sensor_not_found_twice_is_sent_to_the_help_desk()
    {
        using var f = new BleFixture();
        var (r, _, _) = MidSet(f);
        var panel = r.panel;
        // The sensor never comes back in this test, so both searches run until they give up.
        f.Dot.DropOut();
        Assert.True(f.Rt.StepUntil(() => Bottom(panel) == "SENSOR_NOT_FOUND_QUESTION", 40, Frame));
        Assert.True(panel.powerOnButton!.activeSelf);
        // The button starts the second and last search; when that fails too, it is hidden and only
        // the exit is offered.
        SessionScreenRig.Click(panel.gameObject, "PowerOnButton");
        Assert.Equal("SENSOR_LOST_TRY_AGAIN", Bottom(panel));
        Assert.False(panel.panelPlus!.activeSelf);
        Assert.True(f.Rt.StepUntil(() => Bottom(panel) == "SENSOR_LOST_HELP", 40, Frame));
        Assert.True(panel.exitButton!.activeSelf);
        Assert.False(panel.powerOnButton.activeSelf);
    }

    [Fact]
    public void In_the_cardio_module_the_panel_leaves_the_exercise_alone_and_continue_tells_the_module()
    {
        using var f = new BleFixture();
        var (r, a, _) = MidSet(f, exerciseInterface: false);
        // The panel is opened by hand, with the sensor still connected, because only its effect on
        // the surroundings matters here.
        r.panel.gameObject.SetActive(true);
        Assert.False(r.panel.pausedExercise);
        Assert.DoesNotContain("stop", a.calls);
        r.panel.Continue();
        var cardio = GameObject.Find("CardioModule")!.GetComponent<RecordingCardioController>()!;
        // In place of restarting the walk, continue sends the module this one event and closes the
        // panel.
        Assert.Equal(new[] { "xsens.found" }, cardio.paths);
        Assert.Empty(r.walk.calls);
        Assert.False(r.panel.gameObject.activeSelf);
    }
}
