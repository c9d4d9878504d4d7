/*
 * Exercises the server's push channel over plain HTTP: NewToken fetches a device token, a sign-in
 * ties it to an account, Listen opens the event stream and NextLine reads it. Messages are sent by
 * calling f.Server.Push directly, as the server runs in the test's own process. On the stream a
 * message is one "data: " line of JSON followed by an empty line, and a line that starts with a
 * colon is a comment that carries no message.
 */
using System.Net;
using System.Text.Json;

namespace MiravonHome.Server.Tests;

public class PushTests
{
    /// <summary>
    /// Checks the status itself, so callers can use the token at once. The device name goes into
    /// the JSON unescaped and must therefore hold no quotes or backslashes.
    /// </summary>
    private static async Task<string> NewToken(ClinicFixture f, string device = "MH_TEST_0001")
    {
        var (a, body) = await f.Post("commons/push_token", "{\"device\":\"" + device + "\"}");
        Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        return JsonDocument.Parse(body).RootElement.GetProperty("token").GetString()!;
    }

    /// <summary>
    /// Returns once the headers are in. By default GetAsync would wait for the end of the body, and
    /// this one stays open while the device listens. The caller owns the reader, and disposing it
    /// closes the stream.
    /// </summary>
    private static async Task<StreamReader> Listen(ClinicFixture f, string token)
    {
        var answer = await f.Http.GetAsync(f.Api("commons/push_stream?token=" + Uri.EscapeDataString(token)), HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("text/event-stream", answer.Content.Headers.ContentType!.MediaType);
        return new StreamReader(await answer.Content.ReadAsStreamAsync());
    }

    /// <summary>
    /// Cancels the read after 10 seconds, so a silent stream fails the test instead of hanging it.
    /// ReadLineAsync gives null at the end of the stream, which is thrown here, so an empty string
    /// returned is a real empty line.
    /// </summary>
    private static async Task<string> NextLine(StreamReader r)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        return await r.ReadLineAsync(limit.Token) ?? throw new EndOfStreamException();
    }

    [Fact]
    public async Task A_device_token_is_random_and_new_at_each_request()
    {
        await using var f = await ClinicFixture.Start();
        var a = await NewToken(f);
        // The device name is the same as before, so the difference between the tokens cannot come
        // from it.
        var b = await NewToken(f);
        Assert.True(a.Length >= 32);
        Assert.NotEqual(a, b);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, (await f.Post("commons/push_token", "{}")).answer.StatusCode);
    }

    [Fact]
    public async Task A_message_sent_to_an_account_reaches_the_device_that_signed_in_with_its_token()
    {
        await using var f = await ClinicFixture.Start();
        var token = await NewToken(f);
        await f.SignInLink(pushToken: token);
        var account = f.Server.Push.AccountOf(token);
        Assert.NotNull(account);
        using var stream = await Listen(f, token);

        // The result is compared with 1 because a single token was signed in to this account.
        int devices = f.Server.Push.SendToAccount(account!.Value, "clinician@demo", new Dictionary<string, string> { ["type"] = "call_live", ["channel"] = "room-7" });
        Assert.Equal(1, devices);
        var line = await NextLine(stream);
        Assert.StartsWith("data: ", line);
        using var doc = JsonDocument.Parse(line["data: ".Length..]);
        Assert.Equal("clinician@demo", doc.RootElement.GetProperty("from").GetString());
        Assert.Equal("call_live", doc.RootElement.GetProperty("data").GetProperty("type").GetString());
        Assert.Equal("room-7", doc.RootElement.GetProperty("data").GetProperty("channel").GetString());
        // The empty line closes the event; a reader of server-sent events delivers a message on
        // seeing it.
        Assert.Equal("", await NextLine(stream));
    }

    [Fact]
    public async Task A_message_waits_for_a_device_that_is_not_listening_and_an_idle_stream_gets_keep_alive_comments()
    {
        await using var f = await ClinicFixture.Start();
        // Set before the stream is opened, and short enough for a comment to arrive well within
        // the limit of NextLine.
        f.Server.Push.KeepAlive = TimeSpan.FromMilliseconds(50);
        var token = await NewToken(f);
        await f.SignInHome();
        await f.Post("home_users/auth/sign_in.json", ClinicFixture.SignInBody(MiravonHome.Server.Seed.DemoClinic.HomePatientEmail, MiravonHome.Server.Seed.DemoClinic.HomePatientPassword, token));
        // Sent while nobody listens, as the stream is opened on the next line; the server has to
        // hold the message for the token until then.
        f.Server.Push.SendToAccount(f.Server.Push.AccountOf(token)!.Value, "clinic", new Dictionary<string, string> { ["type"] = "offer" });
        using var stream = await Listen(f, token);
        Assert.Contains("\"offer\"", await NextLine(stream));
        Assert.Equal("", await NextLine(stream));
        // Nothing is left to send after the message, so the next line has to be the idle comment.
        Assert.Equal(": keep-alive", await NextLine(stream));
    }

    [Fact]
    public async Task An_unknown_or_deleted_token_has_no_stream()
    {
        await using var f = await ClinicFixture.Start();
        Assert.Equal(HttpStatusCode.NotFound, (await f.Http.GetAsync(f.Api("commons/push_stream?token=nope"))).StatusCode);
        var token = await NewToken(f);
        var (del, body) = await f.Send(HttpMethod.Delete, f.Api("commons/push_token?token=" + Uri.EscapeDataString(token)));
        Assert.Equal(HttpStatusCode.OK, del.StatusCode);
        Assert.Equal("{}", body);
        // Deleting a token the server does not know answers OK too, so a client can repeat a
        // delete without an error. Opening a stream with such a token gives NotFound instead.
        Assert.Equal(HttpStatusCode.OK, (await f.Send(HttpMethod.Delete, f.Api("commons/push_token?token=unknown"))).answer.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await f.Http.GetAsync(f.Api("commons/push_stream?token=" + Uri.EscapeDataString(token)))).StatusCode);
    }
}
