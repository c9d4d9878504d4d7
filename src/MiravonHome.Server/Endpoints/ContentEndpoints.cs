/*
 * Serves what the tablet loads around the exercises: texts, media, the catalogue, app updates and
 * push messages. Calls on the api builder mostly run through the ApiPipeline, while files hang on
 * the root builder and reach the server through the captured s. Addresses and files belong
 * together: get_version hands out the names that Translation later takes apart. Media and avatars
 * both go through MediaFile, whose Stopping value the routes must turn into a 503 before they use
 * the path.
 */
using System.Text.Json.Nodes;
using MiravonHome.Server.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace MiravonHome.Server.Endpoints;

/// <summary>Translations, generic media lists, the exercise catalogue, the update channel, the push channel, and the
/// file downloads (media under "server_media", translation files, avatars), which are plain GETs without token.</summary>
internal static class ContentEndpoints
{
    /// <summary>
    /// Used both in the routes and in the addresses that get_version hands out, so the two stay in
    /// step. It has no leading slash; the places that build an address add it.
    /// </summary>
    public const string MediaRoot = "server_media";

    public static void Map(IEndpointRouteBuilder api, IEndpointRouteBuilder root, ApiPipeline p, ClinicServer s)
    {
        api.MapGet("commons/get_version", p.Open(r => r.Server.Store.Read(u =>
        {
            var code = r.Query("code") ?? "";
            // A code without any translation row, an empty one included, falls back to en-US. From
            // here on the answer speaks of the locale used, not of the one asked for.
            var locale = u.Long("SELECT COUNT(*) FROM translations WHERE locale = $0", code) > 0 ? code : "en-US";
            // A missing hash is sent as an empty text.
            var gen = u.Text("SELECT hash FROM translations WHERE locale = $0 AND kind = 'gen'", locale) ?? "";
            var exe = u.Text("SELECT hash FROM translations WHERE locale = $0 AND kind = 'exe'", locale) ?? "";
            var server = r.Origin + "/" + MediaRoot + "/translations";
            // The ids are positions in Locales counted from 1; a locale with rows in the table but
            // absent from that array gets 0.
            return ApiResult.Json(new JsonArray(new JsonObject
            {
                ["id"] = Array.IndexOf(Seed.DemoTranslations.Locales, locale) + 1,
                ["language_id"] = Array.IndexOf(Seed.DemoTranslations.Locales, locale) + 1,
                ["gen_server"] = server,
                ["gen_hash"] = gen,
                ["exe_server"] = server,
                ["exe_hash"] = exe,
                ["gen_file"] = locale + ".json",
                ["exe_file"] = locale + "_exe.json",
                ["language"] = new JsonObject { ["id"] = Array.IndexOf(Seed.DemoTranslations.Locales, locale) + 1, ["code"] = locale },
            }));
        })));
        // The loop variables are new in each round, so each handler keeps its own kind.
        foreach (var (path, kind) in new[] { ("commons/get_generic_videos", "video"), ("commons/get_generic_images", "image"), ("commons/get_generic_audios", "audio") })
            api.MapGet(path, p.Open(r => r.Server.Store.Read(u =>
            {
                var list = new JsonArray();
                // The records are stored as finished JSON and only parsed here, so a malformed one
                // makes the whole call fail.
                foreach (var row in u.Rows("SELECT record FROM generic_media WHERE kind = $0 ORDER BY code", kind)) list.Add(JsonNode.Parse(row.S("record")));
                return ApiResult.Json(list);
            })));
        // All three prefixes give the same catalogue; nothing in it depends on who asks.
        foreach (var prefix in new[] { "home_users", "link_users", "professionals" })
            api.MapGet(prefix + "/get_used_exercises", p.SignedRead(r =>
            {
                var list = new JsonArray();
                foreach (var row in r.U.Rows("SELECT record FROM catalogue ORDER BY sorting")) list.Add(JsonNode.Parse(row.S("record")));
                return ApiResult.Json(list);
            }));
        api.MapPost("commons/get_update_app", p.Open(Update));

        // Open, so a device can get its token before anyone signs in; link_push_token then ties it
        // to an account.
        api.MapPost("commons/push_token", p.Open(r =>
        {
            // Trimmed first, so a name of blanks alone is refused like a missing one.
            var device = (r.Body.Text("device") ?? "").Trim();
            if (device.Length == 0) return ApiResult.Error(422, "Name the device");
            return ApiResult.Json(new JsonObject { ["token"] = r.Server.Push.NewToken(device) });
        }));
        // A device whose token came after its sign-in links it here as the signed-in account.
        api.MapPost("commons/link_push_token", p.Signed(r =>
        {
            var token = (r.Body.Text("token") ?? "").Trim();
            if (token.Length == 0) return ApiResult.Error(422, "Name the token");
            // Runs in the request's unit r.U, and the account is the caller's own, not one named
            // in the body.
            r.Server.Push.LinkDevice(r.U, token, r.Me.Id);
            return ApiResult.Ok();
        }));
        api.MapDelete("commons/push_token", p.Open(r =>
        {
            var token = r.Query("token") ?? "";
            // Without a token nothing is deleted, but the answer is still Ok.
            if (token.Length > 0) r.Server.Push.DeleteToken(token);
            return ApiResult.Ok();
        }));
        api.MapGet("commons/push_stream", async (HttpContext ctx) =>
        {
            // The stream has to be awaited within this handler: "stop" is disposed when the
            // handler ends, and its token must live as long as the stream.
            using var stop = s.UntilStopped(ctx);
            await s.Push.Stream(ctx, ctx.Request.Query["token"].ToString(), stop.Token);
        });

        // This route has one segment fewer than the media route below, so the two cannot match the
        // same address.
        root.MapGet(MediaRoot + "/translations/{file}", (string file) => Translation(s, file));
        root.MapGet(MediaRoot + "/{a}/{b}/{key}", async (string a, string b, string key) =>
        {
            // A key is served only under its own first four characters: "abcd12" under
            // "ab/cd/abcd12". The length is tested first because the ranges would throw on a
            // shorter key.
            if (key.Length < 4 || a != key[..2] || b != key[2..4]) return Results.NotFound();
            var item = s.Media.Find(key);
            var path = await MediaFile(s, key);
            // Has to come before the null test: Stopping is not null and would be opened as a file
            // path.
            if (path == Stopping) return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
            return item == null || path == null ? Results.NotFound() : Results.File(path, item.ContentType);
        });
        root.MapGet("uploads/avatar/{id}/{file}", async (string id, string file) =>
        {
            // An id and file name that give no key end as 404 without asking for a medium.
            var key = Seed.DemoClinic.AvatarKey(id, file);
            var path = key == null ? null : await MediaFile(s, key);
            if (path == Stopping) return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
            return path == null ? Results.NotFound() : Results.File(path, "image/png");
        });
    }

