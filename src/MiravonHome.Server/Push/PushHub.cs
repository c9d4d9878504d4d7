using System.Collections.Concurrent;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using MiravonHome.Server.Auth;
using MiravonHome.Server.Store;
using Microsoft.AspNetCore.Http;

namespace MiravonHome.Server.Push;

/// <summary>
/// The push channel: a device asks for a token, listens on an event stream with it, and the sign-ins link the token to
/// the account that signed in. <see cref="SendToAccount"/> delivers a data message to every device of an account;
/// a device that is not listening gets it when it connects again (up to <see cref="MaxPending"/> messages).
/// </summary>
public sealed class PushHub(ClinicStore store)
{
    public const int MaxPending = 100;

    /// <summary>How often an idle stream gets a comment line, so that proxies and the client see it alive.</summary>
    public TimeSpan KeepAlive { get; set; } = TimeSpan.FromSeconds(15);

    private readonly ConcurrentDictionary<string, Channel<string>> outboxes = new();

    private Channel<string> Outbox(string tokenHash) =>
        outboxes.GetOrAdd(tokenHash, _ => Channel.CreateBounded<string>(new BoundedChannelOptions(MaxPending) { FullMode = BoundedChannelFullMode.DropOldest }));

    public string NewToken(string device)
    {
        var token = Secrets.New(32);
        store.Write(u => u.Exec("INSERT INTO push_tokens (token_hash, device, created_at) VALUES ($0, $1, $2)",
            Secrets.HashOf(token), device, DateTime.UtcNow.ToString("O")));
        return token;
    }

    public void DeleteToken(string token)
    {
        var hash = Secrets.HashOf(token);
        store.Write(u => u.Exec("DELETE FROM push_tokens WHERE token_hash = $0", hash));
        if (outboxes.TryRemove(hash, out var box)) box.Writer.TryComplete();
    }

    /// <summary>Links the device token sent with a sign-in to the account (an unknown or empty token links nothing).</summary>
    public void LinkDevice(Unit u, string token, long accountId)
    {
        if (string.IsNullOrEmpty(token)) return;
        u.Exec("UPDATE push_tokens SET account_id = $0 WHERE token_hash = $1", accountId, Secrets.HashOf(token));
    }

    /// <summary>Sends a data message (string keys to string values) to every device linked to the account; the number
    /// of devices it was given to.</summary>
    public int SendToAccount(long accountId, string from, IReadOnlyDictionary<string, string> data)
    {
        var hashes = store.Read(u => u.Rows("SELECT token_hash FROM push_tokens WHERE account_id = $0", accountId)).Select(r => r.S("token_hash")).ToList();
        var payload = new JsonObject { ["from"] = from, ["data"] = new JsonObject(data.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))) };
        var line = payload.ToJsonString();
        foreach (var h in hashes) Outbox(h).Writer.TryWrite(line);
        return hashes.Count;
    }

    /// <summary>The account a device token is linked to, or null.</summary>
    public long? AccountOf(string token) =>
        store.Read(u => u.Long("SELECT account_id FROM push_tokens WHERE token_hash = $0", Secrets.HashOf(token)));

    /// <summary>Serves the event stream of a device token until the client goes away or <paramref name="stop"/> ends it.</summary>
    public async Task Stream(HttpContext ctx, string token, CancellationToken stop)
    {
        var hash = Secrets.HashOf(token);
        bool known = store.Read(u => u.Long("SELECT 1 FROM push_tokens WHERE token_hash = $0", hash)) != null;
        if (!known)
        {
            ctx.Response.StatusCode = 404;
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.WriteAsync("{\"errors\":[\"Unknown device token: ask for a new one\"]}");
            return;
        }
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "text/event-stream";
        ctx.Response.Headers.CacheControl = "no-cache";
        var reader = Outbox(hash).Reader;
        try
        {
            await ctx.Response.Body.FlushAsync(stop);
            while (!stop.IsCancellationRequested)
            {
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(stop);
                wait.CancelAfter(KeepAlive);
                string text;
                try
                {
                    if (!await reader.WaitToReadAsync(wait.Token)) return; // the token was deleted
                    if (!reader.TryRead(out var line)) continue;
                    text = "data: " + line + "\n\n";
                }
                catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                {
                    text = ": keep-alive\n\n";
                }
                await ctx.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(text), stop);
                await ctx.Response.Body.FlushAsync(stop);
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
    }
}
