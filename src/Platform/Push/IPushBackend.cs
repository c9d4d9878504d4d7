namespace Platform.Push;

/// <summary>
/// What serves the push facade on this host: the desktop's client of the server's push channel, or a test's own
/// backend. Every member may be called from any thread.
/// </summary>
public interface IPushBackend
{
    /// <summary>A short name for logs.</summary>
    string Name { get; }

    /// <summary>Whether the backend can work with its settings.</summary>
    PushDependencyStatus CheckDependencies();

    /// <summary>Starts receiving (once; later calls do nothing): tokens and messages go to <paramref name="sink"/>.</summary>
    void Start(IPushSink sink);

    /// <summary>The device token, fetched when there is none yet.</summary>
    Task<string> RequestTokenAsync();

    /// <summary>Deletes the device token on the service.</summary>
    Task DeleteTokenAsync();

    /// <summary>Stops receiving.</summary>
    void Stop();
}
