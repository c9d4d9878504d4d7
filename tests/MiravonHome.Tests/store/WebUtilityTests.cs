/*
 * Exercises the Get, Delete and Post calls of WebUtility against a scripted local server and
 * against an address that refuses connections. The calls return before their answer arrives, so a
 * test stores the outcome in a local variable from the callback and waits with f.Until before it
 * asserts. The stored token row supplies the request headers and is rewritten when an answer comes
 * in, which is why many tests look at both the recorded request and the row. The second class
 * covers calls that get no answer or whose token refresh fails: the callback must run there too.
 */
using System.Net.Http;
using Fixtures;
using MiravonHome.Frame;
using MiravonHome.Store;
using Platform.Scenes;

namespace MiravonHome.Tests.Store;

public class WebUtilityTests
{
    [Fact]
    public void A_get_sends_the_token_headers_and_a_401_without_tokens_rewrites_the_stored_ones()
    {
        using var f = new ServerFixture();
        f.StoreTokens(email: "old@example.com");
        User.email = "pat@example.com";
        f.Server.Answer(ScriptedAnswer.Json(401, "{}"));
        int? status = null;
        bool onMain = false;
        WebUtility.Get(f.Url("translations"), r =>
        {
            status = (int)r.StatusCode;
            // The thread is recorded inside the callback, because an assert after the wait would
            // only tell on which thread the test itself runs.
            onMain = f.Rt.Dispatcher.IsMainThread;
        });
        Assert.True(f.Until(() => status != null));
        Assert.Equal(401, status);
        Assert.True(onMain);
        var req = Assert.Single(f.Server.Requests);
        Assert.Equal("tok-0", req.Header("access-token"));
        Assert.Equal("*/*", req.Header("Accept"));
        var row = f.Tokens()!;
        Assert.Equal("tok-0", row["access_token"]);
        Assert.Equal("pat@example.com", row["email"]);
    }

    [Fact]
    public void A_new_access_token_replaces_the_stored_one_whatever_the_status()
    {
        using var f = new ServerFixture();
        f.StoreTokens();
        // The answer carries an access-token but no client header, so the token must change to
        // tok-new while the stored client stays cli-0.
        f.Server.Answer(ScriptedAnswer.Json(204, "", new Dictionary<string, string> { ["access-token"] = "tok-new" }));
        bool done = false;
        WebUtility.Delete(f.Url("sign_out"), _ => done = true);
        Assert.True(f.Until(() => done));
        Assert.Equal("DELETE", f.Server.Requests[0].Method);
        Assert.Equal("tok-new", f.Tokens()!["access_token"]);
        Assert.Equal("cli-0", f.Tokens()!["client"]);
    }

    [Fact]
    public void Without_a_token_row_nothing_is_written_and_the_missing_headers_are_logged()
    {
        using var f = new ServerFixture();
        bool done = false;
        // StoreTokens was not called, so the request goes out without an access-token header and
        // the answer must not create a row.
        WebUtility.Delete(f.Url("sign_out"), _ => done = true);
        Assert.True(f.Until(() => done));
        Assert.Null(f.Server.Requests[0].Header("access-token"));
        Assert.Null(f.Tokens());
        Assert.Contains(f.Lines(), l => l.Contains("\nHeaders not found - "));
    }

    [Fact]
    public void A_post_that_gets_no_answer_is_queued_and_reported()
    {
        using var f = new ServerFixture();
        Exception? failure = null;
        // The failure arrives through the last callback, and the unsent body is kept as the "json"
        // value of exactly one queued request.
        WebUtility.Post(ScriptedHttpServer.UnreachableUrl() + "x", "{\"k\":1}", _ => { }, e => failure = e);
        Assert.True(f.Until(() => failure != null));
        Assert.Equal("{\"k\":1}", Assert.Single(f.Requests())["json"]);
        Assert.Contains(f.Lines(), l => l.StartsWith("Error occurred while making POST request to "));
    }
}

