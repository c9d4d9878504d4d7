/*
 * Runs one channel membership over a WebSocket, with a receive loop, a send loop and a bounded
 * queue between callers and the socket. Start launches Run, which connects, sends the join message
 * and then reads until the socket closes or fails. Text messages change the state and raise engine
 * events, while binary ones go to the engine by kind. Send only queues, and takes packets once the
 * server has answered "joined". Leave ends both loops and disposes the socket, so an instance
 * serves for one Start and one Leave.
 */
using System.Buffers.Binary;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using Platform.Scenes;

namespace Platform.VideoCall;

/// <summary>
/// One connection of the engine to a channel's room on the clinic server: a WebSocket that joins with the token and
/// uid, then carries packets (video and sound) both ways (each with a kind byte in front; the server puts the sender's uid before it).
/// Room events become engine events; other members' packets go to their decoders when the connection subscribes
/// to their kind.
/// </summary>
internal sealed class MediaConnection
{
    public const byte VideoKind = 1, AudioKind = 2;

    public RtcConnection Connection { get; }
    /// <summary>
    /// Read again for each incoming packet, so a replaced object takes effect from the next one.
    /// </summary>
    public ChannelMediaOptions Options { get; set; }
    /// <summary>
    /// Set by the server's "joined" message and not cleared afterwards, even when the connection
    /// ends.
    /// </summary>
    public bool Joined { get; private set; }

