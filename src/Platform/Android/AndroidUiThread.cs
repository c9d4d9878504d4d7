using System.Collections.Concurrent;
using Platform.Scenes;

namespace Platform.Android;

/// <summary>
/// The host activity's UI thread: calls posted to it run later, one at a time, in the order posted, on a thread of
/// their own; nothing waits for them. With <see cref="Manual"/> (tests) they wait until <see cref="RunPending"/>.
/// </summary>
public static class AndroidUiThread
{
    private static readonly Ambient<BlockingCollection<Action>> queueValue = new(static () => new());
    private static BlockingCollection<Action> queue => queueValue.Value;
    private static readonly Ambient<ConcurrentQueue<Action>> manualQueueValue = new(static () => new());
    private static ConcurrentQueue<Action> manualQueue => manualQueueValue.Value;
    private static readonly Ambient<Thread?> threadValue = new();
    private static ref Thread? thread => ref threadValue.Value;
    private static readonly Ambient<object> gateValue = new(static () => new object());
    private static object gate => gateValue.Value;

    private static readonly Ambient<bool> manualValue = new();
    public static bool Manual { get => manualValue.Value; set => manualValue.Value = value; }

    public static void Post(Action action)
    {
        if (Manual)
        {
            manualQueue.Enqueue(action);
            return;
        }
        lock (gate)
        {
            if (thread == null)
            {
                thread = new Thread(Loop) { IsBackground = true, Name = "android ui" };
                thread.Start();
            }
        }
        queue.Add(action);
    }

    /// <summary>Runs the calls posted so far (manual mode), in order, on the caller's thread.</summary>
    public static int RunPending()
    {
        int n = 0;
        while (manualQueue.TryDequeue(out var a))
        {
            n++;
            Run(a);
        }
        return n;
    }

    private static void Loop()
    {
        foreach (var a in queue.GetConsumingEnumerable()) Run(a);
    }

    private static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
