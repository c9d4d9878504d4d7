/*
 * Tests the watchdog that, during a running exercise, drops an Xsens sensor and opens a panel once
 * its stream has stood still for about 3 seconds. A nested rig builds the Bluetooth fixture, a
 * session with a running exercise and a hidden panel. Each test starts the watchdog, usually
 * stalls the simulated sensor, and steps frames by hand until the panel opens or a limit passes.
 * The order matters: the sensor must already be connected when the watchdog starts, because one
 * that finds no sensor then does not watch later either.
 */
using Platform.Scenes;
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Frame;
using MiravonHome.Sensors;
using MiravonHome.Tests.Sensors.Ble;

namespace MiravonHome.Tests.Sensors.Widgets;

/// <summary>A session runner whose current activity the test sets.</summary>
public class SteppedActivityMgr : ActivityMgr
{
    /// <summary>
    /// List and index are set together so that they agree: one activity gives index 0, null gives
    /// an empty list and -1.
    /// </summary>
    public void SetCurrent(Activity? activity)
    {
        activities = activity == null ? new List<Activity>() : new List<Activity> { activity };
        currActIndex = activity == null ? -1 : 0;
    }
}

/// <summary>Counts the openings of the panel it sits on.</summary>
public class OpeningCounter : Component
{
    /// <summary>
    /// Grows at each enabling, so it tells a panel opened twice from one that simply stayed open.
    /// </summary>
    public int openings;
    protected internal override void OnEnable() => openings++;
}

public class CheckSensorStreamTests
{
    private sealed class Rig : IDisposable
    {
        public BleFixture F { get; } = new();
        /// <summary>
        /// Begins in the state that counts as a running exercise. Tests pause the exercise by
        /// changing mState on this same object.
        /// </summary>
        public RealTimeLogic Logic { get; } = new RepetitionRTLogic(null) { mState = RealTimeLogic.State.STARTED };
        public SteppedActivityMgr Session { get; }
        public GameObject Panel { get; }
        public OpeningCounter Openings { get; }
        public CheckSensorStream Watchdog { get; private set; } = null!;
        public XSensDevice? Dot { get; private set; }

        public Rig(bool connectDot = true)
        {
            // Both hold static state that an earlier test may have left, so they are cleared
            // before a new root is built.
            Base.Reset();
            I18nMgr.Reset();
            var root = new GameObject("Base").AddComponent<RoutineRoot>();
            Session = new GameObject("ActivityMgr").AddComponent<SteppedActivityMgr>();
            root.activityMgr = Session;
            Session.SetCurrent(new RepetitionExercise("EX", "easy", null, default, default, default, Logic));
            F.StartListener();
            if (connectDot)
            {
                Dot = F.Connect<XSensDevice>(F.Dot);
                Dot.StartStream();
                // A timestamp other than 0 proves that a sample has arrived, so a later stall
                // freezes a stream that was really running.
                Assert.True(F.Rt.StepUntil(() => Dot.Timestamp != 0, 2), "the sensor does not stream");
            }
            Panel = new GameObject("SensorProblemsPanel");
            // Hidden before the counter is added, so OnEnable does not run here and the count
            // stays 0 until the watchdog opens the panel.
            Panel.SetActive(false);
            Openings = Panel.AddComponent<OpeningCounter>();
        }

        public CheckSensorStream StartWatchdog()
        {
            Watchdog = new GameObject("CheckSensorStream").AddComponent<CheckSensorStream>();
            // Assigned before the first frame. The step that follows lets the watchdog do its
            // start work, so callers can read Watching and WatchedDevice at once.
            Watchdog.LostSensorPanel = Panel;
            F.Rt.Step();
            return Watchdog;
        }

        /// <summary>Seconds of frames until the panel opens, at most <paramref name="limit"/>.</summary>
        public float SecondsUntilPanel(float limit)
        {
            float t = 0;
            // Reaching the limit does not fail: the time is returned as usual, so a caller must
            // check the range or the panel itself.
            while (!Panel.activeSelf && t < limit)
            {
                F.Rt.Step(1f / 60f);
                t += 1f / 60f;
            }
            return t;
        }

        public void Dispose()
        {
            // The time scale is global and one test sets it to 0, so it is put back for the tests
            // that follow.
            Time.timeScale = 1;
            F.Dispose();
            Base.Reset();
        }
    }

    [Fact]
    public void A_live_stream_keeps_the_timer_at_zero_and_the_sensor_connected()
    {
        using var r = new Rig();
        var w = r.StartWatchdog();
        Assert.True(w.Watching);
        Assert.Same(r.Dot, w.WatchedDevice);
        // 300 frames of 1/60 s are 5 s, longer than the 3 s limit, so a timer that ignored fresh
        // samples would be caught.
        for (int i = 0; i < 300; i++)
        {
            r.F.Rt.Step(1f / 60f);
            Assert.True(w.Timer < 0.1f, "timer " + w.Timer);
        }
        Assert.False(r.Panel.activeSelf);
        Assert.Contains(r.Dot, r.F.Devices.ConnectedDevices);
    }

