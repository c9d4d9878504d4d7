using System.Text;
using System.Text.Json;
using MiravonHome.Server.Auth;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace MiravonHome.Server.Http;

/// <summary>
/// The common handling of every API call: a size-bounded body read, lenient JSON parsing, the token check of
/// signed-in calls, and the five token headers on every 200 or 201 answer to a sign-in or signed-in call. The token
/// check only reads; a signed-in call that writes runs whole as one write of the store, one that reads takes no
/// write at all.
/// </summary>
public sealed class ApiPipeline(ClinicServer server)
{
    /// <summary>The largest body taken: a long exercise's sample lists are tens of kilobytes.</summary>
    public const int MaxBody = 4 * 1024 * 1024;

    public const string TokenType = "Bearer";

    private enum Kind { Open, Write, Read, Own }

    /// <summary>A call without token check (sign-ins, commons/…); the handler opens its own reads and writes.</summary>
    public RequestDelegate Open(Func<ApiRequest, ApiResult> handler) => ctx => Run(ctx, Kind.Open, Sync(handler));

    /// <summary>A call without token check whose handler waits (for the store's writer, for slow work off the store).</summary>
    public RequestDelegate OpenAsync(Func<ApiRequest, Task<ApiResult>> handler) => ctx => Run(ctx, Kind.Open, handler);

    /// <summary>A call that needs valid token headers and writes: the handler runs as one write of the store, and a
    /// refusal (any answer but 200/201) undoes all it wrote.</summary>
    public RequestDelegate Signed(Func<ApiRequest, ApiResult> handler) => ctx => Run(ctx, Kind.Write, Sync(handler));

    /// <summary>A call that needs valid token headers and only reads: the handler runs on a read of the store.</summary>
    public RequestDelegate SignedRead(Func<ApiRequest, ApiResult> handler) => ctx => Run(ctx, Kind.Read, Sync(handler));

    /// <summary>A call that needs valid token headers and does slow work (a password hash) before its own write:
    /// the handler gets no unit and writes through <see cref="Store.ClinicStore.WriteAsync{T}"/> itself.</summary>
    public RequestDelegate SignedAsync(Func<ApiRequest, Task<ApiResult>> handler) => ctx => Run(ctx, Kind.Own, handler);

    private static Func<ApiRequest, Task<ApiResult>> Sync(Func<ApiRequest, ApiResult> handler) => r => Task.FromResult(handler(r));

    private readonly TokenSlides slides = new();

    private async Task Run(HttpContext ctx, Kind kind, Func<ApiRequest, Task<ApiResult>> handler)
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
                else
                {
                    var request = new ApiRequest { Http = ctx, Server = server, RawBody = raw, Body = doc.RootElement };
                    if (kind == Kind.Open) result = await handler(request);
                    else
                    {
                        var h = ctx.Request.Headers;
                        var check = server.Store.Read(u => TokenService.Check(u, h["access-token"].ToString(), h["client"].ToString(), h["uid"].ToString()));
                        if (check == null) result = ApiResult.Error(401, "Sign in first: the token headers are missing, unknown or expired");
                        else
                        {
                            // The expiry is written at most once a minute per token, whatever the number of calls.
                            bool slide = check.SlideTo is { } to && slides.Claim(check.Account.TokenId, TokenService.Now());
                            account = slide ? check.Account with { Expiry = check.SlideTo!.Value } : check.Account;
                            var me = account;
                            request = request.As(me);
                            if (kind == Kind.Write)
                            {
                                result = await server.Store.WriteAsync(u =>
                                {
                                    if (slide) TokenService.Slide(u, me);
                                    var r = handler(request.In(u)).GetAwaiter().GetResult();
                                    // A refusal changes nothing.
                                    if (!r.IsSuccess) throw new RefusedException(r.Status, r.Body);
                                    return r;
                                });
                            }
                            else
                            {
                                if (slide) await server.Store.WriteAsync(u => { TokenService.Slide(u, me); return 0; });
                                result = kind == Kind.Read
                                    ? server.Store.Read(u => handler(request.In(u)).GetAwaiter().GetResult())
                                    : await handler(request);
                            }
                        }
                    }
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
