/*
 * Tests how BufferedRequestsMgr.Process drains the queue of results waiting for upload. A
 * ServerFixture supplies the database, a scripted server and the loop that runs the routine, so a
 * test queues rows, sets the server's Handler, drains, and then looks at the rows, tokens,
 * requests and log lines. A 400 or 422 raises the row's refused count, and at RefusalLimit the row
 * is set aside and the drain goes on past it. Other failures stop the drain at that row without
 * counting. SQLite triggers stand in for a failing disk, and the last class covers
 * StartResultSender, which starts a drain by itself.
 */
using Fixtures;
using MiravonHome.Frame;
using MiravonHome.Store;

namespace MiravonHome.Tests.Store;

/// <summary>A queued row the server refuses for good must not hold back the rows behind it, and is never lost.</summary>
public class RefusedRowTests
{
    /// <summary>
    /// Runs one whole drain and tells whether it called back in time. True means that the drain
    /// ended, not that anything was sent: it also ends when it stops at a failing row.
    /// </summary>
    private static bool Drain(ServerFixture f)
    {
        bool done = false;
        f.Caller.StartRoutine(BufferedRequestsMgr.Process(() => done = true, f.Config));
        bool ended = f.Until(() => done);
        // The guard of recently sent bodies would suppress the same row in the next drain.
        BufferClass.buffer.Clear();
        return ended;
    }

    /// <summary>
    /// Reads the count straight from the table by the row's sorting number. The row must exist, or
    /// the index fails.
    /// </summary>
    private static string Refused(ServerFixture f, int sorting) =>
        f.Db.Get("requests", new[] { "refused" }, new Dictionary<string, string> { ["sorting"] = sorting.ToString() })[0]["refused"];

    [Theory]
    [InlineData(400)]
    [InlineData(422)]
    public void A_row_refused_for_good_is_kept_aside_after_the_limit_and_the_rows_behind_it_are_sent(int refusal)
    {
        using var f = new ServerFixture();
        f.Queue(0, "results/bad", "{\"unreadable\":1}");
        f.Queue(1, "results/good", "{\"r\":1}");
        f.Server.Handler = r => r.Path == "/results/bad" ? ScriptedAnswer.Json(refusal, "{\"error\":\"not a result\"}") : ScriptedAnswer.Json(201);

        // Each drain adds one refusal, so the loop ends one short of the limit: with a limit of 3
        // it would run for 1 and 2, and the drain after it would make the third.
        for (int n = 1; n < BufferedRequestsMgr.RefusalLimit; n++)
        {
            Assert.True(Drain(f));
            // Until the limit the drain stops at the refused row, as at any failure.
            Assert.Equal(2, f.Requests().Count);
            Assert.Equal(n.ToString(), Refused(f, 0));
        }
        Assert.DoesNotContain(f.Server.Requests, r => r.Path == "/results/good");

        // The drain that reaches the limit doesn't stop there: it sends the row behind in the same
        // pass.
        Assert.True(Drain(f));
        Assert.Contains(f.Server.Requests, r => r.Path == "/results/good");
        // Kept, unsent and marked: never deleted, and no longer in the way.
        var kept = Assert.Single(f.Requests());
        Assert.Equal("{\"unreadable\":1}", kept["json"]);
        Assert.Equal(BufferedRequestsMgr.RefusalLimit.ToString(), Refused(f, 0));
        Assert.Contains(f.Lines(), l => l.StartsWith("The queued request 0 to ") && l.Contains("kept aside"));

        // Requests up to here are skipped in the check below, which then shows that a new drain
        // goes straight to the later row and doesn't try the one set aside again.
        int sent = f.Server.Count;
        BufferedRequestsMgr.Add(f.Url("results/later"), "{\"r\":2}", null);
        Assert.True(Drain(f));
        Assert.Equal(new[] { "/results/later" }, f.Server.Requests.Skip(sent).Select(r => r.Path));
        Assert.Single(f.Requests());
    }

