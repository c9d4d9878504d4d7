/*
 * Keeps placed calls in memory and relays media between the WebSockets of each call's room. Place
 * registers a call, and Serve then runs once per connection: it reads a join, has Refusal check
 * it, adds a MediaMember to the call's Members and loops over Receive until the connection ends.
 * Serve calls for the same room run side by side and meet only in Members, where each puts
 * messages into the others' outboxes. After a join is admitted, the member's Pump alone writes
 * data to the socket, so anything new to be sent must go through MediaMember.Send.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using MiravonHome.Server.Auth;
using Microsoft.Extensions.Logging;

namespace MiravonHome.Server.Calls;

/// <summary>
/// The calls the clinic has placed and their media rooms. A room admits a connection only with its call's token
/// (the clinician's uid only with the clinician's own token), tells every member of the others' joins and leaves, and
/// hands each binary packet to the other members with the sender's uid in front, never looking inside it.
/// </summary>
public sealed class CallRegistry(ILogger log)
{
    /// <summary>
    /// Both ends are admitted by Refusal. A uid of 0, which Serve uses when a join cannot be read,
    /// lies outside the range.
    /// </summary>
    public const uint MinUid = 100000, MaxUid = 999999;
    /// <summary>The largest packet a member may send (a key frame of the call's picture is far smaller).</summary>
    public const int MaxPacket = 1 << 20;

    /// <summary>
    /// Keyed by Call.Channel; the share channel is not a key, so Find does not know it.
    /// </summary>
    private readonly ConcurrentDictionary<string, Call> calls = new();

    /// <summary>
    /// The upper bound of GetInt32 is exclusive, so this draws 100000 to 999998.
    /// </summary>
    public static uint RandomUid() => (uint)RandomNumberGenerator.GetInt32((int)MinUid, (int)MaxUid);

    /// <summary>Places a call: a fresh channel, share channel and tokens, and a clinician uid of this call alone.</summary>
    public (Call call, string token, string clinicianToken) Place(long patientId, long clinicianAccountId)
    {
        // The plain tokens leave only through the return value; the call keeps their hashes, so
        // they cannot be read back from it later.
        var token = Secrets.New(32);
        var clinicianToken = Secrets.New(32);
        // Eight random bytes give 16 hex digits, shared by both channel names.
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        var call = new Call
        {
            Channel = "call_" + id, ShareChannel = "share_" + id, TokenHash = Secrets.HashOf(token), ClinicianTokenHash = Secrets.HashOf(clinicianToken),
            ClinicianUid = RandomUid(), PatientId = patientId, ClinicianAccountId = clinicianAccountId,
        };
        // The call can be found before Place returns, so a device may join as soon as it gets the
        // offer.
        calls[call.Channel] = call;
        log.LogInformation("Call {Channel} placed for patient {Patient}", call.Channel, patientId);
        return (call, token, clinicianToken);
    }

    public Call? Find(string channel) => calls.TryGetValue(channel ?? "", out var c) ? c : null;

    /// <summary>Why a join is refused, or null when it is admitted.</summary>
    public static string? Refusal(Call? call, string token, uint uid)
    {
        if (call == null) return "no such call";
        if (call.State is CallState.Closed or CallState.Refused) return "the call is over";
        var hash = Secrets.HashOf(token ?? "");
        // This case comes before the shared token: whoever holds only the patient's token cannot
        // take the clinician's uid. It needs no range check, as RandomUid drew the uid from the
        // range.
        if (uid == call.ClinicianUid)
            return FixedEquals(hash, call.ClinicianTokenHash) ? null : "wrong token";
        if (!FixedEquals(hash, call.TokenHash)) return "wrong token";
        if (uid < MinUid || uid > MaxUid) return "uid out of range";
        return null;
    }

    /// <summary>
    /// The comparison takes the same time wherever two hashes of equal length differ, so timing
    /// does not tell how much of a guess matched.
    /// </summary>
    private static bool FixedEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    /// <summary>Serves one media connection: its join, then its packets until it goes away.</summary>
    public async Task Serve(WebSocket socket, CancellationToken stop)
    {
        // Reused for each read of this connection; Receive copies every message out of it, so
        // queued packets are not overwritten by the next read.
        var buffer = new byte[64 * 1024];
        var first = await Receive(socket, buffer, stop);
        if (first is not { type: WebSocketMessageType.Text } join) { await Close(socket, "expected a join"); return; }
        string channel = "", token = "";
        uint uid = 0;
        // A join that cannot be read keeps the starting values from the failing field on, and
        // Refusal turns it down. With a valid channel and shared token but the uid sent as a
        // string, uid stays 0 and the reason is "uid out of range".
        try
        {
            using var doc = JsonDocument.Parse(join.data);
            var root = doc.RootElement;
            channel = root.GetProperty("channel").GetString() ?? "";
            token = root.GetProperty("token").GetString() ?? "";
            uid = root.GetProperty("uid").GetUInt32();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { }
        var call = Find(channel);
        var refusal = Refusal(call, token, uid);
        var member = new MediaMember(uid, socket);
        // TryAdd is atomic, so of two connections racing with one uid a single one enters, and the
        // loser leaves the winner's entry alone.
        if (refusal == null && !call!.Members.TryAdd(uid, member)) refusal = "uid already in the call";
        if (refusal != null)
        {
            log.LogWarning("Media join to {Channel} as {Uid} refused: {Reason}", channel, uid, refusal);
            // Sent directly, as no pump runs for a refused member.
            await SendText(socket, new JsonObject { ["type"] = "refused", ["reason"] = refusal }, stop);
            await Close(socket, refusal);
            return;
        }
        log.LogInformation("Media join to {Channel} as {Uid}", channel, uid);
        // Started but not awaited here: it drains the outbox while this method reads, and is
        // awaited in the finally block.
        var pump = member.Pump(stop);
        member.Send(WebSocketMessageType.Text, Event("joined", uid));
        // Introduces both sides: the newcomer hears of each member present, and each of them hears
        // of the newcomer.
        foreach (var other in call!.Members.Values.Where(m => m.Uid != uid))
        {
            member.Send(WebSocketMessageType.Text, Event("user_joined", other.Uid));
            other.Send(WebSocketMessageType.Text, Event("user_joined", uid));
        }
        int reason = 1; // dropped, unless it says goodbye
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var m = await Receive(socket, buffer, stop);
                if (m == null) break;
                if (m.Value.type == WebSocketMessageType.Binary)
                {
                    // Four bytes of uid, big-endian, then the payload: uid 100000 goes out as 00
                    // 01 86 A0, and a 1000-byte message becomes 1004 bytes. The one array is
                    // shared by all the outboxes, so it must not be changed after this.
                    var packet = new byte[4 + m.Value.data.Length];
                    BinaryPrimitives.WriteUInt32BigEndian(packet, uid);
                    m.Value.data.CopyTo(packet, 4);
                    foreach (var other in call.Members.Values)
                        if (other.Uid != uid) other.Send(WebSocketMessageType.Binary, packet);
                }
                else if (Encoding.UTF8.GetString(m.Value.data).Contains("\"leave\"")) { reason = 0; break; }
            }
        }
        finally
        {
            // Removed first, so that the member gets no news of its own leaving and its uid is
            // free again. Complete then lets the pump finish what is queued and end; without it,
            // awaiting the pump would wait on an open queue.
            call.Members.TryRemove(uid, out _);
            member.Complete();
            foreach (var other in call.Members.Values)
                other.Send(WebSocketMessageType.Text, Event("user_offline", uid, reason));
            log.LogInformation("Media leave of {Channel} by {Uid}", channel, uid);
            // The socket allows one send at a time, so the close frame waits until the pump has
            // stopped writing.
            await pump;
            await Close(socket, "bye");
        }
    }

    /// <summary>
    /// The reason is left out of the JSON when null; user_offline carries 0 for a goodbye and 1 for
    /// a drop.
    /// </summary>
    private static byte[] Event(string type, uint uid, int? reason = null)
    {
        var o = new JsonObject { ["type"] = type, ["uid"] = uid };
        if (reason != null) o["reason"] = reason;
        return Encoding.UTF8.GetBytes(o.ToJsonString());
    }

    private static async Task SendText(WebSocket s, JsonObject o, CancellationToken stop)
    {
        try { await s.SendAsync(Encoding.UTF8.GetBytes(o.ToJsonString()), WebSocketMessageType.Text, true, stop); }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
    }

    /// <summary>
    /// Sends the close frame without waiting for the peer's. The protocol allows 123 bytes of
    /// reason, hence the cut at 100 characters.
    /// </summary>
    private static async Task Close(WebSocket s, string why)
    {
        try
        {
            if (s.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await s.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, why.Length > 100 ? why[..100] : why, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>One whole message, or null when the connection ended or broke.</summary>
    private static async Task<(WebSocketMessageType type, byte[] data)?> Receive(WebSocket s, byte[] buffer, CancellationToken stop)
    {
        try
        {
            // A message may arrive in several pieces, so they are gathered until EndOfMessage.
            using var all = new MemoryStream();
            while (true)
            {
                var r = await s.ReceiveAsync(buffer, stop);
                if (r.MessageType == WebSocketMessageType.Close) return null;
                all.Write(buffer, 0, r.Count);
                // Tested after each piece, so an endless message cannot fill the memory. Exactly
                // 1048576 bytes pass; one more ends the connection like a drop.
                if (all.Length > MaxPacket) return null;
                if (r.EndOfMessage) return (r.MessageType, all.ToArray());
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { return null; }
    }
}
