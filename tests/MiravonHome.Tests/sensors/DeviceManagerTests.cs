/*
 * Exercises QXDeviceMgr, which keeps devices by identifier in mDevices and maps each sensor code
 * to an identifier in mDevNameMap. A look-up by code passes through both registers, so many tests
 * check what happens when they are replaced, emptied or left out of step. Devices start in the
 * Created status and move on through updateStatus or through a change_state message from an
 * observed subject. Other tests cover code conversions, timed opening and closing, calibration
 * reset and log rotation. Each test that needs a manager adds it to its own SensorHost, which is
 * disposed when the test ends.
 */
using MiravonHome.Sensors;
using Platform.Scenes;
using static MiravonHome.Tests.Sensors.SensorKit;

namespace MiravonHome.Tests.Sensors;

public class DeviceManagerTests
{
    private static QXDeviceMgr Mgr(SensorHost h) => h.Add<QXDeviceMgr>("DeviceManager");

    [Fact]
    public void Opening_twice_under_the_same_identifier_and_code_keeps_the_second_device()
    {
        using var h = new SensorHost();
        var mgr = Mgr(h);
        mgr.openDevice("A", SensorCode.XSens, XsensParams());
        var first = mgr.device("A")!;
        mgr.openDevice("A", SensorCode.XSens, XsensParams());
        var second = mgr.device("A")!;

        // Opening again builds a new device instead of reusing the old one, and both registers
        // still hold a single entry.
        Assert.NotSame(first, second);
        Assert.Single(mgr.mDevices);
        Assert.Single(mgr.mDevNameMap);
        Assert.Same(second, mgr.device(SensorCode.XSens));
        // The replaced device keeps its measure, so code still holding the old reference does not
        // run into null.
        Assert.IsType<XSensMeasure>(first.measure);
        Assert.IsType<XSensMeasure>(second.measure);
        Assert.IsType<XSensInputDevice>(second);
    }

    [Fact]
    public void A_second_sensor_under_the_same_code_takes_the_code_and_the_first_stays_reachable_by_identifier()
    {
        using var h = new SensorHost();
        var mgr = Mgr(h);
        mgr.openDevice("A", SensorCode.XSens, XsensParams());
        // The code can point to one identifier at a time, so XSens now leads to B. A loses its
        // code but stays in mDevices.
        mgr.openDevice("B", SensorCode.XSens, XsensParams());
        Assert.Same(mgr.device("B"), mgr.device(SensorCode.XSens));
        Assert.NotNull(mgr.device("A"));
        Assert.Equal(SensorCode.XSens, mgr.getCodeFromId("B"));
        // An identifier that no code points to yields S1 as the fallback, so S1 does not prove
        // that the sensor was opened under S1. The next line shows that identifiers are
        // case-sensitive: "b" is not "B".
        Assert.Equal(SensorCode.S1, mgr.getCodeFromId("A"));
        Assert.Equal(SensorCode.S1, mgr.getCodeFromId("b"));
        Assert.Null(mgr.device(SensorCode.S2));
        Assert.Null(mgr.device("C"));
    }

    [Fact]
    public void Look_ups_on_a_worker_thread_always_find_a_device_while_sensors_re_register()
    {
        using var h = new SensorHost();
        var mgr = Mgr(h);
        mgr.openDevice("A", SensorCode.XSens, XsensParams());
        using var stop = new ManualResetEventSlim();
        // Carries an exception out of the worker, where it would otherwise end the test process.
        // It is read after Join, when the worker can no longer write it.
        Exception? failure = null;
        int misses = 0, reads = 0;
        var worker = new Thread(() =>
        {
            try
            {
                while (!stop.IsSet)
                {
                    // A device found without its measure counts as a miss too, so a
                    // half-registered device would be noticed.
                    if (mgr.device(SensorCode.XSens)?.measure == null) Interlocked.Increment(ref misses);
                    if (mgr.device("A") == null) Interlocked.Increment(ref misses);
                    // The results of these two calls do not matter; they are made to see whether
                    // reading the registers throws while the other thread changes them.
                    _ = mgr.getCodeFromId("B");
                    _ = mgr.hasPendingInits(new[] { SensorCode.XSens });
                    Interlocked.Increment(ref reads);
                }
            }
            catch (Exception e) { failure = e; }
        });
        worker.Start();
        // The re-registrations race the worker only once it reads: a busy machine may start it late.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref reads) > 0, 5000));
        // Each opening uses the same code, so the XSens mapping is rewritten 3000 times, switching
        // between B and A. A is registered throughout, which is why a single failed look-up is an
        // error.
        for (int i = 0; i < 3000; i++) mgr.openDevice(i % 2 == 0 ? "B" : "A", SensorCode.XSens, XsensParams());
        stop.Set();
        Assert.True(worker.Join(5000));
        Assert.Null(failure);
        Assert.Equal(0, misses);
        Assert.True(reads > 0);
    }