    [Theory]
    [InlineData(500)]
    [InlineData(401)]
    [InlineData(404)]
    [InlineData(429)]
    public void Answers_that_say_nothing_about_the_body_never_set_a_row_aside(int status)
    {
        using var f = new ServerFixture();
        f.Queue(0, "results/a", "{\"r\":0}");
        f.Queue(1, "results/b", "{\"r\":1}");
        f.Server.Handler = _ => ScriptedAnswer.Json(status, "{}");
        // One drain more than the limit would have set the row aside if these answers counted.
        // Each drain makes a single request, for the first row, so the second is never tried.
        for (int n = 0; n < BufferedRequestsMgr.RefusalLimit + 1; n++) Assert.True(Drain(f));
        Assert.Equal(BufferedRequestsMgr.RefusalLimit + 1, f.Server.Count);
        Assert.All(f.Server.Requests, r => Assert.Equal("/results/a", r.Path));
        Assert.Equal("0", Refused(f, 0));
    }

    [Fact]
    public void A_rewritten_body_starts_again_without_refusals()
    {
        using var f = new ServerFixture();
        BufferedRequestsMgr.Add(f.Url("results/home_daily_sequence"), "{\"v\":1}", "S1");
        f.Server.Handler = _ => ScriptedAnswer.Json(400, "{}");
        Assert.True(Drain(f));
        Assert.Equal("1", Refused(f, 0));

        // The new body comes before the old one in the arguments, and the row is found by its
        // address and old body. The refusals belonged to the old body, so the count returns to 0
        // while the session id stays.
        BufferedRequestsMgr.Update(f.Url("results/home_daily_sequence"), "{\"v\":2}", "{\"v\":1}");
        var row = Assert.Single(f.Db.Get("requests", new[] { "json", "refused", "session_id" }));
        Assert.Equal(("{\"v\":2}", "0", "S1"), (row["json"], row["refused"], row["session_id"]));
    }

    [Fact]
    public void A_store_that_refuses_to_count_a_refusal_stops_the_drain_and_keeps_the_row()
    {
        using var f = new ServerFixture();
        f.Queue(0, "results/bad", "{\"unreadable\":1}");
        f.Queue(1, "results/good", "{\"r\":1}");
        f.Server.Handler = r => r.Path == "/results/bad" ? ScriptedAnswer.Json(400, "{}") : ScriptedAnswer.Json(201);
        using (var cmd = f.Db.dbcon!.CreateCommand())
        {
            // The trigger fires only for updates that name the refused column, so queueing,
            // reading and deleting rows still work.
            cmd.CommandText = "CREATE TRIGGER no_count BEFORE UPDATE OF refused ON requests BEGIN SELECT RAISE(ABORT, 'disk full'); END";
            cmd.ExecuteNonQuery();
        }
        // Since no refusal can be recorded, the row never reaches the limit however often it is
        // tried. It goes on holding the queue, and the good row behind it stays unsent.
        for (int n = 0; n < BufferedRequestsMgr.RefusalLimit + 1; n++) Assert.True(Drain(f));
        Assert.Equal(2, f.Requests().Count);
        Assert.DoesNotContain(f.Server.Requests, r => r.Path == "/results/good");
        Assert.Contains(f.Lines(), l => l.StartsWith("The answer of ") && l.Contains("could not be recorded: ") && l.Contains("disk full"));
    }
}

/// <summary>A drain step's writes (the refreshed tokens, the removal of the sent row) take effect together or not at all.</summary>
public class DrainStepTransactionTests
{
    [Fact]
    public void A_sent_row_that_can_not_be_removed_leaves_the_tokens_as_they_were_and_stops_the_drain()
    {
        using var f = new ServerFixture();
        f.StoreTokens("tok-0");
        f.Queue(0, "results/a", "{\"r\":0}");
        f.Queue(1, "results/b", "{\"r\":1}");
        var fresh = new Dictionary<string, string>
        {
            ["access-token"] = "tok-1", ["client"] = "cli-0", ["expiry"] = "1800000001", ["token-type"] = "Bearer", ["uid"] = "pat@example.com",
        };
        f.Server.Handler = _ => ScriptedAnswer.Json(201, "{}", fresh);
        using (var cmd = f.Db.dbcon!.CreateCommand())
        {
            // The server has taken the row and sent new tokens, but the delete fails. The token
            // write shares its transaction and is undone with it, which is why tok-0 is still
            // stored afterwards.
            cmd.CommandText = "CREATE TRIGGER no_delete BEFORE DELETE ON requests BEGIN SELECT RAISE(ABORT, 'disk full'); END";
            cmd.ExecuteNonQuery();
        }
        bool done = false;
        f.Caller.StartRoutine(BufferedRequestsMgr.Process(() => done = true, f.Config));
        Assert.True(f.Until(() => done));

        // The drain must end after this one request. Going on would send the second row while the
        // first is still in the queue.
        Assert.Equal(1, f.Server.Count);
        Assert.Equal(2, f.Requests().Count);
        Assert.Equal("tok-0", f.Tokens()!["access_token"]);
        Assert.Contains("The sent request 0 could not be removed from the queue", f.Lines());
    }

