/*
 * Follows a video call on the server from the clinician who places it to the patient who answers,
 * refuses or closes it. `Place` starts a call and returns its channel, the key for the later
 * control posts and for looking the state up in `f.Server.Calls`. The tests check who may act on a
 * call, which state it ends in, and what the patient's device hears over the push stream. Each
 * test starts its own `ClinicFixture`, so calls don't carry over.
 */
using System.Net;
using System.Text.Json;
using MiravonHome.Server.Auth;
using MiravonHome.Server.Calls;
using MiravonHome.Server.Seed;

namespace MiravonHome.Server.Tests;

public class CallServiceTests
{
    private static string Start(string patient) => JsonSerializer.Serialize(new { patient_id = patient });
    private static string Body(string channel) => JsonSerializer.Serialize(new { channel });

    /// <summary>
    /// Returns the raw answer beside the channel, because some tests also need the caller's uid and
    /// token from it. A refused start fails here with the server's text.
    /// </summary>
    private static async Task<(string channel, string body)> Place(ClinicFixture f, ClinicFixture.Tokens clinician)
    {
        var (a, body) = await f.Post("calls/start", Start(ClinicFixture.LinkEmail), clinician);
        Assert.True(a.StatusCode == HttpStatusCode.OK, body);
        return (JsonDocument.Parse(body).RootElement.GetProperty("channel").GetString()!, body);
    }

    [Fact]
    public async Task Only_a_clinician_of_the_patients_clinic_places_a_call()
    {
        await using var f = await ClinicFixture.Start();
        var patient = await f.SignInLink();
        // A signed-in patient is known but not allowed, so 403; the same post without tokens is
        // 401.
        Assert.Equal(HttpStatusCode.Forbidden, (await f.Post("calls/start", Start(ClinicFixture.LinkEmail), patient)).answer.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await f.Post("calls/start", Start(ClinicFixture.LinkEmail))).answer.StatusCode);

        // Adds a professional with a working sign-in but no link to the patient's clinic. The
        // sign-in must succeed first, so that the 403 after it is about the clinic and not the
        // password.
        f.Server.Store.Write(u =>
        {
            u.Exec("INSERT INTO professionals (id, name, lastname, avatar_path) VALUES (77, 'Other', 'Clinic', '')");
            u.Exec("INSERT INTO accounts (kind, email, password_hash, professional_id) VALUES ('professional', 'other@clinic.test', $0, 77)", Passwords.Hash("other-pass"));
        });
        var (s, b) = await f.Post("professionals/auth/sign_in.json", ClinicFixture.SignInBody("other@clinic.test", "other-pass"));
        Assert.True(s.StatusCode == HttpStatusCode.OK, b);
        Assert.Equal(HttpStatusCode.Forbidden, (await f.Post("calls/start", Start(ClinicFixture.LinkEmail), ClinicFixture.TokensOf(s))).answer.StatusCode);