    private readonly RtcEngine engine;
    private readonly Uri room;
    private readonly string token;
    private readonly ClientWebSocket socket = new();
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Holds at most 32 packets: writing a 33rd discards the oldest, so a slow link loses old media
    /// instead of blocking the caller or growing memory.
    /// </summary>
    private readonly Channel<byte[]> outbox = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(32) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true });
    /// <summary>
    /// Taken at construction, so elapsed times include connecting and joining.
    /// </summary>
    private readonly long startTicks = System.Diagnostics.Stopwatch.GetTimestamp();
    private Task? running;
    /// <summary>
    /// Volatile because the caller of Leave sets it while the worker loops read it.
    /// </summary>
    private volatile bool leaving;
    private Task? leftTask;

    public MediaConnection(RtcEngine engine, Uri room, string token, RtcConnection connection, ChannelMediaOptions options)
    {
        this.engine = engine; this.room = room; this.token = token;
        Connection = connection; Options = options;
    }

    public void Start() => running = Task.Run(Run);

    /// <summary>Queues a packet for the room (dropped while not joined, and the oldest first when the link is slow).</summary>
    public void Send(byte kind, byte[] payload)
    {
        if (!Joined || leaving) return;
        var p = new byte[payload.Length + 1];
        // Outgoing packets carry only the kind in front, so a 100-byte payload becomes 101 bytes.
        // The copy leaves the caller free to reuse its array.
        p[0] = kind;
        payload.CopyTo(p, 1);
        outbox.Writer.TryWrite(p);
    }

    private int Elapsed() => (int)System.Diagnostics.Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds;

    private async Task Run()
    {
        try
        {
            await socket.ConnectAsync(room, stop.Token);
            var join = JsonSerializer.Serialize(new Dictionary<string, object> { ["channel"] = Connection.channelId, ["token"] = token, ["uid"] = Connection.localUid });
            await socket.SendAsync(Encoding.UTF8.GetBytes(join), WebSocketMessageType.Text, true, stop.Token);
            // Started after the join message has gone out, so no media can precede it on the
            // socket.
            var sending = Task.Run(SendLoop);
            var buffer = new byte[256 * 1024];
            while (!stop.IsCancellationRequested)
            {
                var (type, data) = await Receive(buffer);
                if (type == WebSocketMessageType.Close) break;
                // A binary message is a 4-byte big-endian sender uid, the kind byte, then the
                // payload. Bytes 0 0 0 42 1 followed by data are video from uid 42; five bytes or
                // fewer hold no payload and are ignored.
                if (type == WebSocketMessageType.Text) OnText(data);
                else if (data.Length > 5 && Options.autoSubscribeVideo && data[4] == VideoKind)
                    engine.OnRemoteVideo(Connection, BinaryPrimitives.ReadUInt32BigEndian(data), data.AsSpan(5));
                else if (data.Length > 5 && Options.autoSubscribeAudio && data[4] == AudioKind)
                    engine.OnRemoteAudio(Connection, BinaryPrimitives.ReadUInt32BigEndian(data), data.AsSpan(5));
            }
            // Reached when the server closes the socket. A refused join has already raised OnError
            // and never set Joined, so it isn't reported again as a lost connection.
            if (Joined && !leaving) engine.Raise(h => h.OnConnectionLost(Connection));
            outbox.Writer.TryComplete();
            await sending;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // Leave cancels the pending receive, which ends up here; a wanted departure raises no
            // event.
            if (leaving) return;
            if (Joined) engine.Raise(h => h.OnConnectionLost(Connection));
            else engine.Raise(h => h.OnError(Connection, "the call's server can't be reached: " + e.Message));
        }
    }

    private void OnText(byte[] data)
    {
        using var doc = JsonDocument.Parse(data);
        var root = doc.RootElement;
        var type = root.GetProperty("type").GetString();
        uint uid = root.TryGetProperty("uid", out var u) ? u.GetUInt32() : 0;
        switch (type)
        {
            case "joined":
                Joined = true;
                // Measured on arrival, outside the lambda, so a delay before the handler runs
                // doesn't count.
                int elapsed = Elapsed();
                engine.Raise(h => h.OnJoinChannelSuccess(Connection, elapsed));
                break;
            case "refused":
                var reason = root.TryGetProperty("reason", out var r) ? r.GetString() : "";
                engine.Raise(h => h.OnError(Connection, "join refused: " + reason));
                break;
            case "user_joined":
                int at = Elapsed();
                engine.Raise(h => h.OnUserJoined(Connection, uid, at));
                break;
            case "user_offline":
                // Only reason 0 means the member quit; another number or a missing reason counts
                // as dropped.
                var why = root.TryGetProperty("reason", out var w) && w.GetInt32() == 0 ? UserOfflineReason.Quit : UserOfflineReason.Dropped;
                engine.ForgetRemote(Connection.channelId, uid);
                engine.Raise(h => h.OnUserOffline(Connection, uid, why));
                break;
        }
    }

    private async Task SendLoop()
    {
        try
        {
            await foreach (var p in outbox.Reader.ReadAllAsync(stop.Token))
                await socket.SendAsync(p, WebSocketMessageType.Binary, true, stop.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    private async Task<(WebSocketMessageType, byte[])> Receive(byte[] buffer)
    {
        // A message can span several reads: one of 600 KiB needs at least three with the 256 KiB
        // buffer. The result is a fresh array, so the next read can't overwrite it.
        using var all = new MemoryStream();
        while (true)
        {
            var r = await socket.ReceiveAsync(buffer, stop.Token);
            if (r.MessageType == WebSocketMessageType.Close) return (r.MessageType, Array.Empty<byte>());
            all.Write(buffer, 0, r.Count);
            if (r.EndOfMessage) return (r.MessageType, all.ToArray());
        }
    }

    /// <summary>Says goodbye to the room and closes (the others are told the member quit).</summary>
    public Task Leave()
    {
        // A repeated call gets the first call's task, so the goodbye is sent once.
        if (leaving) return leftTask ?? Task.CompletedTask;
        leaving = true;
        outbox.Writer.TryComplete();
        return leftTask = Task.Run(async () =>
        {
            try
            {
                if (socket.State == WebSocketState.Open)
                {
                    // Bounds the goodbye to two seconds, so a dead link can't hold up leaving.
                    using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                    await socket.SendAsync("{\"type\":\"leave\"}"u8.ToArray(), WebSocketMessageType.Text, true, limit.Token);
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "leave", limit.Token);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
            // Cancelled only after the goodbye, since cancelling a pending receive aborts the
            // socket. Run is then awaited before the socket it uses is disposed.
            stop.Cancel();
            if (running != null) { try { await running; } catch (Exception) { } }
            socket.Dispose();
        });
    }
}
