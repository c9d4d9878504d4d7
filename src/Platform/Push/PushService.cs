using Platform.Scenes;

namespace Platform.Push;

/// <summary>
/// The push-messaging facade the application talks to: a dependency check, the device token (an event, a request and
/// a deletion) and data messages with their sender. The check, the token request and the deletion are tasks whose
/// continuations run on worker threads unless the caller schedules them otherwise; the token and message events are
/// always raised on the main thread, at the frame after the backend received them. Subscribing and unsubscribing are
/// safe from any thread; the first subscription starts the backend.
/// </summary>
public static class PushService
{
    private static readonly Ambient<object> gateValue = new(static () => new object());
    private static object gate => gateValue.Value;
    private static readonly Ambient<IPushBackend?> backendValue = new();
    private static ref IPushBackend? backend => ref backendValue.Value;
    private static readonly Ambient<EventHandler<PushTokenEventArgs>?> tokenReceivedValue = new();
    private static ref EventHandler<PushTokenEventArgs>? tokenReceived => ref tokenReceivedValue.Value;
    private static readonly Ambient<EventHandler<PushMessageEventArgs>?> messageReceivedValue = new();
    private static ref EventHandler<PushMessageEventArgs>? messageReceived => ref messageReceivedValue.Value;
    private static readonly Ambient<bool> startedValue = new();
    private static ref bool started => ref startedValue.Value;
    private static readonly Ambient<PushApp?> appValue = new();
    private static ref PushApp? app => ref appValue.Value;
    private static readonly Ambient<Sink> sinkValue = new(static () => new());
    private static Sink sink => sinkValue.Value;

    /// <summary>The backend of this host; replacing it stops the previous one.</summary>
    public static IPushBackend? Backend
    {
        get { lock (gate) return backend; }
        set
        {
            IPushBackend? old;
            lock (gate)
            {
                old = backend;
                backend = value;
                started = false;
                app = null;
            }
            if (old != null && !ReferenceEquals(old, value)) old.Stop();
            lock (gate) if (tokenReceived != null || messageReceived != null) StartLocked();
        }
    }

    /// <summary>The application object; null until a dependency check found the service available.</summary>
    public static PushApp? DefaultApp
    {
        get { lock (gate) return app; }
    }

    /// <summary>Checks, off the main thread, whether the service can be used.</summary>
    public static Task<PushDependencyStatus> CheckDependenciesAsync() => Task.Run(() =>
    {
        var b = Backend;
        if (b == null) return PushDependencyStatus.UnavailableMissing;
        PushDependencyStatus status;
        try { status = b.CheckDependencies(); }
        catch (Exception e)
        {
            Debug.LogError("The push service's dependency check failed: " + e.Message);
            status = PushDependencyStatus.UnavailableOther;
        }
        if (status == PushDependencyStatus.Available)
            lock (gate) if (ReferenceEquals(backend, b)) app ??= new PushApp(b.Name);
        return status;
    });

    /// <summary>A new device token; raised on the main thread.</summary>
    public static event EventHandler<PushTokenEventArgs> TokenReceived
    {
        add { lock (gate) { tokenReceived += value; StartLocked(); } }
        remove { lock (gate) tokenReceived -= value; }
    }

    /// <summary>A data message; raised on the main thread.</summary>
    public static event EventHandler<PushMessageEventArgs> MessageReceived
    {
        add { lock (gate) { messageReceived += value; StartLocked(); } }
        remove { lock (gate) messageReceived -= value; }
    }

    /// <summary>The device token (fetched when there is none yet); fails when no backend is installed.</summary>
    public static Task<string> RequestTokenAsync()
    {
        var b = Backend;
        return b == null ? Task.FromException<string>(new InvalidOperationException("no push backend")) : Run(b.RequestTokenAsync);
    }

    /// <summary>Deletes the device token on the service; fails when no backend is installed.</summary>
    public static Task DeleteTokenAsync()
    {
        var b = Backend;
        return b == null ? Task.FromException(new InvalidOperationException("no push backend")) : Run(b.DeleteTokenAsync);
    }

    /// <summary>Stops the backend and forgets every subscription (the host's quit, tests).</summary>
    public static void Shutdown()
    {
        IPushBackend? b;
        lock (gate)
        {
            b = backend;
            backend = null;
            tokenReceived = null;
            messageReceived = null;
            started = false;
            app = null;
        }
        b?.Stop();
    }

    // A backend's own failure to start a task becomes a failed task, never an exception at the caller.
    private static Task<T> Run<T>(Func<Task<T>> start)
    {
        try { return start(); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }

    private static Task Run(Func<Task> start)
    {
        try { return start(); }
        catch (Exception e) { return Task.FromException(e); }
    }

    private static void StartLocked()
    {
        if (started || backend == null) return;
        started = true;
        var b = backend;
        try { b.Start(sink); }
        catch (Exception e) { Debug.LogError("The push backend " + b.Name + " could not start: " + e.Message); }
    }

    private static void OnMain(Action action)
    {
        var rt = Runtime.CurrentOrNull;
        if (rt == null) return;
        rt.Dispatcher.Post(action);
    }

    private sealed class Sink : IPushSink
    {
        public void Token(string token) => OnMain(() =>
        {
            EventHandler<PushTokenEventArgs>? handlers;
            lock (gate) handlers = tokenReceived;
            Raise(handlers, new PushTokenEventArgs(token));
        });

        public void Message(PushMessage message) => OnMain(() =>
        {
            EventHandler<PushMessageEventArgs>? handlers;
            lock (gate) handlers = messageReceived;
            Raise(handlers, new PushMessageEventArgs(message));
        });

        private static void Raise<T>(EventHandler<T>? handlers, T args) where T : EventArgs
        {
            if (handlers == null) return;
            foreach (EventHandler<T> h in handlers.GetInvocationList())
            {
                try { h(null, args); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
    }
}
