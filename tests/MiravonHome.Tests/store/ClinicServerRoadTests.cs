/*
 * Each test starts a clinic server inside the test process, points the application's configuration
 * at it and stops it in a finally block. The first test signs in with a plain Post, fetches the
 * tablet's sensors and the plan, then sends queued results twice to prove that the clinic counts
 * them once. The second goes through SignInProtocol and checks what it writes into the local
 * tables. Signing in comes first in both, because it yields the token row or the answer that the
 * later steps build on.
 */
using System.Text.Json;
using MiravonHome.Accounts;
using MiravonHome.Frame;
using MiravonHome.Server;
using MiravonHome.Server.Seed;
using MiravonHome.Store;

namespace MiravonHome.Tests.Store;

/// <summary>The application's own calls, store and upload queue against the program's clinic server on 127.0.0.1.</summary>
public class ClinicServerRoadTests
{
    /// <summary>
    /// The address is derived from the demo clinic's link code, so it changes with the seed data;
    /// it serves as login name, token uid and key for the plan update.
    /// </summary>
    private const string LinkEmail = DemoClinic.LinkCode + "@link.miravonhome.app";

    /// <summary>
    /// Port 0 lets the system choose a free port, so the real address is known only after the start
    /// and callers must read it from the returned server. The data goes into a subfolder of the
    /// fixture's folder, which gives each test a clinic of its own.
    /// </summary>
    private static ClinicServer StartClinic(string folder)
    {
        var clinic = new ClinicServer(new ServerOptions
        {
            DataDir = Path.Combine(folder, "clinic"), Url = "http://127.0.0.1:0", MakeMediaAtStart = false, ConsoleLog = false,
            EnvironmentsFile = Path.Combine(AppContext.BaseDirectory, "assets", EnvironmentSettings.FileName),
        });
        // Runs the start on the thread pool, so that blocking here cannot deadlock with
        // continuations waiting for the caller's context. Stop does the same.
        Task.Run(() => clinic.StartAsync()).GetAwaiter().GetResult();
        return clinic;
    }

    private static void Stop(ClinicServer clinic) => Task.Run(async () => await clinic.DisposeAsync()).GetAwaiter().GetResult();

    /// <summary>
    /// The property names are the JSON keys, so renaming one changes the request. Here uid is the
    /// tablet's id, whereas the uid in the stored token row is the e-mail address.
    /// </summary>
    private static string SignInBody() => JsonSerializer.Serialize(new
    {
        email = LinkEmail, password = DemoClinic.LinkCode + "-miravon-link", firebase_token = "", app_home_version = "1.0.0", uid = DemoClinic.TabletId,
    });

    /// <summary>
    /// Just msg_hash varies. The test passes 100.5 both times, so the repeated result has exactly
    /// the same body as the first.
    /// </summary>
    private static string Rep(string msgHash) =>
        "{\"patient_id\": \"1\",\"execution_date\": \"2026-12-26\",\"session_id\": \"SES\",\"code\": \"KNEE_EXTENSION_SIT\",\"duration\": 60,\"is_home\": 1," +
        "\"repetitions_todo\": 8,\"repetitions_done\": 8,\"score\": 90,\"sequence_code\": \"KNEE_EXTENSION_SIT\",\"set_todo\": 2,\"side\": \"right\"," +
        "\"state\": \"completed\",\"work_ideal\": 45,\"work_parameter\": \"ANGLE_SAGITTAL\",\"set_counter\": \"1\",\"pain_value\": 0,\"max_angle\": 50," +
        "\"work_samples\": \"[1,2,3,]\",\"order\": \"1\",\"msg_hash\": \"" + msgHash + "\"}";

