/*
 * Covers the upload queue in the requests table: how BufferedRequestsMgr adds and replaces rows,
 * and how its two drains send them. Tests fill the queue through Add, or through
 * ServerFixture.Queue when they need a certain sorting or sender, then script answers and call
 * Drain. A row is removed once the server accepts it and otherwise stays. Process stops at the
 * first failure, while ProcessLogout goes on to the next row. BufferClass.buffer acts as a guard
 * that holds back a body equal to one it contains.
 */
using Fixtures;
using Platform.Android;
using MiravonHome.Frame;
using MiravonHome.Store;

namespace MiravonHome.Tests.Store;

public class UploadQueueTests
{
    /// <summary>
    /// True means that the drain called back, not that the queue is empty; tests check the rows
    /// left over for that.
    /// </summary>
    private static bool Drain(ServerFixture f, bool logout = false)
    {
        bool done = false;
        var run = logout
            ? BufferedRequestsMgr.ProcessLogout(() => done = true, f.Config)
            : BufferedRequestsMgr.Process(() => done = true, f.Config);
        f.Caller.StartRoutine(run);
        return f.Until(() => done);
    }

    [Fact]
    public void Adding_the_same_request_twice_writes_one_row_and_another_session_id_writes_a_second()
    {
        using var f = new ServerFixture();
        BufferedRequestsMgr.Add(f.Url("r"), "{\"a\":1}", null);
        BufferedRequestsMgr.Add(f.Url("r"), "{\"a\":1}", null);
        Assert.Single(f.Requests());
        Assert.Contains(f.Lines(), l => l.StartsWith("Skipped: 1 "));
        BufferedRequestsMgr.Add(f.Url("r"), "{\"a\":1}", "S9");
        BufferedRequestsMgr.Add(f.Url("other"), "{\"a\":1}", null);
        // Resource, body and session id together make a request distinct. Four calls leave three
        // rows, and the skipped one used up no number.
        Assert.Equal(new[] { "0", "1", "2" }, f.Requests().Select(r => r["sorting"]));
    }

    [Fact]
    public void Sorting_follows_the_largest_stored_one_and_restarts_at_zero()
    {
        using var f = new ServerFixture();
        f.Queue(3, "a", "{\"x\":3}");
        // The largest sorting counts across all senders: 7 belongs to someone else, yet the next
        // row gets 8.
        f.Queue(7, "b", "{\"x\":7}", sender: "someone@else");
        BufferedRequestsMgr.Add(f.Url("c"), "{\"x\":8}", null);
        Assert.Equal("8", f.Requests()[^1]["sorting"]);
        f.Db.Delete("requests");
        BufferedRequestsMgr.Add(f.Url("c"), "{\"x\":0}", null);
        Assert.Equal("0", Assert.Single(f.Requests())["sorting"]);
    }

    [Fact]
    public void Update_moves_a_queued_body_to_the_end_keeping_its_session_id()
    {
        using var f = new ServerFixture();
        BufferedRequestsMgr.Add(f.Url("daily_sequence"), "{\"v\":1}", "S1");
        BufferedRequestsMgr.Add(f.Url("r"), "{\"o\":1}", null);
        // The last argument is the old body, which finds the row together with the resource. The
        // row moves from sorting 0 to 2, behind the other request at 1.
        BufferedRequestsMgr.Update(f.Url("daily_sequence"), "{\"v\":2}", "{\"v\":1}");
        var rows = f.Requests();
        Assert.Equal("{\"v\":2}", rows[^1]["json"]);
        Assert.Equal("2", rows[^1]["sorting"]);
        Assert.Equal("S1", rows[^1]["session_id"]);

        // No queued row has this old body, so Update logs the fact and adds nothing.
        BufferedRequestsMgr.Update(f.Url("daily_sequence"), "{\"v\":3}", "{\"not\":\"queued\"}");
        Assert.Contains("Called update on unesisting buffered request", f.Lines());
        Assert.Equal(2, f.Requests().Count);
    }

    [Fact]
    public void A_drain_sends_in_sorting_order_and_stops_at_the_first_failure_without_adding_copies()
    {
        using var f = new ServerFixture();
        f.Queue(4, "r/1", "{\"n\":1}");
        f.Queue(2, "r/0", "{\"n\":0}");
        f.Queue(9, "r/2", "{\"n\":2}", session: "S2");
        f.Queue(12, "r/3", "{\"n\":3}");
        // Has the lowest sorting but another sender, so the drain must pass over it without
        // stopping.
        f.Queue(1, "r/x", "{\"n\":\"clinician\"}", sender: "doc@clinic");
        f.Server.Answer(ScriptedAnswer.Json(201), ScriptedAnswer.Json(201), ScriptedAnswer.Json(500, "{\"e\":1}"));
        Assert.True(Drain(f));
        Assert.Equal(new[] { "/r/0", "/r/1", "/r/2" }, f.Server.Requests.Select(r => r.Path));
        var rows = f.Requests();
        // Sortings 2 and 4 were accepted and removed, 9 got the 500 and 12 was never tried. Row 9
        // keeps its number and session id, so it is the same row and not a copy queued again.
        Assert.Equal(new[] { "1", "9", "12" }, rows.Select(r => r["sorting"]));
        Assert.Equal("S2", rows[1]["session_id"]);
    }

    [Fact]
    public void A_drain_step_suppressed_by_the_guard_ends_the_drain_and_keeps_the_row()
    {
        using var f = new ServerFixture();
        f.Queue(0, "r/0", "{\"n\":0}");
        // Equals the body of the queued row, so the guard treats the row as just sent.
        BufferClass.buffer.Enqueue("{\"n\":0}");
        Assert.True(Drain(f));
        Assert.Equal(0, f.Server.Count);
        Assert.Single(f.Requests());
    }

