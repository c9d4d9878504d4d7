/*
 * Routes the call-control posts and one WebSocket path to the call registry and the push hub.
 * Start has to come first, because it registers the call whose channel name the later posts and
 * the media join look up. Tell passes a notice to the patient's accounts and leaves the call as it
 * is, while Control records the post and lets Call.Move decide whether the state changes. Calls
 * are held in the registry's memory; accounts and avatars are read through the request's own r.U.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MiravonHome.Server.Endpoints;
using MiravonHome.Server.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace MiravonHome.Server.Calls;

/// <summary>
/// The call service: a clinician places a call on a patient of theirs (<c>POST calls/start</c>), the patient's devices
/// are offered it on the push channel, the call-control posts drive its state (each kept once per account, channel
/// and action; a late or repeated one changes nothing), and <c>calls/media</c> is the room's WebSocket.
/// </summary>
internal static class CallEndpoints
{
    public const string MediaPath = "calls/media";

    /// <summary>
    /// The posts run inside the pipeline's Signed wrapper, but the media route does not: its
    /// admission rests on the token CallRegistry.Serve checks in the join message.
    /// </summary>
    public static void Map(IEndpointRouteBuilder api, ApiPipeline p, ClinicServer server)
    {
        api.MapPost("calls/start", p.Signed(r => Start(r, server)));
        // Each pass has its own action variable, so each route's lambda keeps the word it was
        // mapped with.
        foreach (var action in new[] { "answer", "hangup", "close" })
            api.MapPost("calls/" + action, p.Signed(r => Control(r, server, action)));
        api.MapPost("calls/share", p.Signed(r => Tell(r, server, "screen_share_start", "screen_share_stop")));
        api.MapPost("calls/record", p.Signed(r => Tell(r, server, "call_registering_started", "call_registering_stopped")));
        api.Map(MediaPath, async ctx =>
        {
            // Checked before accepting, since AcceptWebSocketAsync throws on a plain HTTP request.
            if (!ctx.WebSockets.IsWebSocketRequest) { ctx.Response.StatusCode = 400; return; }
            using var socket = await ctx.WebSockets.AcceptWebSocketAsync();
            // Ends the connection when the client goes away or the server begins to stop, so an
            // open call does not hold up a shutdown.
            using var stop = server.UntilStopped(ctx);
            await server.Calls.Serve(socket, stop.Token);
        });
    }

    /// <summary>
    /// Access is checked before Place, so a refused request registers no call. The patient's token
    /// goes out in the push offer and the clinician's in the answer; swapped, the clinician's uid
    /// would fail its join.
    /// </summary>
    private static ApiResult Start(ApiRequest r, ClinicServer server)
    {
        Access.Professional(r);
        var patient = Access.Patient(r, r.Body.Text("patient_id"));
        var (call, token, clinicianToken) = server.Calls.Place(patient, r.Me.Id);
        // Without a row or a path the avatar is empty and the offer carries an empty image_url
        // rather than the bare origin.
        var avatar = r.U.Rows("SELECT avatar_path FROM professionals WHERE id = $0", r.Me.ProfessionalId ?? 0).Select(x => x.S("avatar_path")).FirstOrDefault() ?? "";
        var offer = new Dictionary<string, string>
        {
            ["type"] = "call_live", ["channel_agora"] = call.Channel, ["token_agora"] = token,
            ["channel_agora_2"] = call.ShareChannel, ["token_agora_2"] = token,
            ["image_url"] = avatar.Length == 0 ? "" : r.Origin + avatar,
        };
        int devices = 0;
        // Adds up what the hub returns for each account of the patient. A total of 0 is still a
        // success: the call stays placed.
        foreach (var account in r.U.Rows("SELECT id FROM accounts WHERE patient_id = $0", patient))
            devices += server.Push.SendToAccount(account.L("id"), r.Me.Email, offer);
        return ApiResult.Json(new JsonObject
        {
            ["channel"] = call.Channel, ["token"] = clinicianToken, ["uid"] = call.ClinicianUid, ["devices"] = devices,
        });
    }

    /// <summary>The clinician of a running call tells the patient's devices that the screen share or the recording
    /// starts (<c>"on": true</c>) or stops.</summary>
    private static ApiResult Tell(ApiRequest r, ClinicServer server, string start, string stop)
    {
        var channel = r.Body.Text("channel") ?? "";
        var call = server.Calls.Find(channel) ?? throw new RefusedException(404, "No such call");
        if (call.ClinicianAccountId != r.Me.Id) throw new RefusedException(403, "This call is not yours");
        if (call.State is not (CallState.Offered or CallState.Answered)) throw new RefusedException(409, "The call is over");
        // Only the JSON value true means start; a missing "on", false, 1 or the string "true"
        // means stop.
        bool on = r.Body.TryGetProperty("on", out var v) && v.ValueKind == System.Text.Json.JsonValueKind.True;
        int devices = 0;
        foreach (var account in r.U.Rows("SELECT id FROM accounts WHERE patient_id = $0", call.PatientId))
            devices += server.Push.SendToAccount(account.L("id"), r.Me.Email, new Dictionary<string, string> { ["type"] = on ? start : stop, ["channel_agora"] = channel });
        return ApiResult.Json(new JsonObject { ["channel"] = channel, ["devices"] = devices });
    }

    /// <summary>
    /// The stored record and the state move are separate: a channel the registry does not know is
    /// still recorded and answers "unknown", and a hangup after an answer is recorded but leaves
    /// the call "answered".
    /// </summary>
    private static ApiResult Control(ApiRequest r, ClinicServer server, string action)
    {
        var channel = r.Body.Text("channel") ?? "";
        var call = server.Calls.Find(channel);
        bool clinician = call != null && call.ClinicianAccountId == r.Me.Id;
        // A caller without a patient has a null PatientId, which differs from any id and is
        // refused. This stands before Received.Once so that a stranger's post is not kept.
        if (call != null && !clinician && r.Me.PatientId != call.PatientId) throw new RefusedException(403, "This call is not yours");
        var key = Received.Key(r.Me.Id, channel, action);
        bool added = Received.Once(r, "call_" + action, key, r.Me.PatientId, "");
        bool moved = call != null && action switch
        {
            "answer" => call.Move(CallState.Answered, CallState.Offered),
            "hangup" => call.Move(CallState.Refused, CallState.Offered),
            _ => call.Move(CallState.Closed, CallState.Offered, CallState.Answered),
        };
        // Move succeeds for one close only, so a repeated close pushes nothing more; a close by
        // the patient pushes nothing either.
        if (moved && action == "close" && clinician)
            foreach (var account in r.U.Rows("SELECT id FROM accounts WHERE patient_id = $0", call!.PatientId))
                server.Push.SendToAccount(account.L("id"), r.Me.Email, new Dictionary<string, string> { ["type"] = "call_closed", ["channel_agora"] = channel });
        return ApiResult.Json(new JsonObject
        {
            ["channel"] = channel, ["action"] = action, ["stored"] = added ? "new" : "already stored",
            ["state"] = call?.State.ToString().ToLower(CultureInfo.InvariantCulture) ?? "unknown",
        });
    }
}