    [Fact]
    public void A_code_sign_in_stores_the_token_row_the_plan_and_the_queued_results_reach_the_clinic_once()
    {
        using var f = new ServerFixture();
        var clinic = StartClinic(f.Folder);
        try
        {
            // Has to come after the start, when the port is known, and before any Helper.ActualUrl
            // call, which builds on this setting.
            f.Config.configData.server = clinic.ApiBase;
            // User is static. This test sets the patient by hand because it skips SignInProtocol;
            // the other one takes the address from the clinic's answer.
            User.email = LinkEmail;
            User.id = "1";

            Response? signIn = null;
            f.Caller.StartRoutine(new Post(LinkEmail).do_call(Helper.ActualUrl("link_users/auth/sign_in.json"), SignInBody(), r => signIn = r, f.Caller, -1));
            Assert.True(f.Until(() => signIn != null));
            Assert.Equal(200, signIn!.code);
            var tokens = f.Tokens()!;
            // The uid is kept as the clinic sent it, while email is stored in lower case, so the
            // two may differ in case.
            Assert.Equal(LinkEmail, tokens["uid"]);
            Assert.Equal(LinkEmail.ToLowerInvariant(), tokens["email"]);
            Assert.False(string.IsNullOrEmpty(tokens["access_token"]));

            Response? tablet = null;
            f.Caller.StartRoutine(new Post(LinkEmail).do_call(Helper.ActualUrl("link_users/retrieve_sensor.json"), "{\"uuid\":\"" + DemoClinic.TabletId + "\"}", r => tablet = r, f.Caller, -1));
            Assert.True(f.Until(() => tablet != null));
            Assert.Equal(200, tablet!.code);
            Assert.Contains("D4:22:CD:00:9A:01", tablet.text);

            // The plan update asks with the patient's e-mail as id.
            f.Db.Insert("credentials", new Dictionary<string, string> { ["uid"] = LinkEmail, ["pwd"] = "" }, false);
            bool planned = false;
            f.Caller.gameObject.AddComponent<UpdatePlans>().DoUpdate(LinkEmail, LinkEmail, "1", () => planned = true);
            // The update reports through its callback, and the tables may be read only after that:
            // one sequence with as many sessions as the demo clinic defines.
            Assert.True(f.Until(() => planned));
            Assert.Single(f.Db.Get("sequences", new[] { "sequence_id" }));
            Assert.Equal(DemoClinic.Sessions, f.Db.Get("seq_sessions", new[] { "session_id" }).Count);

            // Queued without a session, while the daily result below is tied to SES, so both kinds
            // of row go through the queue together.
            BufferedRequestsMgr.Add(Helper.ActualUrl("results/home_rep_result"), Rep("100.5"), null);
            var daily = "{\"patient_id\": \"1\",\"execution_date\": \"2026-12-26T09:00:00Z\",\"session_id\": \"SES\",\"total_score\": 90,\"is_home\": 1,\"duration\": 80.5," +
                        "\"has_pain\": 0,\"patient_xp\": 90,\"exercises_todo\": \"3\",\"estimated_duration\": \"900\",\"real_duration\": \"85.5\",\"msg_hash\": \"200.5\"," +
                        "\"token\": \"ABCDEFGHIJKLMNOPQRST\",\"simplified\": 0,\"sequence_exercises\": \"\"}";
            BufferedRequestsMgr.Add(Helper.ActualUrl("results/home_daily_sequence"), daily, "SES");
            bool drained = false;
            f.Config.StartRoutine(BufferedRequestsMgr.Process(() => drained = true, f.Config));
            // Waits for the callback and for an empty table, so the checks hold whichever of the
            // two comes last.
            Assert.True(f.Until(() => drained && f.Requests().Count == 0));
            // The 90 is the patient_xp of the daily result above, now found in the local sequences
            // table.
            Assert.Equal("90", f.Db.Get("sequences", new[] { "patient_xp" })[0]["patient_xp"]);

            // The same result again, as after an answer lost on the way: the clinic keeps it once.
            BufferClass.buffer.Clear();
            BufferedRequestsMgr.Add(Helper.ActualUrl("results/home_rep_result"), Rep("100.5"), null);
            drained = false;
            f.Config.StartRoutine(BufferedRequestsMgr.Process(() => drained = true, f.Config));
            Assert.True(f.Until(() => drained && f.Requests().Count == 0));
            // Reads the clinic's own database, since a success answer alone would not tell whether
            // the repeat had been stored a second time.
            Assert.Equal(1L, clinic.Store.Read(u => u.Long("SELECT COUNT(*) FROM received WHERE kind = 'rep_result'")));
            Assert.Equal(1L, clinic.Store.Read(u => u.Long("SELECT COUNT(*) FROM received WHERE kind = 'daily_sequence'")));
        }
        finally
        {
            Stop(clinic);
        }
    }

    [Fact]
    public void The_clinics_sign_in_and_sensor_answers_are_stored_by_the_applications_sign_in_routines()
    {
        using var f = new ServerFixture();
        var clinic = StartClinic(f.Folder);
        try
        {
            f.Config.configData.server = clinic.ApiBase;
            const string password = DemoClinic.LinkCode + "-miravon-link";
            Response? signIn = null;
            SignInProtocol.Send("link_users/auth/sign_in.json", SignInProtocol.LinkUserSignInBody(LinkEmail, password, "", "1.0.0", DemoClinic.TabletId), LinkEmail, r => signIn = r, f.Caller);
            Assert.True(f.Until(() => signIn != null));
            // Tells whether the sign-in was accepted and at the same time yields the parsed answer
            // that the storing steps need.
            Assert.True(SignInProtocol.TryReadAccepted(signIn, out var answer));
            User.email = answer.patient!.email!;
            SignInProtocol.StorePatientCode(answer, LinkEmail, password, "");
            // Single() throws unless there is exactly one row, so this and the similar reads below
            // also prove that nothing was stored twice.
            var patient = f.Db.Get("patients", new[] { "id", "email", "identifier", "user_typology", "video_list", "heartrate_threshold_max" }).Single();
            Assert.Equal("1", patient["id"]);
            Assert.Equal(LinkEmail, patient["email"]);
            Assert.Equal("Marco Rossi", patient["identifier"]);
            Assert.Equal("", patient["video_list"]);
            Assert.Equal("125", patient["heartrate_threshold_max"]);
            // The clinic's avatar path is relative; the stored value is a full address, built on
            // the server's origin and not on its API base.
            Assert.Equal(clinic.Origin + DemoClinic.AvatarPath, f.Db.Get("professional_data", new[] { "avatar" }).Single()["avatar"]);
            Assert.Equal("FIRST_1", f.Db.Get("patient_badges", new[] { "code" }).Single()["code"]);
            // A second sign-in of the same patient finds it stored.
            Assert.True(SignInProtocol.AlreadyStored(answer));

            Response? sensors = null;
            SignInProtocol.Send("link_users/retrieve_sensor.json", SignInProtocol.SensorBody(DemoClinic.TabletId), LinkEmail, r => sensors = r, f.Caller);
            Assert.True(f.Until(() => sensors != null));
            Assert.True(SignInProtocol.StoreSensors(sensors, true));
            // Compares the addresses in sequence, so the sensors must be stored complete and read
            // back in the order the demo clinic lists them.
            Assert.Equal(DemoClinic.Sensors.Select(s => s.address), f.Db.Get("sensor", new[] { "sensor_address" }).Select(r => r["sensor_address"]));
            Assert.Equal(DemoClinic.TabletId, f.Db.Get("tabletInfo", new[] { "uuid" }).Single()["uuid"]);
        }
        finally
        {
            Stop(clinic);
        }
    }
}
