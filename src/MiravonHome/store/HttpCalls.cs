using System.Globalization;
using System.Net.Http;
using System.Net.Sockets;

namespace MiravonHome.Store;

/// <summary>
/// The HTTP clients of the server calls: the connection, the answer's first bytes and any pause in the answer's data
/// each have a time-out (<see cref="HttpTimeouts"/>, read at each call from the host's settings), so a download goes on
/// as long as its data keeps coming. A call given up is logged with the limit it hit and fails with an
/// <see cref="HttpTimeoutException"/> (wrapped by the client), which the callers turn into their ordinary no-answer path.
/// </summary>
internal static class HttpCalls
{
    internal static HttpTimeouts Limits => Application.Settings.HttpTimeouts;

    /// <summary>A client without a time-out of its own: the limits are applied per connection, answer and read.</summary>
    public static HttpClient CreateClient() =>
        new(new TimeLimitHandler { InnerHandler = new SocketsHttpHandler { ConnectCallback = ConnectWithinLimit } }, true)
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };

    private static readonly Ambient<OpenCalls> openValue = new(static () => new OpenCalls());

    /// <summary>The calls of this context that were sent and have not had their answer (or their failure) yet.</summary>
    public static OpenCalls Open => openValue.Value;

    /// <summary>Sends a request and reads its whole answer into memory within the limits.</summary>
    public static Task<HttpResponseMessage> SendAsync(HttpClient client, HttpRequestMessage request)
    {
        var open = Open;
        open.Opened();
        Task<HttpResponseMessage> task;
        try { task = client.SendAsync(request); }
        catch
        {
            open.Closed();
            throw;
        }
        task.ContinueWith(static (_, calls) => ((OpenCalls)calls!).Closed(), open, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    private static async ValueTask<Stream> ConnectWithinLimit(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var limit = Limits.Connect;
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timer.CancelAfter(limit);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, timer.Token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            socket.Dispose();
            var endpoint = context.DnsEndPoint.Host + ":" + context.DnsEndPoint.Port.ToString(CultureInfo.InvariantCulture);
            throw Expired("connect", limit, "No connection to " + endpoint + " within " + Seconds(limit));
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    internal static HttpTimeoutException Expired(string stage, TimeSpan limit, string message)
    {
        Debug.LogWarning(message);
        return new HttpTimeoutException(stage, limit, message);
    }

    internal static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";
}

/// <summary>A count of calls on the wire, and a wait for the moment none is.</summary>
internal sealed class OpenCalls
{
    private readonly object gate = new();
    private int count;

    public int Count { get { lock (gate) return count; } }

    internal void Opened() { lock (gate) count++; }

    internal void Closed()
    {
        lock (gate)
        {
            count--;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Blocks until no call is open; false when one still is after <paramref name="timeout"/>.</summary>
    public bool WaitUntilNone(TimeSpan timeout)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        lock (gate)
        {
            while (count > 0)
            {
                var left = timeout - waited.Elapsed;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return count == 0;
            }
            return true;
        }
    }
}