    [Fact]
    public void Each_drain_step_commits_once()
    {
        using var f = new ServerFixture();
        f.StoreTokens("tok-0");
        for (int i = 0; i < 3; i++) f.Queue(i, "results/" + i, "{\"r\":" + i + "}");
        var fresh = new Dictionary<string, string>
        {
            ["access-token"] = "tok-1", ["client"] = "cli-0", ["expiry"] = "1800000001", ["token-type"] = "Bearer", ["uid"] = "pat@example.com",
        };
        f.Server.Handler = _ => ScriptedAnswer.Json(201, "{}", fresh);
        // Storing the tokens and queueing the rows may log statements too, so the transactions are
        // counted from this point on.
        int before = f.Lines().Length;
        bool done = false;
        f.Caller.StartRoutine(BufferedRequestsMgr.Process(() => done = true, f.Config));
        Assert.True(f.Until(() => done));
        Assert.Empty(f.Requests());
        Assert.Equal("tok-1", f.Tokens()!["access_token"]);
        var lines = f.Lines().Skip(before).ToArray();
        // The token row and the removal of each row are written between one BEGIN and one COMMIT.
        Assert.Equal(3, lines.Count(l => l == "BEGIN TRANSACTION;"));
        Assert.Equal(3, lines.Count(l => l == "COMMIT;"));
    }
}

/// <summary>The start-up flusher drains what an earlier run left queued, and stays out of a drain under way.</summary>
public class StartResultSenderTests
{
    [Fact]
    public void Rows_left_by_an_earlier_run_are_sent_when_the_flusher_starts()
    {
        using var f = new ServerFixture();
        f.Queue(0, "results/a", "{\"r\":0}");
        f.Queue(1, "results/b", "{\"r\":1}");
        // Adding the component is enough; no drain is started by the test itself.
        new Platform.Scenes.GameObject("StartResultSender").AddComponent<StartResultSender>();
        Assert.True(f.Until(() => f.Requests().Count == 0));
        Assert.Equal(new[] { "/results/a", "/results/b" }, f.Server.Requests.Select(r => r.Path));
    }

    [Fact]
    public void A_flusher_that_starts_while_a_drain_runs_sends_nothing_twice()
    {
        using var f = new ServerFixture();
        f.Queue(0, "results/a", "{\"r\":0}");
        f.Queue(1, "results/b", "{\"r\":1}");
        bool done = false;
        f.Caller.StartRoutine(BufferedRequestsMgr.Process(() => done = true, f.Config));
        // The order matters: the first drain must already be marked as running when the flusher is
        // added, or the flusher would rightly start one of its own.
        Assert.True(BufferedRequestsMgr.Draining);
        new Platform.Scenes.GameObject("StartResultSender").AddComponent<StartResultSender>();
        Assert.True(f.Until(() => done));
        Assert.False(BufferedRequestsMgr.Draining);
        Assert.Empty(f.Requests());
        Assert.Equal(new[] { "/results/a", "/results/b" }, f.Server.Requests.Select(r => r.Path));
        // Shows that the flusher did start and stood back. Without this line the test would also
        // pass if it had never run.
        Assert.Contains("StartResultSender: the upload queue is being drained already", f.Lines());
    }
}
