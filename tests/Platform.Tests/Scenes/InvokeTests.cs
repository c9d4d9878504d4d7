/*
 * Checks calls that are scheduled by method name: Invoke, InvokeRepeating, CancelInvoke and
 * IsInvoking. The constructor sets up a runtime with one Host and steps one short frame; the tests
 * then schedule Host methods and step frames of 0.01 s, so a number of steps stands for a known
 * span of scaled time. Host counts its calls and notes when they came.
 */
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class InvokeTests
{
    private readonly Runtime rt;
    private readonly Host host;

    public InvokeTests()
    {
        rt = Runtime.CreateHeadless();
        host = new GameObject("host").AddComponent<Host>();
        rt.Step(0.01f);
    }

    [Fact]
    public void Invoke_calls_the_named_method_once_after_the_delay_in_scaled_time()
    {
        float t0 = Time.time;
        host.Invoke(nameof(Host.Tick), 0.5f);
        Assert.True(host.IsInvoking(nameof(Host.Tick)));
        // 49 frames make 0.49 s, just short of the delay. The next three reach 0.52 s, which
        // leaves room for float rounding in the summed frame times.
        rt.Steps(49, 0.01f);
        Assert.Equal(0, host.Calls);
        rt.Steps(3, 0.01f);
        Assert.Equal(1, host.Calls);
        Assert.InRange(host.Times[0] - t0, 0.5f, 0.52f);
        rt.Steps(100, 0.01f);
        Assert.Equal(1, host.Calls);
        Assert.False(host.IsInvoking());
    }

    [Fact]
    public void InvokeRepeating_calls_after_the_delay_then_every_period_until_cancelled()
    {
        host.InvokeRepeating(nameof(Host.Tick), 0.1f, 0.25f);
        rt.Steps(100, 0.01f); // 1 s: calls at 0.1, 0.35, 0.6, 0.85
        Assert.Equal(4, host.Calls);
        Assert.InRange(host.Times[1] - host.Times[0], 0.24f, 0.26f);
        host.CancelInvoke(nameof(Host.Tick));
        rt.Steps(100, 0.01f);
        Assert.Equal(4, host.Calls);
    }

    [Fact]
    public void Invokes_pause_with_time_scale_zero_and_end_with_their_component()
    {
        host.InvokeRepeating(nameof(Host.Tick), 0.1f, 0.1f);
        Time.timeScale = 0;
        rt.Steps(50, 0.01f);
        Assert.Equal(0, host.Calls);
        Time.timeScale = 1;
        // The frames at scale zero counted for nothing, so these 0.15 s contain the call due at
        // 0.1 s but not the one due at 0.2 s.
        rt.Steps(15, 0.01f);
        Assert.Equal(1, host.Calls);
        EngineObject.Destroy(host.gameObject);
        rt.Steps(50, 0.01f);
        Assert.Equal(1, host.Calls);
    }

    [Fact]
    public void A_failing_invoke_is_logged_as_an_exception_and_a_repeating_one_keeps_its_period()
    {
        var types = new List<LogType>();
        void Log(string m, string s, LogType t) => types.Add(t);
        Debug.logMessageReceivedThreaded += Log;
        try
        {
            host.InvokeRepeating(nameof(Host.Boom), 0, 0.1f);
            host.Invoke(nameof(Host.Tick), 0.05f);
            rt.Steps(25, 0.01f);
            Assert.Equal(1, host.Calls);
            // In 0.25 s the failing method is due at 0, 0.1 and 0.2 s, so three exceptions mean
            // that a failure does not cancel the repeat.
            Assert.Equal(3, types.Count(t => t == LogType.Exception));
        }
        finally { Debug.logMessageReceivedThreaded -= Log; }
    }

    private abstract class TimerBase : Component
    {
        public int Fired;
        private void Fire() => Fired++;
    }

    /// <summary>
    /// Reflection on a derived type does not return the private methods of its base class, so
    /// finding Fire means searching the base types too.
    /// </summary>
    private sealed class Timer : TimerBase { }

    [Fact]
    public void Invoke_finds_a_private_method_of_a_base_class()
    {
        var timer = new GameObject("timer").AddComponent<Timer>();
        timer.Invoke("Fire", 0.05f);
        timer.InvokeRepeating("Fire", 0.2f, 0.1f);
        rt.Steps(25, 0.01f); // up to 0.26 s: the single call at 0.06 s and the first repeat at 0.21 s
        Assert.Equal(2, timer.Fired);
        rt.Steps(10, 0.01f);
        Assert.Equal(3, timer.Fired);
    }

    [Fact]
    public void Invoking_a_missing_method_is_an_error_not_a_crash()
    {
        var errors = new List<string>();
        void Log(string m, string s, LogType t) { if (t == LogType.Error) errors.Add(m); }
        Debug.logMessageReceivedThreaded += Log;
        try
        {
            host.Invoke("NoSuchMethod", 0);
            rt.Steps(2);
            // One error over two frames: the failed call is reported once and not tried again.
            Assert.Single(errors);
            Assert.Contains("NoSuchMethod", errors[0]);
        }
        finally { Debug.logMessageReceivedThreaded -= Log; }
    }
}