    [Fact]
    public void Powering_off_by_identifier_leaves_the_code_mapped_to_no_device()
    {
        using var h = new SensorHost();
        var mgr = Mgr(h);
        mgr.openDevice("A", SensorCode.XSens, XsensParams());
        // Powering off by identifier drops the device but leaves its code mapped, so the look-up
        // by code finds the name and then no device. Powering off by code, further down, clears
        // both registers.
        mgr.powerOff("A");
        Assert.Equal("A", mgr.mDevNameMap[SensorCode.XSens]);
        Assert.Null(mgr.device(SensorCode.XSens));

        mgr.openDevice("B", SensorCode.S2, XsensParams());
        mgr.powerOff(SensorCode.S2);
        Assert.False(mgr.mDevNameMap.ContainsKey(SensorCode.S2));
        Assert.Empty(mgr.mDevices);
    }

    [Fact]
    public void Pending_initialisations()
    {
        using var h = new SensorHost();
        var mgr = Mgr(h);
        // A requested code with no device behind it counts as pending, as S3 does further down.
        Assert.True(mgr.hasPendingInits(new[] { SensorCode.S1 }));

        mgr.openDevice("A", SensorCode.XSens, XsensParams());
        Assert.True(mgr.hasPendingInits(new[] { SensorCode.XSens })); // still Created
        Assert.True(mgr.device("A")!.isInStatus(typeof(DevStatus.Created)));

        mgr.device("A")!.updateStatus(typeof(DevStatus.Idle));
        Assert.False(mgr.hasPendingInits(new[] { SensorCode.XSens }));
        Assert.True(mgr.hasPendingInits(new[] { SensorCode.S3 }));

        // NotConnected ends the initialisation as Idle does: the attempt is over, even though it
        // failed.
        mgr.device("A")!.updateStatus(typeof(DevStatus.NotConnected));
        Assert.False(mgr.hasPendingInits(new[] { SensorCode.XSens }));

        mgr.powerOff("A"); // the code stays mapped: counts differ
        mgr.openDevice("B", SensorCode.S1, XsensParams());
        // Nothing is asked for, yet the answer is true: two codes are mapped, XSens to A and S1 to
        // B, but only B is still registered.
        Assert.True(mgr.hasPendingInits(Array.Empty<SensorCode>()));
    }

    [Fact]
    public void Devices_in_a_state_are_listed_in_opening_order()
    {
        using var h = new SensorHost();
        var mgr = Mgr(h);
        mgr.openDevice("A", SensorCode.S1, XsensParams());
        mgr.openDevice("B", SensorCode.S2, XsensParams());
        mgr.openDevice("C", SensorCode.S3, XsensParams());
        mgr.device("B")!.updateStatus(typeof(DevStatus.Active));
        Assert.Equal(new[] { "A", "C" }, mgr.getSensorsInState(typeof(DevStatus.Created)));
        Assert.Equal(new[] { "B" }, mgr.getSensorsInState(typeof(DevStatus.Active)));
        // Asking for DevStatus itself lists nobody, because a device matches by its own status
        // type.
        Assert.Empty(mgr.getSensorsInState(typeof(DevStatus)));
    }

    /// <summary>
    /// Numbers 1 to 5 pair with S1 to S5, and the text form accepts the letter in either case.
    /// </summary>
    [Theory]
    [InlineData(1, SensorCode.S1)]
    [InlineData(3, SensorCode.S3)]
    [InlineData(5, SensorCode.S5)]
    public void Numbers_and_codes_convert_both_ways(int number, SensorCode code)
    {
        Assert.Equal(code, QXDeviceMgr.numberToCode(number));
        Assert.Equal(number, QXDeviceMgr.codeToNumber(code));
        Assert.Equal(code, QXDeviceMgr.StringToCode("s" + number));
        Assert.Equal(code, QXDeviceMgr.StringToCode("S" + number));
    }

