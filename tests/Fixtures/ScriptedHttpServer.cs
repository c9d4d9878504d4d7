using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fixtures;

/// <summary>One request as the scripted server received it.</summary>
public sealed record RecordedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, string Body)
{
    /// <summary>A request header by name (case-insensitive), or null.</summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>What the scripted server answers to one request.</summary>
public sealed class ScriptedAnswer
{
    public int Status { get; init; } = 200;
    public string Body { get; init; } = "";
    public Dictionary<string, string> Headers { get; init; } = new();
    /// <summary>Close the connection without any answer (the client sees a failed request).</summary>
    public bool NoAnswer { get; init; }
    /// <summary>A binary body, sent instead of <see cref="Body"/>.</summary>
    public byte[]? Bytes { get; init; }
    /// <summary>Sends only this many bytes of the promised body, then resets the connection (a cut mid-file).</summary>
    public int? CutAfter { get; init; }
    public string ContentType { get; init; } = "application/json";
    /// <summary>Writes the body itself on a task of its own, chunked (an event stream); the answer ends when it returns.
    /// The token is cancelled when the server stops.</summary>
    public Func<Stream, CancellationToken, Task>? Streamer { get; init; }

    public static ScriptedAnswer File(byte[] bytes, string contentType = "application/octet-stream") =>
        new() { Bytes = bytes, ContentType = contentType };

    public static ScriptedAnswer Cut(byte[] bytes, int after) =>
        new() { Bytes = bytes, CutAfter = after, ContentType = "application/octet-stream" };

    public static ScriptedAnswer EventStream(Func<Stream, CancellationToken, Task> streamer, string contentType = "text/event-stream") =>
        new() { Streamer = streamer, ContentType = contentType };

    public static ScriptedAnswer Json(int status, string body = "{}", Dictionary<string, string>? headers = null) =>
        new() { Status = status, Body = body, Headers = headers ?? new() };

    public static ScriptedAnswer Dropped() => new() { NoAnswer = true };

    /// <summary>Takes the request and never answers (the connection stays open until the server stops).</summary>
    public bool Silent { get; init; }

    public static ScriptedAnswer Never() => new() { Silent = true };

    /// <summary>The five token headers an authenticated answer carries.</summary>
    public static Dictionary<string, string> Tokens(string accessToken = "tok-1", string client = "cli-1", string uid = "pat@example.com",
        string expiry = "1900000000", string tokenType = "Bearer") => new()
    {
        ["token-type"] = tokenType, ["uid"] = uid, ["expiry"] = expiry, ["access-token"] = accessToken, ["client"] = client,
    };
}

/// <summary>
/// An HTTP server on 127.0.0.1 and a free port for tests. It records every request (method, path with query, headers,
/// body) and answers from the test's script: queued answers first, in order, then <see cref="Handler"/>, else 200 "{}".
/// </summary>
public sealed class ScriptedHttpServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly ConcurrentQueue<ScriptedAnswer> script = new();
    private readonly List<RecordedRequest> requests = new();
    private readonly object gate = new();
    private readonly Task loop;
    private readonly CancellationTokenSource stopping = new();

    public int Port { get; }
    /// <summary>"http://127.0.0.1:port/"; configure it as the server address.</summary>
    public string BaseUrl { get; }
    /// <summary>Answers requests that the queued script does not cover.</summary>
    public Func<RecordedRequest, ScriptedAnswer>? Handler { get; set; }

    public ScriptedHttpServer()
    {
        Exception? last = null;
        for (int attempt = 0; attempt < 10; attempt++)
        {
            int port = FreePort();
            var prefix = "http://127.0.0.1:" + port + "/";
            // A listener whose start failed is closed: each attempt takes a new one, since a test running in
            // parallel can take the free port between the look-up and the start.
            var candidate = new HttpListener();
            try
            {
                candidate.Prefixes.Add(prefix);
                candidate.Start();
                listener = candidate;
                Port = port;
                BaseUrl = prefix;
                loop = Task.Run(Serve);
                return;
            }
            catch (HttpListenerException e)
            {
                last = e;
                candidate.Close();
            }
        }
        throw new InvalidOperationException("no free port for the scripted server", last);
    }

    /// <summary>An address on 127.0.0.1 where nothing listens (a server that cannot be reached).</summary>
    public static string UnreachableUrl() => "http://127.0.0.1:" + FreePort() + "/";

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Queues the answers of the next requests, in order.</summary>
    public ScriptedHttpServer Answer(params ScriptedAnswer[] answers)
    {
        foreach (var a in answers) script.Enqueue(a);
        return this;
    }

    public IReadOnlyList<RecordedRequest> Requests
    {
        get { lock (gate) return requests.ToArray(); }
    }

    public int Count
    {
        get { lock (gate) return requests.Count; }
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync().ConfigureAwait(false); }
            catch { return; }
            try { Handle(ctx); }
            catch { try { ctx.Response.Abort(); } catch { } }
        }
    }

    private void Handle(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        string body;
        using (var reader = new StreamReader(req.InputStream, Encoding.UTF8)) body = reader.ReadToEnd();
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string? key in req.Headers.AllKeys)
            if (key != null) headers[key] = req.Headers[key] ?? "";
        var recorded = new RecordedRequest(req.HttpMethod, req.RawUrl ?? "", headers, body);
        ScriptedAnswer answer = script.TryDequeue(out var next) ? next : Handler?.Invoke(recorded) ?? ScriptedAnswer.Json(200);
        // Recorded before answering, so that a test that saw the answer also sees the request.
        lock (gate) requests.Add(recorded);
        var res = ctx.Response;
        if (answer.Silent)
        {
            var until = stopping.Token;
            _ = Task.Run(async () =>
            {
                try { await Task.Delay(Timeout.Infinite, until).ConfigureAwait(false); } catch (OperationCanceledException) { }
                try { res.Abort(); } catch { }
            });
            return;
        }
        if (answer.NoAnswer)
        {
            // A promised body that never comes, then a reset: the client gets no usable answer.
            res.ContentLength64 = 1024;
            res.OutputStream.Flush();
            res.Abort();
            return;
        }
        res.StatusCode = answer.Status;
        foreach (var h in answer.Headers) res.Headers[h.Key] = h.Value;
        res.ContentType = answer.ContentType;
        if (answer.Streamer != null)
        {
            // Streams run beside the loop, so that other requests are still answered meanwhile.
            res.SendChunked = true;
            var token = stopping.Token;
            _ = Task.Run(async () =>
            {
                try { await answer.Streamer(res.OutputStream, token).ConfigureAwait(false); res.Close(); }
                catch { try { res.Abort(); } catch { } }
            });
            return;
        }
        var bytes = answer.Bytes ?? Encoding.UTF8.GetBytes(answer.Body);
        res.ContentLength64 = bytes.Length;
        if (answer.CutAfter is { } cut)
        {
            res.OutputStream.Write(bytes, 0, Math.Min(cut, bytes.Length));
            res.OutputStream.Flush();
            res.Abort();
            return;
        }
        res.OutputStream.Write(bytes, 0, bytes.Length);
        res.Close();
    }

    public void Dispose()
    {
        try { stopping.Cancel(); } catch { }
        try { listener.Stop(); listener.Close(); } catch { }
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch { }
    }
}
