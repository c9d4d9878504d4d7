using System.Text.Json;
using System.Text.Json.Nodes;
using MiravonHome.Server.Auth;
using MiravonHome.Server.Http;
using MiravonHome.Server.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace MiravonHome.Server.Endpoints;

/// <summary>The three sign-ins, sensor assignment, sign-out, password change and recovery.</summary>
internal static class AccountEndpoints
{
    private const string WrongCredentials = "Invalid login credentials. Please try again.";

    public static void Map(IEndpointRouteBuilder api, ApiPipeline p, ClinicServer s)
    {
        api.MapPost("professionals/auth/sign_in.json", p.OpenAsync(r => SignIn(r, Account.Professional)));
        api.MapPost("home_users/auth/sign_in.json", p.OpenAsync(r => SignIn(r, Account.Home)));
        api.MapPost("link_users/auth/sign_in.json", p.OpenAsync(r => SignIn(r, Account.Link)));

        api.MapPost("professionals/retrieve_sensor.json", p.SignedRead(RetrieveSensor));
        api.MapPost("link_users/retrieve_sensor.json", p.SignedRead(RetrieveSensor));

        foreach (var prefix in new[] { "professionals", "home_users", "link_users" })
            api.MapDelete(prefix + "/auth/sign_out", p.Signed(r =>
            {
                TokenService.Revoke(r.U, r.Me.TokenId);
                return ApiResult.Json(new JsonObject { ["success"] = true });
            }));

        api.MapPost("home_users/change_password.json", p.SignedAsync(ChangePassword));
        api.MapPost("link_users/change_password.json", p.SignedAsync(ChangePassword));
        api.MapPost("unlogged/recover_password", p.Open(r =>
        {
            var email = (r.Body.Text("email_to_recover") ?? "").Trim();
            // 404, not 422: the tablet shows the refusal and does not keep the request for a retry.
            if (email.Length == 0) return ApiResult.Error(404, "Give the e-mail of the account");
            // The same answer for every address: whether an account has it is never told.
            PasswordReset.Request(s, email, r.Origin);
            return ApiResult.Json(new JsonObject { ["success"] = true, ["message"] = "If an account has this address, a link to set a new password was sent to it." });
        }));
    }

