/*
 * Follows the Xsens driver from connection through streaming to drop-out and reconnection,
 * including its sample buffer, battery reading and link to the sensor core. Live tests let the
 * simulated sensor produce data while the runtime steps; decoding tests build a payload and pass
 * it to OnDataReceived, which handles it before returning. Each sample ends up in the driver's own
 * properties and buffer and, if the sensor is open in QXDeviceMgr, in the measure there. The
 * drop-out tests load named scenes, because the reaction depends on the scene and on the objects
 * in it.
 */
using Platform.Ble;
using Platform.Scenes;
using MiravonHome.Sensors;

namespace MiravonHome.Tests.Sensors.Ble;

public class XsensDriverTests
{
    /// <summary>
    /// Everything in a data message up to the payload: address, lower-case characteristic and a
    /// closing comma. Callers append the hex digits.
    /// </summary>
    private static string Measurement(XsensDotPeripheral dot) => dot.Address + "," + XSensDevice.MEASUREMENT_DATA.ToLowerInvariant() + ",";

    [Fact]
    public void Registered_sensor_is_found_connected_stopped_then_streams_and_the_angle_follows_the_motion()
    {
        using var f = new BleFixture();
        // Registered before the listener starts, so that the automatic connection finds it; no
        // test code asks for the connection.
        f.RegisterSensor(f.Dot.Address);
        f.Dot.Motion = new JointAngleMotion(t => 40 + 30 * Math.Sin(t), MotionPlane.Sagittal);
        var listener = f.StartListener();
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) != null, 10));
        var dot = Assert.IsType<XSensDevice>(f.Devices.GetDevice(f.Dot.Address));
        Assert.Contains("Connecting " + f.Dot.Address, f.Lines());
        Assert.True(f.Rt.StepUntil(() => !listener.ConnectionRoutineRunning, 2));
        // Further steps without a single sample show that connecting alone does not start the
        // stream.
        f.Rt.Steps(30);
        Assert.False(f.Dot.Measuring);
        Assert.Equal(0, dot.Timestamp);

        dot.StartStream();
        Assert.Contains(BleHost.Plugin!.Calls, c => c.StartsWith("write(01011A," + XSensDevice.MEASUREMENT_CONTROL));
        Assert.Contains(f.Dot.Name + "~" + f.Dot.Address + " - Started streaming data", f.Lines());
        var measure = f.Devices.QXDeviceMgr.device(f.Dot.Address)!.measure!;
        for (int i = 0; i < 5; i++)
        {
            f.Rt.Steps(20);
            // The timestamp counts microseconds. Using it as the time compares the angle with the
            // motion at the moment of the sample, not at the moment of the check.
            double t = dot.Timestamp / 1e6;
            float angle = measure.getAngle(Planes.SAGITTAL, Planes.SAGITTAL, false, SensPosition.STAND_FORWARD);
            Assert.InRange(angle, 40 + 30 * Math.Sin(t) - 0.5, 40 + 30 * Math.Sin(t) + 0.5);
        }
        Assert.Equal(dot.Timestamp, ((XSensMeasure)measure).getPacketCounter());

        dot.StopStream();
        // Lets samples already on their way arrive before the timestamp is noted; one of them
        // could otherwise look like a stream that goes on.
        f.Rt.Steps(2);
        int ts = dot.Timestamp;
        f.Rt.Steps(30);
        Assert.Equal(ts, dot.Timestamp);
    }

    [Fact]
    public void Orientation_is_turned_into_the_application_frame()
    {
        using var f = new BleFixture();
        f.StartListener();
        var dot = f.Connect<XSensDevice>(f.Dot);
        var payload = XsensDotPeripheral.BuildPayload(1234, new Quat(1, 0, 0, 0), (1, 2, 3), (4, 5, 6));
        f.Devices.OnDataReceived(Measurement(f.Dot) + Convert.ToHexString(payload));
        // The single 1 moves from the first place to the second in the driver, and to the third in
        // the packet for the sensor core. Signs are ignored, since a quaternion and its negative
        // describe the same rotation.
        Assert.Equal(new[] { 0f, 1f, 0f, 0f }, dot.Quaternion.Select(Math.Abs));
        Assert.Equal(new[] { 1f, 2f, 3f }, dot.Accelerometer);
        Assert.Equal(new[] { 4f, 5f, 6f }, dot.Gyroscope);
        Assert.Equal(1234, dot.Timestamp);
        // The packet may already have moved on to the measure, in which case currPacket is null
        // and the last packet is taken there.
        var packet = f.Devices.QXDeviceMgr.device(f.Dot.Address)!.currPacket ?? f.Devices.QXDeviceMgr.device(f.Dot.Address)!.measure!.lastPacket;
        Assert.Equal(new[] { 0f, 0f, 1f, 0f }, packet!.quat!.Select(Math.Abs));
        Assert.Equal(-1, packet.batt);
    }

    [Fact]
    public void Buffer_keeps_the_latest_1000_samples_and_reading_it_empties_the_lists()
    {
        using var f = new BleFixture();
        f.StartListener();
        var dot = f.Connect<XSensDevice>(f.Dot);
        // Before the first sample the result has no keys at all, unlike the read after clearing
        // below, which has four keys with empty lists.
        Assert.Empty(dot.ReadElementsFromBufferAndClear());
        for (int i = 1; i <= 1001; i++)
            f.Devices.OnDataReceived(Measurement(f.Dot) + Convert.ToHexString(XsensDotPeripheral.BuildPayload(i, Quat.Identity, (0, 0, 9.81f), (0, 0, 0))));
        Assert.All(dot.PropertiesBuffer.Values, l => Assert.Equal(1000, l.Count));
        // Sample 1 was pushed out by sample 1001, so the buffer now runs from 2 to 1001.
        Assert.Equal(2f, dot.PropertiesBuffer["Timestamp"][0][0]);
        Assert.Equal(1001f, dot.PropertiesBuffer["Timestamp"][^1][0]);
        var read = dot.ReadElementsFromBufferAndClear();
        Assert.Equal(new[] { "Timestamp", "Quaternion", "Accelerometer", "Gyroscope" }, read.Keys);
        Assert.Equal(1000, read["Quaternion"].Count);
        Assert.Equal(4, read["Quaternion"][0].Length);
        var again = dot.ReadElementsFromBufferAndClear();
        Assert.Equal(4, again.Count);
        Assert.All(again.Values, Assert.Empty);
    }

    [Fact]
    public void Battery_and_firmware_are_read_from_the_sensor()
    {
        using var f = new BleFixture();
        f.StartListener();
        var dot = f.Connect<XSensDevice>(f.Dot);
        Assert.Equal("2.6.3", dot.FirmwareVersion);
        Assert.Equal(85, dot.Battery);
        Assert.Contains("Battery level is 85 and is charge state is 0", f.Lines());
        // 0x55 is 85 again, so only the charging state changes in this notification.
        f.Dot.SetBattery(0x55, true);
        f.Rt.Step();
        Assert.Equal(85, dot.Battery);
        Assert.True(dot.InCharge);
        f.Dot.SetBattery(60, false);
        f.Rt.Step();
        int reads = BleHost.Plugin!.Calls.Count(c => c.StartsWith("read("));
        Assert.Equal(60, dot.Battery);
        // The level of 60 came in by notification, so reading the property sends no further read
        // to the sensor.
        Assert.Equal(reads, BleHost.Plugin.Calls.Count(c => c.StartsWith("read(")));
    }

    [Fact]
    public void A_battery_level_of_zero_is_asked_again_and_a_one_byte_reply_keeps_the_last_reading()
    {
        using var f = new BleFixture();
        f.StartListener();
        var dot = f.Connect<XSensDevice>(f.Dot);
        f.Dot.SetBattery(0, false);
        Assert.Equal(0, dot.Battery);
        int reads = BleHost.Plugin!.Calls.Count(c => c.StartsWith("read("));
        Assert.Equal(0, dot.Battery);
        // A level of 0 is treated like no reading yet, so each access asks the sensor again.
        Assert.Equal(reads + 1, BleHost.Plugin.Calls.Count(c => c.StartsWith("read(")));
        f.Dot.SetBattery(50, false);
        f.Rt.Step();
        // A battery packet needs two bytes, the level and the charging state. This one has the
        // level alone, and taking it would replace 50 with 0.
        f.Devices.OnDataReceived(f.Dot.Address + "," + XSensDevice.BATTERY.ToLowerInvariant() + ",00");
        Assert.Equal(50, dot.Battery);
        Assert.Contains(f.Lines(), l => l.Contains("Battery packet of 1 byte dropped"));
    }

    [Fact]
    public void A_busy_sensor_gets_no_commands()
    {
        using var f = new BleFixture();
        f.StartListener();
        var dot = f.Connect<XSensDevice>(f.Dot);
        f.Dot.ForcedState = 3;
        // Connecting has already written to the sensor, so the busy commands are measured against
        // this count and not against zero.
        int writes = BleHost.Plugin!.Calls.Count(c => c.StartsWith("write("));
        dot.StartStream();
        dot.StopStream();
        dot.PowerOff();
        // Null and not 0: no level has been read yet, and a busy sensor is not asked for one.
        Assert.Null(dot.Battery);
        Assert.False(dot.BatteryNotification);
        Assert.Equal(writes, BleHost.Plugin.Calls.Count(c => c.StartsWith("write(")));
        Assert.DoesNotContain(BleHost.Plugin.Calls, c => c.StartsWith("read("));
        Assert.Contains(f.Dot.Name + "~" + f.Dot.Address + " - Device's busy, can't execute the command", f.Lines());
        f.Dot.ForcedState = null;
        dot.PowerOff();
        // The driver leaves the list because the sensor, once switched off, drops the connection.
        Assert.True(f.Rt.StepUntil(() => f.Devices.NumberOfConnectedDevices == 0, 2));
        Assert.True(f.Dot.PoweredOff);
    }

    [Fact]
    public void A_dropped_sensor_in_the_exercise_scene_raises_the_problem_panel_and_is_reconnected()
    {
        using var f = new BleFixture();
        f.RegisterSensor(f.Dot.Address);
        f.Rt.Scenes.Register("main", _ =>
        {
            // The panel starts hidden, so finding it active later can only be the work of the
            // drop-out.
            var panel = new GameObject("SensorProblemsPanel");
            panel.SetActive(false);
        });
        var listener = f.StartListener();
        f.Rt.Scenes.LoadSceneNow("main");
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) != null, 10));
        var first = f.Devices.GetDevice(f.Dot.Address);
        Assert.False(GameObject.Find("SensorProblemsPanel")!.activeSelf);

        f.Dot.DropOut();
        Assert.True(f.Rt.StepUntil(() => f.Devices.NumberOfConnectedDevices == 0, 2));
        Assert.True(GameObject.Find("SensorProblemsPanel")!.activeSelf);

        // The sensor-lost handling restarts the auto-connection once the sensor is back.
        f.Dot.ComeBack();
        listener.ScanAndConnect();
        Assert.True(f.Rt.StepUntil(() => f.Devices.GetDevice(f.Dot.Address) != null, 10));
        var again = Assert.IsType<XSensDevice>(f.Devices.GetDevice(f.Dot.Address));
        Assert.NotSame(first, again);
        // The reconnected sensor feeds the sensor core again.
        again.StartStream();
        // Fetched after the reconnection, because a measure obtained earlier might not be the one
        // that is fed now. Equal counters show that samples pass from the new driver into the
        // core.
        var measure = (XSensMeasure)f.Devices.QXDeviceMgr.device(f.Dot.Address)!.measure!;
        Assert.True(f.Rt.StepUntil(() => again.Timestamp != 0 && measure.getPacketCounter() == again.Timestamp, 2));
    }

    [Fact]
    public void A_dropped_sensor_under_the_cardio_module_shows_the_inactive_sensor_lost_panel()
    {
        using var f = new BleFixture();
        f.Rt.Scenes.Register("main", _ =>
        {
            // With a CardioModule in the scene, the loss is shown on the SensorLost panel, which
            // has to be found although it is inactive.
            new GameObject("CardioModule").AddComponent<MiravonHome.Cardio.CardioController>();
            var panel = new GameObject("SensorLost");
            panel.AddComponent<MiravonHome.ExerciseScreens.SensorLostPanel>();
            panel.SetActive(false);
        });
        f.StartListener();
        f.Rt.Scenes.LoadSceneNow("main");
        f.Connect<XSensDevice>(f.Dot);
        f.Dot.DropOut();
        Assert.True(f.Rt.StepUntil(() => f.Devices.NumberOfConnectedDevices == 0, 2));
        Assert.True(GameObject.Find("SensorLost")!.activeSelf);
    }

    [Fact]
    public void Outside_the_exercise_scene_a_drop_out_raises_nothing()
    {
        using var f = new BleFixture();
        f.Rt.Scenes.Register("Patient", _ => new GameObject("SensorProblemsPanel").SetActive(false));
        f.StartListener();
        f.Rt.Scenes.LoadSceneNow("Patient");
        f.Connect<XSensDevice>(f.Dot);
        f.Dot.DropOut();
        Assert.True(f.Rt.StepUntil(() => f.Devices.NumberOfConnectedDevices == 0, 2));
        Assert.False(GameObject.Find("SensorProblemsPanel")!.activeSelf);
        // The line is logged when a search for the panel fails; here no such search may have been
        // reported either.
        Assert.DoesNotContain("SensorPanel not found", f.Lines());
    }

    [Fact]
    public void A_sensor_not_open_in_the_sensor_core_is_still_decoded_and_unknown_characteristics_are_consumed()
    {
        using var f = new BleFixture();
        f.StartListener();
        var dot = new XSensDevice("D4:22:CD:00:9A:77", "Xsens DOT spare", f.Devices.Tools);
        // Adding the driver by hand skips the connection steps, so the sensor is never opened in
        // the sensor core and the lookup below gives null.
        f.Devices.ConnectedDevices.Add(dot);
        Assert.Null(f.Devices.QXDeviceMgr.device(dot.Address));
        var payload = XsensDotPeripheral.BuildPayload(4321, Quat.Identity, (0, 0, 9.81f), (0, 0, 0));
        f.Devices.OnDataReceived(dot.Address + "," + XSensDevice.MEASUREMENT_DATA.ToLowerInvariant() + "," + Convert.ToHexString(payload));
        Assert.Equal(4321, dot.Timestamp);
        Assert.Single(dot.PropertiesBuffer["Timestamp"]);

        string info = XSensDevice.DEVICE_INFO.ToLowerInvariant();
        // The same valid payload under another characteristic: the timestamp and the single
        // buffered sample must stay as they are, while the packet still leaves its queue.
        f.Devices.OnDataReceived(dot.Address + "," + info + "," + Convert.ToHexString(payload));
        Assert.Equal(4321, dot.Timestamp);
        Assert.Single(dot.PropertiesBuffer["Timestamp"]);
        Assert.Empty(dot.CharacteristicPacketMap[info]);
        Assert.All(dot.CharacteristicPacketMap.Values, Assert.Empty);
        Assert.Empty(f.Lines(LogType.Error));
    }

    [Fact]
    public void A_drop_out_in_the_exercise_scene_without_a_problem_panel_is_logged()
    {
        using var f = new BleFixture();
        // The scene has the exercise name but neither a problem panel nor a CardioModule, so the
        // driver has nothing to show and must get by with a log line.
        f.Rt.Scenes.Register("main", _ => new GameObject("Exercise"));
        f.StartListener();
        f.Rt.Scenes.LoadSceneNow("main");
        f.Connect<XSensDevice>(f.Dot);
        f.Dot.DropOut();
        Assert.True(f.Rt.StepUntil(() => f.Devices.NumberOfConnectedDevices == 0, 2));
        Assert.Contains("SensorPanel not found", f.Lines());
    }
}
