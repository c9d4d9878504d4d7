/*
 * Runs the push channel against a scripted local HTTP server: fetching and deleting tokens,
 * reading the event stream, and reconnecting after failures. Install makes the channel the backend
 * of the static PushService and queues the tokens and messages it raises, while each server
 * handler decides by method and path what to answer. Synchronous tests step the runtime until the
 * awaited state is reached, as events are delivered on its main thread; the awaiting tests leave
 * the runtime uncreated.
 */
using System.Collections.Concurrent;
using System.Text;
using Fixtures;
using Platform.Push;
using Platform.Scenes;

namespace Platform.Tests.Push;

public sealed class ServerPushChannelTests : IDisposable
{
    private readonly ScriptedHttpServer server = new();
    private Runtime? runtime;
    // Made only by the tests that step frames: its main-thread context would hold an awaiting test's continuations.
    private Runtime rt => runtime ??= Runtime.CreateHeadless();
    /// <summary>
    /// Concurrent queues, so a handler may add from one thread while the test reads from another.
    /// </summary>
    private readonly ConcurrentQueue<string> tokens = new();
    private readonly ConcurrentQueue<(PushMessage msg, bool onMain)> messages = new();

    /// <summary>
    /// PushService is static, so whatever an earlier test left in it is dropped before this one
    /// begins. Dispose does the same before the server goes away.
    /// </summary>
    public ServerPushChannelTests() => PushService.Shutdown();

    public void Dispose()
    {
        PushService.Shutdown();
        server.Dispose();
    }

    /// <summary>
    /// The delay returns at once: waits are still recorded in Backoffs but take no time, so tests
    /// can go through many reconnects quickly. The handlers are attached after the backend is set,
    /// since subscribing starts it.
    /// </summary>
    private ServerPushChannel Install(string device = "TAB-1")
    {
        var channel = new ServerPushChannel(() => server.BaseUrl + "api/", () => device, delay: (_, _) => Task.CompletedTask);
        PushService.Backend = channel;
        PushService.TokenReceived += (_, e) => tokens.Enqueue(e.Token);
        PushService.MessageReceived += (_, e) => messages.Enqueue((e.Message!, rt.Dispatcher.IsMainThread));
        return channel;
    }

    /// <summary>
    /// An empty string among the lines becomes the blank line that ends an event: "data: x", "" is
    /// sent as "data: x", newline, newline. The writer then returns, which ends the stream and
    /// stands for a dropped connection.
    /// </summary>
    private static Func<Stream, CancellationToken, Task> Events(params string[] lines) => async (s, ct) =>
    {
        var bytes = Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n");
        await s.WriteAsync(bytes, ct);
        await s.FlushAsync(ct);
    };

    /// <summary>
    /// Sends one comment line and then waits until it is cancelled, so the connection stays open
    /// and the channel has no reason to reconnect.
    /// </summary>
    private static ScriptedAnswer Held() => ScriptedAnswer.EventStream(async (s, ct) =>
    {
        await s.WriteAsync(Encoding.UTF8.GetBytes(": keep-alive\n\n"), ct);
        await s.FlushAsync(ct);
        await Task.Delay(Timeout.Infinite, ct);
    });