    [Fact]
    public void Conversions_fail_outside_their_tables()
    {
        // The number table ends at 1 and 5. Codes such as XSens and YORV have no number, and the
        // text "xsens" is not accepted either. These conversions throw, unlike getCodeFromId,
        // which falls back to S1.
        Assert.Throws<KeyNotFoundException>(() => QXDeviceMgr.numberToCode(0));
        Assert.Throws<KeyNotFoundException>(() => QXDeviceMgr.numberToCode(6));
        Assert.Throws<KeyNotFoundException>(() => QXDeviceMgr.codeToNumber(SensorCode.XSens));
        Assert.Throws<KeyNotFoundException>(() => QXDeviceMgr.codeToNumber(SensorCode.YORV));
        Assert.Throws<KeyNotFoundException>(() => QXDeviceMgr.StringToCode("s6"));
        Assert.Throws<KeyNotFoundException>(() => QXDeviceMgr.StringToCode("xsens"));
    }

    [Fact]
    public void Closing_removes_only_when_asked_and_unknown_devices_are_ignored()
    {
        using var h = new SensorHost();
        var mgr = Mgr(h);
        mgr.openDevice("A", SensorCode.S1, XsensParams());
        // With false the device is closed but stays registered, so it can be closed a second time
        // with true, which removes it from both registers.
        mgr.close(SensorCode.S1, false);
        Assert.NotNull(mgr.device(SensorCode.S1));
        mgr.close(SensorCode.S1, true);
        Assert.False(mgr.mDevNameMap.ContainsKey(SensorCode.S1));
        Assert.Empty(mgr.mDevices);

        // There is nothing to assert for unknown codes and identifiers: the test passes as long as
        // none of these calls throws.
        mgr.close(SensorCode.S4, true);
        mgr.close("nobody", true);
        mgr.stop(SensorCode.XSens);
        mgr.play("nobody");
        mgr.updateParams(SensorCode.S2, XsensParams(), true);
        mgr.powerOff(SensorCode.S5);
    }

    [Fact]
    public void Closing_all_pauses_per_device_and_empties_both_registers()
    {
        using var h = new SensorHost();
        var mgr = Mgr(h);
        mgr.openDevice("A", SensorCode.S1, XsensParams());
        mgr.openDevice("B", SensorCode.S2, XsensParams());
        // Pause.Slept is a running total, so only the difference belongs to closeAll. Two devices
        // make 400 ms, which is 200 ms each.
        var before = Pause.Slept;
        mgr.closeAll();
        Assert.Equal(TimeSpan.FromMilliseconds(400), Pause.Slept - before);
        Assert.Empty(mgr.mDevices);
        Assert.Empty(mgr.mDevNameMap);
    }

    [Fact]
    public void Opening_in_sequence_waits_five_seconds_between_devices()
    {
        using var h = new SensorHost();
        var mgr = Mgr(h);
        // Two identifiers come with one code. Lists of unequal length open nothing, not even the
        // first pair.
        mgr.openSequential(new[] { "A", "B" }, new[] { SensorCode.S1 }, new[] { XsensParams(), XsensParams() });
        Assert.Empty(mgr.mDevices);

        // The first device opens at once; the wait applies before the second.
        mgr.openSequential(new[] { "A", "B" }, new[] { SensorCode.S1, SensorCode.S2 }, new[] { XsensParams(), XsensParams() });
        Assert.NotNull(mgr.device("A"));
        Assert.Null(mgr.device("B"));
        h.Rt.Steps(240, 0.02f); // 4.8 s
        Assert.Null(mgr.device("B"));
        // 15 more steps of 0.02 s bring the total to 5.1 s, just past the five-second wait.
        h.Rt.Steps(15, 0.02f);
        Assert.Same(mgr.device("B"), mgr.device(SensorCode.S2));
    }

    [Fact]
    public void The_observer_path_moves_the_named_device_to_its_new_status()
    {
        using var h = new SensorHost();
        var mgr = Mgr(h);
        mgr.openDevice("A", SensorCode.S1, XsensParams());
        var subject = h.Add<TestSubject>("Plugin");
        subject.attach(mgr);
        // The arguments carry the identifier and the status type, and the manager looks the device
        // up by that identifier.
        subject.notify("change_state", new ChangeStateArgs(subject, "A", typeof(DevStatus.Active)));
        Assert.True(mgr.device("A")!.isInStatus(typeof(DevStatus.Active)));
        Assert.IsType<DevStatus.Active>(mgr.device("A")!.status);
        Assert.Equal("Data-stream active", mgr.device("A")!.status.message);

        // A message other than change_state is ignored even with valid arguments, and so is a
        // change_state for an unknown identifier. A therefore stays Active after both.
        subject.notify("other", new ChangeStateArgs(subject, "A", typeof(DevStatus.Halted)));
        subject.notify("change_state", new ChangeStateArgs(subject, "Z", typeof(DevStatus.Halted)));
        Assert.True(mgr.device("A")!.isInStatus(typeof(DevStatus.Active)));
    }