    [Fact]
    public void An_offline_period_followed_by_a_drain_loses_nothing()
    {
        using var f = new ServerFixture();
        f.Server.Answer(ScriptedAnswer.Dropped());
        // Made while the server cannot be reached: the producer queues, a direct post gets no answer.
        BufferedRequestsMgr.Add(f.Url("results/1"), "{\"r\":1}", null);
        // Uses up the dropped answer scripted above; the server still counts this request.
        var direct = f.Post("results/2", "{\"r\":2}");
        Assert.Null(direct!.headers);
        BufferedRequestsMgr.Add(f.Url("results/2"), "{\"r\":2}", null);
        BufferedRequestsMgr.Add(f.Url("auth/sign_in"), "{\"code\":\"ABC123\",\"password\":\"p\\u00e4ss\"}", null);

        Application.Settings.Reachability = NetworkReachability.NotReachable;
        Assert.True(Drain(f));
        // The one request is the direct post from before; with the network unreachable the drain
        // calls back without sending.
        Assert.Equal(1, f.Server.Count);
        Assert.Equal(3, f.Requests().Count);
        // The password must not be readable in the stored row, yet the body sent below carries it
        // unchanged, so the drain has to turn the stored form back first.
        Assert.DoesNotContain(f.Requests(), r => r["json"].Contains("p\\u00e4ss"));

        Application.Settings.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The direct post had the same body as the queued results/2 row, and a copy left in the
        // guard would hold that row back.
        BufferClass.buffer.Clear();
        // No answer is scripted for these three requests, so this drain relies on the server
        // accepting them by default.
        Assert.True(Drain(f));
        Assert.Empty(f.Requests());
        var sent = f.Server.Requests.Skip(1).ToArray();
        Assert.Equal(new[] { "/results/1", "/results/2", "/auth/sign_in" }, sent.Select(r => r.Path));
        Assert.Equal("{\"code\":\"ABC123\",\"password\":\"p\\u00e4ss\"}", sent[2].Body);
    }

    [Theory]
    [InlineData("{\"id\":1,\"patient_id\":57,\"patient\":{\"xp\":120}}", "120")]
    // Members the drain does not use may be null; an xp the server left null keeps the stored one.
    [InlineData("[{\"id\":null,\"total_score\":null,\"is_home\":null,\"duration\":null,\"has_pain\":null,\"patient_id\":57,\"patient\":{\"xp\":120}}]", "120")]
    [InlineData("{\"patient_id\":57,\"patient\":{\"xp\":null}}", "10")]
    public void A_daily_sequence_answer_takes_over_the_patient_xp(string answer, string xp)
    {
        using var f = new ServerFixture();
        // Starts at 10, so the first two cases must change the value to 120 and the null case must
        // leave it alone.
        f.Db.Insert("sequences", new Dictionary<string, string> { ["patient_id"] = "57", ["patient_xp"] = "10", ["sequence_id"] = "57a" }, false);
        f.Queue(0, "results/daily_sequence", "{\"d\":1}");
        f.Server.Answer(ScriptedAnswer.Json(200, answer));
        Assert.True(Drain(f));
        Assert.Empty(f.Requests());
        Assert.Equal(xp, f.Db.Get("sequences", new[] { "patient_xp" })[0]["patient_xp"]);
    }

    [Fact]
    public void The_logout_drain_sends_every_row_once_and_keeps_the_ones_the_server_refused()
    {
        using var f = new ServerFixture();
        f.Queue(0, "r/0", "{\"n\":0}");
        f.Queue(1, "r/1", "{\"n\":1}");
        // The refusal comes first, so the test would fail if this drain stopped there as Process
        // does.
        f.Server.Answer(ScriptedAnswer.Json(500, "{\"e\":1}"), ScriptedAnswer.Json(201));
        Assert.True(Drain(f, logout: true));
        Assert.Equal(new[] { "/r/0", "/r/1" }, f.Server.Requests.Select(r => r.Path));
        Assert.Equal("0", Assert.Single(f.Requests())["sorting"]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drain_over_a_queue_that_cannot_be_read_still_calls_back(bool logout)
    {
        using var f = new ServerFixture();
        using (var cmd = f.Db.dbcon!.CreateCommand())
        {
            // With the table gone, reading the queue fails before any row is known; the callback
            // must still come, or a caller would wait for ever.
            cmd.CommandText = "DROP TABLE requests";
            cmd.ExecuteNonQuery();
        }
        Assert.True(Drain(f, logout));
        Assert.Equal(0, f.Server.Count);
        Assert.Contains(f.Lines(), l => l.StartsWith("The upload queue could not be read: "));
    }

    [Fact]
    public void Rows_of_a_clinician_stay_queued_while_a_patient_drains()
    {
        using var f = new ServerFixture();
        f.Queue(0, "r/doc", "{\"n\":0}", sender: "doc@clinic");
        Assert.True(Drain(f));
        Assert.Equal(0, f.Server.Count);

        // With no user email the drain takes the sender from the pt row, so the rows of doc@clinic
        // are now the ones to send.
        User.email = "";
        f.Db.Insert("pt", new Dictionary<string, string> { ["name"] = "Doc", ["email"] = "doc@clinic" }, true);
        Assert.True(Drain(f));
        Assert.Equal(1, f.Server.Count);
        Assert.Empty(f.Requests());
    }
}
