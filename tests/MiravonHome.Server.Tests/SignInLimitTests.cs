using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using MiravonHome.Server.Auth;
using MiravonHome.Server.Seed;
using Microsoft.Extensions.Logging;

namespace MiravonHome.Server.Tests;

/// <summary>Failed sign-ins are slowed down and then refused per client address, whichever accounts they try, on a
/// clock the test sets and with waits the test records instead of waiting.</summary>
public class SignInLimitTests
{
    private sealed class SetClock : TimeProvider
    {
        public DateTimeOffset Now = new(2026, 12, 27, 9, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private sealed class Rig
    {
        public readonly SetClock Clock = new();
        public readonly ConcurrentQueue<TimeSpan> Waits = new();
        public SignInLimits Limits(int free = 3, int max = 6, int global = 1000) => new()
        {
            FreeFailures = free, MaxFailures = max, Window = TimeSpan.FromMinutes(15), FirstDelay = TimeSpan.FromSeconds(1),
            MaxDelay = TimeSpan.FromSeconds(4), GlobalFreeFailuresPerMinute = global, Clock = Clock,
            Delay = (d, _) => { Waits.Enqueue(d); return Task.CompletedTask; },
        };
    }

    /// <summary>A client whose connections come from another loopback address (a second tablet, a stranger).</summary>
    private static HttpClient From(string address) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, token) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
                await socket.ConnectAsync(context.DnsEndPoint, token);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    }) { Timeout = TimeSpan.FromSeconds(30) };

    private static async Task<HttpResponseMessage> SignIn(HttpClient http, ClinicFixture f, string code) =>
        await http.PostAsync(f.Api("link_users/auth/sign_in.json"), new StringContent(
            ClinicFixture.SignInBody(code + "@link.miravonhome.app", code + "-miravon-link", "", true), Encoding.UTF8, "application/json"));

    [Fact]
    public async Task Guessed_codes_are_slowed_then_refused_for_their_address_only_and_the_patient_still_signs_in_elsewhere()
    {
        var rig = new Rig();
        await using var f = await ClinicFixture.Start(limits: rig.Limits());
        using var stranger = From("127.0.0.1");
        using var patient = From("127.0.0.2");
        // Six different wrong codes: six accounts tried, counted together for the address.
        string[] guesses = { "AAAAAA", "BBBBBB", "CCCCCC", "DDDDDD", "EEEEEE", "FFFFFF" };
        foreach (var g in guesses) Assert.Equal(HttpStatusCode.Unauthorized, (await SignIn(stranger, f, g)).StatusCode);
        Assert.Equal(new[] { 1.0, 2.0, 4.0 }, rig.Waits.Select(w => w.TotalSeconds));

        // Now even the right code is refused from that address, as a wrong one (the refusal the tablet shows), unchecked.
        var refused = await SignIn(stranger, f, DemoClinic.LinkCode);
        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        Assert.Contains("Invalid login credentials", await refused.Content.ReadAsStringAsync());
        Assert.Null(ClinicFixture.Header(refused, "access-token"));
        Assert.Equal(TimeSpan.FromMinutes(15), refused.Headers.RetryAfter?.Delta);
        Assert.Contains(f.Log, l => l.level == LogLevel.Warning && l.text.Contains("127.0.0.1") && l.text.Contains("refused"));

        // The patient's own tablet is not locked out.
        var own = await SignIn(patient, f, DemoClinic.LinkCode);
        Assert.Equal(HttpStatusCode.OK, own.StatusCode);
        Assert.NotNull(ClinicFixture.Header(own, "access-token"));

        // Once the window has passed the address may try again.
        rig.Clock.Now += TimeSpan.FromMinutes(15);
        Assert.Equal(HttpStatusCode.OK, (await SignIn(stranger, f, DemoClinic.LinkCode)).StatusCode);
    }

    [Fact]
    public async Task Failures_spread_over_many_addresses_are_slowed_down_together()
    {
        var rig = new Rig();
        await using var f = await ClinicFixture.Start(limits: rig.Limits(free: 100, max: 100, global: 4));
        for (int i = 0; i < 6; i++)
        {
            using var http = From("127.0.0." + (10 + i));
            Assert.Equal(HttpStatusCode.Unauthorized, (await SignIn(http, f, "ZZZZZ" + i)).StatusCode);
        }
        // The fifth and sixth failure of the minute wait, though each address failed once.
        Assert.Equal(new[] { 1.0, 1.0 }, rig.Waits.Select(w => w.TotalSeconds));
        rig.Clock.Now += TimeSpan.FromMinutes(1);
        using (var http = From("127.0.0.30")) await SignIn(http, f, "YYYYYY");
        Assert.Equal(2, rig.Waits.Count);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public async Task Failures_below_the_free_count_are_answered_at_once(int failures)
    {
        var rig = new Rig();
        await using var f = await ClinicFixture.Start(limits: rig.Limits(free: 5, max: 10));
        using var http = From("127.0.0.1");
        for (int i = 0; i < failures; i++) await SignIn(http, f, "QQQQQ" + i);
        Assert.Empty(rig.Waits);
        Assert.Equal(HttpStatusCode.OK, (await SignIn(http, f, DemoClinic.LinkCode)).StatusCode);
    }
}

/// <summary>A process-wide count of password hashes: runs alone, so no other test's sign-ins are counted.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "alone";
}

[Collection(AloneCollection.Name)]
public class SignInTimingTests
{
    public static TheoryData<string, string, string> Refusals => new()
    {
        // path, e-mail, password: each must cost one password hash, as a wrong password does
        { "home_users/auth/sign_in.json", DemoClinic.HomePatientEmail, "wrong" },
        { "home_users/auth/sign_in.json", "nobody@demo.miravonhome.app", "wrong" },
        { "link_users/auth/sign_in.json", "QQQQQQ@link.miravonhome.app", "QQQQQQ-miravon-link" },
        { "professionals/auth/sign_in.json", DemoClinic.HomePatientEmail, DemoClinic.HomePatientPassword },
        { "professionals/auth/sign_in.json", "", "" },
        { "professionals/set_patient_home", "", "" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public async Task An_unknown_account_costs_the_same_hash_as_a_wrong_password(string path, string email, string password)
    {
        await using var f = await ClinicFixture.Start();
        var body = path.EndsWith("set_patient_home")
            ? System.Text.Json.JsonSerializer.Serialize(new { professional_email = "nobody@clinic.example", professional_password = "x", user_email = DemoClinic.HomePatientEmail })
            : ClinicFixture.SignInBody(email, password);
        long before = Passwords.Derivations;
        var (a, _) = await f.Post(path, body);
        Assert.Equal(HttpStatusCode.Unauthorized, a.StatusCode);
        Assert.Equal(1, Passwords.Derivations - before);
    }
}
