using System.Globalization;
using System.Net.Http;
using System.Net.Sockets;

namespace MiravonHome.Store;

/// <summary>
/// The HTTP clients of the server calls and the one way they send: the connection, the answer's first bytes and any
/// pause in the answer's data each have a time-out (<see cref="HttpTimeouts"/>, read at each call from the host's
/// settings). A call given up is logged with the limit it hit and ends as an <see cref="HttpTimeoutException"/>,
/// which the callers turn into their ordinary no-answer path.
/// </summary>
internal static class HttpCalls
{
    private static HttpTimeouts Limits => Application.Settings.HttpTimeouts;

    /// <summary>A client without a time-out of its own: the limits are applied per call.</summary>
    public static HttpClient CreateClient() => new(new SocketsHttpHandler { ConnectCallback = ConnectWithinLimit }, true)
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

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

    /// <summary>
    /// Sends the request and reads the whole answer into memory: the answer must begin within the answer limit and
    /// its data may pause at most the idle limit. The answer's content is the bytes read, with its headers.
    /// </summary>
    public static async Task<HttpResponseMessage> SendAsync(HttpClient client, HttpRequestMessage request)
    {
        var limits = Limits;
        string what = request.Method + " " + LogMask.Url(request.RequestUri?.ToString());
        HttpResponseMessage answer;
        using (var answerTimer = new CancellationTokenSource(limits.Answer))
        {
            try
            {
                answer = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, answerTimer.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (answerTimer.IsCancellationRequested)
            {
                throw Expired("answer", limits.Answer, "The server did not answer " + what + " within " + Seconds(limits.Answer));
            }
        }
        try
        {
            var body = new MemoryStream();
            using (var stream = await answer.Content.ReadAsStreamAsync().ConfigureAwait(false))
            {
                var buffer = new byte[16 * 1024];
                while (true)
                {
                    int n;
                    using (var idle = new CancellationTokenSource(limits.Idle))
                    {
                        try { n = await stream.ReadAsync(buffer, idle.Token).ConfigureAwait(false); }
                        catch (OperationCanceledException) when (idle.IsCancellationRequested)
                        {
                            throw Expired("idle", limits.Idle, "The answer to " + what + " stalled: no data for " + Seconds(limits.Idle) +
                                " after " + body.Length.ToString(CultureInfo.InvariantCulture) + " bytes");
                        }
                    }
                    if (n == 0) break;
                    body.Write(buffer, 0, n);
                }
            }
            var content = new ByteArrayContent(body.ToArray());
            foreach (var h in answer.Content.Headers) content.Headers.TryAddWithoutValidation(h.Key, h.Value);
            answer.Content.Dispose();
            answer.Content = content;
            return answer;
        }
        catch
        {
            answer.Dispose();
            throw;
        }
    }

    private static HttpTimeoutException Expired(string stage, TimeSpan limit, string message)
    {
        Debug.LogWarning(message);
        return new HttpTimeoutException(stage, limit, message);
    }

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";
}
