/*
 * Runs the new password and recovery forms against a real clinic server started inside the test
 * process, so the effect can be checked in the server's database and outbox as well as on screen.
 * The constructor starts the server and points the program's configuration at it before any scene
 * loads; each test then works the forms through Helper.Find and waits with f.Until. Dispose takes
 * things down in the reverse sense, the fixture last, because the server's data folder lies among
 * the fixture's files.
 */
using System.Numerics;
using System.Text.Json;
using Fixtures;
using Platform.Push;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Accounts;
using MiravonHome.Frame;
using MiravonHome.Server;
using MiravonHome.Server.Seed;
using MiravonHome.Store;
using Application = Platform.Android.Application;

namespace MiravonHome.Tests.Accounts;

/// <summary>The new password and recovery forms against the program's own clinic server.</summary>
[Fixtures.LongFlow]
public sealed class PasswordClinicTests : IDisposable
{
    private readonly AccountsFixture f = new();
    private readonly ClinicServer server;

    public PasswordClinicTests()
    {
        var folder = f.LocalFile("ClinicServer");
        Directory.CreateDirectory(folder);
        // Port 0 lets the system pick a free port, so the real address is known only once the
        // server has started. That is why the configuration is filled in after StartAsync.
        server = new ClinicServer(new ServerOptions
        {
            DataDir = folder, Url = "http://127.0.0.1:0", ConsoleLog = false,
            EnvironmentsFile = Path.Combine(AppContext.BaseDirectory, "assets", "environments.json"),
        });
        var s = server;
        // Task.Run moves the start to a pool thread without the test's synchronisation context, so
        // blocking on it here cannot deadlock on its own continuations.
        Task.Run(() => s.StartAsync()).GetAwaiter().GetResult();
        f.Config.configData.server = server.ApiBase;
        f.Config.configData.server_media = server.MediaBase;
        UiSystem.HeadlessScreenSize = new Vector2(1920, 1080);
        PackagedTexts.InstallFromProgram();
        LoginScene.Register(f.Rt.Scenes);
        PlaceholderScenes.RegisterMissing(f.Rt.Scenes);
    }

    public void Dispose()
    {
        // Push is shut down while the server is still running, before its other end goes away.
        PushService.Shutdown();
        var s = server;
        Task.Run(async () => await s.DisposeAsync()).GetAwaiter().GetResult();
        Application.Settings.Reachability = null;
        f.Dispose();
    }

    private void OpenEmailScreen()
    {
        f.Rt.Scenes.LoadSceneNow(LoginScene.Name);
        // One step lets the scene build its objects, since the wait below expects the fade panel
        // to exist.
        f.Rt.Step();
        Assert.True(f.Until(() => !Helper.Find("FadeOutPanel")!.activeSelf, 60));
        Helper.Find("MainPanel")!.GetComponent<MainLoginView>()!.OnSwitch();
        f.Rt.Steps(3);
    }

    private static InputField Field(string name) => Helper.Find(name)!.GetComponent<InputField>()!;

