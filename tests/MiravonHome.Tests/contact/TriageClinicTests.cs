/*
 * Exercises the triage panel by itself, without the main scene, against a real clinic server. The
 * constructor starts the server and points the configuration at it; a test then usually signs in,
 * builds a panel with Panel, reveals it with Shown and sends an answer. The names of the objects
 * above the panel steer it: the holder's name chooses the moment, before or after a session, and
 * an enclosing end panel changes what happens after sending. Results are read from three places:
 * the clinic's store, the local symptom cache and the queue of undelivered requests. The session
 * id is static and is cleared around each test.
 */
using System.Text.Json;
using MiravonHome.Accounts;
using MiravonHome.Contact;
using MiravonHome.Engine;
using MiravonHome.Frame;
using MiravonHome.Server;
using MiravonHome.Server.Seed;
using MiravonHome.Store;
using MiravonHome.Tests.Accounts;
using Platform.Scenes;
using Platform.Ui;

namespace MiravonHome.Tests.Contact;

/// <summary>The symptom triage before and after a session, against the program's clinic server on 127.0.0.1.</summary>
[Fixtures.LongFlow(Seconds = 6)]
public sealed class TriageClinicTests : IDisposable
{
    private readonly AccountsFixture f = new();
    private readonly EnvironmentSettings oldEnvironments = EnvironmentSettings.Current;
    private readonly ClinicServer clinic;
    private readonly string email = LinkCodeAccount.PseudoEmail(DemoClinic.LinkCode);

