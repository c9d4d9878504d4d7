using System.Text;
using System.Text.Json;
using MiravonHome.Server.Auth;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace MiravonHome.Server.Http;

/// <summary>
/// The common handling of every API call: a size-bounded body read, lenient JSON parsing, the token check of
/// signed-in calls, one store transaction per signed-in call, and the five token headers on every 200 or 201 answer
/// to a sign-in or signed-in call.
/// </summary>
public sealed class ApiPipeline(ClinicServer server)
{
    /// <summary>The largest body taken: a long exercise's sample lists are tens of kilobytes.</summary>
    public const int MaxBody = 4 * 1024 * 1024;

    public const string TokenType = "Bearer";

    /// <summary>A call without token check (sign-ins, commons/…); the handler opens its own transactions.</summary>
    public RequestDelegate Open(Func<ApiRequest, ApiResult> handler) => ctx => Run(ctx, false, handler);

    /// <summary>A call that needs valid token headers; the handler runs inside the request's transaction.</summary>
    public RequestDelegate Signed(Func<ApiRequest, ApiResult> handler) => ctx => Run(ctx, true, handler);

    private async Task Run(HttpContext ctx, bool signed, Func<ApiRequest, ApiResult> handler)
    {
        ApiResult result;
        Account? account = null;
        try
        {
            var raw = await ReadBody(ctx);
            if (raw == null)
            {
                result = ApiResult.Error(413, "The request body is larger than " + MaxBody + " bytes");
            }
            else
            {
                using var doc = ParseBody(raw, out var parseError);
                if (doc == null) result = ApiResult.Error(400, "The request body is not JSON: " + parseError);
                else if (!signed) result = handler(new ApiRequest { Http = ctx, Server = server, RawBody = raw, Body = doc.RootElement });
                else
                {
                    result = server.Store.Write(u =>
                    {
                        var h = ctx.Request.Headers;
                        account = TokenService.Check(u, h["access-token"].ToString(), h["client"].ToString(), h["uid"].ToString());
                        if (account == null) return ApiResult.Error(401, "Sign in first: the token headers are missing, unknown or expired");
                        var r = handler(new ApiRequest { Http = ctx, Server = server, RawBody = raw, Body = doc.RootElement, Account = account, Unit = u });
                        // A refusal changes nothing.
                        if (!r.IsSuccess) throw new RefusedException(r.Status, r.Body);
                        return r;
                    });
                }
            }
        }
        catch (RefusedException e)
        {
            result = e.Message.StartsWith('{') ? new ApiResult(e.Status, e.Message) : ApiResult.Error(e.Status, e.Message);
        }
        catch (BadHttpRequestException e)
        {
            result = ApiResult.Error(e.StatusCode, e.Message);
        }
        catch (Exception e)
        {
            server.Log.LogError(e, "{Method} {Path} failed", ctx.Request.Method, ctx.Request.Path);
            result = ApiResult.Error(500, "The server could not handle the request");
        }
        await Answer(ctx, result, account);
    }

    private static async Task<string?> ReadBody(HttpContext ctx)
    {
        if (ctx.Request.ContentLength > MaxBody) return null;
        using var ms = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await ctx.Request.Body.ReadAsync(buffer, ctx.RequestAborted)) > 0)
        {
            if (ms.Length + n > MaxBody) return null;
            ms.Write(buffer, 0, n);
        }
        return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    private static JsonDocument? ParseBody(string raw, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(raw)) return JsonDocument.Parse("{}");
        try { return LenientJson.Parse(raw); }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Writes the answer; <paramref name="account"/> (the signed-in or just signed-in account) gets its token headers on success.</summary>
    internal static async Task Answer(HttpContext ctx, ApiResult result, Account? account)
    {
        account ??= ctx.Items[SignedInKey] as Account;
        var r = ctx.Response;
        r.StatusCode = result.Status;
        r.ContentType = "application/json; charset=utf-8";
        if (result.IsSuccess && account != null)
        {
            r.Headers["access-token"] = account.AccessToken;
            r.Headers["client"] = account.Client;
            r.Headers["uid"] = account.Email;
            r.Headers["expiry"] = account.Expiry.ToString(System.Globalization.CultureInfo.InvariantCulture);
            r.Headers["token-type"] = TokenType;
        }
        if (result.IsSuccess && !string.IsNullOrEmpty(result.LinkCode)) r.Headers["LinkCode"] = result.LinkCode;
        await r.WriteAsync(result.Body, Encoding.UTF8);
    }

    /// <summary>Where a sign-in handler leaves the account it signed in, for the answer's token headers.</summary>
    public const string SignedInKey = "miravon.signed-in";
}