    /// <summary>
    /// The wait is 2^(n-1) seconds, capped: 5 failures give 16, 6 would give 32 and are held to 30.
    /// The case of 40 checks that a large count stays at the cap and does not overflow.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(5, 16)]
    [InlineData(6, 30)]
    [InlineData(40, 30)]
    public void Back_off_doubles_from_one_second_up_to_thirty(int failures, int seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), ServerPushChannel.BackoffFor(failures));

    [Fact]
    public void Token_and_data_messages_arrive_on_the_main_thread_and_a_dropped_stream_is_reopened_after_back_off()
    {
        // Numbers the stream requests: the first gets a few events and ends, later ones are held
        // open. Interlocked is used as requests may be answered on different threads.
        int streams = 0;
        server.Handler = r =>
        {
            if (r.Method == "POST" && r.Path == "/api/commons/push_token") return ScriptedAnswer.Json(200, "{\"token\":\"tok-abcdefghijklmnopqrstuvwxyz-0123456789\"}");
            if (r.Path.StartsWith("/api/commons/push_stream?token=tok-abcdefghijklmnopqrstuvwxyz-0123456789"))
                return Interlocked.Increment(ref streams) == 1
                    ? ScriptedAnswer.EventStream(Events(": keep-alive", "",
                        "data: {\"from\":\"clinic-7\",\"data\":{\"type\":\"call_live\",\"channel_agora\":\"ch-1\"}}", "",
                        "data: not json", "",
                        "data: {\"from\":\"clinic-7\",\"data\":{\"type\":\"call_closed\"}}", ""))
                    : Held();
            return ScriptedAnswer.Json(500);
        };
        var channel = Install();

        // The token and the messages reach the main thread on their own ways: the wait is for all that is checked below.
        Assert.True(rt.StepUntilAnswered(() => messages.Count >= 2 && streams >= 2 && tokens.Count >= 1));

        Assert.Equal(new[] { "tok-abcdefghijklmnopqrstuvwxyz-0123456789" }, tokens.ToArray());
        var got = messages.ToArray();
        Assert.All(got, m => Assert.True(m.onMain));
        Assert.Equal("clinic-7", got[0].msg.From);
        Assert.Equal("call_live", got[0].msg.Data["type"]);
        Assert.Equal("ch-1", got[0].msg.Data["channel_agora"]);
        // The event that is not JSON came between these two, so finding call_closed second shows
        // it was skipped without ending the stream.
        Assert.Equal("call_closed", got[1].msg.Data["type"]);
        var post = server.Requests.First(r => r.Method == "POST");
        Assert.Equal("{\"device\":\"TAB-1\"}", post.Body);
        Assert.Equal(TimeSpan.FromSeconds(1), channel.Backoffs[0]);
    }

    [Fact]
    public void A_stream_refused_with_404_asks_for_a_new_token()
    {
        int tokenRequests = 0;
        // The number in the token tells which request it came from. The stream turns down number 1
        // with 404, so the channel can settle only after asking again.
        server.Handler = r =>
        {
            if (r.Method == "POST") return ScriptedAnswer.Json(200, "{\"token\":\"token-number-" + Interlocked.Increment(ref tokenRequests) + "-abcdefghijklmnopqrstuvwxyz\"}");
            if (r.Path.Contains("token=token-number-1-")) return ScriptedAnswer.Json(404);
            return Held();
        };
        Install();

        Assert.True(rt.StepUntilAnswered(() => tokens.Count >= 2 && server.Requests.Any(r => r.Path.Contains("push_stream?token=token-number-2-"))));

        Assert.Equal(new[] { "token-number-1-abcdefghijklmnopqrstuvwxyz", "token-number-2-abcdefghijklmnopqrstuvwxyz" }, tokens.ToArray());
        Assert.Contains(server.Requests, r => r.Path.Contains("push_stream?token=token-number-2-"));
    }

    [Fact]
    public void Failed_connections_back_off_longer_each_time()
    {
        server.Handler = _ => ScriptedAnswer.Json(503);
        var channel = Install();

        // The channel adds to this list while the test reads it, so both the count and the copy
        // are taken under a lock on the list. More entries may follow, hence Take(7) below.
        Assert.True(rt.StepUntilAnswered(() => { lock (channel.Backoffs) return channel.Backoffs.Count >= 7; }));

        TimeSpan[] waits;
        lock (channel.Backoffs) waits = channel.Backoffs.Take(7).ToArray();
        Assert.Equal(new[] { 1, 2, 4, 8, 16, 30, 30 }.Select(s => TimeSpan.FromSeconds(s)), waits);
        Assert.Empty(tokens);
    }

    [Fact]
    public async Task Token_deletion_sends_the_token_and_a_later_request_gets_a_new_one()
    {
        int n = 0;
        server.Handler = r => r.Method switch
        {
            "POST" => ScriptedAnswer.Json(200, "{\"token\":\"device-token-" + Interlocked.Increment(ref n) + "-abcdefghijklmnopqrstuvwxyz\"}"),
            "DELETE" => ScriptedAnswer.Json(200, "{}"),
            _ => Held(),
        };
        // Built without the "api/" suffix that Install adds, so the paths here begin at /commons.
        var channel = new ServerPushChannel(() => server.BaseUrl, () => "TAB-1", delay: (_, _) => Task.CompletedTask);
        PushService.Backend = channel;

        var first = await PushService.RequestTokenAsync();
        // The second request must return the token already held. Had it posted again, the one
        // after the deletion would be number 3 and not 2.
        Assert.Equal(first, (await PushService.RequestTokenAsync()));
        await PushService.DeleteTokenAsync();
        var second = await PushService.RequestTokenAsync();

        Assert.Equal("device-token-1-abcdefghijklmnopqrstuvwxyz", first);
        Assert.Equal("device-token-2-abcdefghijklmnopqrstuvwxyz", second);
        Assert.Contains(server.Requests, r => r.Method == "DELETE" && r.Path == "/commons/push_token?token=" + first);
    }

    [Theory]
    [InlineData("http://127.0.0.1:9/api/", PushDependencyStatus.Available)]
    [InlineData("", PushDependencyStatus.UnavailableInvalid)]
    [InlineData("ftp://x/", PushDependencyStatus.UnavailableInvalid)]
    public async Task The_dependency_check_needs_a_server_address(string address, PushDependencyStatus expected)
    {
        // The check depends on the form of the address: empty or ftp is invalid, http is
        // available. DefaultApp is set in the available case and stays null otherwise.
        PushService.Backend = new ServerPushChannel(() => address, () => "T");

        Assert.Equal(expected, (await PushService.CheckDependenciesAsync()));
        Assert.Equal(expected == PushDependencyStatus.Available, PushService.DefaultApp != null);
    }

    [Fact]
    public async Task Without_a_backend_the_service_is_missing_and_its_tasks_fail()
    {
        Assert.Equal(PushDependencyStatus.UnavailableMissing, (await PushService.CheckDependenciesAsync()));
        // The tasks are looked at without awaiting, so they must come back already failed.
        Assert.True(PushService.RequestTokenAsync().IsFaulted);
        Assert.True(PushService.DeleteTokenAsync().IsFaulted);
    }

    [Fact]
    public void Subscribing_from_a_worker_thread_starts_the_backend_and_events_still_come_on_the_main_thread()
    {
        var push = InjectedPush.Install();
        bool onMain = false;
        // Read here so that the runtime is created on the test's thread; left to the worker, the
        // lazy property would first run there.
        var main = rt.Dispatcher;
        var subscribed = Task.Run(() => PushService.MessageReceived += (_, _) => onMain = main.IsMainThread);
        Assert.True(rt.StepUntilAnswered(() => subscribed.IsCompleted));
        Assert.True(push.Started);

        var sent = Task.Run(() => push.Send("s", new Dictionary<string, string> { ["type"] = "x" }));
        Assert.True(rt.StepUntilAnswered(() => sent.IsCompleted));
        // The send may finish after the last step taken, so one more step lets the main thread run
        // the event it left behind.
        rt.Step();

        Assert.True(onMain);
    }

    [Fact]
    public void A_sign_in_asking_for_the_token_while_the_channel_connects_gets_the_same_one()
    {
        int posts = 0;
        server.Handler = r => r.Method == "POST"
            ? ScriptedAnswer.Json(200, "{\"token\":\"shared-token-" + Interlocked.Increment(ref posts) + "-abcdefghijklmnopqrstuvwxyz\"}")
            : Held();
        Install();
        var asked = new[] { PushService.RequestTokenAsync(), PushService.RequestTokenAsync() };

        // Waits for the stream's GET as well, because the answers to the two callers can arrive
        // before the channel has opened its stream.
        Assert.True(rt.StepUntilAnswered(() => asked.All(t => t.IsCompleted) && tokens.Count == 1 && server.Requests.Any(r => r.Method == "GET")));

        // One POST serves both callers and the channel's own connection; a second would give them
        // different tokens.
        Assert.Equal(1, posts);
        Assert.All(asked, t => Assert.Equal("shared-token-1-abcdefghijklmnopqrstuvwxyz", t.Result));
        Assert.Contains(server.Requests, r => r.Path.EndsWith("push_stream?token=shared-token-1-abcdefghijklmnopqrstuvwxyz"));
    }
}