    /// <summary>
    /// The fixture field exists before this body runs, so its data folder can hold the clinic's
    /// files. The addresses are copied after the start because port 0 is resolved only then.
    /// </summary>
    public TriageClinicTests()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "assets", EnvironmentSettings.FileName);
        EnvironmentSettings.Current = EnvironmentSettings.Load(file);
        clinic = new ClinicServer(new ServerOptions
        {
            DataDir = Path.Combine(f.Data, "clinic"), Url = "http://127.0.0.1:0", MakeMediaAtStart = false, ConsoleLog = false, EnvironmentsFile = file,
        });
        Task.Run(() => clinic.StartAsync()).GetAwaiter().GetResult();
        f.Config.configData.server = clinic.ApiBase;
        f.Config.configData.server_media = clinic.MediaBase;
        // Greek is set here, which is why the symptom texts are expected in Greek below.
        f.Config.configData.language = "el";
        f.Config.configData.uid = DemoClinic.TabletId;
        PatientSession.session_id = "";
    }

    public void Dispose()
    {
        PatientSession.session_id = "";
        // The server goes before the fixture, as its data lies in the fixture's folder.
        Task.Run(async () => await clinic.DisposeAsync()).GetAwaiter().GetResult();
        EnvironmentSettings.Current = oldEnvironments;
        f.Dispose();
    }

    /// <summary>
    /// Needs the server running and its address configured. The post is made directly, so the
    /// credentials row and the current user are written by hand afterwards.
    /// </summary>
    private void SignIn()
    {
        var body = JsonSerializer.Serialize(new { email, password = LinkCodeAccount.Password(DemoClinic.LinkCode), firebase_token = "", app_home_version = "1.0.0", uid = DemoClinic.TabletId });
        Response? signIn = null;
        f.Caller.StartRoutine(new Post(email).do_call(Helper.ActualUrl("link_users/auth/sign_in.json"), body, r => signIn = r, f.Caller, -1));
        Assert.True(f.Until(() => signIn != null));
        Assert.Equal(200, signIn!.code);
        f.Db.Insert("credentials", new Dictionary<string, string> { ["uid"] = email, ["pwd"] = "" }, false);
        User.email = email;
        User.id = "1";
    }

    /// <summary>The exercise interface ("Zuvo" shown) with a triage panel under <paramref name="holderName"/>,
    /// itself under <paramref name="grandparent"/> when given; the panel starts hidden.</summary>
    private Triage Panel(string holderName, string? grandparent = null)
    {
        new GameObject("Zuvo").SetActive(true);
        new GameObject("Sanvorix").SetActive(false);
        var canvas = UiFactory.Canvas();
        var top = canvas.gameObject;
        // The extra level goes between canvas and holder, so the holder remains the panel's direct
        // parent with or without it.
        if (grandparent != null) top = UiFactory.Fill(top, grandparent);
        var holder = UiFactory.Fill(top, holderName);
        var panel = UiFactory.Fill(holder, "Triage");
        // Hidden before Build, so that loading the symptoms begins with Shown and not while the
        // panel is being put together.
        panel.SetActive(false);
        return Triage.Build(panel);
    }

    /// <summary>
    /// Activates only the panel's own object; a holder closed by an earlier answer must be
    /// reactivated by the caller first. Waits for the expected number of rows, then two more frames
    /// before the test looks at them.
    /// </summary>
    private Triage Shown(Triage triage, int rows)
    {
        triage.gameObject.SetActive(true);
        Assert.True(f.Until(() => triage.Symptoms.Count == rows), "rows: " + triage.Symptoms.Count);
        f.Rt.Steps(2);
        return triage;
    }

    /// <summary>
    /// Filtering by moment lets a test show that one moment's symptoms were kept and the other's
    /// were not.
    /// </summary>
    private List<Dictionary<string, string>> Cache(string moment) =>
        f.Db.Get(Triage.CacheTable, new[] { "symptom", "code", "moment" }, new Dictionary<string, string> { ["moment"] = moment });

    private string[] Texts(Triage t) => t.Symptoms.Select(s => s.Row!.GetComponentInChildren<Text>()!.text).ToArray();

    private List<string> Kept() => clinic.Store.Read(u => u.Rows("SELECT body FROM received WHERE kind = 'notification' ORDER BY id").Select(r => r.S("body")).ToList());

    /// <summary>
    /// Queued bodies are stored in protected form and have to be turned back before they can be
    /// compared with plain JSON.
    /// </summary>
    private List<(string resource, string json)> Queued() =>
        f.Db.Get(BufferedRequestsMgr.Table, new[] { "resource", "json" }).Select(r => (r["resource"], QueuedBody.Unprotect(r["json"]))).ToList();

    /// <summary>
    /// A holder name containing "initial" means before, with font size 28; plain "PanelTriage"
    /// means after, with 35. The oddly written second name shows that letter case and surrounding
    /// text do not matter.
    /// </summary>
    [Theory]
    [InlineData("PanelTriageInitial", "before", 28)]
    [InlineData("panelTRIAGEinitialBox", "before", 28)]
    [InlineData("PanelTriage", "after", 35)]
    public void Each_showing_lists_the_clinics_symptoms_of_its_moment_in_the_patients_language_and_keeps_them_once(string holder, string moment, int size)
    {
        // A symptom the clinic asks about after a session only, in Greek and in English.
        clinic.Store.Write(u => u.Exec("INSERT INTO symptoms (code, moment, language, translation, sorting) VALUES ('PAIN', 'after', 'el', 'Πόνος', 9), ('PAIN', 'after', 'en', 'Pain', 9)"));
        SignIn();
        bool after = moment == "after";
        // The clinic's three seeded symptoms apply to both moments; PAIN was added for after only,
        // which makes four, and its sorting value 9 puts it last.
        int count = after ? 4 : 3;
        var triage = Shown(Panel(holder), count);
        Assert.Equal(moment, triage.suffix);
        Assert.Equal(new[] { "SWELLING", "DIZZINESS", "SHORT_BREATH", "PAIN" }.Take(count), triage.Symptoms.Select(s => s.Code));
        Assert.Equal(new[] { "Πρήξιμο", "Ζάλη", "Δύσπνοια", "Πόνος" }.Take(count), Texts(triage));
        Assert.Equal(Enumerable.Range(0, count), triage.Symptoms.Select(s => s.Index));
        Assert.All(triage.Symptoms, s => Assert.Equal(size, s.Row!.GetComponentInChildren<Text>()!.fontSize));
        Assert.Equal(105, triage.GetComponentInChildren<VerticalLayoutGroup>()!.padding.top);
        Assert.Equal(count, Cache(moment).Count);
        // A showing fetches and keeps its own moment only; the other stays empty until its panel
        // is shown.
        Assert.Empty(Cache(after ? "before" : "after"));

        // Shown again: the list is built afresh, not added to, and the kept symptoms are not doubled.
        triage.gameObject.SetActive(false);
        Shown(triage, count);
        // Counts the children of the list as well as the symptoms, so rows left over from the
        // first showing would be noticed.
        Assert.Equal(count, triage.List()!.childCount);
        Assert.Equal(count, Cache(moment).Count);
    }

    [Theory]
    [InlineData("PanelTriageInitial", "before", false)]
    [InlineData("PanelTriage", "after", true)]
    public void The_answer_with_a_ticked_symptom_reaches_the_clinic_with_the_running_sessions_id_then_the_panel_closes_or_the_patient_goes_home(
        string holder, string moment, bool goesHome)
    {
        SignIn();
        // An empty scene is enough: the test only needs "Patient" to exist as a place to go home
        // to.
        f.Rt.Scenes.Register("Patient", _ => { });
        PatientSession.session_id = "5EC0FFEE5EC0FFEE5EC0FFEE5EC0FFEE";
        var triage = Shown(Panel(holder), 3);
        // With nothing ticked only the "no symptoms" button can be used, and the other is drawn at
        // half opacity. A tick swaps the two, so a patient cannot send an answer that contradicts
        // the list.
        Assert.False(triage.SyptomsButton!.interactable);
        Assert.True(triage.NoSyptomsButton!.interactable);
        Assert.All(triage.SyptomsButton.transform.GetChild(0).gameObject.GetComponentsInChildren<Graphic>(true), g => Assert.Equal(0.5f, g.color.a));

        triage.Symptoms[1].Toggle!.isOn = true;
        // The buttons follow the toggles on a frame, not at the moment isOn is set.
        f.Rt.Step();
        Assert.True(triage.SyptomsButton.interactable);
        Assert.False(triage.NoSyptomsButton.interactable);
        Assert.All(triage.SyptomsButton.transform.GetChild(0).gameObject.GetComponentsInChildren<Graphic>(true), g => Assert.Equal(1f, g.color.a));

        triage.SyptomsButton.onClick.Invoke();
        Assert.True(f.Until(() => triage.notificationAnswer != null));
        Assert.Equal(201, triage.notificationAnswer!.code);
        Assert.Empty(Queued());
        var kept = Assert.Single(Kept());
        // Compared as whole text, so field order counts. Unticked symptoms are sent too, with
        // false: ticking index 1 gives false, true, false.
        Assert.Equal("{\"notification_type\":\"triage_warning_" + moment + "_session\",\"session_notification_hash\":\"5EC0FFEE5EC0FFEE5EC0FFEE5EC0FFEE\"," +
                     "\"notification_symptoms\":[{\"code\":\"SWELLING\",\"value\":false},{\"code\":\"DIZZINESS\",\"value\":true},{\"code\":\"SHORT_BREATH\",\"value\":false}]}", kept);
        Assert.Equal(kept, triage.jsonToSend);

        if (goesHome)
        {
            // About a second later the patient is back home.
            Assert.True(f.Until(() => f.Rt.Scenes.ActiveScene.name == "Patient", 10));
            return;
        }
        // Before a session only the panel closes: the session waiting under it goes on, seconds later too.
        Assert.False(triage.transform.parent!.gameObject.activeSelf);
        var scene = f.Rt.Scenes.ActiveScene.name;
        // Going home happens with a delay of about a second, so a wrong scene change would show
        // only after waiting well beyond that.
        f.Rt.Steps(180);
        Assert.Equal(scene, f.Rt.Scenes.ActiveScene.name);
    }

    [Fact]
    public void A_body_the_clinic_already_holds_is_answered_200_and_counts_as_delivered()
    {
        SignIn();
        PatientSession.session_id = "AB12";
        // The moment is after, as with goesHome above, but the enclosing "EndPanel" makes the
        // answer close the holder instead of changing the scene.
        var triage = Shown(Panel("PanelTriage", "EndPanel"), 3);
        triage.NoSyptomsButton!.onClick.Invoke();
        Assert.True(f.Until(() => triage.notificationAnswer != null));
        Assert.Equal(201, triage.notificationAnswer!.code);
        // Inside an end panel only the triage's panel closes.
        Assert.False(triage.transform.parent!.gameObject.activeSelf);
        Assert.True(Helper.Find("EndPanel")!.activeSelf);

        BufferClass.buffer.Clear();
        // The first answer closed the holder, and Shown activates only the panel, which would stay
        // invisible under an inactive parent.
        triage.transform.parent.gameObject.SetActive(true);
        Shown(triage, 3);
        triage.NoSyptomsButton.onClick.Invoke();
        Assert.True(f.Until(() => triage.notificationAnswer != null));
        // 201 means newly stored and 200 already held. The different code also proves this is the
        // second answer and not the first one still lying in notificationAnswer.
        Assert.Equal(200, triage.notificationAnswer!.code);
        Assert.Empty(Queued());
        // Two identical bodies leave one row, so a repeated delivery does not give the clinic a
        // duplicate.
        Assert.Single(Kept());
        using var doc = JsonDocument.Parse(Kept()[0]);
        Assert.All(doc.RootElement.GetProperty("notification_symptoms").EnumerateArray(), s => Assert.False(s.GetProperty("value").GetBoolean()));
    }

    [Fact]
    public void Offline_the_kept_symptoms_of_the_moment_are_listed_and_the_answer_is_queued_once()
    {
        // The "before" row is inserted between the two "after" rows, so the expected A1, A2 checks
        // both the filter and the order.
        foreach (var (moment, code, text) in new[] { ("after", "A1", "Primo"), ("before", "B1", "Altro"), ("after", "A2", "Secondo") })
            f.Db.Insert(Triage.CacheTable, new Dictionary<string, string> { ["moment"] = moment, ["code"] = code, ["symptom"] = text }, false);
        // Opening and closing a listener yields a port that was free a moment ago, so connecting
        // there should be refused. The clinic still runs, but the configuration no longer points
        // to it.
        using var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        f.Config.configData.server = "http://127.0.0.1:" + port + "/api/";
        PatientSession.session_id = "OFFLINE0SESSION";

        var triage = Shown(Panel("PanelTriageEnd", "EndPanel"), 2);
        Assert.Equal("after", triage.suffix);
        Assert.Equal(new[] { "A1", "A2" }, triage.Symptoms.Select(s => s.Code));
        Assert.Equal(new[] { "Primo", "Secondo" }, Texts(triage));
        // This holder gets a top padding of 125, where the holders in the online listing test get
        // 105.
        Assert.Equal(125, triage.GetComponentInChildren<VerticalLayoutGroup>()!.padding.top);

        // The same answer is given twice, so the second round must find the first one queued and
        // add nothing.
        for (int i = 0; i < 2; i++)
        {
            if (i == 1)
            {
                BufferClass.buffer.Clear();
                triage.transform.parent!.gameObject.SetActive(true);
                Shown(triage, 2);
            }
            // Ticked in both rounds, because showing the panel again builds new rows.
            triage.Symptoms[0].Toggle!.isOn = true;
            triage.SendNotification();
            Assert.True(f.Until(() => triage.notificationAnswer != null));
            // A failed delivery still sets notificationAnswer and closes the panel, so the patient
            // is not held up by a missing connection.
            Assert.Equal(Response.NoAnswer, triage.notificationAnswer!.code);
            Assert.False(triage.transform.parent!.gameObject.activeSelf);
        }
        // Single proves the repeat was not queued again, and the body is the same JSON the clinic
        // would have received online.
        var (resource, json) = Assert.Single(Queued());
        Assert.Equal(Triage.NotificationAddress, resource);
        Assert.Equal("{\"notification_type\":\"triage_warning_after_session\",\"session_notification_hash\":\"OFFLINE0SESSION\"," +
                     "\"notification_symptoms\":[{\"code\":\"A1\",\"value\":true},{\"code\":\"A2\",\"value\":false}]}", json);
        Assert.Contains("Error 0", f.Lines());
    }
}
