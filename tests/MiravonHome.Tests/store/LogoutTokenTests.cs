/*
 * Covers the steps around the sign-out request. For home users the device's push token is deleted
 * first, and the logout waits for that deletion to succeed, to fail, or to exceed five seconds
 * before it sends the DELETE. HeldDeletionPush lets a test choose among these by completing its
 * task early, late or with an exception. For clinicians, the test checks that a queued row refused
 * once is sent again during the logout.
 */
using Fixtures;
using MiravonHome.Accounts;
using MiravonHome.Home;
using MiravonHome.Store;
using Platform.Push;
using Platform.Scenes;
using Row = System.Collections.Generic.Dictionary<string, string>;

namespace MiravonHome.Tests.Store;

/// <summary>A push backend whose token deletion ends when the test says.</summary>
internal sealed class HeldDeletionPush : IPushBackend
{
    /// <summary>
    /// Completed from the test itself. The option keeps code awaiting the task from running inside
    /// the SetResult call, so it resumes separately, as it would after a real answer.
    /// </summary>
    public readonly TaskCompletionSource Deletion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public int Deletions;
    public string Name => "held deletion";
    public PushDependencyStatus CheckDependencies() => PushDependencyStatus.Available;
    public void Start(IPushSink sink) { }
    public Task<string> RequestTokenAsync() => Task.FromResult("device-token-for-the-logout-test");
    public Task DeleteTokenAsync()
    {
        // Counted before the pending task is returned, so a count of one tells the test that the
        // logout has asked for the deletion.
        Interlocked.Increment(ref Deletions);
        return Deletion.Task;
    }
    public void Stop() { }
}

public sealed class LogoutTokenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the fixture, the backend
    /// and the loaded flag start fresh each time.
    /// </summary>
    private readonly ServerFixture f = new();
    private readonly HeldDeletionPush push = new();
    private readonly PushMessageHandler handler;
    private bool loaded;

    public LogoutTokenTests()
    {
        // PushService is static, so whatever ran before is shut down before this test's backend
        // takes its place.
        PushService.Shutdown();
        PushService.Backend = push;
        handler = new GameObject(PushMessageHandler.ObjectName).AddComponent<PushMessageHandler>();
        PushMessageHandler.instance = handler;
        // Must not be empty: the tests tell a reset token from a kept one by whether this text is
        // still there.
        handler.pushToken = "device-token-for-the-logout-test";
        f.StoreTokens();
        f.Db.Insert("credentials", new Row { ["uid"] = "pat@example.com", ["pwd"] = "p", ["code"] = "0" }, true);
        f.Rt.Scenes.Register(LogoutPopup.LoginScene, _ => loaded = true);
        // The server accepts everything, which leaves the token deletion as the one thing that can
        // hold up the logout.
        f.Server.Handler = _ => ScriptedAnswer.Json(200, "{}");
    }

    public void Dispose()
    {
        PushService.Shutdown();
        f.Dispose();
    }

    private bool SignOutSent => f.Server.Requests.Any(r => r.Method == "DELETE" && r.Path.EndsWith("/auth/sign_out"));

    [Fact]
    public void A_token_deletion_that_hangs_holds_the_logout_five_seconds_then_it_goes_on_and_a_late_answer_changes_nothing()
    {
        var popup = new GameObject("LogoutPopup").AddComponent<LogoutPopup>();
        popup.logoutButton = new GameObject("Ok").AddComponent<Platform.Ui.Button>();
        f.Rt.Step();
        // Set to true beforehand so that the false found after the logout proves it was reset.
        UsersClick.updated = true;
        popup.OnClickOkHome();
        Assert.True(f.Until(() => push.Deletions == 1));
        // The button stays disabled during the wait, so a second click cannot start another
        // logout; it is enabled again once the logout has gone through.
        Assert.False(popup.logoutButton.interactable);
        // Just under five seconds of game time: still waiting, nothing sent.
        f.Rt.Steps(290);
        Assert.False(SignOutSent);
        Assert.True(f.Until(() => loaded));
        Assert.True(SignOutSent);
        Assert.True(popup.logoutButton.interactable);
        Assert.False(UsersClick.updated);
        Assert.Contains(f.Lines(), l => l.StartsWith("The push token's deletion did not end in 5 s"));

        // The answer after the timer: the handler's token is not reset by it.
        push.Deletion.SetResult();
        // These steps let anything still waiting on the deletion run, so a late token reset or a
        // second DELETE would show in the checks below.
        f.Rt.Steps(10);
        Assert.Equal("device-token-for-the-logout-test", handler.pushToken);
        Assert.Single(f.Server.Requests, r => r.Method == "DELETE");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_token_deletion_that_ends_lets_the_logout_go_on_at_once_and_empties_the_handlers_token(bool fails)
    {
        var popup = new GameObject("LogoutPopup").AddComponent<LogoutPopup>();
        f.Rt.Step();
        // The task is already finished when the click comes, so the logout finds its answer
        // waiting. A refusal counts as an end too: it is logged with the exception's message, the
        // token is still emptied and the logout continues.
        if (fails) push.Deletion.SetException(new HttpRequestException("refused"));
        else push.Deletion.SetResult();
        popup.OnClickOkHome();
        Assert.True(f.Until(() => loaded));
        // The answer, not the timer, let it go on.
        Assert.DoesNotContain(f.Lines(), l => l.StartsWith("The push token's deletion did not end"));
        Assert.Equal("", handler.pushToken);
        Assert.Equal(fails, f.Lines().Any(l => l.StartsWith("The push token could not be deleted: refused")));
        Assert.Empty(f.Db.Get("credentials", new[] { "uid" }));
    }
}

public sealed class ClinicianLogoutTests
{
    [Fact]
    public void The_clinician_logout_sends_the_queue_a_second_time_so_a_row_refused_once_is_sent_again()
    {
        using var f = new ServerFixture();
        f.StoreTokens(email: "doc@clinic.org", uid: "doc@clinic.org");
        // The signed-in user and the sender of the queued row are the same address, so the row
        // belongs to the account that logs out.
        User.email = "doc@clinic.org";
        f.Queue(1, "professionals/statistics", "{\"n\":1}", sender: "doc@clinic.org");
        int posts = 0;
        // The counter rises with each POST: the first gets 500 and keeps its row queued, the
        // second gets 200 and lets it go. Other methods get 200 at once.
        f.Server.Handler = r => r.Method == "POST" ? ScriptedAnswer.Json(++posts == 1 ? 500 : 200, "{}") : ScriptedAnswer.Json(200, "{}");
        bool loaded = false;
        f.Rt.Scenes.Register("Login", _ => loaded = true);
        var logout = new GameObject("DashboardLogout").AddComponent<DashboardLogout>();
        f.Rt.Step();
        logout.OnClickOk();
        // Waits for all three conditions together, so the test does not depend on whether the
        // scene loads before or after the second send. The message is built after the wait and
        // shows the state it ended in.
        Assert.True(f.Until(() => loaded && posts == 2 && f.Requests().Count == 0), string.Join("\n", f.Lines()) + "\nposts " + posts + " loaded " + loaded + " rows " + f.Requests().Count);
        Assert.Equal(2, f.Server.Requests.Count(r => r.Method == "POST" && r.Path.EndsWith("professionals/statistics")));
        Assert.Contains(f.Server.Requests, r => r.Method == "DELETE" && r.Path.EndsWith("professionals/auth/sign_out"));
    }
}
