/*
 * Runs the upload path end to end: the rig plays a saturation run and the page queues its records,
 * while a real clinic server on the loopback address receives them. The user must sign in before
 * the run, because the test then waits for the queue to drain into that server. The run is cut
 * short by pausing, and the bodies the clinic stored are read back from its database and checked
 * as JSON.
 */
using System.Text.Json;
using Fixtures;
using MiravonHome.Accounts;
using MiravonHome.Cardio;
using MiravonHome.Frame;
using MiravonHome.Server;
using MiravonHome.Server.Seed;
using MiravonHome.Store;
using Platform.Android;

namespace MiravonHome.Tests.Cardio.Oximetry;

/// <summary>The oximetry records as the page queues them, sent by the upload queue to the program's clinic server on 127.0.0.1.</summary>
public class OximetryClinicTests
{
    private const string LinkEmail = DemoClinic.LinkCode + "@link.miravonhome.app";

    [Fact]
    public void The_clinic_takes_the_records_of_a_run_left_early_as_the_page_queues_them()
    {
        // The phase lasts 120 s, so the 30 s run below leaves it unfinished.
        using var rig = new OximetryRig(email: LinkEmail, patientId: "1").Phase(120, 1, 60, 120).Load();
        var clinic = StartClinic(Path.Combine(rig.Host.Root, "clinic"));
        try
        {
            var settings = Application.Settings;
            settings.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
            Application.Settings = settings;
            // The rig's constructor points the server elsewhere, so this has to follow it, and
            // ApiBase is read once the clinic has started.
            Helper.Data().server = clinic.ApiBase;
            Response? signIn = null;
            SignInProtocol.Send("link_users/auth/sign_in.json",
                SignInProtocol.LinkUserSignInBody(LinkEmail, DemoClinic.LinkCode + "-miravon-link", "", "1.0.0", DemoClinic.TabletId), LinkEmail, r => signIn = r, new Platform.Scenes.GameObject("Caller").AddComponent<Caller>());
            Assert.True(rig.Rt.StepUntilAnswered(() => signIn != null, 30));
            Assert.Equal(200, signIn!.code);

            rig.Show();
            rig.Run(30);
            rig.Page.isPaused = true;
            rig.Page.CreateResultSequence();
            // The store is read only after the queue is empty; sooner, the records might not have
            // arrived. On failure the message lists the resources still waiting.
            Assert.True(rig.Rt.StepUntilAnswered(() => rig.Queue().Count == 0, 30), "the queue kept " + string.Join(" ", rig.Queue().Select(r => r["resource"])));

            string? Kept(string kind) => clinic.Store.Read(u => u.Text("SELECT body FROM received WHERE kind = $0", kind));
            var oximetry = JsonDocument.Parse(Kept("sanvorix_result")!).RootElement;
            Assert.Equal("interrupted", oximetry.GetProperty("state").GetString());
            Assert.Equal(RigCode, oximetry.GetProperty("results_home").GetProperty("code").GetString());
            Assert.Equal(JsonValueKind.Array, oximetry.GetProperty("heart_rate").GetProperty("samples").ValueKind);
            var daily = JsonDocument.Parse(Kept("daily_sequence")!).RootElement;
            Assert.Equal(rig.Page.SessionHash, daily.GetProperty("session_notification_hash").GetString());
            // 30 s of a 120 s phase is 25 percent, the middle of the accepted range.
            Assert.InRange(daily.GetProperty("total_score").GetDouble(), 20, 30);
        }
        finally
        {
            // The clinic keeps its data under the rig's root folder, so it stops here, before the
            // rig is disposed at the end of the method.
            Stop(clinic);
        }
    }

    private static ClinicServer StartClinic(string folder)
    {
        // Port 0 lets the system pick a free port, so parallel runs do not collide.
        var clinic = new ClinicServer(new ServerOptions
        {
            DataDir = folder, Url = "http://127.0.0.1:0", MakeMediaAtStart = false, ConsoleLog = false,
            EnvironmentsFile = Path.Combine(AppContext.BaseDirectory, "assets", EnvironmentSettings.FileName),
        });
        // Task.Run keeps the continuations off the caller's synchronization context, so the
        // blocking wait cannot deadlock on it.
        Task.Run(() => clinic.StartAsync()).GetAwaiter().GetResult();
        return clinic;
    }

    private static void Stop(ClinicServer clinic) => Task.Run(async () => await clinic.DisposeAsync()).GetAwaiter().GetResult();

    private const string RigCode = OximetryRig.Code;

    private sealed class Caller : Platform.Scenes.Component { }
}