    /// <summary>
    /// Asks the server directly, past the program's own request code, so the status shows what the
    /// clinic accepts and nothing on the tablet changes.
    /// </summary>
    private async Task<int> SignInStatus(string password)
    {
        using var http = new HttpClient();
        var body = JsonSerializer.Serialize(new { email = DemoClinic.HomePatientEmail, password, firebase_token = "" });
        using var answer = await http.PostAsync(server.ApiBase + "home_users/auth/sign_in.json", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        return (int)answer.StatusCode;
    }

    [Fact]
    public void A_patient_the_clinic_asks_for_a_password_sets_one_and_signs_in_with_it_from_then_on()
    {
        // The demo patient is changed in the clinic's database before the sign-in: password_to_set
        // makes the clinic ask for a new password, and signed_consent keeps the consent step out
        // of this flow.
        server.Store.Write(u =>
        {
            u.Exec("UPDATE accounts SET password_to_set = 1 WHERE email = $0", DemoClinic.HomePatientEmail);
            u.Exec("UPDATE patients SET signed_consent = 1 WHERE email = $0", DemoClinic.HomePatientEmail);
        });
        OpenEmailScreen();
        Field("Username").text = DemoClinic.HomePatientEmail;
        Field("Password").text = DemoClinic.HomePatientPassword;
        Helper.Find(ProcessLogin.ScreenObject)!.GetComponentInChildren<ProcessLogin>()!.OnClick();
        // The second argument is the failure message: the active scene and the log lines about
        // sign-in and loading, to show where the flow stopped.
        Assert.True(f.Until(() => Helper.Find("ChangePassword")?.activeInHierarchy == true, 60), f.Rt.Scenes.ActiveScene.name + "\n" + string.Join("\n", f.Lines().Where(l => l.Contains("sign_in") || l.Contains("Loading") || l.Contains("password_to_set"))));
        var form = Helper.Find("ChangePassword")!.GetComponent<ChangePassword>()!;
        // The form is handed the password just used, which it needs to refuse the same one as new.
        Assert.Equal(DemoClinic.HomePatientPassword, form.oldPassword);

        Field("Password1").text = "my-own-pw";
        Field("Password2").text = "my-own-pw";
        form.EvaluatePassword();
        Assert.True(f.Until(() => f.Rt.Scenes.ActiveScene.name == PlaceholderScenes.Patient, 60));
        // 401 for the old password and 200 for the new one prove that the clinic really replaced
        // it, not merely that the form closed.
        Assert.Equal(401, Task.Run(() => SignInStatus(DemoClinic.HomePatientPassword)).GetAwaiter().GetResult());
        Assert.Equal(200, Task.Run(() => SignInStatus("my-own-pw")).GetAwaiter().GetResult());
        // The clinic has cleared its flag, so the next sign-in does not ask again.
        Assert.Equal(0L, server.Store.Read(u => u.Long("SELECT password_to_set FROM accounts WHERE email = $0", DemoClinic.HomePatientEmail)));
        Assert.Empty(f.Rows("requests", "resource"));
    }

    [Fact]
    public void The_recovery_request_leaves_the_clinic_a_one_time_link_for_a_known_address_and_the_same_answer_for_another()
    {
        OpenEmailScreen();
        var outbox = MiravonHome.Server.Endpoints.PasswordReset.OutboxOf(server);
        foreach (var address in new[] { DemoClinic.HomePatientEmail, "nobody@example.org" })
        {
            // The first round leaves the recovery panel open with its sent message. Going back to
            // the sign-in panel lets the second round open the form afresh, so the old message
            // cannot satisfy its wait.
            Helper.Find(GetPassCall.PanelName)!.SetActive(false);
            Helper.Find(GetPassCall.SignInPanelName)!.SetActive(true);
            Helper.Find("ForgotPassword")!.GetComponent<Button>()!.onClick.Invoke();
            Field("RecoverEmail").text = address;
            // The form looks at the address during a step, so it gets one before the request.
            f.Rt.Step();
            Helper.Find("RequestPassButton")!.GetComponent<GetPassCall>()!.RequestPass();
            Assert.True(f.Until(() => Helper.Find("SentText")!.activeSelf, 30), "no answer for " + address);
            // The unknown address must look just like the known one; otherwise the form would tell
            // which addresses have an account.
            Assert.False(Helper.Find("WrongEmail")!.activeSelf);
        }
        Assert.True(f.Until(() => Directory.Exists(outbox) && Directory.GetFiles(outbox, "*.eml").Length > 0, 20));
        // The loop asked for two addresses. These steps leave time for a second mail to turn up
        // before Assert.Single counts them.
        f.Rt.Steps(30);
        var mail = File.ReadAllText(Assert.Single(Directory.GetFiles(outbox, "*.eml")));
        Assert.Contains("To: " + DemoClinic.HomePatientEmail, mail);
        Assert.Contains("/password_reset?token=", mail);
        // The mail carries a link with a token and must not contain the current password.
        Assert.DoesNotContain(DemoClinic.HomePatientPassword, mail);
        Assert.Empty(f.Rows("requests", "resource"));
    }
}
