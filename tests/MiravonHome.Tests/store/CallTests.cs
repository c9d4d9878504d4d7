/*
 * Runs the Post, Put, Get and Delete routines against a scripted HTTP server and checks the
 * request sent, the stored token row and the queue of unsent requests. A test seeds tokens or
 * queue rows in its ServerFixture, scripts the answers in the order they will be used, starts a
 * call and waits for its callback; f.Post does the last two in one step. BufferClass.buffer is
 * static and holds the bodies already posted, so a test that wants the same body sent twice must
 * clear it in between. A request's sorting ties it to a stored queue row, and -1 is passed for one
 * that has no row.
 */
using Fixtures;
using MiravonHome.Frame;
using MiravonHome.Store;

namespace MiravonHome.Tests.Store;

public class CallTests
{
    [Fact]
    public void Post_sends_the_stored_token_headers_and_the_json_body()
    {
        using var f = new ServerFixture();
        // Writes the token row whose values (tok-0, cli-0, the uid and the expiry) are expected as
        // request headers below.
        f.StoreTokens();
        var r = f.Post("results/x", "{\"a\":1}");
        Assert.Equal(200, r!.code);
        var req = Assert.Single(f.Server.Requests);
        Assert.Equal("POST", req.Method);
        Assert.Equal("/results/x", req.Path);
        Assert.Equal("{\"a\":1}", req.Body);
        Assert.Equal("application/json", req.Header("Content-Type"));
        Assert.Equal("Bearer", req.Header("token-type"));
        Assert.Equal("pat@example.com", req.Header("uid"));
        Assert.Equal("1800000000", req.Header("expiry"));
        Assert.Equal("tok-0", req.Header("access-token"));
        Assert.Equal("cli-0", req.Header("client"));
    }

    [Fact]
    public void Put_is_sent_as_POST_and_without_tokens_on_first_use()
    {
        using var f = new ServerFixture();
        Response? got = null;
        f.Caller.StartRoutine(new Put("x@y.z").do_call(f.Url("patients/1"), "{\"p\":2}", r => got = r, f.Caller));
        Assert.True(f.Until(() => got != null));
        var req = Assert.Single(f.Server.Requests);
        Assert.Equal("POST", req.Method);
        Assert.Equal("application/json", req.Header("Content-Type"));
        // Without a token row the call still goes out, just without the token headers, and the
        // missing session is logged as a normal case.
        Assert.Null(req.Header("access-token"));
        Assert.Contains("Sessions not found. It's expected if it's the first use.", f.Lines());
    }

    /// <summary>
    /// In the second case an empty access-token keeps the stored tok-0 although client still moves
    /// on to cli-9, and a missing LinkCode is stored as empty text. In the third the uid header is
    /// missing, so the whole row stays as it was, tok-0 with cli-0, even though a new token was
    /// offered.
    /// </summary>
    [Theory]
    // header access-token, header uid, header LinkCode → expected access_token, LinkCode, or null when the row must stay unchanged
    [InlineData("tok-9", "pat@example.com", "ABC123", "tok-9", "ABC123")]
    [InlineData("", "pat@example.com", null, "tok-0", "")]
    [InlineData("tok-9", null, null, null, null)]
    public void A_successful_answer_refreshes_the_token_row(string access, string? uid, string? linkCode, string? expectAccess, string? expectLink)
    {
        using var f = new ServerFixture();
        f.StoreTokens();
        var h = ScriptedAnswer.Tokens(accessToken: access, client: "cli-9");
        if (uid == null) h.Remove("uid"); else h["uid"] = uid;
        if (linkCode != null) h["LinkCode"] = linkCode;
        f.Server.Answer(ScriptedAnswer.Json(200, "{}", h));
        // The address is given in mixed case on purpose: the row found and updated must still
        // carry it in lower case.
        f.Post("x", "{\"n\":1}", email: "Pat@Example.com");
        var row = f.Tokens()!;
        if (expectAccess == null)
        {
            Assert.Equal("tok-0", row["access_token"]);
            Assert.Equal("cli-0", row["client"]);
            return;
        }
        Assert.Equal(expectAccess, row["access_token"]);
        Assert.Equal("cli-9", row["client"]);
        Assert.Equal(expectLink, row["LinkCode"]);
        Assert.Equal("pat@example.com", row["email"]);
    }