    [Fact]
    public void A_stream_frozen_for_3_seconds_in_a_running_exercise_disconnects_the_sensor_and_shows_the_panel_once()
    {
        using var r = new Rig();
        var w = r.StartWatchdog();
        r.F.Dot.Stalled = true;
        float t = r.SecondsUntilPanel(10);
        // About 177 to 186 frames, which leaves room for frame rounding and for the age of the
        // last sample when the stall began.
        Assert.InRange(t, 2.95f, 3.1f);
        Assert.DoesNotContain(r.Dot, r.F.Devices.ConnectedDevices);
        Assert.False(r.F.Dot.Connected);
        Assert.Equal(0, w.Timer);
        // The sensor is still stalled here, yet with the device dropped the timer must stay at 0
        // and the panel must not open again.
        r.F.Rt.Steps(300);
        Assert.Equal(1, r.Openings.openings);
        Assert.Equal(0, w.Timer);
    }

    /// <summary>
    /// A null state stands for no current activity at all. The first three cases keep time running
    /// and take the exercise away; the last keeps the exercise and freezes time.
    /// </summary>
    public static TheoryData<RealTimeLogic.State?, float> Untimed => new()
    {
        { RealTimeLogic.State.STARTED_NO_VISUAL, 1 },
        { RealTimeLogic.State.STOPPED_ONLY_VISUAL, 1 },
        { null, 1 },
        { RealTimeLogic.State.STARTED, 0 },
    };

    [Theory]
    [MemberData(nameof(Untimed))]
    public void Outside_a_running_exercise_or_with_time_frozen_nothing_is_timed_and_the_count_resumes_from_the_kept_timer(
        RealTimeLogic.State? pausedState, float timeScale)
    {
        using var r = new Rig();
        var w = r.StartWatchdog();
        r.F.Dot.Stalled = true;
        // 90 frames of 1/60 s are 1.5 s, half the limit, so there is a part count to keep.
        r.F.Rt.Steps(90, 1f / 60f);
        float kept = w.Timer;
        Assert.InRange(kept, 1.3f, 1.6f);

        if (pausedState is { } s) r.Logic.mState = s;
        else r.Session.SetCurrent(null);
        Time.timeScale = timeScale;
        // 10 s of frames, far past the limit. The exact comparison after them shows that the timer
        // neither grew nor was reset.
        r.F.Rt.Steps(600, 1f / 60f);
        Assert.Equal(kept, w.Timer);
        Assert.False(r.Panel.activeSelf);
        Assert.Contains(r.Dot, r.F.Devices.ConnectedDevices);

        Time.timeScale = 1;
        r.Logic.mState = RealTimeLogic.State.STARTED;
        r.Session.SetCurrent(new RepetitionExercise("EX", "easy", null, default, default, default, r.Logic));
        float rest = r.SecondsUntilPanel(10);
        // With 1.5 s kept, the panel is due after another 1.5 s, and 1.45 to 1.6 s is accepted. A
        // count started afresh would need 3 s and fail.
        Assert.InRange(rest, 3 - kept - 0.05f, 3 - kept + 0.1f);
    }

    [Fact]
    public void With_no_Xsens_sensor_at_its_start_the_watchdog_never_watches()
    {
        using var r = new Rig(connectDot: false);
        var w = r.StartWatchdog();
        Assert.False(w.Watching);
        // Connected only after the watchdog's start, this sensor streams and then stalls just as
        // in the other tests, but it is not picked up.
        var dot = r.F.Connect<XSensDevice>(r.F.Dot);
        dot.StartStream();
        r.F.Rt.Steps(30);
        r.F.Dot.Stalled = true;
        r.F.Rt.Steps(400);
        Assert.False(r.Panel.activeSelf);
        Assert.Null(w.WatchedDevice);
    }

    [Fact]
    public void While_the_panel_is_open_nothing_is_timed_and_after_it_closes_the_sensor_connected_then_is_watched()
    {
        using var r = new Rig();
        var w = r.StartWatchdog();
        r.F.Dot.Stalled = true;
        r.SecondsUntilPanel(10);
        Assert.True(r.Panel.activeSelf);
        r.F.Rt.Steps(300);
        Assert.Equal(0, w.Timer);

        r.F.Dot.Stalled = false;
        // The reconnected device is the one that must be watched next. Closing the panel lets the
        // watchdog look for a sensor again, and two frames are enough for it.
        var back = r.F.Connect<XSensDevice>(r.F.Dot);
        back.StartStream();
        r.Panel.SetActive(false);
        r.F.Rt.Steps(2);
        Assert.Same(back, w.WatchedDevice);
        r.F.Dot.Stalled = true;
        Assert.InRange(r.SecondsUntilPanel(10), 2.9f, 3.1f);
        Assert.Equal(2, r.Openings.openings);
    }

    [Fact]
    public void In_the_exercise_scene_the_panel_it_shows_is_the_sensor_lost_panel()
    {
        using var r = new Rig();
        // Added while the panel is inactive, so it becomes enabled only when the watchdog opens
        // the panel. The logged line shows that a new scan begins with it.
        var lost = r.Panel.AddComponent<SensorLostPanel>();
        r.StartWatchdog();
        r.F.Dot.Stalled = true;
        r.SecondsUntilPanel(10);
        Assert.True(lost.isActiveAndEnabled);
        Assert.True(r.F.Logged("Scan and connect start"));
    }
}
