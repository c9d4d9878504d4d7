/*
 * Checks what the server hands out to its applications: translation files, the exercise catalogue,
 * generic media and package updates. Each test starts a ClinicFixture, asks the API for a
 * description, and then follows the addresses, keys or versions in it. Downloads outside the API
 * go through Send or the raw Http client, because Get would put the API base in front of them.
 */
using System.Net;
using System.Text.Json;
using MiravonHome.Server.Seed;

namespace MiravonHome.Server.Tests;

public class ContentTests
{
    [Fact]
    public async Task Every_locale_has_both_translation_files_made_from_the_applications_keys()
    {
        await using var f = await ClinicFixture.Start();
        // The loop follows the seed's own list, so a locale added there is tested without a change
        // here.
        foreach (var locale in DemoTranslations.Locales)
        {
            var (a, body) = await f.Get("commons/get_version?code=" + locale);
            Assert.Equal(HttpStatusCode.OK, a.StatusCode);
            var v = JsonDocument.Parse(body).RootElement[0];
            Assert.Equal(locale, v.GetProperty("language").GetProperty("code").GetString());
            // Each tuple names the field with the server address, the field with the file name,
            // and one key that the file must contain with a text that is not blank.
            foreach (var (server, file, key) in new[] { ("gen_server", "gen_file", "NO_EXE"), ("exe_server", "exe_file", "KNEE_EXTENSION_SIT") })
            {
                var url = v.GetProperty(server).GetString() + "/" + v.GetProperty(file).GetString();
                var (t, text) = await f.Send(HttpMethod.Get, url);
                Assert.Equal(HttpStatusCode.OK, t.StatusCode);
                var texts = JsonDocument.Parse(text).RootElement;
                Assert.False(string.IsNullOrWhiteSpace(texts.GetProperty(key).GetString()));
            }
        }
        // The texts differ by language, and the hashes follow the files.
        var it = JsonDocument.Parse((await f.Get("commons/get_version?code=it-IT")).body).RootElement[0].GetProperty("gen_hash").GetString();
        var el = JsonDocument.Parse((await f.Get("commons/get_version?code=el-GR")).body).RootElement[0].GetProperty("gen_hash").GetString();
        // Two languages must not share a hash; a client comparing hashes could not tell their
        // files apart otherwise.
        Assert.NotEqual(it, el);
    }

    [Fact]
    public async Task The_catalogue_and_the_generic_media_name_keys_that_download_as_made_media()
    {
        await using var f = await ClinicFixture.Start();
        var t = await f.SignInLink();
        var (a, body) = await f.Get("link_users/get_used_exercises", t);
        Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        var catalogue = JsonDocument.Parse(body).RootElement.EnumerateArray().ToList();
        // Compares the order too: the catalogue must hold exactly these three entries in this
        // sequence, and later lines rely on entry 0.
        Assert.Equal(new[] { "TYPE_REP", "TYPE_ISO", "TYPE_BALANCE" }, catalogue.Select(e => e.GetProperty("exercise_typology").GetProperty("code").GetString()));
        // Looks at the JSON kind, so the string "true" or the number 1 would fail.
        Assert.Equal(JsonValueKind.True, catalogue[0].GetProperty("require_calibration").ValueKind);
        Assert.Equal(9, catalogue[0].GetProperty("exercise_timer").EnumerateObject().Count());
        // The same path without tokens gives 401, while the generic video and audio lists below
        // are read without signing in.
        Assert.Equal(HttpStatusCode.Unauthorized, (await f.Get("link_users/get_used_exercises")).answer.StatusCode);

        var video = JsonDocument.Parse((await f.Get("commons/get_generic_videos")).body).RootElement[0].GetProperty("video_file").GetString()!;
        var clip = JsonDocument.Parse((await f.Get("commons/get_generic_audios")).body).RootElement[0].GetProperty("audio_file_el").GetString()!;
        var image = catalogue[0].GetProperty("imag_small").GetString()!;
        // Only the PNG is checked by its first four bytes; null skips that check for the clip and
        // the video, which are judged by content type and size.
        foreach (var (key, type, magic) in new[] { (image, "image/png", new byte[] { 0x89, 0x50, 0x4E, 0x47 }), (clip, "audio/mpeg", null), (video, "video/mp4", null) })
        {
            // The media address rule: the host root, the key's first two and next two characters, then the key.
            var url = f.Server.MediaBase + key[..2] + "/" + key[2..4] + "/" + key;
            // The fixture leaves MakeMediaAtStart off by default, so a download may have to wait
            // for its medium, within the client's 30-second timeout.
            using var answer = await f.Http.GetAsync(url);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal(type, answer.Content.Headers.ContentType!.MediaType);
            var bytes = await answer.Content.ReadAsByteArrayAsync();
            Assert.True(bytes.Length > 500);
            if (magic != null) Assert.Equal(magic, bytes[..4]);
        }
        // The image key exists, but xx/yy does not match its first four characters, so the address
        // must not be found.
        Assert.Equal(HttpStatusCode.NotFound, (await f.Http.GetAsync(f.Server.MediaBase + "xx/yy/" + image)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await f.Http.GetAsync(f.Server.Origin + DemoClinic.AvatarPath)).StatusCode);
    }

    [Fact]
    public async Task The_update_channel_answers_an_empty_list_until_a_newer_package_is_registered()
    {
        await using var f = await ClinicFixture.Start();
        const string ask = "{\"app_version\":\"1.2.0\",\"server_url\":\"miravonhome_production\",\"serial\":\"MH_TEST_0001\"}";
        // Compares the raw text: with no package registered the answer is an empty JSON list,
        // whereas a found update comes as a single object.
        Assert.Equal("[]", (await f.Post("commons/get_update_app", ask)).body);
        // Written straight to the store, with one version below and one above the 1.2.0 that the
        // request reports. Only 1.3.0 may be offered, and the channel has to equal the server_url
        // in the request.
        f.Server.Store.Write(u => u.Exec("INSERT INTO app_updates (channel, version, url, sha256) VALUES ('miravonhome_production', '1.1.0', 'http://x/old.apk', 'aa'), ('miravonhome_production', '1.3.0', 'http://x/new.apk', 'bb')"));
        var (a, body) = await f.Post("commons/get_update_app", ask);
        Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        var u = JsonDocument.Parse(body).RootElement;
        Assert.Equal("http://x/new.apk", u.GetProperty("url").GetString());
        Assert.Equal("bb", u.GetProperty("sha256").GetString());
    }
}
