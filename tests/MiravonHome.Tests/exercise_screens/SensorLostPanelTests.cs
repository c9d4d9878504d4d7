/*
 * Tests the sensor-lost panel in a small hand-built scene over a simulated Bluetooth sensor.
 * RegisterMain describes the scene, the listener is started, the scene is loaded, and activating
 * the panel's object is what opens it. From there the tests step the frame clock and read the
 * panel's texts, its XSensDevice, its attempt counter and the log. The covered paths are a sensor
 * that is powered off and returns, one that does not turn up, and the choice whether an exercise
 * is paused.
 */
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Tests.Sensors.Ble;

namespace MiravonHome.Tests.ExerciseScreens;

public class SensorLostPanelTests
{
    /// <summary>The scene "main" with the exercise interface "Zuvo" and the inactive panel "SensorProblemsPanel".</summary>
    private static void RegisterMain(BleFixture f, string scene = "main", bool exerciseInterface = true)
    {
        // Translation state is reset before the scene is built, as the tests compare the panel's
        // texts with bare keys such as SENSOR_POWER_ON.
        I18nMgr.Reset();
        // The lambda runs when the scene is loaded, so a test has to register before it calls
        // LoadSceneNow. "Zuvo" is created in either case; exerciseInterface just decides whether
        // it is active.
        f.Rt.Scenes.Register(scene, _ =>
        {
            new GameObject("Zuvo").SetActive(exerciseInterface);
            var go = new GameObject("SensorProblemsPanel");
            var panel = go.AddComponent<SensorLostPanel>();
            panel.upperTitleText = Label(go, "UpperTitle");
            panel.upperSubtitleText = Label(go, "UpperSubtitle");
            panel.bottomTitleText = Label(go, "BottomTitle");
            // The screen design may give a text its own translation component: the panel then sets its key.
            panel.bottomTitleText.gameObject.AddComponent<Translation>().code = "SCENE_KEY";
            panel.bottomSubtitleText = Label(go, "BottomSubtitle");
            // The panel must end up inactive, so that a test's SetActive(true) is a real opening
            // and runs the panel's enabling code with its texts already assigned.
            go.SetActive(false);
        });
    }

    private static Text Label(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<Text>();
    }

    /// <summary>
    /// Called while the panel is still inactive, so this relies on Find returning inactive objects
    /// too.
    /// </summary>
    private static SensorLostPanel Panel() => GameObject.Find("SensorProblemsPanel")!.GetComponent<SensorLostPanel>()!;

