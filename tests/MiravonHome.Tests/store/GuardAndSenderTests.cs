/*
 * Checks the guard against repeated bodies and the senders that empty the request queue, with a
 * scripted server giving the answers. BufferClass.buffer holds the guarded bodies and is static,
 * while the requests table holds calls to be sent later. Tests start a call as a routine and step
 * frames until its callback or its effect on the table can be seen.
 */
using Fixtures;
using MiravonHome.Store;

namespace MiravonHome.Tests.Store;

public class GuardAndSenderTests
{
    [Fact]
    public void A_put_trims_the_guard_at_four_and_is_never_queued()
    {
        using var f = new ServerFixture();
        // Fills the guard to its limit, so the put has to push out the oldest body, {"i":0}, to
        // make room.
        for (int i = 0; i < Put.PutGuardSize; i++) BufferClass.buffer.Enqueue("{\"i\":" + i + "}");
        f.Server.Answer(ScriptedAnswer.Json(500, "{\"e\":1}"));
        Response? got = null;
        f.Caller.StartRoutine(new Put("").do_call(f.Url("patients/1"), "{\"put\":1}", r => got = r, f.Caller));
        Assert.True(f.Until(() => got != null));
        Assert.Equal(500, got!.code);
        Assert.Equal(new[] { "{\"i\":1}", "{\"i\":2}", "{\"i\":3}", "{\"put\":1}" }, BufferClass.buffer);
        // A post may be kept for later; a put that fails with 500 leaves no row.
        Assert.Empty(f.Requests());
    }

    [Fact]
    public void A_call_whose_host_goes_away_never_calls_back_and_frees_its_body()
    {
        using var f = new ServerFixture();
        var host = new Platform.Scenes.GameObject("Short").AddComponent<ServerFixture.Host>();
        bool called = false;
        using var release = new ManualResetEventSlim();
        // The answer is held back until the host is gone.
        f.Server.Handler = _ => { release.Wait(TimeSpan.FromSeconds(5)); return ScriptedAnswer.Json(200); };
        f.Caller.StartRoutine(new Post("").do_call(f.Url("r"), "{\"h\":1}", _ => called = true, host, -1));
        f.Rt.Step();
        Platform.Scenes.EngineObject.Destroy(host.gameObject);
        f.Rt.Steps(3);
        Response? second = null;
        f.Caller.StartRoutine(new Post("").do_call(f.Url("r"), "{\"h\":1}", r => second = r, f.Caller, -1));
        Assert.True(f.Until(() => second != null));
        // The first post is still waiting for its answer, so the same body is suppressed and does
        // not reach the server. The single request counted below is the first one.
        Assert.True(second!.suppressed);
        release.Set();
        Assert.True(f.Until(() => f.Server.Count == 1));
        // Gives a late callback the chance to run before its absence is checked.
        f.Rt.Steps(5);
        Assert.False(called);
    }

    [Fact]
    public void The_start_up_flusher_drains_the_queue_on_the_configuration_object()
    {
        using var f = new ServerFixture();
        f.Queue(0, "r/0", "{\"n\":0}");
        new Platform.Scenes.GameObject("Flusher").AddComponent<StartResultSender>();
        Assert.True(f.Until(() => f.Requests().Count == 0));
        Assert.Equal("/r/0", Assert.Single(f.Server.Requests).Path);
    }
}

public class MovedRowTests
{
    [Fact]
    public void A_failed_row_of_another_sender_moves_to_the_end_of_its_own_queue()
    {
        using var f = new ServerFixture();
        f.Queue(2, "r/doc", "{\"d\":1}", session: "S7", sender: "doc@clinic");
        f.Queue(4, "r/pat", "{\"p\":1}");
        f.Server.Answer(ScriptedAnswer.Json(500, "{\"e\":1}"));
        // The 500 makes row 2 move behind the highest sorting, 4, and so become 5. It keeps its
        // sender, which now also fills email, and loses its session S7.
        f.Post("r/doc", "{\"d\":1}", sorting: 2);
        var rows = f.Requests();
        Assert.Equal(new[] { "4", "5" }, rows.Select(r => r["sorting"]));
        Assert.Equal(("doc@clinic", "doc@clinic", ""), (rows[1]["sender_id"], rows[1]["email"], rows[1]["session_id"]));
    }
}