public class WebUtilityNoAnswerTests
{
    [Fact]
    public void A_refused_connection_is_one_warning_line_with_the_whole_exception_behind_it_for_the_file_log()
    {
        using var f = new ServerFixture();
        var logged = new List<(string text, string stack, LogType type)>();
        // The event can be raised from other threads, so the list is filled under a lock and later
        // copied under the same lock before it is searched.
        void Keep(string t, string s, LogType k) { lock (logged) logged.Add((t, s, k)); }
        Debug.logMessageReceivedThreaded += Keep;
        try
        {
            int? status = null;
            var url = ScriptedHttpServer.UnreachableUrl() + "t";
            WebUtility.Get(url, r => status = (int)r.StatusCode);
            Assert.True(f.Until(() => status != null));
            List<(string text, string stack, LogType type)> lines;
            lock (logged) lines = logged.ToList();
            Assert.DoesNotContain(lines, l => l.type is LogType.Exception or LogType.Error);
            var warning = Assert.Single(lines, l => l.text.StartsWith("No answer to GET " + url + ": ", StringComparison.Ordinal));
            Assert.Equal(LogType.Warning, warning.type);
            // The message stays on one line because the exception travels in the stack argument.
            // Log.FormatLine joins the two for the file, while Debug.ConsoleLine gets only the
            // text.
            Assert.DoesNotContain('\n', warning.text);
            Assert.Contains("HttpRequestException", warning.stack);
            Assert.Contains("SocketException", warning.stack);
            Assert.Contains("   at ", warning.stack);
            // A fixed time makes the prefix predictable: 2 January 2026, 03:04:05 becomes
            // "26-01-02 03:04:05.000".
            var line = Log.FormatLine(warning.text, warning.stack, warning.type, new DateTime(2026, 1, 2, 3, 4, 5));
            Assert.StartsWith("26-01-02 03:04:05.000 No answer to GET ", line);
            Assert.Contains("\n ---> System.Net.Sockets.SocketException", line);
            // The event is static, so a handler left behind would go on collecting the messages of
            // later tests.
            Assert.Equal("[Warning] " + warning.text, Debug.ConsoleLine(warning.text, warning.type));
        }
        finally { Debug.logMessageReceivedThreaded -= Keep; }
    }

    [Fact]
    public void A_get_without_answer_still_calls_back_and_leaves_the_token_row()
    {
        using var f = new ServerFixture();
        f.StoreTokens();
        int? status = null;
        WebUtility.Get(ScriptedHttpServer.UnreachableUrl() + "t", r => status = (int)r.StatusCode);
        Assert.True(f.Until(() => status != null));
        // Status 0 tells the callback that no HTTP answer came; the token row must then stay as it
        // was.
        Assert.Equal(0, status);
        Assert.Equal("tok-0", f.Tokens()!["access_token"]);
    }

    [Fact]
    public void A_get_whose_token_refresh_fails_still_calls_back()
    {
        using var f = new ServerFixture();
        f.StoreTokens();
        // The answer brings a new token, tok-9, so there is something to write into the row. With
        // the table gone that write fails, and the callback must still receive the 200.
        f.Server.Answer(ScriptedAnswer.Json(200, "{}", ScriptedAnswer.Tokens(accessToken: "tok-9")));
        int? status = null;
        WebUtility.Get(f.Url("t"), r => status = (int)r.StatusCode);
        // The token table goes away between the request and its answer.
        using (var cmd = f.Db.dbcon!.CreateCommand())
        {
            cmd.CommandText = "DROP TABLE session";
            cmd.ExecuteNonQuery();
        }
        Assert.True(f.Until(() => status != null));
        Assert.Equal(200, status);
        Assert.Contains(f.Lines(), l => l.StartsWith("The token row could not be refreshed from "));
    }

    [Fact]
    public void A_call_to_an_address_that_cannot_be_made_ends_as_no_answer()
    {
        using var f = new ServerFixture();
        // With an empty server setting there is nothing to turn the relative path into a full
        // address.
        f.Config.configData.server = "";
        Response? got = null;
        // The routine of Get is started directly here, and a Response whose headers are null is
        // how it reports that no answer came.
        f.Caller.StartRoutine(new Get("").do_call(MiravonHome.Frame.Helper.ActualUrl("relative/path"), r => got = r, f.Caller));
        Assert.True(f.Until(() => got != null));
        Assert.Null(got!.headers);
    }
}