    [Fact]
    public void Refreshed_tokens_are_sent_with_the_next_request_but_a_delete_never_refreshes()
    {
        using var f = new ServerFixture();
        f.StoreTokens();
        f.Server.Answer(ScriptedAnswer.Json(200, "{}", ScriptedAnswer.Tokens(accessToken: "tok-2")));
        Response? got = null;
        f.Caller.StartRoutine(new Get("pat@example.com").do_call(f.Url("a"), r => got = r, f.Caller));
        Assert.True(f.Until(() => got != null));
        // Reset so that the next wait ends on the delete's callback and not on the answer already
        // received.
        got = null;
        f.Server.Answer(ScriptedAnswer.Json(200, "{}", ScriptedAnswer.Tokens(accessToken: "tok-3")));
        f.Caller.StartRoutine(new Delete("pat@example.com").do_call(f.Url("b"), r => got = r, f.Caller));
        Assert.True(f.Until(() => got != null));
        Assert.Equal("DELETE", f.Server.Requests[1].Method);
        // The delete carries tok-2, which proves the get's answer was stored before it. The
        // delete's own answer offers tok-3, yet the row checked next still holds tok-2.
        Assert.Equal("tok-2", f.Server.Requests[1].Header("access-token"));
        Assert.Equal("tok-2", f.Tokens()!["access_token"]);
    }

    [Fact]
    public void Two_posts_of_one_body_send_once_and_the_second_caller_still_gets_an_end()
    {
        using var f = new ServerFixture();
        Response? first = null, second = null;
        f.Caller.StartRoutine(new Post("").do_call(f.Url("r"), "{\"same\":1}", r => first = r, f.Caller, -1));
        // Started before the first post has been answered. The guard must recognise the body from
        // the moment it is sent, and the second callback must still fire, or a caller waiting on
        // it would hang.
        f.Caller.StartRoutine(new Post("").do_call(f.Url("r"), "{\"same\":1}", r => second = r, f.Caller, -1));
        Assert.True(f.Until(() => first != null && second != null));
        Assert.Equal(1, f.Server.Count);
        Assert.Equal(200, first!.code);
        Assert.True(second!.suppressed);
        Assert.Null(second.headers);

        // Emptying the guard makes the same body sendable again, which shows that the guard and
        // nothing else held back the second post.
        BufferClass.buffer.Clear();
        Assert.Equal(200, f.Post("r", "{\"same\":1}")!.code);
        Assert.Equal(2, f.Server.Count);
    }

    /// <summary>
    /// After the post the guard must hold exactly Post.GuardSize bodies. With 200 held, one is
    /// added and one leaves (200 + 1 - 1 = 200); with 203, one is added and four leave (203 + 1 - 4
    /// = 200). Bodies are numbered from 0, so the number dropped is also the number of the oldest
    /// one left.
    /// </summary>
    [Theory]
    // bodies already guarded (a put may leave more than a post's bound) → oldest bodies that leave
    [InlineData(200, 1)]
    [InlineData(203, 4)]
    public void The_guard_stays_bounded_and_its_oldest_body_may_be_sent_again(int held, int dropped)
    {
        using var f = new ServerFixture();
        for (int i = 0; i < held; i++) BufferClass.buffer.Enqueue("{\"i\":" + i + "}");
        f.Post("r", "{\"new\":1}");
        Assert.Equal(Post.GuardSize, BufferClass.buffer.Count);
        Assert.Equal("{\"i\":" + dropped + "}", BufferClass.buffer.Peek());
        // Body 0 has left the guard in both cases, so it is sent again and the server has then
        // seen two requests.
        Assert.Equal(200, f.Post("r", "{\"i\":0}")!.code);
        Assert.Equal(2, f.Server.Count);
    }

    [Fact]
    public void A_500_answer_is_queued_once()
    {
        using var f = new ServerFixture();
        f.Server.Answer(ScriptedAnswer.Json(500, "{\"e\":1}"), ScriptedAnswer.Json(500, "{\"e\":1}"));
        Assert.Equal(500, f.Post("results/a", "{\"r\":1}")!.code);
        // Without this the second post would be suppressed and never reach the server, and the
        // single row below would say nothing about the queue's own check for duplicates.
        BufferClass.buffer.Clear();
        Assert.Equal(500, f.Post("results/a", "{\"r\":1}")!.code);
        var row = Assert.Single(f.Requests());
        Assert.Equal(f.Url("results/a"), row["resource"]);
        Assert.Equal("{\"r\":1}", row["json"]);
        Assert.Equal("pat@example.com", row["sender_id"]);
    }

