using Platform.Push;

namespace Fixtures;

/// <summary>
/// A push backend for tests: the test issues tokens and injects data messages directly; both arrive through the
/// push facade on the main thread at the next frame, as the real channel's would.
/// </summary>
public sealed class InjectedPush : IPushBackend
{
    private IPushSink? sink;

    public string Name => "injected push";
    public PushDependencyStatus Status { get; set; } = PushDependencyStatus.Available;
    /// <summary>The token a token request answers with.</summary>
    public string TokenToGive { get; set; } = "test-device-token-0123456789abcdef";
    public int Deletions { get; private set; }
    public bool Started => sink != null;

    public PushDependencyStatus CheckDependencies() => Status;
    public void Start(IPushSink sink) => this.sink ??= sink;
    public Task<string> RequestTokenAsync() => Task.FromResult(TokenToGive);

    public Task DeleteTokenAsync()
    {
        Deletions++;
        return Task.CompletedTask;
    }

    public void Stop() { }

    public void IssueToken(string token) => (sink ?? throw new InvalidOperationException("the push backend has not started")).Token(token);

    public void Send(string from, IReadOnlyDictionary<string, string>? data) =>
        (sink ?? throw new InvalidOperationException("the push backend has not started")).Message(new PushMessage(from, data));

    /// <summary>Installs a new one as the facade's backend.</summary>
    public static InjectedPush Install()
    {
        PushService.Shutdown();
        var push = new InjectedPush();
        PushService.Backend = push;
        return push;
    }
}
