/*
 * Runs a clinic server inside the test process and gives tests an HTTP client for it. A test calls
 * Start, which builds the server on a fresh folder and awaits its start; only after that do
 * Server, Api and the sign-in helpers work. The sign-in helpers post demo credentials through Post
 * and Send, insist on a 200 and turn the answer's headers into Tokens, which the test hands back
 * with later calls. Log gathers what the server reports and Count reads its store directly, so a
 * test can check effects that the HTTP answer does not show.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using MiravonHome.Server;
using MiravonHome.Server.Seed;

namespace MiravonHome.Server.Tests;

/// <summary>A seeded clinic server on 127.0.0.1 (a free port) over a temporary data folder, and a client for it.</summary>
public sealed class ClinicFixture : IAsyncDisposable
{
    /// <summary>
    /// The Guid gives each fixture a folder of its own, so tests running side by side share no
    /// store and DisposeAsync can delete it whole.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "mh-clinic-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until Start assigns it, so a fixture made with new alone throws in Api, Count and
    /// DisposeAsync.
    /// </summary>
    public ClinicServer Server { get; private set; } = null!;
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    public static string LinkEmail => DemoClinic.LinkCode + "@link.miravonhome.app";
    public static string LinkPassword => DemoClinic.LinkCode + "-miravon-link";

    /// <summary>What the server logged (level, text).</summary>
    public System.Collections.Concurrent.ConcurrentQueue<(Microsoft.Extensions.Logging.LogLevel level, string text)> Log { get; } = new();

    /// <summary>
    /// Arguments left null fall back to new SignInLimits and a stop limit of 5 seconds.
    /// </summary>
    public static async Task<ClinicFixture> Start(bool makeMedia = false, MiravonHome.Server.Auth.SignInLimits? limits = null, TimeSpan? stopLimit = null)
    {
        var f = new ClinicFixture();
        // The fixture has to exist before the server because LogSink writes into f.Log. Port 0
        // lets the system pick a free port, so the real address is known only from the running
        // server.
        f.Server = new ClinicServer(new ServerOptions
        {
            DataDir = f.Folder, Url = "http://127.0.0.1:0", MakeMediaAtStart = makeMedia, ConsoleLog = false,
            SignInLimits = limits ?? new(), LogSink = (level, text) => f.Log.Enqueue((level, text)),
            StopLimit = stopLimit ?? TimeSpan.FromSeconds(5),
        });
        await f.Server.StartAsync();
        return f;
    }

    /// <summary>
    /// Plain joining, so paths are given without a leading slash, as in "calls/answer".
    /// </summary>
    public string Api(string path) => Server.ApiBase + path;

    /// <summary>The five token headers of a signed-in account.</summary>
    public sealed record Tokens(string AccessToken, string Client, string Uid, string Expiry, string TokenType);

    /// <summary>
    /// Returns refusals such as 403 or 422 like any other answer instead of throwing, so tests can
    /// assert them. The url must be complete, since only Post and Get put the API base in front.
    /// </summary>
    public async Task<(HttpResponseMessage answer, string body)> Send(HttpMethod method, string url, string? json = null, Tokens? tokens = null)
    {
        using var request = new HttpRequestMessage(method, url);
        if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        if (tokens != null)
        {
            request.Headers.TryAddWithoutValidation("access-token", tokens.AccessToken);
            request.Headers.TryAddWithoutValidation("client", tokens.Client);
            request.Headers.TryAddWithoutValidation("uid", tokens.Uid);
            request.Headers.TryAddWithoutValidation("expiry", tokens.Expiry);
            request.Headers.TryAddWithoutValidation("token-type", tokens.TokenType);
        }
        var answer = await Http.SendAsync(request);
        return (answer, await answer.Content.ReadAsStringAsync());
    }

    public Task<(HttpResponseMessage answer, string body)> Post(string path, string json, Tokens? tokens = null) => Send(HttpMethod.Post, Api(path), json, tokens);

    public Task<(HttpResponseMessage answer, string body)> Get(string path, Tokens? tokens = null) => Send(HttpMethod.Get, Api(path), null, tokens);

    /// <summary>
    /// Null when the header is absent; a header sent several times comes back joined with commas.
    /// </summary>
    public static string? Header(HttpResponseMessage answer, string name) =>
        answer.Headers.TryGetValues(name, out var v) ? string.Join(",", v) : null;

    /// <summary>
    /// A missing header becomes an empty string, so the gap shows only once the tokens are used.
    /// </summary>
    public static Tokens TokensOf(HttpResponseMessage answer) =>
        new(Header(answer, "access-token") ?? "", Header(answer, "client") ?? "", Header(answer, "uid") ?? "", Header(answer, "expiry") ?? "", Header(answer, "token-type") ?? "");

    public static string SignInBody(string email, string password, string pushToken = "", bool link = false) =>
        link
            ? JsonSerializer.Serialize(new { email, password, firebase_token = pushToken, app_home_version = "1.0.0", uid = DemoClinic.TabletId })
            : JsonSerializer.Serialize(new { email, password, firebase_token = pushToken });

    public async Task<Tokens> SignInLink(string pushToken = "")
    {
        var (a, body) = await Post("link_users/auth/sign_in.json", SignInBody(LinkEmail, LinkPassword, pushToken, true));
        // The body serves as the failure message, which puts the server's own explanation in the
        // test report.
        Assert.True(a.StatusCode == System.Net.HttpStatusCode.OK, body);
        return TokensOf(a);
    }

    public async Task<Tokens> SignInHome()
    {
        var (a, body) = await Post("home_users/auth/sign_in.json", SignInBody(DemoClinic.HomePatientEmail, DemoClinic.HomePatientPassword));
        Assert.True(a.StatusCode == System.Net.HttpStatusCode.OK, body);
        return TokensOf(a);
    }

    public async Task<Tokens> SignInClinician()
    {
        var (a, body) = await Post("professionals/auth/sign_in.json", SignInBody(DemoClinic.ClinicianEmail, DemoClinic.ClinicianPassword));
        Assert.True(a.StatusCode == System.Net.HttpStatusCode.OK, body);
        return TokensOf(a);
    }

    /// <summary>Rows of the server's store (read directly).</summary>
    public long Count(string sql, params object?[] args) => Server.Store.Read(u => u.Long(sql, args) ?? 0);

    public async ValueTask DisposeAsync()
    {
        // Client first, then server, then folder: the server has to stop using its files before
        // they are deleted.
        Http.Dispose();
        await Server.DisposeAsync();
        // A file still in use leaves the folder behind in the temp directory rather than failing a
        // finished test.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
