using System.Net;
using System.Net.Http;
using System.Text;
using System.Text.Json;
using Platform.Scenes;

namespace Platform.Push;

/// <summary>
/// The desktop's push backend: a client of the configured server's push channel. It gets its device token with
/// <c>POST commons/push_token</c> and receives data messages as Server-Sent Events from
/// <c>GET commons/push_stream?token=…</c>, one JSON object <c>{"from":…,"data":{…}}</c> per event. After a drop it
/// reconnects with back-off (1 s, 2 s, 4 s … at most 30 s); a stream refused with 404 means the server forgot the
/// token, and a new one is asked for. A stream silent for longer than <see cref="SilenceLimit"/> counts as dropped
/// (the server writes a keep-alive comment every 15 s). The token never appears in the log.
/// </summary>
public sealed class ServerPushChannel : IPushBackend
{
    public const string TokenPath = "commons/push_token";
    public const string StreamPath = "commons/push_stream";
    public static readonly TimeSpan MaxBackoff = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan SilenceLimit = TimeSpan.FromSeconds(45);

    private readonly Func<string> apiBase;
    private readonly Func<string> deviceId;
    private readonly HttpClient client;
    private readonly Func<TimeSpan, CancellationToken, Task> delay;
    private readonly object gate = new();
    private readonly CancellationTokenSource stop = new();
    private Task? loop;
    private IPushSink? sink;
    private string? token;
    private Task<string>? fetching;
    private int failures;

    public string Name => "server push channel";

    /// <summary>The latest waits between reconnections, in order (tests read them); the oldest go beyond 64.</summary>
    public List<TimeSpan> Backoffs { get; } = new();
    private const int KeptBackoffs = 64;

    /// <summary>Raised on the channel's thread whenever a stream connection was opened (tests wait on it).</summary>
    public event Action? Connected;

    /// <param name="apiBase">The server's API base address, ending with "/" (read at each connection).</param>
    /// <param name="deviceId">The tablet identifier sent when a token is asked for.</param>
    /// <param name="handler">The HTTP handler (tests may give their own); the default opens real connections.</param>
    /// <param name="delay">The wait between reconnections; tests pass one that does not sleep.</param>
    public ServerPushChannel(Func<string> apiBase, Func<string> deviceId, HttpMessageHandler? handler = null,
        Func<TimeSpan, CancellationToken, Task>? delay = null)
    {
        this.apiBase = apiBase;
        this.deviceId = deviceId;
        client = new HttpClient(handler ?? new SocketsHttpHandler(), true) { Timeout = Timeout.InfiniteTimeSpan };
        this.delay = delay ?? Task.Delay;
    }

    /// <summary>The back-off after the given number of failures in a row: 1 s, 2 s, 4 s … at most 30 s.</summary>
    public static TimeSpan BackoffFor(int failuresInARow)
    {
        if (failuresInARow <= 1) return TimeSpan.FromSeconds(1);
        double s = Math.Pow(2, Math.Min(failuresInARow - 1, 10));
        return s >= MaxBackoff.TotalSeconds ? MaxBackoff : TimeSpan.FromSeconds(s);
    }

    public PushDependencyStatus CheckDependencies() =>
        Uri.TryCreate(apiBase() ?? "", UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            ? PushDependencyStatus.Available
            : PushDependencyStatus.UnavailableInvalid;

    public void Start(IPushSink sink)
    {
        string? known;
        lock (gate)
        {
            if (loop != null || stop.IsCancellationRequested) return;
            this.sink = sink;
            known = token;
            loop = Task.Run(() => Run(sink, stop.Token));
        }
        // A token asked for before the start is announced like any new one.
        if (!string.IsNullOrEmpty(known)) sink.Token(known);
    }

    public void Stop()
    {
        try { stop.Cancel(); } catch (ObjectDisposedException) { }
    }

    public Task<string> RequestTokenAsync() => CurrentOrFetch(stop.Token);

    /// <summary>
    /// The device token, or the one fetch under way: the channel and a sign-in asking at the same moment share one
    /// token, so that the token the server links to the account is the one whose stream is open. A new token is
    /// announced through the sink.
    /// </summary>
    private Task<string> CurrentOrFetch(CancellationToken ct)
    {
        lock (gate)
        {
            if (!string.IsNullOrEmpty(token)) return Task.FromResult(token);
            return fetching ??= Task.Run(() => FetchAndKeep(ct));
        }
    }

    private async Task<string> FetchAndKeep(CancellationToken ct)
    {
        try
        {
            var fresh = await FetchToken(ct).ConfigureAwait(false);
            IPushSink? to;
            lock (gate)
            {
                token = fresh;
                to = sink;
            }
            Debug.Log("PUSH - device token received from the server");
            to?.Token(fresh);
            return fresh;
        }
        finally
        {
            lock (gate) fetching = null;
        }
    }

    public async Task DeleteTokenAsync()
    {
        string? old;
        lock (gate)
        {
            old = token;
            token = null;
        }
        if (string.IsNullOrEmpty(old)) return;
        using var answer = await client.DeleteAsync(Url(TokenPath) + "?token=" + Uri.EscapeDataString(old), stop.Token).ConfigureAwait(false);
        if (!answer.IsSuccessStatusCode) throw new HttpRequestException("the token deletion was answered " + (int)answer.StatusCode);
    }

    private string Url(string path) => (apiBase() ?? "") + path;

    private async Task<string> FetchToken(CancellationToken ct)
    {
        var body = new MemoryStream();
        using (var w = new Utf8JsonWriter(body))
        {
            w.WriteStartObject();
            w.WriteString("device", deviceId() ?? "");
            w.WriteEndObject();
        }
        using var content = new ByteArrayContent(body.ToArray());
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        using var answer = await client.PostAsync(Url(TokenPath), content, ct).ConfigureAwait(false);
        var text = await answer.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
        if (!answer.IsSuccessStatusCode) throw new HttpRequestException("the token request was answered " + (int)answer.StatusCode);
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("token", out var t)
            || t.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(t.GetString()))
            throw new FormatException("the token answer holds no token");
        return t.GetString()!;
    }