    [Fact]
    public void Opening_powers_the_worn_sensor_off_and_only_after_it_left_restarts_the_auto_connection_and_takes_it_back()
    {
        using var f = new BleFixture();
        f.RegisterSensor(f.Dot.Address);
        RegisterMain(f);
        var listener = f.StartListener();
        f.Rt.Scenes.LoadSceneNow("main");
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) != null, 10));
        // Waits for the first connection routine to finish before the log is cleared. Otherwise a
        // late line of that routine could pass for the restart that is looked for below.
        Assert.True(f.Rt.StepUntil(() => !listener.ConnectionRoutineRunning, 2));
        var worn = f.Devices.GetDevice(f.Dot.Address);
        f.ClearLog();

        var panel = Panel();
        panel.gameObject.SetActive(true);
        Assert.Same(worn, panel.XSensDevice);
        Assert.Equal("SENSOR_DISCONNECT_TITLE", panel.upperTitleText!.text);
        Assert.Equal("SENSOR_DISCONNECT_SUBTITLE", panel.upperSubtitleText!.text);
        Assert.Equal("SENSOR_POWER_ON", panel.bottomTitleText!.text);
        Assert.Equal("SENSOR_SUBTITLE_POWER_ON", panel.bottomSubtitleText!.text);

        // Checked frame by frame, because the order is the point: as long as the old device is
        // still listed, no new scan may have been logged. The limit of 120 frames keeps a sensor
        // that does not leave from looping forever.
        for (int frame = 0; f.Devices.NumberOfConnectedDevices > 0; frame++)
        {
            Assert.True(frame < 120, "the powered-off sensor never left the connected devices");
            Assert.False(f.Logged("Scan and connect start"), "the auto-connection restarted before the sensor was off");
            f.Rt.Step();
        }
        Assert.True(f.Dot.PoweredOff);
        Assert.True(f.Rt.StepUntil(() => f.Logged("Scan and connect start"), 1));
        // Half a second of scanning with the sensor still off must leave the text asking the
        // patient to power it on.
        f.Rt.Steps(30);
        Assert.Equal("SENSOR_POWER_ON", panel.bottomTitleText.text);

        f.Dot.PowerOn();
        Assert.True(f.Rt.StepUntil(() => panel.XSensDevice != null, 15));
        // The sensor returns under the same address but as a new device object, so the reference
        // held from before the opening must not be reused.
        Assert.NotSame(worn, panel.XSensDevice);
        Assert.Same(f.Devices.GetDevice(f.Dot.Address), panel.XSensDevice);
        Assert.Equal("SENSOR_FOUND", panel.bottomTitleText.text);
        var bottomTitle = panel.bottomTitleText.GetComponent<Translation>()!;
        Assert.Equal("SENSOR_FOUND", bottomTitle.code);
        Assert.True(bottomTitle.uppercase);
        Assert.Equal("SENSOR_FOUND_SUBTITLE", panel.bottomSubtitleText.text);

        // Enabling the text again keeps the panel's message, not the key of the screen design.
        panel.bottomTitleText.gameObject.SetActive(false);
        panel.bottomTitleText.gameObject.SetActive(true);
        Assert.Equal("SENSOR_FOUND", panel.bottomTitleText.text);
    }

    [Fact]
    public void A_sensor_that_does_not_come_back_within_31_seconds_is_not_found()
    {
        using var f = new BleFixture();
        RegisterMain(f);
        f.StartListener();
        f.Rt.Scenes.LoadSceneNow("main");
        var panel = Panel();
        panel.gameObject.SetActive(true);
        // No sensor was registered, so there is nothing to power off and the scan starts at once
        // on opening.
        Assert.Null(panel.XSensDevice);
        Assert.True(f.Logged("Scan and connect start"));

        // 1500 steps of 0.02 s are 30 s, in which the first attempt must still be waiting. The
        // change then has to come within the next 3 s, which brackets the 31 s limit.
        f.Rt.Steps(1500, 0.02f);
        Assert.Equal("SENSOR_POWER_ON", panel.bottomTitleText!.text);
        Assert.True(f.Rt.StepUntil(() => panel.bottomTitleText.text != "SENSOR_POWER_ON", 3, 0.02f));
        Assert.Equal("SENSOR_NOT_FOUND_QUESTION", panel.bottomTitleText.text);
        Assert.False(panel.bottomSubtitleText!.gameObject.activeSelf);
        // The counter has already moved to 2 when the question is shown, so it names the attempt
        // that would follow, not the one that just failed.
        Assert.Equal(2, panel.Counter);

        // Each opening starts again from the first attempt and its texts.
        panel.gameObject.SetActive(false);
        panel.gameObject.SetActive(true);
        Assert.Equal(1, panel.Counter);
        Assert.Equal("SENSOR_POWER_ON", panel.bottomTitleText.text);
        Assert.True(panel.bottomSubtitleText.gameObject.activeSelf);
    }

    /// <summary>
    /// Pausing needs both conditions: the scene is called "main" and "Zuvo" is active in it. The
    /// second row breaks the latter, the third the former.
    /// </summary>
    [Theory]
    [InlineData("main", true, true)]
    [InlineData("main", false, false)]
    [InlineData("Patient", true, false)]
    public void Only_the_exercise_interface_of_main_is_paused(string scene, bool exerciseInterface, bool paused)
    {
        using var f = new BleFixture();
        RegisterMain(f, scene, exerciseInterface);
        f.StartListener();
        f.Rt.Scenes.LoadSceneNow(scene);
        var panel = Panel();
        panel.gameObject.SetActive(true);
        Assert.Equal(paused, panel.pausedExercise);
        Assert.Equal(paused, f.Logged("SensorLostPanel - exercise paused"));
    }
}
