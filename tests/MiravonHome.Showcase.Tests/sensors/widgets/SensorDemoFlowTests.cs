/*
 * Runs the sensor demo scene against simulated peripherals, from connection to a lost stream:
 * three devices connect, the sensor row and the debug overlay report them, then the measuring
 * sensor is stalled and the problems panel must open. The test is one chain in which each stage
 * relies on the state left by the one before. BleFixture supplies the runtime, the devices and the
 * log, while Click sends move, press and release in separate frames through the shared headless
 * input.
 */
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Showcase.Sensors.SensorDemo;
using MiravonHome.Tests.Sensors.Ble;

namespace MiravonHome.Showcase.Tests.Sensors.Widgets;

/// <summary>The sensor demo scene with the simulated peripherals, driven by clicks through the headless input.</summary>
public class SensorDemoFlowTests : IDisposable
{
    private readonly BleFixture f = new();
    private readonly HeadlessInput input;

    public SensorDemoFlowTests()
    {
        I18nMgr.Reset();
        Base.Reset();
        Input.EnsureAttached();
        input = Input.Headless;
        input.Reset();
    }

    public void Dispose()
    {
        input.Reset();
        I18nMgr.Reset();
        Base.Reset();
        // Disposed last, after the input and the managers are reset.
        f.Dispose();
    }

    private void Click(string objectName)
    {
        var target = GameObject.FindAll(objectName).Single(o => o.activeInHierarchy);
        input.MoveMouse(((RectTransform)target.transform).WorldRect().center);
        f.Rt.Step();
        input.PressMouse();
        f.Rt.Step();
        input.ReleaseMouse();
        f.Rt.Step();
    }

    [Fact]
    public void The_demo_connects_the_three_peripherals_shows_them_and_the_watch_opens_the_lost_sensor_panel_when_the_stream_freezes()
    {
        f.StartListener();
        f.Rt.Scenes.Register(SensorDemoScene.Name, s => SensorDemoScene.Build(s));
        f.Rt.Scenes.LoadSceneNow(SensorDemoScene.Name);
        Assert.True(f.Rt.StepUntil(() => f.Devices.NumberOfConnectedDevices == 3, 15), "connected: " + f.Devices.NumberOfConnectedDevices);
        // A connected sensor need not be measuring yet, and the freeze provoked below needs a
        // running stream.
        Assert.True(f.Rt.StepUntil(() => f.Dot.Measuring, 3));

        var row = GameObject.Find("SensorInfo")!.GetComponent<SensorInfo>()!;
        Assert.True(f.Rt.StepUntil(() => row.ConnectedIcon!.activeSelf, 4));
        Assert.False(row.ConnectingIcon!.activeSelf);

        var overlay = GameObject.Find("DebugPanel")!.GetComponent<DebugPanel>()!;
        // The target position is noted while the panel is still elsewhere, so the click is proved
        // to move it there.
        var shown = overlay.ShownPosition;
        Assert.NotEqual(shown, overlay.Panel!.transform.position);
        Click("DebugButton");
        Assert.Equal(shown, overlay.Panel.transform.position);
        Assert.True(f.Rt.StepUntil(() => overlay.ViatomState.StartsWith("Oxygen level: 97"), 7), overlay.ViatomState);
        Assert.Contains("Xsens DOT [<color=#FFFFFF>STREAMING</color>]", overlay.Text!.text);
        Assert.Contains("Polar H10", overlay.Text.text);
        Assert.Contains("O2Ring", overlay.Text.text);
        Assert.StartsWith("Heart rate: ", overlay.PolarState);

        var lost = GameObject.Find("SensorProblemsPanel")!;
        Click("ExerciseButton");
        Assert.Equal("SENSOR_DEMO_STOP", GameObject.Find("ExerciseButtonLabel")!.GetComponent<Translation>()!.code);
        Click("SensorButton");
        // Confirms that the click stalled the sensor, so the panel awaited below has a known
        // cause.
        Assert.True(f.Dot.Stalled);
        // A panel opening during these sixty frames is too early, and one still shut after the
        // following wait is too late.
        f.Rt.Steps(60);
        Assert.False(lost.activeSelf);
        Assert.True(f.Rt.StepUntil(() => lost.activeSelf, 3));
        // Ties the panel to the stream check and to this sensor's address, not to some other
        // problem.
        Assert.True(f.Logged("CheckSensorStream - no data from " + f.Dot.Address));
        Click("CloseButton");
        Assert.False(lost.activeSelf);
    }
}