    private async Task Run(IPushSink sink, CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                string current = await CurrentOrFetch(ct).ConfigureAwait(false);
                bool opened = await Listen(current, sink, ct).ConfigureAwait(false);
                if (opened) failures = 0;
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested) { return; }
            catch (Exception e)
            {
                Debug.LogWarning("PUSH - push channel failed: " + e.Message, e);
            }
            if (ct.IsCancellationRequested) return;
            failures++;
            var wait = BackoffFor(failures);
            lock (Backoffs)
            {
                Backoffs.Add(wait);
                if (Backoffs.Count > KeptBackoffs) Backoffs.RemoveAt(0);
            }
            Debug.Log("PUSH - reconnecting to the push channel in " + wait.TotalSeconds + " s");
            try { await delay(wait, ct).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
    }

    /// <summary>Reads the stream until it ends; true when it was opened (a drop after that starts the back-off over).</summary>
    private async Task<bool> Listen(string current, IPushSink sink, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Url(StreamPath) + "?token=" + Uri.EscapeDataString(current));
        request.Headers.Accept.ParseAdd("text/event-stream");
        using var answer = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
        if (answer.StatusCode == HttpStatusCode.NotFound)
        {
            // The server does not know the token (any more): ask for a new one at the next connection.
            lock (gate) if (token == current) token = null;
            Debug.LogWarning("PUSH - the server does not know the device token; asking for a new one");
            return false;
        }
        if (!answer.IsSuccessStatusCode) throw new HttpRequestException("the push stream was answered " + (int)answer.StatusCode);
        Debug.Log("PUSH - connected to the push channel " + Url(StreamPath));
        try { Connected?.Invoke(); } catch (Exception e) { Debug.LogException(e); }

        using var stream = await answer.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var data = new StringBuilder();
        bool hasData = false;
        while (true)
        {
            string? line;
            using (var silence = CancellationTokenSource.CreateLinkedTokenSource(ct))
            {
                silence.CancelAfter(SilenceLimit);
                try { line = await reader.ReadLineAsync(silence.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) when (!ct.IsCancellationRequested)
                {
                    Debug.LogWarning("PUSH - the push channel fell silent");
                    return true;
                }
            }
            if (line == null)
            {
                Debug.LogWarning("PUSH - the push channel was closed");
                return true;
            }
            if (line.Length == 0)
            {
                if (hasData) Dispatch(data.ToString(), sink);
                data.Clear();
                hasData = false;
                continue;
            }
            if (line[0] == ':') continue;
            int colon = line.IndexOf(':');
            string field = colon < 0 ? line : line[..colon];
            string value = colon < 0 ? "" : line[(colon + 1)..];
            if (value.StartsWith(' ')) value = value[1..];
            if (field != "data") continue;
            if (hasData) data.Append('\n');
            data.Append(value);
            hasData = true;
        }
    }

    /// <summary>Turns one event's data into a message; a malformed event is logged and skipped.</summary>
    internal static PushMessage? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the event is not a JSON object");
            string from = root.TryGetProperty("from", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() ?? "" : "";
            var map = new Dictionary<string, string>();
            if (root.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object)
                foreach (var p in d.EnumerateObject())
                    map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
            return new PushMessage(from, map);
        }
        catch (Exception e)
        {
            Debug.LogError("PUSH - a push event could not be read: " + e.Message);
            return null;
        }
    }

    private static void Dispatch(string json, IPushSink sink)
    {
        var message = Parse(json);
        if (message != null) sink.Message(message);
    }
}
