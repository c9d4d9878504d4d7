/*
 * Pins down when routines start, resume and end, by stepping a headless runtime with known frame
 * lengths. Tests start local iterators on the shared host component, step the clock, then compare
 * counters, frame numbers or times. StartRoutine runs the iterator to its first yield before it
 * returns, so a counter that ticks before each yield is one ahead of the frames stepped. The
 * constructor has already run one frame, so clocks and frame counts do not start at zero and tests
 * measure from a value they read first.
 */
using System.Collections;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class RoutineTests
{
    private readonly Runtime rt;
    private readonly Host host;

    public RoutineTests()
    {
        rt = Runtime.CreateHeadless();
        host = new GameObject("host").AddComponent<Host>();
        // Gets the host through its first frame before a test begins. The fixed-step test also
        // counts on the time this frame adds.
        rt.Step();
    }

    /// <summary>
    /// Logs the frame in which it starts and the frame in which it resumes after each given yield
    /// value, so the log shows how long each wait took in frames.
    /// </summary>
    private static IEnumerator Record(List<string> log, params object?[] yields)
    {
        log.Add("start@" + Time.frameCount);
        foreach (var y in yields)
        {
            yield return y;
            log.Add("after@" + Time.frameCount);
        }
    }

    [Fact]
    public void Routine_runs_at_once_to_its_first_yield_and_resumes_once_per_frame_on_null()
    {
        var log = new List<string>();
        int f = Time.frameCount;
        host.StartRoutine(Record(log, null, null));
        Assert.Equal(new[] { "start@" + f }, log);
        rt.Step();
        rt.Step();
        // One step more than there are yields, to show that the finished routine adds nothing
        // further.
        rt.Step();
        Assert.Equal(new[] { "start@" + f, "after@" + (f + 1), "after@" + (f + 2) }, log);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]   // scaled wait, normal time: 1 s of real time
    [InlineData(1f, 0.5f, 2f)] // half speed: twice as long
    public void WaitForSeconds_follows_scaled_time(float seconds, float scale, float expectedReal)
    {
        Time.timeScale = scale;
        double started = rt.RealNow, resumed = -1;
        IEnumerator R() { yield return new WaitForSeconds(seconds); resumed = rt.RealNow; }
        host.StartRoutine(R());
        // Frames of 0.01 s, with a limit of 10 so that a wait that never ends cannot hang the
        // test. The negative start value of resumed marks "not yet".
        rt.StepUntil(() => resumed >= 0, 10, 0.01f);
        // The wait can end only on a frame boundary, so it may overshoot by up to one 0.01 s
        // frame. The rest of the margin is for rounding.
        Assert.InRange(resumed - started, expectedReal - 0.001, expectedReal + 0.015);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_that_is_not_a_number_is_refused_and_scaled_waits_still_end(float bad)
    {
        bool done = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); done = true; }
        // A valid value other than the default is set first, so the test can tell "kept the old
        // value" from "went back to 1".
        Time.timeScale = 0.5f;
        Time.timeScale = bad;
        Assert.Equal(0.5f, Time.timeScale);
        host.StartRoutine(Scaled());
        // Half a second at half speed takes one real second, or 60 frames of 1/60 s. The extra
        // frame covers rounding.
        rt.Steps(61, 1f / 60f);
        Assert.True(done);
        Assert.True(float.IsFinite(Time.time));
    }

    [Fact]
    public void Time_scale_zero_pauses_scaled_waits_while_realtime_waits_go_on()
    {
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); realDone = true; }
        Time.timeScale = 0;
        float t0 = Time.time, u0 = Time.unscaledTime;
        host.StartRoutine(Scaled());
        host.StartRoutine(Real());
        // One real second passes, twice what the realtime wait needs, while scaled time stands
        // still.
        rt.Steps(60, 1f / 60f);
        Assert.True(realDone);
        Assert.False(scaledDone);
        Assert.Equal(t0, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.InRange(Time.unscaledTime - u0, 0.99f, 1.01f);
        Time.timeScale = 1;
        // 31 frames come to about 0.517 s, just over the 0.5 s that the scaled wait still has to
        // run in full.
        rt.Steps(31, 1f / 60f);
        Assert.True(scaledDone);
    }

    /// <summary>
    /// The same wait object is yielded three times, so it has to measure from each yield and not
    /// from its creation. If it kept its first end time, the second and third waits would end
    /// almost at once. The 100 frames make one second, enough for three waits of at most 0.27 s.
    /// </summary>
    [Fact]
    public void A_reused_realtime_wait_waits_again_each_time_it_is_yielded()
    {
        var wait = new WaitForSecondsRealtime(0.25f);
        var times = new List<double>();
        IEnumerator R()
        {
            for (int i = 0; i < 3; i++) { yield return wait; times.Add(rt.RealNow); }
        }
        double t0 = rt.RealNow;
        host.StartRoutine(R());
        rt.Steps(100, 0.01f);
        Assert.Equal(3, times.Count);
        Assert.InRange(times[0] - t0, 0.25, 0.27);
        Assert.InRange(times[1] - times[0], 0.25, 0.27);
        Assert.InRange(times[2] - times[1], 0.25, 0.27);
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_resume_on_the_first_frame_their_condition_allows()
    {
        bool gate = false;
        var log = new List<string>();
        host.StartRoutine(Record(log, new WaitUntil(() => gate)));
        host.StartRoutine(Record(log, new WaitWhile(() => !gate)));
        rt.Steps(5);
        // Only the two "start" entries are there: five frames with the gate closed resumed neither
        // routine.
        Assert.Equal(2, log.Count);
        gate = true;
        int f = Time.frameCount + 1;
        rt.Step();
        Assert.Equal(new[] { "after@" + f, "after@" + f }, log.Skip(2));
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_and_draw_in_the_same_frame()
    {
        var order = new List<string>();
        rt.Draw += () => order.Add("draw@" + Time.frameCount);
        IEnumerator R() { yield return new WaitForEndOfFrame(); order.Add("eof@" + Time.frameCount); }
        // A warm-up frame whose draw entry is then cleared, leaving only the frame under test in
        // the list.
        rt.Step();
        order.Clear();
        host.StartRoutine(R());
        rt.Step();
        Assert.Equal(new[] { "draw@" + Time.frameCount, "eof@" + Time.frameCount }, order);
    }

    [Fact]
    public void Fixed_step_wait_resumes_in_the_next_fixed_step_with_fixed_delta()
    {
        float seenDelta = -1;
        bool inFixed = false;
        // Both values are read inside the routine, because they describe the moment of resumption
        // and may differ once the frame is over.
        IEnumerator R() { yield return new WaitForFixedUpdate(); seenDelta = Time.deltaTime; inFixed = Time.inFixedStep; }
        Time.fixedDeltaTime = 0.05f;
        host.StartRoutine(R());
        rt.Step(0.02f);
        Assert.Equal(-1, seenDelta); // 37 ms of frames so far: no fixed step of 50 ms yet
        // Brings the total to about 57 ms, past the 50 ms mark, so one fixed step runs and resumes
        // the routine. Time.deltaTime then reads 0.05, not the frame's 0.02.
        rt.Step(0.02f);
        Assert.Equal(0.05f, seenDelta);
        Assert.True(inFixed);
    }

    [Fact]
    public void Nested_routine_runs_to_its_end_first_and_its_last_value_can_be_read()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner1");
            yield return null;
            log.Add("inner2");
            yield return 42;
        }
        IEnumerator Outer()
        {
            var inner = Inner();
            // Yielding a bare iterator runs it as part of this routine. Outer keeps its own
            // reference so that it can read Current, still 42, after Inner has ended.
            yield return inner;
            log.Add("outer got " + inner.Current);
            yield return "done";
        }
        var r = host.StartRoutine(Outer());
        rt.Steps(4);
        Assert.Equal(new[] { "inner1", "inner2", "outer got 42" }, log);
        Assert.True(r.IsDone);
        // LastValue is what the outer routine yielded last, not the nested 42.
        Assert.Equal("done", r.LastValue);
    }

    [Fact]
    public void Yielding_a_started_routine_waits_for_it_to_finish()
    {
        var log = new List<string>();
        IEnumerator Child() { yield return new WaitForSeconds(0.1f); log.Add("child"); }
        // Unlike a bare iterator, the child here is a routine of its own, started on the host, and
        // the parent waits on the returned handle. The 20 frames of 0.01 s cover its 0.1 s wait.
        IEnumerator Parent() { yield return host.StartRoutine(Child()); log.Add("parent"); }
        host.StartRoutine(Parent());
        rt.Steps(20, 0.01f);
        Assert.Equal(new[] { "child", "parent" }, log);
    }

    [Fact]
    public void Stop_one_routine_leaves_the_others_and_stop_all_ends_every_routine_of_the_component()
    {
        int a = 0, b = 0, c = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        var ra = host.StartRoutine(Count(() => a++));
        host.StartRoutine(Count(() => b++));
        var other = new GameObject("other").AddComponent<Host>();
        other.StartRoutine(Count(() => c++));
        rt.Steps(2);
        host.StopRoutine(ra);
        rt.Steps(2);
        // Each counter ticks once at its start and once per frame until stopped: a gets 1 + 2 = 3,
        // b gets 1 + 4 = 5. The later check on c gives 1 + 6 = 7, as StopAllRoutines on host does
        // not touch another component's routines.
        Assert.Equal(3, a);
        Assert.Equal(5, b);
        host.StopAllRoutines();
        rt.Steps(2);
        Assert.Equal(5, b);
        Assert.Equal(7, c);
        Assert.True(ra.IsDone);
    }

    [Fact]
    public void A_routine_that_stops_itself_does_not_run_on()
    {
        int after = 0;
        Routine? self = null;
        IEnumerator Inner() { yield return null; after++; }
        IEnumerator R()
        {
            // Needed so that StartRoutine can return and assign self. Without this yield,
            // StopRoutine would be called while self is still null.
            yield return null;
            host.StopRoutine(self);
            // The iterator still runs on to this yield after being stopped, but neither the nested
            // routine nor the rest of R may proceed from here.
            yield return Inner();
            after++;
        }
        self = host.StartRoutine(R());
        rt.Steps(5);
        Assert.Equal(0, after);
        Assert.True(self.IsDone);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_ends_when_its_host_object_is_deactivated_or_destroyed(bool destroy)
    {
        int ticks = 0;
        IEnumerator R() { while (true) { ticks++; yield return null; } }
        var r = host.StartRoutine(R());
        rt.Steps(2);
        if (destroy) EngineObject.Destroy(host.gameObject);
        else host.gameObject.SetActive(false);
        // Lets a requested destruction take effect before the count is read, so a tick during this
        // frame would not fail the test.
        rt.Step();
        int at = ticks;
        // Shows that the routine has ended for good and is not merely paused: reactivating the
        // object does not resume it.
        if (!destroy) host.gameObject.SetActive(true);
        rt.Steps(3);
        Assert.Equal(at, ticks);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_routine_ends_when_an_ancestor_is_deactivated_but_not_when_its_component_is_disabled()
    {
        var parent = new GameObject("parent");
        host.transform.SetParent(parent.transform);
        int ticks = 0;
        IEnumerator R() { while (true) { ticks++; yield return null; } }
        var r = host.StartRoutine(R());
        host.enabled = false;
        rt.Steps(2);
        // One tick at the start and two in the frames since, all with the component disabled or
        // about to be. Only the inactive parent below ends the routine.
        Assert.Equal(3, ticks);
        parent.SetActive(false);
        rt.Steps(2);
        Assert.Equal(3, ticks);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused_with_a_warning()
    {
        var logs = new List<(string, LogType)>();
        void Log(string m, string s, LogType t) => logs.Add((m, t));
        Debug.logMessageReceivedThreaded += Log;
        try
        {
            host.gameObject.SetActive(false);
            bool ran = false;
            IEnumerator R() { ran = true; yield break; }
            var r = host.StartRoutine(R());
            Assert.False(ran);
            // A refused start still returns a Routine, already done, so the caller gets an object
            // it can query.
            Assert.True(r.IsDone);
            Assert.Contains(logs, l => l.Item2 == LogType.Warning && l.Item1.Contains("inactive"));
        }
        finally { Debug.logMessageReceivedThreaded -= Log; }
    }
}