    /// <summary>
    /// Refuses a sign-in from an address with too many failed ones (without looking at the password); else checks the
    /// password, and answers a failure after the wait its address has earned. Every refusal is the one of a wrong
    /// password, which the application shows as such and never queues for another try.
    /// </summary>
    internal static async Task<ApiResult?> Guarded(ApiRequest r, Func<bool> check)
    {
        var guard = r.Server.SignIns;
        var address = SignInGuard.AddressOf(r.Http.Connection.RemoteIpAddress);
        var refused = guard.Refused(address);
        if (refused > TimeSpan.Zero)
        {
            r.Server.Log.LogWarning("Sign-in from {Address} refused unchecked: too many failed sign-ins", address);
            r.Http.Response.Headers.RetryAfter = ((long)Math.Ceiling(refused.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return ApiResult.Error(401, WrongCredentials);
        }
        if (await Passwords.InTurn(check)) return null;
        var wait = guard.Failed(address);
        if (wait > TimeSpan.Zero) await guard.Limits.Delay(wait, r.Http.RequestAborted);
        return ApiResult.Error(401, WrongCredentials);
    }

    private static async Task<ApiResult> SignIn(ApiRequest r, string kind)
    {
        var s = r.Server;
        var email = (r.Body.Text("email") ?? "").Trim();
        var password = r.Body.Text("password") ?? "";
        var pushToken = r.Body.Text("firebase_token") ?? "";

        // The password is checked outside any write: its hashing is the slow part of a sign-in. An unknown e-mail or
        // an account of another kind costs the same hash as a wrong password.
        Row? row = null;
        long? handoverAccount = null;
        var refusal = await Guarded(r, () =>
        {
            if (email.Length == 0) return Passwords.VerifyNone(password);
            row = s.Store.Read(u => u.First("SELECT id, kind, email, password_hash, patient_id, professional_id, link_code, password_to_set FROM accounts WHERE email = $0", email));
            if (kind == Account.Home && password == email)
                handoverAccount = s.Store.Read(u => u.Long("SELECT account_id FROM handovers WHERE uid_hash = $0 AND expires > $1", Secrets.HashOf(email), TokenService.Now()));
            if (handoverAccount != null)
            {
                // A hand-over signs in at the e-mail path whatever kind the patient's account is.
                row = s.Store.Read(u => u.First("SELECT id, kind, email, password_hash, patient_id, professional_id, link_code, password_to_set FROM accounts WHERE id = $0", handoverAccount));
                return row != null;
            }
            if (row == null || row.S("kind") != kind) return Passwords.VerifyNone(password);
            return Passwords.Verify(password, row.S("password_hash"));
        });
        if (refusal != null) return refusal;
        var account = row!;
        var signedKind = account.S("kind");

        // The uid header is the account e-mail as the application sent it; a code account's code in upper case.
        var uid = signedKind == Account.Link && handoverAccount == null ? LinkUid(email) : handoverAccount != null ? account.S("email") : email;
        return await s.Store.WriteAsync(u =>
        {
            // The hand-over name is used once: of two sign-ins racing with it, one gets it.
            if (handoverAccount != null && u.Exec("DELETE FROM handovers WHERE uid_hash = $0", Secrets.HashOf(email)) == 0)
                return ApiResult.Error(401, WrongCredentials);
            var signedIn = TokenService.Issue(u, account.L("id"), signedKind, uid, Nullable(account, "patient_id"), Nullable(account, "professional_id"));
            s.Push.LinkDevice(u, pushToken, signedIn.Id);
            r.Http.Items[ApiPipeline.SignedInKey] = signedIn;
            var answer = Answers.Login(u, r.Origin, account);
            var linkCode = signedKind == Account.Home ? account.S("link_code") : "";
            return new ApiResult(200, answer.ToJsonString(), linkCode.Length > 0 ? linkCode : null);
        });
    }

    private static string LinkUid(string email)
    {
        int at = email.IndexOf('@');
        return at < 0 ? email.ToUpperInvariant() : email[..at].ToUpperInvariant() + email[at..];
    }

    private static long? Nullable(Row row, string column) => row[column] == null ? null : row.L(column);

    private static ApiResult RetrieveSensor(ApiRequest r)
    {
        var uuid = (r.Body.Text("uuid") ?? "").Trim();
        var tablet = r.U.First("SELECT * FROM tablets WHERE uuid = $0", uuid);
        if (tablet == null) return ApiResult.Error(404, "No tablet with this identifier is registered");
        var sensors = new JsonArray();
        foreach (var sensor in r.U.Rows("SELECT bt_address, sensor_type, sensor_kit FROM tablet_sensors WHERE uuid = $0 ORDER BY sorting", uuid))
            sensors.Add(new JsonObject
            {
                ["bt_address"] = sensor.S("bt_address"),
                ["sensor_type"] = sensor.S("sensor_type"),
                ["sensor_kit"] = sensor.S("sensor_kit"),
            });
        return ApiResult.Json(new JsonObject
        {
            ["uuid"] = tablet.S("uuid"),
            ["udi_di"] = tablet.S("udi_di"),
            ["md"] = tablet.S("md"),
            ["sn"] = tablet.S("sn"),
            ["reference"] = tablet.S("reference"),
            ["creation_date"] = tablet.S("creation_date"),
            ["creation_date_udi"] = tablet.S("creation_date_udi"),
            ["manual_site"] = tablet.S("manual_site"),
            ["colored_stripes"] = tablet.B("colored_stripes"),
            ["product_sensors"] = sensors,
        });
    }

    private static async Task<ApiResult> ChangePassword(ApiRequest r)
    {
        var password = r.Body.Text("password") ?? "";
        if (password.Length < 6) return ApiResult.Error(422, "The new password must have at least 6 characters");
        if (r.Me.Kind == Account.Link) return ApiResult.Error(403, "A code account's password is derived from its code");
        var hash = await Passwords.InTurn(() => Passwords.Hash(password));
        await r.Server.Store.WriteAsync(u => u.Exec("UPDATE accounts SET password_hash = $0, password_to_set = 0 WHERE id = $1", hash, r.Me.Id));
        return ApiResult.Json(new JsonObject { ["success"] = true });
    }
}
