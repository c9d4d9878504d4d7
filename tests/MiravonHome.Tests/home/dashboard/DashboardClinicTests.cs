/*
 * Runs the dashboard against a real ClinicServer started in the test process, so that each flow is
 * checked on screen, in the tablet's tables and in the server's own store. The constructor starts
 * the server and points the tablet's configuration at it; SignedIn then signs in over HTTP, stores
 * the credentials and opens the scene. The tests go on by calling the click handlers and waiting
 * on a condition. They expect the demo clinic to start with two patients, id 1 being Marco Rossi.
 */
using System.Globalization;
using Platform.Scenes;
using MiravonHome.Frame;
using Platform.Ui;
using MiravonHome.Accounts;
using MiravonHome.Home;
using MiravonHome.Server;
using MiravonHome.Server.Seed;
using MiravonHome.Store;

namespace MiravonHome.Tests.Home.Dashboard;

/// <summary>The dashboard of the demo clinic's clinician against the program's own clinic server.</summary>
[Fixtures.LongFlow]
public sealed class DashboardClinicTests : IDisposable
{
    private readonly DashFixture d = new();
    private readonly ClinicServer server;

    public DashboardClinicTests()
    {
        var folder = d.F.LocalFile("ClinicServer");
        Directory.CreateDirectory(folder);
        server = new ClinicServer(new ServerOptions
        {
            DataDir = folder,
            Url = "http://127.0.0.1:0",
            EnvironmentsFile = Path.Combine(AppContext.BaseDirectory, "assets", "environments.json"),
            ConsoleLog = false,
        });
        // Task.Run starts the server away from this thread, so the blocking GetResult cannot
        // deadlock on a continuation that waits for this thread.
        var s = server;
        Task.Run(() => s.StartAsync()).GetAwaiter().GetResult();
        // Port 0 lets the system choose a free port, so the addresses are known only after
        // StartAsync has finished.
        d.F.Config.configData.server = server.ApiBase;
        d.F.Config.configData.server_media = server.MediaBase;
        // Stand-ins for the scenes the dashboard hands over to.
        foreach (var name in new[] { "Patient", "Login", "main" }) d.Rt.Scenes.Register(name, _ => { });
    }

    /// <summary>
    /// The server stops first, because its data folder was handed out by the fixture that is
    /// disposed after it.
    /// </summary>
    public void Dispose()
    {
        var s = server;
        Task.Run(async () => await s.DisposeAsync()).GetAwaiter().GetResult();
        d.Dispose();
    }

    /// <summary>
    /// Turns the callback of Send into a return value by waiting until the callback has filled the
    /// local; no answer in time fails the test here.
    /// </summary>
    private Response Post(string path, string body, string account = "")
    {
        Response? answer = null;
        SignInProtocol.Send(path, body, account, r => answer = r, d.F.Caller);
        Assert.True(d.F.Until(() => answer != null));
        return answer!;
    }

    /// <summary>The demo clinician signed in (and remembered), the dashboard open on its patients.</summary>
    private void SignedIn()
    {
        var answer = Post(SignInProtocol.ProfessionalSignIn, SignInProtocol.SignInBody(DemoClinic.ClinicianEmail, DemoClinic.ClinicianPassword, null));
        Assert.Equal(200, answer.code);
        SignInProtocol.StoreCredentials(DemoClinic.ClinicianEmail, DemoClinic.ClinicianPassword, null);
        d.Open();
        // Stored rows, shown rows and the busy overlay change at different moments, so the wait
        // needs all three before a test may click.
        Assert.True(d.F.Until(() => d.F.Rows("patients", "id").Count == 2 && DashFixture.Rows().Count == 2 && !DashFixture.Find("BusyOverlay").activeSelf),
            string.Join(" | ", d.F.Lines(LogType.Error)));
        Assert.NotEmpty(d.F.Rows("plans", "id"));
    }

    /// <summary>
    /// Used as an assertion message after a wait: arguments are evaluated left to right, so the
    /// scene name and the last twelve log lines are those at the end of the wait.
    /// </summary>
    private string Diagnose() => d.Rt.Scenes.ActiveScene.name + ": " + string.Join(" | ", d.F.Lines().TakeLast(12));

    private static void Type(string field, string text) => DashFixture.Get<InputField>(field).text = text;

    /// <summary>
    /// Hands the date straight to the picker's result handler in the day-first form it takes, so 2
    /// May 2024 goes in as 02-05-2024.
    /// </summary>
    private static void Pick(string button, DateTime date) =>
        DashFixture.Get<DatePlugin>(button).OnResult(date.ToString("dd-MM-yyyy", CultureInfo.InvariantCulture));

