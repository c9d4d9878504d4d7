/*
 * Checks how work and messages cross from worker threads to the thread that steps the frames.
 * Dispatcher calls only queue; the queue is drained by Step, so tests send, join the worker, check
 * that nothing has happened yet, and then step. Other tests cover how a message finds its object
 * and method, and how an await resumes. Log handlers hang on a static event, so the tests that add
 * one remove it in a finally block to keep it from hearing later tests.
 */
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class ThreadTests
{
    private readonly Runtime rt;

    public ThreadTests() => rt = Runtime.CreateHeadless();

    /// <summary>
    /// Notes the thread of each call beside its text, so that order and thread can be checked
    /// separately.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Got = new();
        public readonly List<int> Threads = new();
        public void OnNotify(string message)
        {
            Got.Add(message);
            Threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    [Fact]
    public void Messages_from_worker_threads_arrive_in_order_on_the_main_thread_at_the_next_frame()
    {
        var receiver = new GameObject("BLEManager").AddComponent<Receiver>();
        // The test's own thread counts as the main thread, because it is the one that calls Step.
        int main = Environment.CurrentManagedThreadId;
        var worker = new Thread(() =>
        {
            for (int i = 0; i < 200; i++) rt.Dispatcher.SendMessage("BLEManager", "OnNotify", "m" + i);
        });
        worker.Start();
        worker.Join();
        // Join guarantees that all 200 messages are queued by now. An empty list therefore means
        // delivery waits for the frame, not that the worker was slow.
        Assert.Empty(receiver.Got);
        rt.Step();
        Assert.Equal(Enumerable.Range(0, 200).Select(i => "m" + i), receiver.Got);
        Assert.All(receiver.Threads, t => Assert.Equal(main, t));
    }

    private abstract class BridgeBase : Component
    {
        public readonly List<string> Results = new();
        /// <summary>
        /// Reflection on a derived type does not return the private methods of its base, so the
        /// lookup has to walk up the base types to find this handler.
        /// </summary>
        private void OnResult(string message) => Results.Add(message);
    }

    private sealed class SpeechBridge : BridgeBase { }

    [Fact]
    public void A_private_handler_of_a_base_class_receives_its_messages()
    {
        var bridge = new GameObject("SpeechBridge").AddComponent<SpeechBridge>();
        var warnings = new List<string>();
        void Log(string m, string s, LogType t) { if (t == LogType.Warning) warnings.Add(m); }
        Debug.logMessageReceivedThreaded += Log;
        try
        {
            var worker = new Thread(() => rt.Dispatcher.SendMessage("SpeechBridge", "OnResult", "avanti"));
            worker.Start();
            worker.Join();
            rt.Step();
        }
        finally { Debug.logMessageReceivedThreaded -= Log; }
        Assert.Equal(new[] { "avanti" }, bridge.Results);
        // A message that found no handler might only leave a warning, so silence is checked along
        // with delivery.
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_template_prototype_does_not_take_messages_meant_for_a_scene_object()
    {
        rt.Templates.Register("BLEManager", () => { var go = new GameObject("BLEManager"); go.AddComponent<Receiver>(); return go; });
        var proto = rt.Templates.Get("BLEManager")!.GetComponent<Receiver>()!;
        var warnings = new List<string>();
        void Log(string m, string s, LogType t) { if (t == LogType.Warning) warnings.Add(m); }
        Debug.logMessageReceivedThreaded += Log;
        try
        {
            // Only the prototype bears the name at this point. The message must be dropped with a
            // warning and not handed to the prototype.
            rt.Dispatcher.SendMessage("BLEManager", "OnNotify", "early");
            rt.Step();
            var live = rt.Templates.Instantiate("BLEManager");
            // Messages are addressed by object name, and the instance would otherwise be called
            // "BLEManager(Clone)".
            live.name = "BLEManager";
            rt.Dispatcher.SendMessage("BLEManager", "OnNotify", "late");
            rt.Step();
            Assert.Empty(proto.Got);
            Assert.Equal(new[] { "late" }, live.GetComponent<Receiver>()!.Got);
            // One warning in total belongs to "early"; a second would mean that "late" had missed
            // the live object.
            Assert.Single(warnings, w => w.Contains("no object named BLEManager"));
        }
        finally { Debug.logMessageReceivedThreaded -= Log; }
    }

    /// <summary>
    /// Each overload leaves a different prefix, so the log shows which one was chosen and with what
    /// value.
    /// </summary>
    private sealed class Overloads : Component
    {
        public readonly List<string> Got = new();
        public void OnResult(int code) => Got.Add("int " + code);
        public void OnResult(string text) => Got.Add("text " + text);
        public void OnResult() => Got.Add("none");
    }

    [Fact]
    public void A_message_goes_to_the_overload_that_takes_its_value()
    {
        var c = new GameObject("Bridge").AddComponent<Overloads>();
        rt.Dispatcher.SendMessage("Bridge", "OnResult", "ok");
        rt.Step();
        // A call on the object itself is delivered at once, so no Step follows, unlike the
        // dispatcher message above.
        c.gameObject.SendMessage("OnResult", 4);
        c.gameObject.SendMessage("OnResult");
        Assert.Equal(new[] { "text ok", "int 4", "none" }, c.Got);
    }

    [Fact]
    public void Work_posted_while_the_queue_drains_waits_for_the_following_frame()
    {
        var order = new List<string>();
        rt.Dispatcher.Post(() =>
        {
            order.Add("first@" + Time.frameCount);
            // Posted from inside the drain, this must wait for frame 2. If the drain also took new
            // items, work that keeps posting itself would hold up the frame forever.
            rt.Dispatcher.Post(() => order.Add("second@" + Time.frameCount));
        });
        rt.Step();
        rt.Step();
        Assert.Equal(new[] { "first@1", "second@2" }, order);
    }

    [Fact]
    public void A_message_for_a_missing_object_is_warned_about_and_the_rest_are_delivered()
    {
        var receiver = new GameObject("Target").AddComponent<Receiver>();
        var warnings = new List<string>();
        void Log(string m, string s, LogType t) { if (t == LogType.Warning) warnings.Add(m); }
        Debug.logMessageReceivedThreaded += Log;
        try
        {
            // The undeliverable message goes first, so that the arrival of "kept" proves the drain
            // carried on past it.
            rt.Dispatcher.SendMessage("Nobody", "OnNotify", "lost");
            rt.Dispatcher.SendMessage("Target", "OnNotify", "kept");
            rt.Step();
            Assert.Equal(new[] { "kept" }, receiver.Got);
            Assert.Contains(warnings, w => w.Contains("Nobody"));
        }
        finally { Debug.logMessageReceivedThreaded -= Log; }
    }

    private sealed class Awaiter : Component
    {
        public TaskCompletionSource<int> Source = new();
        public int? Value;
        /// <summary>
        /// Starts at -1, which tells "not resumed yet" apart from a real thread or frame number.
        /// </summary>
        public int ResumedOn = -1;
        public int ResumedAtFrame = -1;

        protected internal override async void Start()
        {
            // The await captures the synchronization context current when Start runs. That is what
            // brings the rest of the method back to the main thread instead of the worker that
            // sets the result.
            Value = await Source.Task;
            ResumedOn = Environment.CurrentManagedThreadId;
            ResumedAtFrame = Time.frameCount;
        }
    }

    [Fact]
    public void Await_in_a_component_resumes_on_the_main_thread_in_a_later_frame()
    {
        var c = new GameObject("a").AddComponent<Awaiter>();
        int main = Environment.CurrentManagedThreadId;
        rt.Step(); // Start runs and awaits
        var worker = new Thread(() => c.Source.SetResult(7));
        worker.Start();
        worker.Join();
        // The worker has finished, yet the value is still unset: the continuation was queued and
        // did not run inside SetResult.
        Assert.Null(c.Value);
        int frame = Time.frameCount;
        rt.Step();
        Assert.Equal(7, c.Value);
        Assert.Equal(main, c.ResumedOn);
        Assert.Equal(frame + 1, c.ResumedAtFrame);
    }

    [Fact]
    public void Log_handlers_receive_messages_logged_on_worker_threads()
    {
        // The handler runs on whichever thread logs, so it needs a collection that tolerates calls
        // from several threads.
        var got = new System.Collections.Concurrent.ConcurrentBag<(string, int)>();
        void Log(string m, string s, LogType t) => got.Add((m, Environment.CurrentManagedThreadId));
        Debug.logMessageReceivedThreaded += Log;
        try
        {
            int workerId = 0;
            var worker = new Thread(() => { workerId = Environment.CurrentManagedThreadId; Debug.Log("from worker"); });
            worker.Start();
            worker.Join();
            // No frame is stepped, and the recorded thread is the worker's own, so the handler is
            // called directly during Debug.Log.
            Assert.Contains(("from worker", workerId), got);
        }
        finally { Debug.logMessageReceivedThreaded -= Log; }
    }
}
