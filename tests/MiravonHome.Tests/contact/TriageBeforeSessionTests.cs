/*
 * Plays the symptom triage that comes before an exercise session, with the main scene, pointer
 * clicks and a real clinic server. Rig prepares everything up to a signed-in patient with a
 * one-exercise programme; each test then starts the session and looks at the panel, the session
 * page under it and what the clinic received. The value given to Rig says where the session was
 * started from, and that alone decides between the two tests' outcomes. Static settings replaced
 * on the way are put back in Dispose.
 */
using System.Text.Json;
using Fixtures;
using MiravonHome.Accounts;
using MiravonHome.Contact;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Server;
using MiravonHome.Server.Seed;
using MiravonHome.Store;
using MiravonHome.Tests.Engine;
using MiravonHome.Tests.ExerciseScreens;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Contact;

/// <summary>
/// The triage before an exercise session, in the scene "main" as the program builds it, answered by pointer against
/// the program's clinic server on 127.0.0.1.
/// </summary>
public sealed class TriageBeforeSessionTests : IDisposable
{
    /// <summary>
    /// Taken at construction, before Rig replaces the static value, so that Dispose can restore it.
    /// </summary>
    private readonly EnvironmentSettings oldEnvironments = EnvironmentSettings.Current;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "triage-before-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stays null until Rig has run, which is why Dispose checks it.
    /// </summary>
    private ClinicServer? clinic;
    private readonly string email = LinkCodeAccount.PseudoEmail(DemoClinic.LinkCode);