    /// <summary>
    /// Reads the translation key and not the text, so the comparison does not depend on the
    /// language; a hidden panel gives an empty string.
    /// </summary>
    private string Error() => DashFixture.Find("ErrorPanel").activeSelf ? DashFixture.Find("ErrorPanel").transform.Find("Text")!.gameObject.GetComponent<Translation>()!.code : "";

    private static bool Shown(string name) => DashFixture.Find(name).activeSelf;

    private void Register()
    {
        d.F.ClearLog();
        int asked = server.Store.Read(u => (int)(u.Long("SELECT COUNT(*) FROM patients") ?? 0));
        DashFixture.Get<RegisterBtn>("RegisterButton").OnClick();
        d.Rt.Step();
        // Ends on either outcome, an error shown or the form closed. The result of the wait is not
        // checked, so a timeout surfaces in the caller's next assertion.
        d.F.Until(() => Shown("ErrorPanel") || !Shown("NewUserPanel"), 20);
        _ = asked;
    }

    [Fact]
    public void A_registration_checks_every_field_refuses_a_namesake_and_lists_the_new_patient_in_metric_units()
    {
        // The form stays open after each refusal and keeps what was entered, so every step below
        // changes only what the next check needs.
        SignedIn();
        DashFixture.Get<NewUserButton>("NewUserBtn").OnClick();
        d.Rt.Step();
        Type("NameInput", "");
        Type("HeightInput", "");
        Register();
        Assert.Equal("EMPTY_FIELDS", Error());
        Assert.True(Shown("ErrorNameTextPanel") && Shown("ErrorHeightTextPanel") && Shown("ErrorBirthDateTextPanel"));

        Type("NameInput", "  marco   ");
        Type("SurnameInput", "ROSSI");
        // Today is refused as a birth date and yesterday, picked next, is accepted. The injury
        // date is still missing here too, so the birth date is reported first.
        Pick("BirthDateButton", DashFixture.Now.Date);
        Type("WeightInput", "78");
        Type("HeightInput", "176");
        Register();
        Assert.Equal("INVALID_DATE", Error());
        Assert.False(Shown("ErrorNameTextPanel"));

        Pick("BirthDateButton", DashFixture.Now.Date.AddDays(-1));
        Register();
        Assert.Equal("INJURY_DATE_REQUIRED", Error());

        Pick("InjuryDateButton", new DateTime(2024, 5, 2));
        Type("WeightInput", "0");
        Register();
        Assert.Equal("NUMBER_REQUIRED", Error());
        Assert.True(Shown("ErrorWeightTextPanel"));

        // Blanks and case do not make another patient of the demo clinic's Marco Rossi.
        Type("WeightInput", "78");
        Register();
        Assert.Equal("ERROR_USER_REGISTERED", Error());
        Assert.True(Shown("NewUserPanel"));
        // Asked of the server's store, to show that the refused namesake was not added there
        // either.
        Assert.Equal(2, server.Store.Read(u => u.Long("SELECT COUNT(*) FROM patients")));

        Type("NameInput", "Giulia");
        Type("SurnameInput", "Neri");
        Type("WeightInput", "154");
        Type("HeightInput", "5.5");
        // True selects pounds, feet and female, as the stored row shows. The dates are not picked
        // again: they are still those of the refused attempts.
        DashFixture.Get<ChoiceToggle>("WeightButton").Set(true);
        DashFixture.Get<ChoiceToggle>("HeightButton").Set(true);
        DashFixture.Get<ChoiceToggle>("GenderButton").Set(true);
        DashFixture.Get<Dropdown>("InjuryDropdown").value = 1;
        Register();
        Assert.True(d.F.Until(() => d.F.Rows("patients", "id").Count == 3 && !Shown("BusyOverlay")));
        d.Rt.Step();
        Assert.False(Shown("NewUserPanel"));
        var giulia = server.Store.Read(u => u.First("SELECT * FROM patients WHERE name = 'Giulia'"))!;
        // 154 lb is 69.85 kg, stored as 70, and 5.5 is decimal feet, 167.64 cm, stored as 168;
        // read as five feet five it would be 165.
        Assert.Equal((70L, 168L, "tkr", "female", "2024-05-02", "2024-06-13", 1L), (giulia.L("weight"), giulia.L("height"), giulia.S("user_typology"),
            giulia.S("gender"), giulia.S("surgery_date"), giulia.S("birth_date"), giulia.L("use_imperial")));
        // The unrounded values give 69.85 / 1.6764² = 24.86, which rounds to 24.9. The stored
        // whole numbers would give 70 / 1.68² = 24.80 and fail.
        Assert.Equal(24.9, giulia.D("bmi"), 1);
        // The list comes back filtered to the new patient.
        Assert.Equal(new[] { "Giulia Neri" }, DashFixture.Rows().Select(r => r.name));
    }

