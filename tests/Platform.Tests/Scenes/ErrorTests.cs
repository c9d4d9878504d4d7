/*
 * Checks that an exception in a component, routine, posted action or log handler is contained and
 * that the remaining work goes on. The constructor creates a runtime and subscribes Record, which
 * collects log messages into a list; the tests then cause failures, step frames and inspect both
 * that list and the healthy components. Each test removes Record again in its finally block, so a
 * failed assertion does not leave the handler subscribed.
 */
using System.Collections;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class ErrorTests
{
    private readonly Runtime rt;
    private readonly List<(string message, string stack, LogType type)> logs = new();

    public ErrorTests()
    {
        rt = Runtime.CreateHeadless();
        Debug.logMessageReceivedThreaded += Record;
    }

    /// <summary>
    /// Adds under a lock, because a List cannot take additions from several threads at once.
    /// </summary>
    private void Record(string m, string s, LogType t) { lock (logs) logs.Add((m, s, t)); }

    /// <summary>
    /// Throws from the callback named in Where. The tests set Where after AddComponent, which is
    /// early enough for Update and LateUpdate because those only run when a frame is stepped.
    /// </summary>
    private sealed class Faulty : Component
    {
        public string Where = "";
        protected internal override void Awake() { if (Where == "Awake") throw new InvalidOperationException("in Awake"); }
        protected internal override void Update() { if (Where == "Update") throw new InvalidOperationException("in Update"); }
        protected internal override void LateUpdate() { if (Where == "LateUpdate") throw new InvalidOperationException("in LateUpdate"); }
    }

    private sealed class Counter : Component
    {
        public int Updates, LateUpdates;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => LateUpdates++;
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void An_exception_in_one_component_is_logged_and_the_others_go_on(string where)
    {
        try
        {
            var go = new GameObject("a");
            go.AddComponent<Faulty>().Where = where;
            // Sits on the same object as the faulty component and is added after it, so it shows
            // that the rest of that object still runs; the counter on "b" shows the same for other
            // objects.
            var before = go.AddComponent<Counter>();
            var other = new GameObject("b").AddComponent<Counter>();
            rt.Steps(3);
            Assert.Equal(3, before.Updates);
            Assert.Equal(3, other.LateUpdates);
            var ex = logs.Where(l => l.type == LogType.Exception).ToList();
            // One exception per frame: a component that throws is not switched off, but called
            // again in the next frame.
            Assert.Equal(3, ex.Count);
            Assert.Contains("in " + where, ex[0].message);
            Assert.Contains(nameof(Faulty), ex[0].stack);
        }
        finally { Debug.logMessageReceivedThreaded -= Record; }
    }

    [Fact]
    public void An_exception_in_a_routine_ends_only_that_routine()
    {
        try
        {
            var host = new GameObject("h").AddComponent<Host>();
            int healthy = 0;
            // Yields once before throwing, so the failure happens while a frame resumes the
            // routine and not inside StartRoutine.
            IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
            IEnumerator Good() { while (true) { healthy++; yield return null; } }
            var bad = host.StartRoutine(Bad());
            host.StartRoutine(Good());
            rt.Steps(4);
            Assert.True(bad.IsDone);
            // StartRoutine runs the routine up to its first yield, which counts 1, and the four
            // frames add 4.
            Assert.Equal(5, healthy);
            Assert.Single(logs, l => l.type == LogType.Exception && l.message.Contains("routine broke"));
        }
        finally { Debug.logMessageReceivedThreaded -= Record; }
    }

    [Fact]
    public void A_failing_message_handler_and_a_failing_await_continuation_are_logged_and_the_frame_goes_on()
    {
        try
        {
            var counter = new GameObject("c").AddComponent<Counter>();
            // The two posts take different ways in, the dispatcher itself and its
            // SynchronizationContext, which await continuations use. Each failure must give a log
            // entry of its own, and neither may escape from Steps.
            rt.Dispatcher.Post(() => throw new InvalidOperationException("posted work broke"));
            rt.Dispatcher.SynchronizationContext.Post(_ => throw new InvalidOperationException("continuation broke"), null);
            rt.Steps(2);
            Assert.Equal(2, counter.Updates);
            Assert.Equal(2, logs.Count(l => l.type == LogType.Exception));
        }
        finally { Debug.logMessageReceivedThreaded -= Record; }
    }

    [Fact]
    public void Each_log_kind_reaches_the_stream_with_its_type_and_errors_carry_a_stack_trace()
    {
        try
        {
            Debug.Log("plain");
            Debug.LogWarning("careful");
            Debug.LogError("wrong");
            Debug.Assert(false, "not so");
            Debug.LogException(new FormatException("bad format"));
            // The list is in call order, so the indexes below pick out single calls: 0 is Log, 2
            // is LogError and 4 is LogException.
            Assert.Equal(new[] { LogType.Log, LogType.Warning, LogType.Error, LogType.Assert, LogType.Exception }, logs.Select(l => l.type));
            Assert.Equal("", logs[0].stack);
            Assert.Contains(nameof(Each_log_kind_reaches_the_stream_with_its_type_and_errors_carry_a_stack_trace), logs[2].stack);
            // The message starts with the short type name, without its namespace.
            Assert.Equal("FormatException: bad format", logs[4].message);
        }
        finally { Debug.logMessageReceivedThreaded -= Record; }
    }

    [Fact]
    public void A_failing_log_handler_does_not_stop_the_other_handlers()
    {
        // The exception must not leave Debug.Log either, as it would then fail the test at the
        // call itself.
        void Bad(string m, string s, LogType t) => throw new InvalidOperationException("handler");
        Debug.logMessageReceivedThreaded += Bad;
        try
        {
            Debug.Log("still delivered");
            Assert.Contains(logs, l => l.message == "still delivered");
        }
        finally
        {
            Debug.logMessageReceivedThreaded -= Bad;
            Debug.logMessageReceivedThreaded -= Record;
        }
    }
}