        var (channel, body) = await Place(f, await f.SignInClinician());
        var answer = JsonDocument.Parse(body).RootElement;
        Assert.InRange(answer.GetProperty("uid").GetUInt32(), CallRegistry.MinUid, CallRegistry.MaxUid);
        Assert.Equal(CallState.Offered, f.Server.Calls.Find(channel)!.State);
        // The tokens are secrets of the call: the log never has them.
        var token = answer.GetProperty("token").GetString()!;
        Assert.DoesNotContain(f.Log, l => l.text.Contains(token));
    }

    /// <summary>
    /// The first answer or hangup decides: a hangup after an answer leaves the call answered, and
    /// an answer after a hangup leaves it refused. A close ends an answered call, but doesn't turn
    /// a refused one into a closed one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "answer", "answer" }, CallState.Answered)]
    [InlineData(new[] { "answer", "hangup" }, CallState.Answered)]
    [InlineData(new[] { "hangup", "answer" }, CallState.Refused)]
    [InlineData(new[] { "hangup", "close" }, CallState.Refused)]
    [InlineData(new[] { "answer", "close", "answer" }, CallState.Closed)]
    [InlineData(new[] { "close", "hangup" }, CallState.Closed)]
    public async Task A_late_or_repeated_control_post_changes_nothing(string[] actions, CallState end)
    {
        await using var f = await ClinicFixture.Start();
        var (channel, _) = await Place(f, await f.SignInClinician());
        var patient = await f.SignInLink();
        // Late posts are still answered with 200; what must hold is the state after the last one.
        foreach (var action in actions)
            Assert.Equal(HttpStatusCode.OK, (await f.Post("calls/" + action, Body(channel), patient)).answer.StatusCode);
        Assert.Equal(end, f.Server.Calls.Find(channel)!.State);
        // The arguments after the call don't come from it, yet the reason given is that the call
        // is over.
        if (end != CallState.Answered) Assert.Equal("the call is over", CallRegistry.Refusal(f.Server.Calls.Find(channel), "any", 123457));
    }

    [Fact]
    public async Task Another_patients_account_can_not_drive_the_call_and_the_share_is_the_callers_alone()
    {
        await using var f = await ClinicFixture.Start();
        var (channel, _) = await Place(f, await f.SignInClinician());
        // The call was placed to the link patient, so the home account is a stranger to it.
        var other = await f.SignInHome();
        Assert.Equal(HttpStatusCode.Forbidden, (await f.Post("calls/close", Body(channel), other)).answer.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await f.Post("calls/share", JsonSerializer.Serialize(new { channel, on = true }), other)).answer.StatusCode);
        // Both refused posts must have left the call as it was, still offered.
        Assert.Equal(CallState.Offered, f.Server.Calls.Find(channel)!.State);
    }

    [Fact]
    public async Task The_patients_device_is_offered_the_call_and_told_when_the_clinician_closes_it()
    {
        await using var f = await ClinicFixture.Start();
        // The device gets its push token before anyone signs in; passing it to the sign-in ties
        // the device to the patient.
        var (t, tb) = await f.Post("commons/push_token", "{\"device\":\"MH_TEST_0001\"}");
        var device = JsonDocument.Parse(tb).RootElement.GetProperty("token").GetString()!;
        await f.SignInLink(pushToken: device);
        // The stream stays open, so waiting for the whole body would never return; the headers are
        // enough to begin reading. It is opened before the call is placed, so the offer arrives on
        // it.
        var stream = await f.Http.GetAsync(f.Api("commons/push_stream?token=" + Uri.EscapeDataString(device)), HttpCompletionOption.ResponseHeadersRead);
        using var reader = new StreamReader(await stream.Content.ReadAsStreamAsync());
        // Returns the data of the next event, skipping lines without the `data: ` prefix. Each
        // call has ten seconds, and a stream that ends early throws instead of looping.
        async Task<JsonElement> Next()
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            while (true)
            {
                var line = await reader.ReadLineAsync(limit.Token) ?? throw new EndOfStreamException();
                // The slice drops the six characters of the prefix. `Clone` gives an element that
                // doesn't depend on its parsed document.
                if (line.StartsWith("data: ")) return JsonDocument.Parse(line[6..]).RootElement.GetProperty("data").Clone();
            }
        }

        var clinician = await f.SignInClinician();
        var (channel, body) = await Place(f, clinician);
        var offer = await Next();
        Assert.Equal("call_live", offer.GetProperty("type").GetString());
        Assert.Equal(channel, offer.GetProperty("channel_agora").GetString());
        // Patient and clinician get different tokens for the same channel, while both token fields
        // of the offer hold the same one.
        Assert.NotEqual(JsonDocument.Parse(body).RootElement.GetProperty("token").GetString(), offer.GetProperty("token_agora").GetString());
        Assert.Equal(offer.GetProperty("token_agora").GetString(), offer.GetProperty("token_agora_2").GetString());

        Assert.Equal(HttpStatusCode.OK, (await f.Post("calls/share", JsonSerializer.Serialize(new { channel, on = true }), clinician)).answer.StatusCode);
        // Events are read in order, so each check also shows that nothing else was sent in
        // between.
        Assert.Equal("screen_share_start", (await Next()).GetProperty("type").GetString());
        Assert.Equal(HttpStatusCode.OK, (await f.Post("calls/close", Body(channel), clinician)).answer.StatusCode);
        Assert.Equal("call_closed", (await Next()).GetProperty("type").GetString());
        // A second close from the clinician is kept once and tells nobody again; a share after the end is refused.
        Assert.Equal(HttpStatusCode.OK, (await f.Post("calls/close", Body(channel), clinician)).answer.StatusCode);
        // The channel is still known after the end, so the refusal is a 409 conflict, unlike the
        // repeated close, which gets 200.
        Assert.Equal(HttpStatusCode.Conflict, (await f.Post("calls/share", JsonSerializer.Serialize(new { channel, on = false }), clinician)).answer.StatusCode);
    }
}