    [Fact]
    public void A_hand_over_signs_the_tablet_in_as_the_patient_once_and_forgets_the_clinician()
    {
        SignedIn();
        DashFixture.Find("Scroll View Patients").GetComponentsInChildren<UserClick>().Single(u => u.id == "1").OnClick();
        d.Rt.Step();
        DashFixture.Get<Button>("HandOverBtn").onClick.Invoke();
        Assert.True(Shown("HandOverPanel"));
        // Held in a local because its user is read again at the end, when the Patient scene has
        // replaced the dashboard.
        var confirm = DashFixture.Get<ConfirmHome>("HandOverPanel");
        Type("Username", DemoClinic.ClinicianEmail);
        Type("Password", "not-the-password");
        confirm.OnClick();
        Assert.True(d.F.Until(() => Shown("PasswordImage"), 20), Diagnose());
        Assert.Equal("WRONG_CREDENTIALS", DashFixture.Find("PasswordImage").transform.Find("Text")!.gameObject.GetComponent<Translation>()!.code);
        // A wrong password must leave the clinician signed in, so the credentials are still there.
        Assert.NotEmpty(d.F.Rows("credentials", "uid"));

        Type("Password", DemoClinic.ClinicianPassword);
        confirm.OnClick();
        Assert.True(d.F.Until(() => d.Rt.Scenes.ActiveScene.name == "Patient"), string.Join(" | ", d.F.Lines(LogType.Error)));
        // The hand-over stores the name with the surname first, unlike the rows of the list.
        Assert.Equal("Rossi Marco", d.F.Rows("pt", "name").Single()["name"]);
        Assert.Empty(d.F.Rows("credentials", "uid"));
        Assert.NotEmpty(d.Db.Get("sequences", new[] { "patient_id" }, new Dictionary<string, string> { ["patient_id"] = "1" }));

        // The one-time sign-in name is spent.
        var uid = confirm.user!.uid!;
        // The hand-over already signed in with this uid as both name and password, so the same
        // pair sent again must be turned down.
        var again = Post(SignInProtocol.HomeUserSignIn, SignInProtocol.Body(("email", uid), ("password", uid)), "again@tablet");
        Assert.NotEqual(200, again.code);
    }

    [Fact]
    public void Signing_out_for_the_patient_forgets_the_clinician_and_remembers_only_that_patient()
    {
        SignedIn();
        // A patient remembered from before, so that the last assertion proves replacement and not
        // just insertion.
        d.Db.Insert("senthome", new Dictionary<string, string> { ["uid"] = "earlier@patient" }, false);
        DashFixture.Find("Scroll View Patients").GetComponentsInChildren<UserClick>().Single(u => u.id == "2").OnClick();
        d.Rt.Step();
        DashFixture.Get<Button>("HandOverBtn").onClick.Invoke();
        DashFixture.Get<Button>("SendHomeBtn").onClick.Invoke();
        Assert.True(d.F.Until(() => d.Rt.Scenes.ActiveScene.name == "Login", 20), Diagnose());
        Assert.Empty(d.F.Rows("credentials", "uid"));
        Assert.Equal(new[] { DemoClinic.HomePatientEmail }, d.F.Rows("senthome", "uid").Select(r => r["uid"]));
    }

    [Fact]
    public void The_clinician_signs_out_and_the_patients_and_plans_stay()
    {
        SignedIn();
        DashFixture.Get<Button>("LogoutButton").onClick.Invoke();
        DashFixture.Get<Button>("LogoutOk").onClick.Invoke();
        Assert.True(d.F.Until(() => d.Rt.Scenes.ActiveScene.name == "Login", 20), Diagnose());
        Assert.Empty(d.F.Rows("credentials", "uid"));
        Assert.Equal(2, d.F.Rows("patients", "id").Count);
        Assert.NotEmpty(d.F.Rows("plans", "id"));
        // False is also the value DashFixture starts from, so the next clinician's dashboard does
        // not begin with the flag set.
        Assert.False(UsersClick.updated);
    }
}
