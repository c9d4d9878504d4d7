/*
 * Follows a home user's sign-out through LogoutPopup: from its response handler alone, from a real
 * DELETE, and from the click that first sends the queued results. A confirmed answer wipes the
 * credentials and loads the login scene, while other answers leave the account as it was. The
 * scene callbacks registered here show whether the popup got that far, and the database shows what
 * was wiped.
 */
using Fixtures;
using MiravonHome.Accounts;
using MiravonHome.Store;
using Platform.Scenes;
using Row = System.Collections.Generic.Dictionary<string, string>;

namespace MiravonHome.Tests.Store;

public class LogoutTests
{
    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(401, false)]
    [InlineData(0, false)]
    public void A_confirmed_sign_out_wipes_the_account_and_the_next_sign_in_finds_its_tables(long code, bool loggedOut)
    {
        using var f = new StoreFixture();
        var db = f.Start();
        db.Insert("credentials", new Row { ["uid"] = "me@x.y", ["pwd"] = "p", ["code"] = "0" }, true);
        db.Insert("generic_videos", new Row { ["code"] = "intro", ["path"] = "v.mp4" }, true);
        // This buffer is static and outlives the test. A confirmed logout empties it, but the 401
        // and 0 cases leave the entry, hence the Clear at the end.
        BufferClass.buffer.Enqueue("{\"a\":1}");
        bool signedIn = false;
        f.Rt.Scenes.Register(LogoutPopup.LoginScene, _ =>
        {
            // The sign-in of the login scene writes into the tables the wipe dropped.
            DB.Instance.Insert("credentials", new Row { ["uid"] = "next@x.y", ["pwd"] = "q", ["code"] = "0" }, true);
            DB.Instance.Insert("session", new Row { ["email"] = "next@x.y" }, true);
            signedIn = true;
        });
        var popup = new GameObject("LogoutPopup").AddComponent<LogoutPopup>();
        f.Rt.Step();

        popup.OnResponseHome(new Response(code, "", new Dictionary<string, string>()));
        f.Rt.Steps(40);

        Assert.Equal(loggedOut, signedIn);
        Assert.Equal(loggedOut, f.Lines().Contains("Logged out"));
        Assert.Equal(loggedOut ? 0 : 1, BufferClass.buffer.Count);
        Assert.Equal(loggedOut ? "next@x.y" : "me@x.y", Assert.Single(db.Get("credentials", new[] { "uid" }))["uid"]);
        // The wipe is limited to account data: the media row survives a confirmed logout too.
        Assert.Single(db.Get("generic_videos", new[] { "code" }));
        BufferClass.buffer.Clear();
    }

    [Theory]
    [InlineData(204, true)]
    [InlineData(500, false)]
    public void A_sign_out_through_the_asynchronous_client_wipes_on_its_confirmed_answer(int status, bool wiped)
    {
        using var f = new ServerFixture();
        f.StoreTokens();
        f.Db.Insert("credentials", new Row { ["uid"] = "pat@example.com", ["pwd"] = "p", ["code"] = "0" }, true);
        bool loaded = false;
        f.Rt.Scenes.Register(LogoutPopup.LoginScene, _ => loaded = true);
        var popup = new GameObject("LogoutPopup").AddComponent<LogoutPopup>();
        f.Server.Answer(ScriptedAnswer.Json(status, ""));
        bool answered = false;
        // The flag is set after the popup's handler has returned, so the wait below cannot end
        // before the answer was handled.
        WebUtility.Delete(f.Url("home_users/auth/sign_out"), r => { popup.OnResponseHome(r); answered = true; });
        Assert.True(f.Until(() => answered));
        f.Rt.Steps(40);
        Assert.Equal(wiped, loaded);
        // Unlike the test above, this login scene inserts nothing, so a wiped table stays at zero
        // rows.
        Assert.Equal(wiped ? 0 : 1, f.Db.Get("credentials", new[] { "uid" }).Count);
    }
}

public class PatientLogoutTests
{
    [Fact]
    public void Unsent_results_stop_the_logout_before_the_sign_out_and_a_later_confirmation_goes_through()
    {
        using var f = new ServerFixture();
        f.StoreTokens();
        f.Db.Insert("credentials", new Row { ["uid"] = "pat@example.com", ["pwd"] = "p", ["code"] = "0" }, true);
        f.Queue(1, "home_users/results", "{\"score\":80}");
        bool loaded = false;
        f.Rt.Scenes.Register(LogoutPopup.LoginScene, _ => loaded = true);
        var popup = new GameObject("LogoutPopup").AddComponent<LogoutPopup>();
        f.Rt.Step();

        // Only the results are refused; a DELETE would succeed. Its absence therefore shows that
        // the popup held the sign-out back, not that the server turned it down.
        f.Server.Handler = r => ScriptedAnswer.Json(r.Method == "DELETE" ? 200 : 500, "{}");
        popup.OnClickOkHome();
        Assert.True(f.Until(() => f.Lines().Any(l => l.StartsWith("Logout stopped"))));
        // Gives a wrongly started scene load time to show itself before its absence is checked.
        f.Rt.Steps(40);
        Assert.False(loaded);
        Assert.DoesNotContain(f.Server.Requests, r => r.Method == "DELETE");
        Assert.Single(f.Requests());
        Assert.Single(f.Db.Get("credentials", new[] { "uid" }));

        // The same popup is clicked again, so the stopped attempt must leave it usable and must
        // keep the row for this second try.
        f.Server.Handler = r => ScriptedAnswer.Json(200, "{}");
        popup.OnClickOkHome();
        Assert.True(f.Until(() => loaded));
        Assert.Contains(f.Server.Requests, r => r.Method == "DELETE" && r.Path.EndsWith("/auth/sign_out"));
        Assert.Contains(f.Server.Requests, r => r.Method == "POST" && r.Path.EndsWith("home_users/results"));
        Assert.Empty(f.Db.Get("credentials", new[] { "uid" }));
    }
}
