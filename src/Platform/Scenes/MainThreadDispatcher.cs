using System.Collections.Concurrent;

namespace Platform.Scenes;

/// <summary>
/// Work handed to the main thread from any thread, run in order at the start of the next frame;
/// also the main thread's synchronisation context, so that <c>await</c> in components resumes there.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> queue = new();
    // Waited on for a millisecond at a time between headless frames: blocking at once, not spinning first, leaves
    // the processors to the threads being waited for.
    private readonly ManualResetEventSlim posted = new(false, spinCount: 0);
    private readonly Context context;
    public int MainThreadId { get; private set; }

    public MainThreadDispatcher() => context = new Context(this);

    public SynchronizationContext SynchronizationContext => context;

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    internal void Install()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(context);
    }

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public void Post(Action action)
    {
        queue.Enqueue(action);
        posted.Set();
    }

    /// <summary>
    /// Blocks the calling thread until work is posted or <paramref name="timeout"/> passes; true when work waits for
    /// the next frame. For a headless loop that steps frames while it waits for answers from other threads (the
    /// network, a worker): it gives the processors to them instead of stepping frames nobody needs.
    /// </summary>
    public bool WaitForPost(TimeSpan timeout)
    {
        if (!queue.IsEmpty) return true;
        posted.Reset();
        // A post between the check and the reset has set the event before it was reset: the queue tells.
        if (!queue.IsEmpty) return true;
        return posted.Wait(timeout);
    }

    /// <summary>Queues a one-string message for the object named <paramref name="objectName"/>: its components'
    /// method <paramref name="methodName"/> is called with <paramref name="message"/> on the main thread. Only scene
    /// objects (inactive and kept ones included) receive messages: a template's prototype never runs, and what a
    /// message changed in it would be copied into every later instance.</summary>
    public void SendMessage(string objectName, string methodName, string message) =>
        Post(() =>
        {
            var target = Runtime.Current.FindLiveByName(objectName);
            if (target == null)
            {
                Debug.LogWarning("SendMessage: no object named " + objectName + " for " + methodName);
                return;
            }
            Messaging.Invoke(target, methodName, message);
        });

    internal void Drain()
    {
        // Only what was queued before this frame's drain began runs now; later posts wait for the next frame.
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private sealed class Context(MainThreadDispatcher owner) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => owner.Post(() => d(state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (owner.IsMainThread) d(state);
            else
            {
                using var done = new ManualResetEventSlim();
                owner.Post(() => { try { d(state); } finally { done.Set(); } });
                done.Wait();
            }
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
