/*
 * Makes handlers, wait conditions and components misbehave, then checks that the frame loop and
 * their neighbours carry on. Each test gets a new headless runtime and an emptied Probe journal
 * from the constructor. Tests that expect exceptions subscribe Record to the static Debug event,
 * count the Exception entries in logs, and unsubscribe in a finally block.
 */
using System.Collections;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>Faults outside the components' own callbacks must not stop the frame loop either.</summary>
public class RobustnessTests
{
    private readonly Runtime rt;
    private readonly List<(string message, LogType type)> logs = new();

    public RobustnessTests()
    {
        rt = Runtime.CreateHeadless();
        Probe.Reset(recordUpdates: false);
    }

    /// <summary>
    /// The lock keeps the list whole if messages arrive from several threads.
    /// </summary>
    private void Record(string m, string s, LogType t) { lock (logs) logs.Add((m, t)); }

    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_throwing_draw_or_layout_handler_is_logged_and_the_other_handlers_and_frames_go_on()
    {
        Debug.logMessageReceivedThreaded += Record;
        try
        {
            var counter = new GameObject("c").AddComponent<Counter>();
            int draws = 0;
            rt.Layout += () => throw new InvalidOperationException("layout broke");
            // Added before the counting handler, so draws can rise only if each Draw handler is
            // guarded on its own and not the event as a whole.
            rt.Draw += () => throw new InvalidOperationException("draw broke");
            rt.Draw += () => draws++;
            rt.Steps(3);
            Assert.Equal(3, draws);
            Assert.Equal(3, counter.Updates);
            // Two handlers throw in each of three frames, which gives 6 logged exceptions.
            Assert.Equal(6, logs.Count(l => l.type == LogType.Exception));
        }
        finally { Debug.logMessageReceivedThreaded -= Record; }
    }

    [Fact]
    public void A_throwing_wait_condition_ends_its_routine_only()
    {
        Debug.logMessageReceivedThreaded += Record;
        try
        {
            var host = new GameObject("h").AddComponent<Host>();
            int other = 0;
            // The exception comes from the condition, outside the iterator's own body, so it is
            // the code evaluating the wait that has to catch it.
            IEnumerator Bad() { yield return new WaitUntil(() => throw new InvalidOperationException("condition broke")); }
            IEnumerator Good() { while (true) { other++; yield return null; } }
            var bad = host.StartRoutine(Bad());
            host.StartRoutine(Good());
            rt.Steps(3);
            Assert.True(bad.IsDone);
            // One tick inside StartRoutine and one in each of three frames.
            Assert.Equal(4, other);
            Assert.Single(logs, l => l.type == LogType.Exception);
        }
        finally { Debug.logMessageReceivedThreaded -= Record; }
    }

    [Fact]
    public void A_throwing_scene_changed_handler_does_not_stop_the_load()
    {
        Debug.logMessageReceivedThreaded += Record;
        try
        {
            rt.Scenes.Register("A", _ => new GameObject("inA"));
            int later = 0;
            // Subscribed first, so later reaches 1 only if the load goes on to the next handler
            // after the exception.
            rt.Scenes.activeSceneChanged += (_, _) => throw new InvalidOperationException("handler broke");
            rt.Scenes.activeSceneChanged += (_, _) => later++;
            rt.Scenes.LoadScene("A");
            rt.Steps(2);
            Assert.Equal("A", rt.Scenes.ActiveScene.name);
            Assert.Equal(1, later);
            Assert.Single(logs, l => l.type == LogType.Exception);
        }
        finally { Debug.logMessageReceivedThreaded -= Record; }
    }

    private sealed class HidesItself : Component
    {
        protected internal override void Awake() => gameObject.SetActive(false);
    }

    [Fact]
    public void An_object_that_deactivates_itself_in_awake_wakes_its_other_components_only_when_active_again()
    {
        GameObject go;
        // Awake is held back until the using block ends. Without this, AddComponent would wake
        // HidesItself before the Probe was even added, and the case under test would not arise.
        using (rt.Construct()) // as a scene builder or an instance: built whole, then awakened in order
        {
            go = new GameObject("a");
            go.AddComponent<HidesItself>();
            go.AddComponent<Probe>();
        }
        // HidesItself was added first and wakes first, so the object is already inactive when the
        // Probe's turn comes and its Awake is put off.
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        // No frame is stepped after the activation, so Start is not in the journal yet.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void A_template_prototype_runs_no_routines()
    {
        rt.Templates.Register("T", () => { var t = new GameObject("T"); t.AddComponent<Host>(); return t; });
        var proto = rt.Templates.Get("T")!;
        bool ran = false;
        IEnumerator R() { ran = true; yield break; }
        // On an ordinary active object this call would run R up to its first yield at once and set
        // ran. On the prototype not even that first part runs.
        proto.GetComponent<Host>()!.StartRoutine(R());
        Assert.False(ran);
    }

    [Fact]
    public void A_stepping_clock_frame_is_never_clipped()
    {
        // A single frame of two seconds, far longer than a usual one, must count in full. It is
        // the runtime's first frame, so the totals equal the delta.
        rt.Step(2f);
        Assert.Equal(2f, Time.deltaTime);
        Assert.Equal(2f, Time.unscaledTime);
        Assert.Equal(2f, Time.realtimeSinceStartup);
    }
}