    /// <summary>What <see cref="MediaFile"/> answers when the server stops while a file is being made.</summary>
    private const string Stopping = "\0stopping";

    /// <summary>The medium's file, made first if need be; a server stopping meanwhile is no error of the request.</summary>
    private static async Task<string?> MediaFile(ClinicServer s, string key)
    {
        // A cancelled making of the file becomes a value that the routes can answer with. Stopping
        // begins with a NUL character, which no file path can contain, so it cannot be mistaken
        // for a real one.
        try { return await s.Media.FileOf(key); }
        catch (OperationCanceledException) { return Stopping; }
    }

    private static IResult Translation(ClinicServer s, string file)
    {
        // Tested first because such a name also ends in ".json": "en-US_exe.json" is locale en-US
        // of kind exe, "en-US.json" the same locale of kind gen. Any other ending leaves the
        // locale empty.
        bool exe = file.EndsWith("_exe.json", StringComparison.Ordinal);
        var locale = exe ? file[..^"_exe.json".Length] : file.EndsWith(".json", StringComparison.Ordinal) ? file[..^".json".Length] : "";
        // The name from the address serves only as a query parameter; no file is opened by it.
        var body = s.Store.Read(u => u.Text("SELECT body FROM translations WHERE locale = $0 AND kind = $1", locale, exe ? "exe" : "gen"));
        return body == null ? Results.NotFound() : Results.Text(body, "application/json; charset=utf-8");
    }

    /// <summary>"[]" unless a package newer than the tablet's version is registered for its channel; then its address
    /// and SHA-256, which the tablet checks before installing.</summary>
    private static ApiResult Update(ApiRequest r)
    {
        var channel = r.Body.Text("server_url") ?? "";
        // A missing version is read as 0.0 by ParseVersion, so any package above that counts as
        // newer.
        var current = r.Body.Text("app_version") ?? "";
        var rows = r.Server.Store.Read(u => u.Rows("SELECT version, url, sha256 FROM app_updates WHERE channel = $0", channel));
        // Sorted as versions, not as text: 1.10.0 comes before 1.9.0, which text order would
        // reverse.
        var newest = rows.Where(x => Newer(x.S("version"), current)).OrderByDescending(x => ParseVersion(x.S("version"))).FirstOrDefault();
        if (newest == null) return ApiResult.Text("[]");
        // The spelling "unistall_required" is the key the answer uses; correcting it changes the
        // answer's form.
        return ApiResult.Json(new JsonObject { ["url"] = newest.S("url"), ["sha256"] = newest.S("sha256"), ["version"] = newest.S("version"), ["unistall_required"] = false });
    }

    /// <summary>
    /// Cuts the text at the first "-" or "+": "2.1.0-beta" is read as 2.1.0. What does not parse
    /// counts as 0.0, which includes a single number such as "2", as Version needs at least two
    /// parts.
    /// </summary>
    private static Version ParseVersion(string v) => Version.TryParse(v.Split('-', '+')[0], out var parsed) ? parsed : new Version(0, 0);

    /// <summary>
    /// Strictly greater, so the installed version is not offered again, and 2.1.0 is not newer than
    /// 2.1.0-beta. A part left out ranks below 0, so 2.1.0 is newer than 2.1.
    /// </summary>
    private static bool Newer(string candidate, string current) => ParseVersion(candidate) > ParseVersion(current);
}