    [Fact]
    public void Only_proper_statuses_replace_the_status()
    {
        var dev = InputDevice.iDeviceFactory("A", XsensParams(), null);
        // Neither DevStatus itself nor an unrelated type is taken as a status, and the refusal is
        // silent: the device stays in Created.
        dev.updateStatus(typeof(DevStatus));
        dev.updateStatus(typeof(string));
        Assert.True(dev.isInStatus(typeof(DevStatus.Created)));
        Assert.False(dev.isInStatus(typeof(DevStatus)));
        Assert.Equal(0, dev.GetBattery());
        Assert.Throws<NotImplementedException>(() => dev.Restart());
    }

    [Fact]
    public void An_observer_attached_twice_is_told_twice_until_detached_once()
    {
        using var h = new SensorHost();
        var subject = h.Add<TestSubject>("Plugin");
        var observer = new CountingObserver();
        subject.attach(observer);
        subject.attach(observer);
        subject.notify("m", new NotifyArgs(subject));
        Assert.Equal(2, observer.calls);
        // Detaching removes one of the two registrations, so the next message adds one call to the
        // two already counted: 2 + 1 = 3.
        subject.detach(observer);
        subject.notify("m", new NotifyArgs(subject));
        Assert.Equal(3, observer.calls);
    }

    [Fact]
    public void Removing_a_calibration_through_the_manager_clears_the_one_in_force()
    {
        using var h = new SensorHost();
        var mgr = Mgr(h);
        mgr.openDevice("A", SensorCode.XSens, XsensParams());
        var m = (XSensMeasure)mgr.device("A")!.measure!;
        // The calibration runs directly on the measure of the opened device, so what
        // resetCalibration removes below is the record held by that device.
        new CalibrationRunner().Run(m, Calib(SensPosition.LAY_UP), _ => Rot('x', 10), 50);
        Assert.Equal("stand", m.mCurrCalibID);
        // The manager is given only the calibration key, which must match the "stand" that the run
        // stored.
        mgr.resetCalibration("stand");
        Assert.Null(m.mCurrCalibID);
        Assert.Empty(m.mCalibs);
    }

    [Fact]
    public void Sensor_log_rotation_moves_every_file_up_by_one_and_drops_the_oldest()
    {
        using var h = new SensorHost();
        var logs = Path.Combine(h.Data, "logs");
        Directory.CreateDirectory(logs);
        File.WriteAllText(Path.Combine(logs, "sensors0.txt"), "zero");
        File.WriteAllText(Path.Combine(logs, "sensors1.txt"), "one");
        var mgr = Mgr(h);
        mgr.UpdateLogFiles();
        // The newest slot is left empty, and "one" has moved to sensors2 without being overwritten
        // by "zero".
        Assert.False(File.Exists(Path.Combine(logs, "sensors0.txt")));
        Assert.Equal("zero", File.ReadAllText(Path.Combine(logs, "sensors1.txt")));
        Assert.Equal("one", File.ReadAllText(Path.Combine(logs, "sensors2.txt")));

        // This fills 21 files, numbered 0 to 20. After the rotation n20 is gone, n19 sits in
        // sensors20 and n0 in sensors1, which leaves the 20 files 1 to 20.
        for (int n = 0; n <= 20; n++) File.WriteAllText(Path.Combine(logs, "sensors" + n + ".txt"), "n" + n);
        mgr.UpdateLogFiles();
        Assert.Equal(20, Directory.GetFiles(logs, "sensors*.txt").Length);
        Assert.Equal("n19", File.ReadAllText(Path.Combine(logs, "sensors20.txt")));
        Assert.Equal("n0", File.ReadAllText(Path.Combine(logs, "sensors1.txt")));
    }

    [Fact]
    public void Quitting_the_application_closes_every_device()
    {
        using var h = new SensorHost();
        var mgr = Mgr(h);
        mgr.openDevice("A", SensorCode.XSens, XsensParams());
        // Quitting must clear both registers without an explicit closeAll.
        h.Rt.QuitNow();
        Assert.Empty(mgr.mDevices);
        Assert.Empty(mgr.mDevNameMap);
    }

    public class TestSubject : ComponentSubject { }

    /// <summary>
    /// Counts calls whatever the message or arguments, so a test sees how often it was told and not
    /// what.
    /// </summary>
    private sealed class CountingObserver : ComponentObserver
    {
        public int calls;
        public void update(string message, NotifyArgs args) => calls++;
    }
}
