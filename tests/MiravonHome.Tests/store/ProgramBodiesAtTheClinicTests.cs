/*
 * Takes result bodies from the program's own builders and posts them to a real ClinicServer
 * running in the test process. The session test plays three exercises through a SessionRig and
 * reads the bodies from its upload queue, while the cardio test calls CardioRecords directly.
 * SignedIn starts the server and returns the tokens that Post sends with every body. Both tests
 * check the 201 answers and then count the rows in the server's received table, so a body that was
 * answered but not recorded also fails. The server must be stopped before its temporary folder is
 * deleted.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using MiravonHome.Cardio;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Server;
using MiravonHome.Server.Seed;
using MiravonHome.Store;
using MiravonHome.Tests.Engine;
using static MiravonHome.Tests.Engine.SessionRig;

namespace MiravonHome.Tests.Store;

/// <summary>Every result body the program writes, built by the program's own builders, is taken by the program's clinic
/// server, which refuses bodies that can't be results. The rigs install the main thread's synchronisation context, so
/// the calls to the server run off it, on the pool.</summary>
public class ProgramBodiesAtTheClinicTests
{
    private const string LinkEmail = DemoClinic.LinkCode + "@link.miravonhome.app";

    /// <summary>
    /// Blocks the caller until the work ends. Started from the pool, the awaits inside don't post
    /// back to the blocked thread, which would deadlock. GetResult rethrows the first exception
    /// itself, not an AggregateException, so a failed assertion in the call reads as usual.
    /// </summary>
    private static T OffMain<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();

    /// <summary>
    /// Port 0 lets the system pick a free port, so the address is known only after StartAsync, and
    /// callers must build their URLs from ApiBase or Origin. The tokens come back in the order
    /// access-token, client, uid, which Post relies on by index.
    /// </summary>
    private static (ClinicServer clinic, HttpClient http, string[] tokens) SignedIn(string folder) => OffMain(async () =>
    {
        var clinic = new ClinicServer(new ServerOptions
        {
            DataDir = Path.Combine(folder, "clinic"), Url = "http://127.0.0.1:0", MakeMediaAtStart = false, ConsoleLog = false,
            EnvironmentsFile = Path.Combine(AppContext.BaseDirectory, "assets", EnvironmentSettings.FileName),
        });
        await clinic.StartAsync();
        var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        var body = JsonSerializer.Serialize(new { email = LinkEmail, password = DemoClinic.LinkCode + "-miravon-link", firebase_token = "", app_home_version = "1.0.0", uid = DemoClinic.TabletId });
        var a = await http.PostAsync(clinic.ApiBase + "link_users/auth/sign_in.json", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, a.StatusCode);
        return (clinic, http, new[] { "access-token", "client", "uid" }.Select(h => a.Headers.GetValues(h).First()).ToArray());
    });

    /// <summary>
    /// Asserts the 201 itself and puts the server's answer and the body into the failure message,
    /// so callers can ignore the return value. The tokens from the sign-in are used again for each
    /// post.
    /// </summary>
    private static HttpStatusCode Post(HttpClient http, string[] tokens, string url, string body) => OffMain(async () =>
    {
        using var rq = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        rq.Headers.TryAddWithoutValidation("access-token", tokens[0]);
        rq.Headers.TryAddWithoutValidation("client", tokens[1]);
        rq.Headers.TryAddWithoutValidation("uid", tokens[2]);
        var a = await http.SendAsync(rq);
        Assert.True(a.StatusCode == HttpStatusCode.Created, url + " answered " + (int)a.StatusCode + ": " + await a.Content.ReadAsStringAsync() + "\n" + body);
        return a.StatusCode;
    });

    private static void Stop(ClinicServer clinic) => OffMain(async () => { await clinic.DisposeAsync(); return 0; });

    /// <summary>The exercise results of a session as the exercises queue them (repetition, balance, jump; done, skipped,
    /// interrupted) and the daily sequence in both its forms.</summary>
    private static List<(string path, string body)> SessionBodies(SessionRig r)
    {
        r.Catalogue("E1");
        r.Catalogue("B1", "TYPE_BAL", "ANGLE_FRONTAL_SAGITTAL");
        r.Catalogue("J1", "TYPE_ACTIVITY_JUMP");
        r.Jump("J1");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1,
            ExerciseJson("E1", 1, "right", 2) + "," + ExerciseJson("B1", 2, "left", 3) + "," + ExerciseJson("J1", 3, "left", 1, showSide: 0))) + "]");
        var run = r.Start();

        // No page moves the session on here, so both indexes are set by hand before each exercise.
        // SendResult queues the exercise's own result, and UpdateResultSequence then brings the
        // daily sequence up to date.
        run.currActIndex = run.currActGroupIndex = 0;
        var e = (RepetitionExercise)run.activities[0];
        e.pain = 3;
        // NaN has no form in JSON, so a sample list holding one checks that the builder still
        // writes a body the server can read.
        e.rtLogic!.mSamples[Activity.RawValue.ANGLE_SAGITTAL] = new List<float> { 12.5f, float.NaN, 14.2f };
        e.SendResult(e, run.currSessionId);
        r.Save.UpdateResultSequence(e);

        run.currActIndex = run.currActGroupIndex = 1;
        var b = (StabilityExercise)run.activities[1];
        // The skipped exercise has samples for one angle and an empty list for the other, which
        // covers a series without any values.
        b.skipped = true;
        b.rtLogic!.quality = 0.75f;
        b.rtLogic.mSamples[Activity.RawValue.ANGLE_FRONTAL] = new List<float> { 1.5f, -2.5f };
        b.rtLogic.mSamples[Activity.RawValue.ANGLE_SAGITTAL] = new List<float>();
        b.SendResult(b, run.currSessionId);
        r.Save.UpdateResultSequence(b);

        run.currActIndex = run.currActGroupIndex = 2;
        var j = (DynamicExercise)run.activities[2];
        // init must come first, since the page whose counters are set next is used straight after
        // it. No jumps in no time is the case where a rate or a mean would divide by zero.
        j.init(j);
        j.page!.jumpsDone = 0;
        j.page.time = 0;
        j.SendResult(j, run.currSessionId);
        r.Save.UpdateResultSequence(j);

        // The rig's own base address is cut off, leaving paths such as results/home_rep_result
        // that can be joined to the clinic's ApiBase. The bodies stay exactly as queued.
        return r.Queue().Select(q => (q["resource"][r.Server.BaseUrl.Length..], q["json"])).ToList();
    }

    [Fact]
    public void Every_session_result_body_the_program_queues_is_taken()
    {
        using var r = new SessionRig(email: LinkEmail, id: "1");
        var bodies = SessionBodies(r);
        // These four checks keep the test honest: if a kind of body were no longer queued, the
        // loop below would pass without having posted it.
        Assert.Contains(bodies, q => q.path == "results/home_rep_result");
        Assert.Contains(bodies, q => q.path == "results/home_bal_result");
        Assert.Contains(bodies, q => q.path == "results/home_activity_jump_result");
        Assert.Contains(bodies, q => q.path == "results/home_daily_sequence");
        var folder = Path.Combine(Path.GetTempPath(), "mh-bodies-" + Guid.NewGuid().ToString("N"));
        var (clinic, http, tokens) = SignedIn(folder);
        try
        {
            foreach (var (path, body) in bodies) Post(http, tokens, clinic.ApiBase + path, body);
            // The exercise rows must match the number of exercise bodies posted, whatever that is,
            // while the daily sequence must leave exactly one row.
            long exerciseBodies = bodies.Count(q => !q.path.EndsWith("daily_sequence"));
            Assert.Equal(exerciseBodies, clinic.Store.Read(u => u.Long("SELECT COUNT(*) FROM received WHERE kind IN ('rep_result', 'bal_result', 'activity_jump_result')")));
            Assert.Equal(1, clinic.Store.Read(u => u.Long("SELECT COUNT(*) FROM received WHERE kind = 'daily_sequence'")));
        }
        finally
        {
            http.Dispose();
            Stop(clinic);
            // The server may have let go of its files a little late. A folder that can't be
            // deleted must not fail the test or hide an earlier failure.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Every_cardio_body_the_program_writes_is_taken()
    {
        var folder = Path.Combine(Path.GetTempPath(), "mh-bodies-" + Guid.NewGuid().ToString("N"));
        var utc = new DateTime(2026, 3, 10, 13, 7, 9, DateTimeKind.Utc);
        using var store = new MiravonHome.Tests.Cardio.CardioStore(id: "1");
        var session = new CardioSession { Hash = "0123456789ABCDEF0123456789ABCDEF", Code = "CARDIO-A", IDNumber = "3", TotalDuration = 125.7f };
        // Fractional durations and an empty list between two filled ones in the heart rate samples
        // are the shapes to get through here.
        var plain = new VELKOSExercise
        {
            Code = "SQUAT", Duration = 30.9f, Repetitions = 12, Score = 81, TotalTime = 40.5f, TotalTimeNoPauses = 36.4f,
            HeartRateSamples = new() { new() { 120, 125 }, new(), new() { 130 } },
        };
        // The counterpart of the plain exercise: no repetitions, and one pause, one pain entry and
        // one alert, so that the optional parts of the body are filled.
        var busy = new VELKOSExercise { Code = "BIKE", Duration = 60, Repetitions = 0, Score = 40, TotalTime = 70.2f, TotalTimeNoPauses = 61.3f };
        busy.PauseValues.Add(new PauseValues(3.4f, 9.6f));
        busy.PainValues.Add(new PainValues(6, 14));
        busy.AlertTrack = new AboveAlert(165, 12.5f, 8);
        var (clinic, http, tokens) = SignedIn(folder);
        try
        {
            var results = clinic.Origin + "/api/v1/cardio/results";
            var sequences = clinic.Origin + "/api/v1/cardio/sequences";
            Post(http, tokens, results, CardioRecords.StretchingResultBody(session, "completed", 64.8f, utc));
            Post(http, tokens, sequences, CardioRecords.StretchingSequenceBody(session, 64.8f, utc));
            // The session object is shared and read when a body is built, so the count is raised
            // before the bodies of each exercise. The stretching bodies above are written before
            // any exercise is done.
            session.NoOfExercisesDone = 1;
            Post(http, tokens, results, CardioRecords.ResultBody(session, plain, "right", "completed", 11, 33.5f, utc));
            Post(http, tokens, sequences, CardioRecords.SequenceBody(session, 81, false, utc));
            session.NoOfExercisesDone = 2;
            // Skipped, with zero and NaN as the last figures, is the cardio case with no measured
            // value to report.
            Post(http, tokens, results, CardioRecords.ResultBody(session, busy, "none", "skipped", 0, float.NaN, utc));
            Post(http, tokens, sequences, CardioRecords.SequenceBody(session, 40, true, utc));
            // Three results were posted: stretching, the plain exercise and the busy one. The
            // three sequence bodies must not be counted under this kind.
            Assert.Equal(3, clinic.Store.Read(u => u.Long("SELECT COUNT(*) FROM received WHERE kind = 'cardio_result'")));
        }
        finally
        {
            http.Dispose();
            Stop(clinic);
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
