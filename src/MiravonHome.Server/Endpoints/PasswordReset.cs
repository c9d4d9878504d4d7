using System.Globalization;
using System.Net;
using System.Text;
using MiravonHome.Server.Auth;
using MiravonHome.Server.Store;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace MiravonHome.Server.Endpoints;

/// <summary>
/// Password recovery by a one-time link: the account's address gets a mail with a link that sets a new password once,
/// within <see cref="Validity"/>. No password ever travels by mail, the answer to the request is the same whether the
/// address has an account or not, and neither the address nor the link is logged. The mail is left in the outbox
/// folder, from which the clinic's mail system sends it.
/// </summary>
public static class PasswordReset
{
    public const string PagePath = "/password_reset";
    public static readonly TimeSpan Validity = TimeSpan.FromMinutes(30);
    public const int MinLength = 6;

    public static string OutboxOf(ClinicServer s) => s.Options.OutboxDir ?? Path.Combine(s.Options.DataDir, "outbox");

    internal static void Map(IEndpointRouteBuilder app, ClinicServer s)
    {
        app.MapGet(PagePath, (HttpContext ctx) =>
        {
            var token = ctx.Request.Query["token"].ToString();
            bool valid = token.Length > 0 && s.Store.Read(u => Find(u, token)) != null;
            return Page(ctx, valid ? Form(token, null) : Message("This link is no longer valid. Ask for a new one from the sign-in screen."), valid ? 200 : 410);
        });
        app.MapPost(PagePath, async (HttpContext ctx) =>
        {
            if (!ctx.Request.HasFormContentType) return Page(ctx, Message("Send the form of this page."), 400);
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            string token = form["token"].ToString(), p1 = form["password"].ToString(), p2 = form["password2"].ToString();
            if (token.Length == 0 || s.Store.Read(u => Find(u, token)) == null)
                return Page(ctx, Message("This link is no longer valid. Ask for a new one from the sign-in screen."), 410);
            if (p1 != p2) return Page(ctx, Form(token, "The two passwords differ."), 422);
            if (p1.Length < MinLength) return Page(ctx, Form(token, "The password needs at least " + MinLength + " characters."), 422);
            var hash = await Passwords.InTurn(() => Passwords.Hash(p1));
            // The link is spent in the same write that sets the password: of two uses racing, one wins.
            bool set = await s.Store.WriteAsync(u =>
            {
                var account = Find(u, token);
                if (account == null || u.Exec("DELETE FROM password_resets WHERE token_hash = $0", Secrets.HashOf(token)) == 0) return false;
                u.Exec("UPDATE accounts SET password_hash = $0, password_to_set = 0 WHERE id = $1", hash, account);
                u.Exec("DELETE FROM password_resets WHERE account_id = $0", account);
                // Every device signed in with the old password signs in again.
                u.Exec("DELETE FROM tokens WHERE account_id = $0", account);
                return true;
            });
            if (!set) return Page(ctx, Message("This link is no longer valid. Ask for a new one from the sign-in screen."), 410);
            s.Log.LogInformation("A password was set through a recovery link");
            return Page(ctx, Message("Your new password is set. Sign in with it on the tablet."), 200);
        });
    }

    private static long? Find(Unit u, string token) =>
        u.Long("SELECT account_id FROM password_resets WHERE token_hash = $0 AND expires > $1", Secrets.HashOf(token), TokenService.Now());

    /// <summary>
    /// Answers a recovery request. For an account with a password (not a code account) a link is made and mailed in
    /// the background, so that the answer and its time are the same for every address.
    /// </summary>
    internal static void Request(ClinicServer s, string email, string origin)
    {
        var baseAddress = (s.Options.PublicAddress ?? origin).TrimEnd('/');
        _ = Task.Run(async () =>
        {
            try
            {
                var account = s.Store.Read(u => u.First("SELECT id, email FROM accounts WHERE email = $0 AND kind <> 'link'", email));
                s.Log.LogInformation("Password recovery asked for an {Known} account", account != null ? "existing" : "unknown");
                if (account == null) return;
                var token = Secrets.New();
                long id = account.L("id");
                await s.Store.WriteAsync(u =>
                {
                    // A new link replaces the older ones of the account.
                    u.Exec("DELETE FROM password_resets WHERE account_id = $0 OR expires <= $1", id, TokenService.Now());
                    return u.Exec("INSERT INTO password_resets (token_hash, account_id, expires) VALUES ($0, $1, $2)",
                        Secrets.HashOf(token), id, TokenService.Now() + (long)Validity.TotalSeconds);
                });
                WriteMail(OutboxOf(s), account.S("email"), baseAddress + PagePath + "?token=" + token);
            }
            catch (Exception e)
            {
                s.Log.LogError("A password recovery mail could not be made: {Error}", e.GetType().Name);
            }
        });
    }

    /// <summary>Leaves the mail as a message file in the outbox (written whole under a temporary name, then renamed).</summary>
    public static string WriteMail(string outbox, string to, string link)
    {
        Directory.CreateDirectory(outbox);
        var name = DateTime.UtcNow.ToString("yyyyMMddTHHmmssfff", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N") + ".eml";
        var text = new StringBuilder()
            .Append("To: ").Append(to).Append("\r\n")
            .Append("Subject: Set a new password\r\n")
            .Append("Date: ").Append(DateTimeOffset.UtcNow.ToString("r", CultureInfo.InvariantCulture)).Append("\r\n")
            .Append("MIME-Version: 1.0\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Transfer-Encoding: 8bit\r\n\r\n")
            .Append("Someone asked to set a new password for this address on the rehabilitation tablet.\r\n\r\n")
            .Append("Open this link to choose it (it works once, for ").Append((int)Validity.TotalMinutes).Append(" minutes):\r\n")
            .Append(link).Append("\r\n\r\nIf you did not ask for it, ignore this mail: your password stays as it is.\r\n")
            .ToString();
        var temp = Path.Combine(outbox, "." + name + ".tmp");
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        var path = Path.Combine(outbox, name);
        File.Move(temp, path);
        return path;
    }

    private static IResult Page(HttpContext ctx, string body, int status)
    {
        ctx.Response.Headers.CacheControl = "no-store";
        ctx.Response.Headers["Referrer-Policy"] = "no-referrer";
        var html = "<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">"
            + "<title>New password</title><style>body{font-family:sans-serif;font-size:20px;max-width:32em;margin:3em auto;padding:0 1em;color:#15181b}"
            + "input{font-size:20px;width:100%;padding:.5em;margin:.3em 0 1em}button{font-size:20px;padding:.6em 2em;border-radius:2em;border:0;background:#0048ea;color:#fff}"
            + ".e{color:#b00020}</style></head><body>" + body + "</body></html>";
        return Results.Content(html, "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    private static string Message(string text) => "<h1>New password</h1><p>" + WebUtility.HtmlEncode(text) + "</p>";

    private static string Form(string token, string? error) =>
        "<h1>Choose a new password</h1>" + (error == null ? "" : "<p class=\"e\">" + WebUtility.HtmlEncode(error) + "</p>")
        + "<form method=\"post\" action=\"" + PagePath + "\"><input type=\"hidden\" name=\"token\" value=\"" + WebUtility.HtmlEncode(token) + "\">"
        + "<label>New password<input type=\"password\" name=\"password\" minlength=\"" + MinLength + "\" autocomplete=\"new-password\" required></label>"
        + "<label>Once more<input type=\"password\" name=\"password2\" minlength=\"" + MinLength + "\" autocomplete=\"new-password\" required></label>"
        + "<button type=\"submit\">Set the password</button></form>";
}