    public void Dispose()
    {
        if (clinic != null) Task.Run(async () => await clinic.DisposeAsync()).GetAwaiter().GetResult();
        EnvironmentSettings.Current = oldEnvironments;
        // Deleted only after the server has stopped using it. A folder that is missing or still in
        // use raises an IOException, which must not fail a finished test.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The order matters: the scene rig comes first, the server next, and the configuration after
    /// it, because port 0 means the addresses exist only once the server has started.
    /// </summary>
    private MainSceneRig Rig(string from)
    {
        var r = new MainSceneRig(from);
        var file = Path.Combine(AppContext.BaseDirectory, "assets", EnvironmentSettings.FileName);
        EnvironmentSettings.Current = EnvironmentSettings.Load(file);
        clinic = new ClinicServer(new ServerOptions
        {
            DataDir = dataDir, Url = "http://127.0.0.1:0", MakeMediaAtStart = false, ConsoleLog = false, EnvironmentsFile = file,
        });
        Task.Run(() => clinic.StartAsync()).GetAwaiter().GetResult();
        Helper.Data().server = clinic.ApiBase;
        Helper.Data().server_media = clinic.MediaBase;
        Helper.Data().uid = DemoClinic.TabletId;

        var caller = new GameObject("Caller").AddComponent<TriageBeforeHost>();
        var body = JsonSerializer.Serialize(new { email, password = LinkCodeAccount.Password(DemoClinic.LinkCode), firebase_token = "", app_home_version = "1.0.0", uid = DemoClinic.TabletId });
        Response? signIn = null;
        // The post is a routine owned by the caller component, so it advances only while frames
        // are stepped; the wait below does that until the answer arrives.
        caller.StartRoutine(new Post(email).do_call(Helper.ActualUrl("link_users/auth/sign_in.json"), body, a => signIn = a, caller, -1));
        Assert.True(r.Rt.StepUntilAnswered(() => signIn != null, 45));
        Assert.Equal(200, signIn!.code);
        // Signing in by a bare post goes round the program's own sign-in flow, so the kept
        // credentials and the current user are filled in by hand.
        r.Db.Insert("credentials", new Dictionary<string, string> { ["uid"] = email, ["pwd"] = "" }, false);
        User.email = email;
        r.Catalogue("KNEE", 11);
        r.Programme(SessionRig.ExerciseJson("KNEE", 1, "right", 1), null, null);
        return r;
    }

    /// <summary>
    /// Reads the clinic's own store, oldest first, so the tests see what arrived and not what the
    /// client believes it sent.
    /// </summary>
    private List<string> Kept() => clinic!.Store.Read(u => u.Rows("SELECT body FROM received WHERE kind = 'notification' ORDER BY id").Select(x => x.S("body")).ToList());

    [Fact]
    public void A_patient_answers_before_the_session_and_the_session_goes_on_under_the_closed_panel()
    {
        using var r = Rig("Patient");
        r.Start(triageBefore: true);
        var holder = Helper.Find(Triage.BeforeSessionName)!;
        var triage = holder.GetComponentInChildren<Triage>(true)!;
        // Arguments are evaluated left to right, so the message describes the state after the wait
        // has ended and tells why the rows are missing.
        Assert.True(r.Rt.StepUntilAnswered(() => triage.Symptoms.Count == 3, 45), "rows: " + triage.Symptoms.Count + " shown " + holder.activeSelf + " acts " + r.Runner.activities.Count + string.Join("\n", r.Host.Logs.Select(l => l.text).Where(t => t.Contains("ymptom") || t.Contains("GET ") || t.Contains("No answer"))));
        r.Rt.Steps(3);
        Assert.True(holder.activeInHierarchy);
        Assert.Equal("before", triage.suffix);
        // The session's first page waits under the panel.
        Assert.True(r.Shown("MainMenu", "messagePage"), r.Menu + "/" + r.Page);
        // The session already has its id while the panel is open; the notification below must
        // carry that same id.
        Assert.False(string.IsNullOrEmpty(PatientSession.session_id));

        // Ticks the third row, which is why the values received by the clinic read false, false,
        // true.
        r.Click(triage.Symptoms[2].Row!);
        r.Rt.Steps(2);
        Assert.True(triage.Symptoms[2].IsOn);
        r.Click("SyptomsButton");
        Assert.True(r.Rt.StepUntilAnswered(() => triage.notificationAnswer != null, 45));
        Assert.Equal(201, triage.notificationAnswer!.code);
        Assert.False(holder.activeSelf);

        var kept = Assert.Single(Kept());
        using var doc = JsonDocument.Parse(kept);
        Assert.Equal("triage_warning_before_session", doc.RootElement.GetProperty("notification_type").GetString());
        Assert.Equal(PatientSession.session_id, doc.RootElement.GetProperty("session_notification_hash").GetString());
        Assert.Equal(new[] { false, false, true }, doc.RootElement.GetProperty("notification_symptoms").EnumerateArray().Select(s => s.GetProperty("value").GetBoolean()));
        // An answered post must leave nothing behind for a later resend.
        Assert.Empty(r.Queue());

        // No trip home: seconds later the session is still on its first page, and it answers the pointer again.
        r.Rt.Steps(240);
        Assert.Equal("main", r.Rt.Scenes.ActiveScene.name);
        Assert.True(r.Shown("MainMenu", "messagePage"), r.Menu + "/" + r.Page);
        // The click goes through the pointer, so it also shows that the closed panel no longer
        // covers the page.
        r.Click("nextButton");
        Assert.True(r.Until(() => !r.Shown("MainMenu", "messagePage"), 5), r.Menu + "/" + r.Page);
    }

    [Fact]
    public void A_session_a_clinician_runs_from_the_dashboard_starts_without_the_triage()
    {
        using var r = Rig("Dashboard");
        // The same flag as in the patient's test; only "Dashboard" differs, so the origin of the
        // session is what keeps the panel shut.
        r.Start(triageBefore: true);
        // Leaves ten frames in which a wrongly shown panel could appear.
        r.Rt.Steps(10);
        Assert.False(Helper.Find(Triage.BeforeSessionName)!.activeSelf);
        Assert.True(r.Shown("MainMenu", "messagePage"), r.Menu + "/" + r.Page);
        Assert.Empty(Kept());
    }

    /// <summary>
    /// Empty on purpose: StartRoutine needs a component to own the sign-in routine.
    /// </summary>
    private sealed class TriageBeforeHost : Component { }
}