    /// <summary>
    /// These statuses count as final: sending the same request again is not expected to help, so
    /// nothing is queued, unlike after a 500.
    /// </summary>
    [Theory]
    [InlineData(401)]
    [InlineData(404)]
    public void A_401_or_404_answer_is_not_queued(int status)
    {
        using var f = new ServerFixture();
        f.Server.Answer(ScriptedAnswer.Json(status, "{\"e\":1}"));
        Assert.Equal(status, f.Post("results/a", "{\"r\":1}")!.code);
        Assert.Empty(f.Requests());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_answer_leaves_tokens_and_queue_as_they_were(bool dropped)
    {
        using var f = new ServerFixture();
        f.StoreTokens();
        f.Queue(3, "results/a", "{\"q\":1}");
        f.Server.Answer(ScriptedAnswer.Dropped());
        // Must happen before Helper.ActualUrl builds the address below. One case loses the
        // connection after the request is made, the other never reaches a server, and both have to
        // end alike.
        if (!dropped) f.Config.configData.server = ScriptedHttpServer.UnreachableUrl();
        Response? got = null;
        f.Caller.StartRoutine(new Post("").do_call(Helper.ActualUrl("results/a"), "{\"q\":1}", r => got = r, f.Caller, 3));
        Assert.True(f.Until(() => got != null));
        Assert.Null(got!.headers);
        Assert.Equal(Response.NoAnswer, got.code);
        Assert.Equal("tok-0", f.Tokens()!["access_token"]);
        var row = Assert.Single(f.Requests());
        // The row keeps its place at 3. An answer with status 500 would have moved it to the end,
        // so no answer and a failing answer are treated differently.
        Assert.Equal("3", row["sorting"]);
    }

    /// <summary>
    /// Rows 3 and 5 are queued and row 3 is sent. After a 500 it goes behind the last one, 5 + 1 =
    /// 6, so one failing request cannot hold up the rest. After a 404 or a 201 it leaves, and only
    /// row 5 remains.
    /// </summary>
    [Theory]
    [InlineData(500, true)]
    [InlineData(404, false)]
    [InlineData(201, false)]
    public void A_stored_row_sent_with_its_sorting_moves_to_the_end_or_leaves(int status, bool kept)
    {
        using var f = new ServerFixture();
        f.Queue(3, "results/a", "{\"q\":1}", session: "S1");
        f.Queue(5, "results/b", "{\"q\":2}");
        f.Server.Answer(ScriptedAnswer.Json(status, "{\"e\":1}"));
        f.Post("results/a", "{\"q\":1}", sorting: 3);
        var rows = f.Requests();
        if (!kept)
        {
            Assert.Equal("5", Assert.Single(rows)["sorting"]);
            return;
        }
        Assert.Equal(2, rows.Count);
        Assert.Equal("5", rows[0]["sorting"]);
        Assert.Equal("6", rows[1]["sorting"]);
        Assert.Equal("{\"q\":1}", rows[1]["json"]);
        // The moved row has an empty session although it was queued with S1.
        Assert.Equal("", rows[1]["session_id"]);
    }

    [Fact]
    public void Passwords_and_tokens_never_reach_the_log()
    {
        using var f = new ServerFixture();
        // The 500 sends the body into the queue as well, so one call covers the log of the
        // request, the log of the answer's headers and the stored row.
        f.Server.Answer(ScriptedAnswer.Json(500, "{}", ScriptedAnswer.Tokens(accessToken: "SECRET-TOKEN", client: "SECRET-CLIENT")));
        f.Post("auth", "{\"email\":\"a@b.c\",\"password\":\"hunter2\"}");
        var lines = f.Lines();
        Assert.DoesNotContain(lines, l => l.Contains("hunter2") || l.Contains("SECRET-TOKEN") || l.Contains("SECRET-CLIENT"));
        Assert.Contains("parameters: {\"email\":\"a@b.c\",\"password\":...}", lines);
        // The failed sign-in body is queued, its password only in protected form.
        var row = Assert.Single(f.Requests());
        Assert.DoesNotContain("hunter2", row["json"]);
        // ForSending must give back the exact body, since the protected form in the row is of no
        // use to the server.
        Assert.Equal("{\"email\":\"a@b.c\",\"password\":\"hunter2\"}", BufferedRequestsMgr.ForSending(row["json"]));
    }

    [Fact]
    public void A_stored_row_with_an_empty_body_stays_when_the_answer_fails()
    {
        using var f = new ServerFixture();
        f.Queue(3, "results/a", "");
        f.Server.Answer(ScriptedAnswer.Json(500, "{\"e\":1}"));
        f.Post("results/a", "", sorting: 3);
        // An empty body is the exception to the move after a 500: the row stays under its old
        // sorting, 3, and is not lost.
        Assert.Equal("3", Assert.Single(f.Requests())["sorting"]);
    }
}
