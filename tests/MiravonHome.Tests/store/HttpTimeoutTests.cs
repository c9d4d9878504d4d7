/*
 * Drives server calls against servers that stay silent, stall halfway or never accept, and checks
 * that each is given up by the right limit. There are three: Connect for reaching the server,
 * Answer for the wait until it replies, and Idle for the gap between pieces of a reply. Tests set
 * them through Application.Settings.HttpTimeouts before the call, then step frames until a
 * callback reports. Which limit ended the call is read from the log line or the exception.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Text;
using Fixtures;
using Platform.Android;
using MiravonHome.Store;
using WebUtility = MiravonHome.Store.WebUtility;

namespace MiravonHome.Tests.Store;

/// <summary>Server calls are given up after their time-outs, are logged, and end in the callers' no-answer path.</summary>
// Limits of a fraction of a second on the wall clock: the class runs on its own, not beside a loaded machine.
[Collection(ProcessWideCollection.Name)]
public class HttpTimeoutTests
{
    /// <summary>
    /// Answer and Idle have the same length, so a test tells them apart by the wording of the log
    /// and not by the time taken.
    /// </summary>
    private static readonly HttpTimeouts Short = new()
    {
        Connect = TimeSpan.FromSeconds(0.5), Answer = TimeSpan.FromSeconds(0.4), Idle = TimeSpan.FromSeconds(0.4),
    };

    /// <summary>
    /// Sends the start of a body and then holds the connection open without a further byte. The
    /// answer has begun, so the answer limit is met and only the idle limit can end the call.
    /// </summary>
    private static ScriptedAnswer Stalling(string start) => ScriptedAnswer.EventStream(async (s, ct) =>
    {
        var b = Encoding.UTF8.GetBytes(start);
        await s.WriteAsync(b, ct);
        await s.FlushAsync(ct);
        await Task.Delay(Timeout.Infinite, ct);
    }, "application/json");

    [Fact]
    public void A_server_that_never_answers_ends_a_call_as_no_answer_after_the_answer_limit()
    {
        using var f = new ServerFixture();
        Application.Settings.HttpTimeouts = Short;
        f.Server.Answer(ScriptedAnswer.Never());
        var watch = Stopwatch.StartNew();
        Response? got = null;
        f.Caller.StartRoutine(new Get("pat@example.com").do_call(f.Url("patients/57"), r => got = r, f.Caller));
        // The generous bound of 5 s only separates the short limit from a much longer default; the
        // exact limit is checked in the log line.
        Assert.True(f.Until(() => got != null));
        // Formerly the call waited 100 s, the client's default, with no word in the log.
        Assert.True(watch.Elapsed.TotalSeconds < 5, "took " + watch.Elapsed);
        Assert.False(got!.HasAnswer);
        Assert.Equal(Response.NoAnswer, got.code);
        Assert.Contains(f.Lines(), l => l == "The server did not answer GET " + f.Url("patients/57") + " within 0.4 s");
    }

    [Fact]
    public void A_post_whose_answer_stalls_is_given_up_by_idle_time_and_queues_nothing()
    {
        using var f = new ServerFixture();
        Application.Settings.HttpTimeouts = Short;
        f.Server.Answer(Stalling("{\"id\":"));
        var r = f.Post("results/a", "{\"n\":1}");
        Assert.NotNull(r);
        Assert.False(r!.HasAnswer);
        // The server had begun to answer, so the body is not put in the queue for another try.
        Assert.Empty(f.Requests());
        // The six bytes are the text {"id": that was sent before the stall.
        Assert.Contains(f.Lines(), l => l.StartsWith("The answer to POST " + f.Url("results/a") + " stalled: no data for 0.4 s after 6 bytes"));
    }

    [Fact]
    public void A_download_that_keeps_sending_is_not_cut_by_the_limits()
    {
        using var f = new ServerFixture();
        Application.Settings.HttpTimeouts = Short;
        // Ten pieces 0.1 s apart: longer than either limit in all, never idle as long as one.
        f.Server.Answer(ScriptedAnswer.EventStream(async (s, ct) =>
        {
            // The first piece opens the JSON and the other nine each add an x, hence nine in the
            // expected text. The pauses add up to about 1 s, over twice the 0.4 s limits, but no
            // single gap comes near them.
            for (int i = 0; i < 10; i++)
            {
                await s.WriteAsync(Encoding.UTF8.GetBytes(i == 0 ? "{\"t\":\"" : "x"), ct);
                await s.FlushAsync(ct);
                await Task.Delay(100, ct);
            }
            await s.WriteAsync(Encoding.UTF8.GetBytes("\"}"), ct);
        }, "application/json"));
        HttpStatusCode? status = null;
        string? text = null;
        WebUtility.Get(f.Url("translations/it-IT.json"), a => { status = a.StatusCode; text = a.Content.ReadAsStringAsync().Result; });
        Assert.True(f.Until(() => status != null));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("{\"t\":\"xxxxxxxxx\"}", text);
    }

    [Fact]
    public void A_stalled_download_reaches_its_callback_as_no_answer()
    {
        using var f = new ServerFixture();
        Application.Settings.HttpTimeouts = Short;
        f.Server.Answer(Stalling("{\"HELLO\":"));
        HttpStatusCode? status = null;
        WebUtility.Get(f.Url("translations/it-IT.json"), a => status = a.StatusCode);
        Assert.True(f.Until(() => status != null));
        // This callback takes a response and not an exception, so the lack of an answer is shown
        // as status 0, which no server sends.
        Assert.Equal((HttpStatusCode)0, status);
        Assert.Contains(f.Lines(), l => l.Contains("stalled: no data for 0.4 s"));
    }

    [Fact]
    public void An_asynchronous_post_without_an_answer_is_queued_and_its_failure_reported()
    {
        using var f = new ServerFixture();
        Application.Settings.HttpTimeouts = Short;
        f.Server.Answer(ScriptedAnswer.Never());
        Exception? failure = null;
        WebUtility.Post(f.Url("results/b"), "{\"n\":2}", _ => { }, e => failure = e);
        Assert.True(f.Until(() => failure != null));
        var timeout = Assert.IsType<HttpTimeoutException>(failure);
        Assert.Equal("answer", timeout.Stage);
        // Here no part of an answer arrived, so the body is kept in the requests table, unlike the
        // synchronous post above whose answer stalled.
        Assert.Equal("{\"n\":2}", Assert.Single(f.Requests())["json"]);
    }

    [Fact]
    public void A_connection_that_is_never_accepted_is_given_up_after_the_connect_limit()
    {
        using var f = new ServerFixture();
        // Answer is raised to 3 s so that it lies well apart from the connect limit of 0.5 s,
        // which has to be the one that ends this call.
        Application.Settings.HttpTimeouts = Short with { Answer = TimeSpan.FromSeconds(3) };
        // A listener whose queue of waiting connections is full: the system drops any further attempt unanswered.
        using var full = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        full.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        full.Listen(0);
        var endpoint = (IPEndPoint)full.LocalEndPoint!;
        var fillers = new List<Socket>();
        try
        {
            for (int i = 0; i < 8; i++)
            {
                // Non-blocking sockets return from Connect at once with a SocketException while
                // the attempt goes on, hence the empty catch. Blocking ones would hang the loop as
                // soon as the queue is full.
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
                try { s.Connect(endpoint); } catch (SocketException) { }
                // The sockets are kept open until the finally block, since closing them early
                // could free places in the queue.
                fillers.Add(s);
            }
            Response? got = null;
            var watch = Stopwatch.StartNew();
            f.Caller.StartRoutine(new Get("pat@example.com").do_call("http://127.0.0.1:" + endpoint.Port + "/x", r => got = r, f.Caller));
            Assert.True(f.Until(() => got != null));
            Assert.False(got!.HasAnswer);
            Assert.True(watch.Elapsed.TotalSeconds < 5, "took " + watch.Elapsed);
            Assert.Contains(f.Lines(), l => l == "No connection to 127.0.0.1:" + endpoint.Port + " within 0.5 s");
        }
        finally
        {
            foreach (var s in fillers) s.Dispose();
        }
    }

    [Fact]
    public void A_media_download_from_a_server_that_never_answers_fails_after_the_answer_limit()
    {
        using var f = new ServerFixture();
        Application.Settings.HttpTimeouts = Short;
        f.Server.Answer(ScriptedAnswer.Never());
        var target = Path.Combine(f.Folder, "vid.mp4");
        var request = new MiravonHome.Accounts.DownloadRequest(f.Url("media/vid"), target).Send();
        Assert.True(f.Until(() => request.isDone));
        Assert.Contains("did not answer GET", request.error);
        // A failed download must leave no empty or partial file, which could be taken for a
        // finished video.
        Assert.False(File.Exists(target));
    }
}
