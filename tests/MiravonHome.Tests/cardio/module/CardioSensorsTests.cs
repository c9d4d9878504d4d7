/*
 * Drives the cardio controller through CardioRig with simulated Bluetooth devices, posting
 * notifications in the name of the views and stepping the frames by hand. Exercise() brings the
 * module to a running exercise and settles where samples come from: the simulated stream, or
 * Inject, which fills the sensor's buffer directly. ToStrapCheck() and Strap() serve the
 * heart-rate tests. Injected samples are taken up when a frame runs, so a step has to follow an
 * injection before anything is asserted. Outcomes are read from the controller's state, its
 * received notifications, the shown views, the Bluetooth log and the recorded exercise calls.
 */
using MiravonHome.Cardio;
using MiravonHome.ExerciseScreens;
using MiravonHome.Sensors;
using Platform.Ble;
using Platform.Scenes;

namespace MiravonHome.Tests.Cardio;

/// <summary>The counting routine on the simulated Xsens sensor, and the strap check and lost strap on the simulated Polar strap.</summary>
public class CardioSensorsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so connected devices, recorded calls and
    /// received notifications do not carry over from one test to the next.
    /// </summary>
    private readonly CardioRig rig = new();
    /// <summary>
    /// Null until Exercise(), or the test itself, connects the sensor; a test that injects samples
    /// has to do that first.
    /// </summary>
    private XSensDevice dot = null!;

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The motion sensor connected, the module started and the exercise shown and running: streaming, or with its
    /// stream stopped and samples only from the test, or (null) stopped before it ever delivered anything.
    /// </summary>
    private void Exercise(bool? stream = false)
    {
        // The sensor is connected before Start, so the controller already holds it when the module
        // comes up; connecting it afterwards takes another path, with a test of its own.
        dot = rig.Ble.Connect<XSensDevice>(rig.Ble.Dot);
        rig.Session(1200, ("SQUAT", 3, "right"), ("STEP", 2, "left")).Start();
        Assert.Same(dot, rig.Controller.Device);
        rig.Post("ToolsView", CardioModuleNotification.ButtonClicked);
        rig.Post("StripView", CardioModuleNotification.ButtonClicked);
        if (stream == true) rig.Post("SensorView", CardioModuleNotification.ButtonClicked);
        // The buffer has its attributes once anything arrived.
        else if (stream == false)
        {
            dot.AddElementToBuffer("Timestamp", new float[] { 0 });
            dot.AddElementToBuffer("Accelerometer", new float[] { 0, 0, 0 });
        }
        // The view comes up paused, so it gets a few frames to settle before it is released. The
        // final frame runs unpaused and uses up the primed zero sample; left in the buffer, it
        // would add to the 100 timestamps the counting test expects in its first frame.
        rig.Rt.Steps(3);
        rig.Exercise.paused = false;
        rig.Rt.Step();
    }

    /// <summary>
    /// Puts the trace on the second axis and holds the other two constant, so only that axis
    /// carries movement.
    /// </summary>
    private static IEnumerable<float[]> Samples(double[] trace) => trace.Select(v => new[] { 9.8f, (float)v, 0.1f });

    /// <summary>
    /// The timestamp is passed by reference so that time keeps rising over several calls; starting
    /// again in each frame would send it backwards. A sample adds one entry to both lists, which
    /// keeps them the same length.
    /// </summary>
    private void Inject(IEnumerable<float[]> samples, ref int timestamp)
    {
        foreach (var s in samples)
        {
            dot.AddElementToBuffer("Timestamp", new float[] { timestamp });
            dot.AddElementToBuffer("Accelerometer", s);
            timestamp += 33_333;
        }
    }

    /// <summary>
    /// Feeds 400 samples in four frames of 100. The count of exactly 100 after each frame shows
    /// that nothing is left behind and nothing is handed over twice.
    /// </summary>
    [Fact]
    public void Every_sample_that_arrived_since_the_last_frame_goes_to_the_repetition_counter()
    {
        Exercise();
        var trace = Enumerable.Range(0, 400).Select(i => 10 * Math.Cos(2 * Math.PI * (i + 0.37) / 41.3)).ToArray();
        var all = Samples(trace).ToList();
        int t = 1;
        for (int frame = 0; frame < 4; frame++)
        {
            Inject(all.Skip(frame * 100).Take(100), ref t);
            rig.Rt.Step();
            Assert.Equal(100, rig.Controller.Timestamps.Count);
        }

        // A second counter with the same settings gets the same samples and stamps one by one,
        // without frames, and so gives the expected count. The trace has about 9.7 periods (400 /
        // 41.3), and the check for at least 5 keeps the comparison from passing on two zeros.
        var e = rig.Controller.Session!.CurrentExercise;
        var reference = new VelkosAlgorithm(e.Threshold, e.SignalFlip, e.AxialComponent, false, e.Code);
        int stamp = 1;
        foreach (var s in all)
        {
            reference.Execute(stamp, new double[] { s[0], s[1], s[2] });
            stamp += 33_333;
        }
        Assert.True(reference.RepetitionCounter >= 5);
        Assert.Equal(reference.RepetitionCounter, rig.Controller.Algorithm!.RepetitionCounter);
    }

    /// <summary>
    /// Start leaves Device null here, and the confirmation of the strip view is what makes the
    /// controller look for a connected sensor again.
    /// </summary>
    [Fact]
    public void A_motion_sensor_connected_after_the_module_started_is_taken_when_the_exercise_starts()
    {
        rig.Session(1200, ("SQUAT", 3, "right")).Start();
        Assert.Null(rig.Controller.Device);
        dot = rig.Ble.Connect<XSensDevice>(rig.Ble.Dot);
        rig.Post("StripView", CardioModuleNotification.ButtonClicked);
        Assert.Same(dot, rig.Controller.Device);
        rig.Post("SensorView", CardioModuleNotification.ButtonClicked);
        rig.Exercise.paused = false;
        Assert.True(rig.Rt.StepUntil(() => rig.Controller.Timestamps.Count > 0, 3));
    }

    /// <summary>
    /// At 60 frames a second, ten samples count as 10/60 s of stillness, so the 5 s limit is
    /// reached after about 30 frames. The cap of 60 only ends the loop if the view never appears.
    /// </summary>
    [Fact]
    public void A_still_signal_before_the_first_repetition_asks_about_no_movement()
    {
        Exercise();
        Assert.Equal(5f, rig.Controller.NO_MOVEMENT_TIME);
        int t = 1;
        int frames = 0;
        // Ten still samples a frame: each adds the frame's duration, so 5 s of stillness pass in half a second.
        while (!rig.Shown("NoMovementView") && frames < 60)
        {
            Inject(Enumerable.Repeat(new[] { 9.8f, 0.5f, 0.1f }, 10), ref t);
            rig.Rt.Step();
            frames++;
        }
        Assert.InRange(frames, 29, 32);
        Assert.Contains("ExerciseView.exercise.nomovement", rig.Controller.Received);
        // The order matters as well as the presence: the exercise is stopped first and then
        // paused. Other recorded calls are filtered out.
        Assert.Equal(new[] { "StopExercise", "PauseExercise" }, rig.Exercise.Calls.Where(c => c is "StopExercise" or "PauseExercise"));
    }

    [Fact]
    public void After_the_first_repetition_stillness_no_longer_asks_about_movement()
    {
        Exercise();
        var trace = Enumerable.Range(0, 400).Select(i => 10 * Math.Cos(2 * Math.PI * (i + 0.37) / 41.3)).ToArray();
        int t = 1;
        var all = Samples(trace).ToList();
        for (int frame = 0; frame < 4; frame++)
        {
            Inject(all.Skip(frame * 100).Take(100), ref t);
            rig.Rt.Step();
        }
        Assert.True(rig.Controller.Algorithm!.RepetitionCounter > 0);
        // These 600 still samples amount to 10 s by the same reckoning, twice the limit that
        // raises the question before a first repetition.
        for (int frame = 0; frame < 60; frame++)
        {
            Inject(Enumerable.Repeat(new[] { 9.8f, 0.5f, 0.1f }, 10), ref t);
            rig.Rt.Step();
        }
        Assert.DoesNotContain("ExerciseView.exercise.nomovement", rig.Controller.Received);
    }

    /// <summary>
    /// Waits for a real packet first, so there is a running stream to stop. The stop writes are
    /// counted before the loss, because earlier ones would otherwise satisfy the check.
    /// </summary>
    [Fact]
    public void A_lost_strap_stops_the_motion_sensors_stream_and_empties_its_buffer()
    {
        Exercise(stream: true);
        Assert.True(rig.Rt.StepUntil(() => dot.Timestamp != 0, 3));
        int stopsBefore = BleHost.Plugin!.Calls.Count(c => c.StartsWith("write(01001A"));
        rig.PostFrom(rig.Ble.Devices, CardioModuleNotification.SensorLost);
        Assert.Equal(stopsBefore + 1, BleHost.Plugin.Calls.Count(c => c.StartsWith("write(01001A")));
        // The buffer keeps its attribute keys; only their lists are emptied.
        Assert.All(dot.PropertiesBuffer.Values, l => Assert.Empty(l));
        Assert.True(rig.Shown("LostHeartView"));
    }

    /// <summary>
    /// The sensor delivers for a while before it stalls, which sets this case apart from a sensor
    /// that never sent anything: here it is dropped without the test expecting a restart.
    /// </summary>
    [Fact]
    public void A_sensor_whose_packets_stop_for_more_than_2_s_is_dropped_and_the_sensor_lost_panel_shows()
    {
        Exercise(stream: true);
        Assert.True(rig.Rt.StepUntil(() => dot.Timestamp != 0, 3));
        rig.Rt.Steps(10);
        rig.Ble.Dot.Stalled = true;
        Assert.True(rig.Rt.StepUntil(() => rig.Controller.Received.Contains("DeviceManager.xsens.lost"), 4));
        Assert.DoesNotContain(dot, rig.Ble.Devices.ConnectedDevices);
        Assert.Null(rig.Controller.Device);
        Assert.True(rig.Shown(SensorLostPanel.ObjectName));
        Assert.Contains("PauseExercise", rig.Exercise.Calls);
    }

    /// <summary>
    /// The simulated sensor is able to send but its stream was never started. The restart is
    /// therefore enough to bring samples in, and the sensor stays connected throughout.
    /// </summary>
    [Fact]
    public void A_sensor_that_sends_nothing_has_its_stream_restarted_and_counting_goes_on_once_it_delivers()
    {
        Exercise(stream: null);
        Assert.True(rig.Rt.StepUntil(() => rig.Ble.Logged("Sensor just lost some packets"), 5));
        Assert.False(rig.Controller.Disconnected);
        Assert.Contains(dot, rig.Ble.Devices.ConnectedDevices);
        Assert.True(rig.Rt.StepUntil(() => rig.Controller.Timestamps.Count > 0, 2));
    }

    /// <summary>
    /// Stalled is set before the exercise begins, so restarting the stream brings no samples and
    /// the module has to give up in the end.
    /// </summary>
    [Fact]
    public void A_sensor_that_stays_silent_after_three_restarts_is_declared_lost()
    {
        rig.Ble.Dot.Stalled = true;
        Exercise(stream: null);
        Assert.True(rig.Rt.StepUntil(() => rig.Controller.Received.Contains("DeviceManager.xsens.lost"), 5));
        Assert.True(rig.Ble.Logged("Enabling lost sensor panel, time"));
        Assert.True(rig.Shown(SensorLostPanel.ObjectName));
        Assert.DoesNotContain(dot, rig.Ble.Devices.ConnectedDevices);
    }

    /// <summary>
    /// Posts the loss directly instead of stalling the sensor. Continue has to hand back the very
    /// same device object, and the walk resumes at the strip view, not in the exercise that was
    /// interrupted.
    /// </summary>
    [Fact]
    public void The_sensor_lost_panel_continues_by_taking_the_sensor_again_and_restarting_the_exercise_from_the_strips()
    {
        Exercise(stream: true);
        rig.PostFrom(rig.Ble.Devices, CardioModuleNotification.XSensLost);
        Assert.Null(rig.Controller.Device);
        var panel = rig.View(SensorLostPanel.ObjectName).GetComponent<SensorLostPanel>()!;
        Assert.True(panel.gameObject.activeSelf);

        panel.Continue();

        Assert.Contains("SensorProblemsPanel.xsens.found", rig.Controller.Received);
        Assert.Same(dot, rig.Controller.Device);
        Assert.True(rig.Ble.Logged("XSens device assigned"));
        Assert.True(rig.Shown("StripView"));
        Assert.False(rig.Shown("ExerciseView"));
        Assert.False(panel.gameObject.activeSelf);
    }

    /// <summary>
    /// Goes through the tools and the stretching by notification alone; the extra frame lets the
    /// check view begin its work.
    /// </summary>
    private void ToStrapCheck()
    {
        rig.Post("ToolsView", CardioModuleNotification.ButtonClicked);
        rig.Post("AllungamentoView", CardioModuleNotification.AllungamentoEnded);
        rig.Rt.Step();
    }

    private PolarDevice? Strap() => rig.Ble.Devices.ConnectedDevices.OfType<PolarDevice>().FirstOrDefault();

    [Fact]
    public void The_strap_check_connects_the_registered_strap_and_opens_the_way_on_a_rate_in_range()
    {
        // The lambda reads this variable at each call, so assigning it later changes the rate the
        // simulated strap reports from then on.
        int rate = 120;
        rig.Ble.Polar.HeartRate = _ => rate;
        rig.RegisterStrap("5B3302");
        rig.Session(1200, ("SQUAT", 3, "right")).Start();
        ToStrapCheck();
        Assert.True(rig.Rt.StepUntil(() => Strap() != null, 10));
        Assert.True(rig.Ble.Logged("Searching for [5b3302]"));
        var check = rig.View("CheckPanel").GetComponent<CheckView>()!;
        Assert.True(rig.Rt.StepUntil(() => check.ForwardButton!.interactable, 8));
        Assert.Contains("CheckPanel.check.heartRateNotNull", rig.Controller.Received);
        Assert.True(check.LetsWorkoutPanel!.activeSelf);

        // The way on is not opened for good: a rate of 150 closes the button again after 120 had
        // opened it.
        rate = 150;
        Assert.True(rig.Rt.StepUntil(() => !check.ForwardButton!.interactable, 4));
        Assert.Contains("CheckPanel.check.heartRateHigh", rig.Controller.Received);
        Assert.False(check.LetsWorkoutPanel.activeSelf);
    }

    /// <summary>
    /// The condition that is never true simply lets 14 s pass. At least two scans within that time
    /// show that the search starts over after finding no match.
    /// </summary>
    [Fact]
    public void A_strap_whose_name_does_not_carry_the_registered_identifier_is_not_connected_and_the_search_goes_on()
    {
        rig.RegisterStrap("77AA01");
        rig.Session(1200, ("SQUAT", 3, "right")).Start();
        ToStrapCheck();
        rig.Rt.StepUntil(() => false, 14);
        Assert.Null(Strap());
        Assert.True(BleHost.Plugin!.Calls.Count(c => c.StartsWith("scan", StringComparison.OrdinalIgnoreCase)) >= 2);
    }

    [Fact]
    public void A_lost_strap_pauses_the_exercise_and_is_found_again_when_it_comes_back_in_range()
    {
        rig.Ble.Polar.HeartRate = _ => 110;
        rig.RegisterStrap("5B3302");
        Exercise(stream: true);
        rig.Ble.Devices.ConnectDevice(rig.Ble.Polar.Address);
        Assert.True(rig.Rt.StepUntil(() => Strap() != null, 5));
        // A recognisable elapsed time, which has to turn up as TimeWhenPaused and again in the
        // resume call. Clearing the calls lets the later comparisons cover the complete list.
        rig.Controller.Session!.CurrentExercise.TotalTime = 12.5f;
        rig.Exercise.Calls.Clear();

        rig.Ble.Polar.DropOut();
        Assert.True(rig.Rt.StepUntil(() => rig.Shown("LostHeartView"), 3));
        Assert.Equal(new[] { "PauseExercise" }, rig.Exercise.Calls);
        Assert.Equal(12.5f, rig.Controller.TimeWhenPaused);
        var lost = rig.View("LostHeartView").GetComponent<LostHeartView>()!;
        Assert.False(lost.ForwardButton!.interactable);
        // While the strap is out of range, 3 s pass without a connection and the way on stays
        // shut.
        rig.Rt.StepUntil(() => false, 3);
        Assert.Null(Strap());
        Assert.False(lost.ForwardButton.interactable);

        rig.Ble.Polar.ComeBack();
        Assert.True(rig.Rt.StepUntil(() => Strap() != null, 10));
        Assert.True(rig.Rt.StepUntil(() => lost.ForwardButton.interactable, 10));

        lost.OnButtonForwardClicked();
        Assert.Equal(new[] { "PauseExercise", "UnpauseExercise 12.5" }, rig.Exercise.Calls);
        Assert.False(rig.Shown("LostHeartView"));
    }
}
