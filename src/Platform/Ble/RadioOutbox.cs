using System.Collections.Concurrent;
using Platform.Scenes;

namespace Platform.Ble;

/// <summary>
/// The plug-in's messages on their way to the scene: each goes to the object its method is mapped to (see
/// <see cref="BleHostSettings.MessageTarget"/>) through the main-thread dispatcher of the runtime the radio was
/// started for, or to <see cref="Sink"/> when one is set. Safe from any thread; the recent messages are kept for
/// tests and the debug string, data notifications are counted rather than logged.
/// </summary>
public sealed class RadioOutbox
{
    public const int MaxKept = 10000;

    private readonly BleHostSettings settings;
    private readonly PluginLog log;
    private readonly ConcurrentQueue<SentMessage> kept = new();
    private long dataMessages;

    public RadioOutbox(BleHostSettings settings, PluginLog log)
    {
        this.settings = settings;
        this.log = log;
    }

    /// <summary>Where messages go instead of the dispatcher (tests, benchmarks).</summary>
    public Action<string, string, string>? Sink { get; set; }

    /// <summary>The dispatcher of the runtime the radio was started for; null: the current runtime's at each message.</summary>
    public MainThreadDispatcher? Dispatcher { get; set; }

    /// <summary>Keep a copy of each message (the default); a long stream without anyone reading them may turn it off.</summary>
    public bool Keep { get; set; } = true;

    /// <summary>Raised on the sending thread after each message (a waiting test wakes up on it).</summary>
    public event Action? Sent;

    public long DataMessagesSent => Interlocked.Read(ref dataMessages);

    /// <summary>The last messages sent (at most <see cref="MaxKept"/>), in order.</summary>
    public IReadOnlyList<SentMessage> Kept => kept.ToArray();

    public void Send(double time, string method, string text)
    {
        var target = settings.MessageTarget(method);
        if (Keep)
        {
            kept.Enqueue(new SentMessage(time, target, method, text));
            // A streaming sensor sends 60 messages a second: keep the recent ones, not a whole session's.
            while (kept.Count > MaxKept && kept.TryDequeue(out _)) { }
        }
        // Data notifications are counted, not written: the log file would otherwise grow by 60 lines a second.
        if (method == "OnDataReceived") Interlocked.Increment(ref dataMessages);
        else log.Write("-> " + target + "." + method + "(" + text + ")");
        var sink = Sink;
        if (sink != null) sink(target, method, text);
        else (Dispatcher ?? Runtime.CurrentOrNull?.Dispatcher)?.SendMessage(target, method, text);
        Sent?.Invoke();
    }
}
