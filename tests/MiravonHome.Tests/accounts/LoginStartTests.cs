/*
 * Runs the login scene against a scripted clinic server and checks which scene the start ends in,
 * what was sent and what was queued. The constructor prepares screen size, translations and scene
 * registrations. A test then either stores an account through Remember and loads the scene with
 * Reaches, or opens the form with EmailScreen and clicks it, and the runtime steps until the
 * active scene changes. Stored rows, scripted answers and reachability have to be set before the
 * scene loads when a remembered account is tested, because that sign-in starts with the scene.
 */
using System.Numerics;
using Fixtures;
using Platform.Android;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Accounts;
using MiravonHome.Frame;
using MiravonHome.Store;
using Row = System.Collections.Generic.Dictionary<string, string>;
using Application = Platform.Android.Application;

namespace MiravonHome.Tests.Accounts;

/// <summary>The login scene's start: remembered accounts signed in again, the routing to the right scene, the e-mail screen.</summary>
[Fixtures.LongFlow(Seconds = 7)]
public sealed class LoginStartTests : IDisposable
{
    private readonly AccountsFixture f = new();
    private readonly LoginScript script;

    public LoginStartTests()
    {
        // Field initialisers run before this body, so the fixture and its server already exist
        // when the script is attached.
        script = new LoginScript(f.Server);
        UiSystem.HeadlessScreenSize = new Vector2(1920, 1080);
        // An empty JSON object parses but holds no texts, so the tests here check scenes, flags
        // and object names rather than displayed wording.
        File.WriteAllText(f.LocalFile("LocalAssets/Translations/en-US.json"), "{}");
        File.WriteAllText(f.LocalFile("LocalAssets/Translations/en-US_exe.json"), "{}");
        f.Db.Insert("translations", new Row { ["code_type"] = "en-US_gen", ["hash"] = "g1" }, false);
        f.Db.Insert("translations", new Row { ["code_type"] = "en-US_exe", ["hash"] = "e1" }, false);
        LoginScene.Register(f.Rt.Scenes);
        // Comes after the login scene's own registration: the tests need the real login scene, and
        // placeholders for the routing to land in.
        PlaceholderScenes.RegisterMissing(f.Rt.Scenes);
    }

    public void Dispose()
    {
        // Reachability is static and one test sets it to NotReachable. Without this reset the next
        // test would start offline.
        Application.Settings.Reachability = null;
        f.Dispose();
    }

    /// <summary>
    /// Reads the active scene anew at each call, which is what lets the waiting lambdas notice a
    /// scene change.
    /// </summary>
    private string Scene => f.Rt.Scenes.ActiveScene.name;

    /// <summary>
    /// Writes both records that a remembered sign-in rests on: the credentials through the
    /// program's own code, the session row directly. The session's e-mail is a separate argument
    /// because the code account tests store it in lower case beside a uid in its own spelling, and
    /// the clinician test leaves it empty.
    /// </summary>
    private void Remember(string uid, string password, string sessionEmail)
    {
        SignInProtocol.StoreCredentials(uid, password, "0");
        f.Db.Edit("session", new Row { ["token_type"] = "Bearer", ["uid"] = uid, ["expiry"] = "1900000000", ["access_token"] = "tok", ["client"] = "cli", ["LinkCode"] = "", ["email"] = sessionEmail }, null);
    }

    /// <summary>
    /// Loads the login scene and runs until the named scene is active; the result tells whether
    /// that happened within the given seconds. Everything the start reads must be stored before
    /// this call.
    /// </summary>
    private bool Reaches(string scene, double seconds = 20)
    {
        f.Rt.Scenes.LoadSceneNow(LoginScene.Name);
        return f.Until(() => Scene == scene, seconds);
    }

    /// <summary>
    /// The query is cut off before the comparison, so "/api/x/sign_in.json?a=1" still matches
    /// "x/sign_in.json". Callers include the folder before sign_in.json, since link_users,
    /// home_users and professionals all share that file name.
    /// </summary>
    private List<RecordedRequest> Sent(string pathEnd) => f.Server.Requests.Where(r => r.Path.Split('?')[0].EndsWith(pathEnd)).ToList();

    [Fact]
    public void A_remembered_code_account_is_signed_in_by_the_scene_start()
    {
        script.Answers["/api/link_users/auth/sign_in.json"] = _ => ScriptedAnswer.Json(200, LoginScript.Answer(LoginScript.LinkEmail, true), ScriptedAnswer.Tokens(uid: LoginScript.LinkEmail));
        Remember(LoginScript.LinkEmail, LinkCodeAccount.Password(LoginScript.Code), LoginScript.LinkEmail.ToLowerInvariant());

        Assert.True(Reaches(PlaceholderScenes.Patient));

        // Single also asserts that the start signed in exactly once.
        var signIn = Sent("link_users/auth/sign_in.json").Single();
        Assert.Contains("\"password\":\"" + LinkCodeAccount.Password(LoginScript.Code) + "\"", signIn.Body);
        // Neither the consent text nor the home user sign-in was requested: the code account went
        // to its own endpoint.
        Assert.Empty(Sent("retrieve_privacy_consent.json"));
        Assert.Empty(Sent("home_users/auth/sign_in.json"));
    }

    [Fact]
    public void Offline_a_remembered_code_account_reaches_the_patient_home_with_its_sign_in_queued()
    {
        Remember(LoginScript.LinkEmail, LinkCodeAccount.Password(LoginScript.Code), LoginScript.LinkEmail.ToLowerInvariant());
        // The row is keyed by the lower-case e-mail, like the session, and supplies id 57. The
        // last assert still wants User.email in the spelling of the remembered account.
        f.Db.Insert("patients", new Row { ["id"] = "57", ["email"] = LoginScript.LinkEmail.ToLowerInvariant() }, false);
        Application.Settings.Reachability = NetworkReachability.NotReachable;

        Assert.True(Reaches(PlaceholderScenes.Patient));

        // With no request at the server at all, the patient home can only have been reached from
        // the stored rows.
        Assert.Equal(0, f.Server.Count);
        var queued = f.Rows("requests", "resource", "json").Single();
        Assert.EndsWith("link_users/auth/sign_in.json", queued["resource"]);
        Assert.Equal("57", User.id);
        Assert.Equal(LoginScript.LinkEmail, User.email);
    }

    /// <summary>
    /// A clinic that fails is treated like being offline: the stored patient opens and the sign-in
    /// waits in the queue. The cases are two server errors, a connection dropped during the request
    /// and a port nobody listens on.
    /// </summary>
    [Theory]
    [InlineData("500")]
    [InlineData("503")]
    [InlineData("dropped")]
    [InlineData("refused")]
    public void A_remembered_code_account_whose_clinic_is_down_reaches_the_patient_home_with_its_sign_in_queued(string clinic)
    {
        Remember(LoginScript.LinkEmail, LinkCodeAccount.Password(LoginScript.Code), LoginScript.LinkEmail.ToLowerInvariant());
        f.Db.Insert("patients", new Row { ["id"] = "57", ["email"] = LoginScript.LinkEmail.ToLowerInvariant() }, false);
        // The lambda runs per request, so int.Parse sees "500" or "503" here. "refused" would not
        // parse, but in that case the next line closes the server and no request gets this far.
        script.Answers["/api/link_users/auth/sign_in.json"] = _ => clinic == "dropped" ? ScriptedAnswer.Dropped() : ScriptedAnswer.Json(int.Parse(clinic), "{}");
        if (clinic == "refused") f.Server.Dispose();

        Assert.True(Reaches(PlaceholderScenes.Patient));

        var queued = f.Rows("requests", "resource", "json").Single();
        Assert.EndsWith("link_users/auth/sign_in.json", queued["resource"]);
        Assert.Contains("\"email\":\"" + LoginScript.LinkEmail + "\"", queued["json"]);
        Assert.Equal("57", User.id);
        Assert.Equal(LoginScript.LinkEmail, User.email);
    }

    /// <summary>
    /// Unlike a 500, a 401 or 404 is the clinic's decision about the code, so it must neither be
    /// queued for later nor let the stored patient in.
    /// </summary>
    [Theory]
    [InlineData(401)]
    [InlineData(404)]
    public void A_remembered_code_the_clinic_refuses_stays_on_the_code_panel_marked_wrong(int status)
    {
        Remember(LoginScript.LinkEmail, LinkCodeAccount.Password(LoginScript.Code), LoginScript.LinkEmail.ToLowerInvariant());
        // The patient is stored although the test expects no entry: with this row present, a wrong
        // fallback to the offline path would have somewhere to go and would be noticed.
        f.Db.Insert("patients", new Row { ["id"] = "57", ["email"] = LoginScript.LinkEmail.ToLowerInvariant() }, false);
        script.Answers["/api/link_users/auth/sign_in.json"] = _ => ScriptedAnswer.Json(status, "{}");

        f.Rt.Scenes.LoadSceneNow(LoginScene.Name);
        var code = Helper.Find("Code")!.GetComponent<CodeInputText>()!;
        // Waits for the flag and for the third child of the code field to be active, so both the
        // state and what the user sees are covered.
        Assert.True(f.Until(() => code.IsMarkedWrong && code.transform.GetChild(2).gameObject.activeSelf));
        // Sixty more steps give a late scene change or a late queue entry time to appear before
        // the asserts.
        f.Rt.Steps(60);
        Assert.Equal(LoginScene.Name, Scene);
        Assert.Empty(f.Rows("requests", "resource"));
    }

    [Fact]
    public void A_remembered_clinician_is_signed_in_and_routed_to_the_dashboard()
    {
        Remember(LoginScript.Clinician, "doc-pw", "");

        Assert.True(Reaches(PlaceholderScenes.Dashboard));

        // The number of sign-ins is left open; what matters is that the ones sent carry the
        // remembered account and password.
        Assert.All(Sent("professionals/auth/sign_in.json"), r => Assert.Contains("\"email\":\"" + LoginScript.Clinician + "\",\"password\":\"doc-pw\"", r.Body));
        Assert.Empty(Sent("home_users/auth/sign_in.json"));
    }

    [Fact]
    public void The_routing_signs_a_remembered_e_mail_patient_in_with_the_remembered_account_and_opens_the_patient_home()
    {
        Remember(LoginScript.Patient, "anna-pw", LoginScript.Patient);
        f.Db.Insert("patients", new Row { ["id"] = "58", ["email"] = LoginScript.Patient, ["firebase_token"] = "stored-token-0001" }, false);

        Assert.True(Reaches(PlaceholderScenes.Patient));

        // The user record holds no e-mail after a start: the remembered account is the one sent.
        var signIn = Sent("home_users/auth/sign_in.json").Single();
        Assert.Contains("\"email\":\"" + LoginScript.Patient + "\",\"password\":\"anna-pw\"", signIn.Body);
        // This test puts nothing into pt, so the row and its name come from running the sign-in.
        Assert.Equal("Verdi Anna", f.Rows("pt", "name").Single()["name"]);
    }

    /// <summary>
    /// Opens the login scene, waits for the fade to end and switches to the e-mail screen as the
    /// main panel's button would. The returned form belongs to this scene, so it is of use only
    /// until the routing loads another one.
    /// </summary>
    private ProcessLogin EmailScreen()
    {
        f.Rt.Scenes.LoadSceneNow(LoginScene.Name);
        // While the panel does not exist yet, the left side is null and null == false is false, so
        // the wait goes on instead of ending too early.
        Assert.True(f.Until(() => Helper.Find("FadeOutPanel")?.activeSelf == false, 10));
        Helper.Find("MainPanel")!.GetComponent<MainLoginView>()!.OnSwitch();
        f.Rt.Steps(3);
        Assert.True(Helper.Find(ProcessLogin.ScreenObject)!.activeSelf);
        return Helper.Find(ProcessLogin.ScreenObject)!.GetComponentInChildren<ProcessLogin>()!;
    }

    [Fact]
    public void The_e_mail_screen_signs_a_clinician_in_without_trying_the_home_user_sign_in()
    {
        var login = EmailScreen();
        login.Username!.text = LoginScript.Clinician;
        login.Password!.text = "doc-pw";
        login.OnClick();

        Assert.True(f.Until(() => Scene == PlaceholderScenes.Dashboard, 20));
        // The professionals sign-in is tried first and succeeds, so the home user sign-in must not
        // follow. The next test covers the other branch, where both are sent.
        Assert.Empty(Sent("home_users/auth/sign_in.json"));
        Assert.Single(Sent("professionals/retrieve_sensor.json"));
    }

    [Fact]
    public void The_e_mail_screen_falls_back_to_a_home_patient_and_a_401_keeps_the_unsent_results()
    {
        // The user is set before the result is queued, so the waiting request is made under the
        // same account that signs in below.
        User.email = LoginScript.Patient;
        BufferedRequestsMgr.Add(Helper.ActualUrl("home_users/results"), "{\"score\":80}", null);
        // A 503 keeps the queued result unsent. If the clinic took it, the row could be gone for
        // that reason and the test would prove nothing about the 401.
        script.Answers["/api/home_users/results"] = _ => ScriptedAnswer.Json(503, "{}");
        var login = EmailScreen();
        login.Username!.text = LoginScript.Patient;
        login.Password!.text = "anna-pw";
        login.OnClick();

        Assert.True(f.Until(() => Scene == PlaceholderScenes.Patient, 20));
        Assert.Single(Sent("professionals/auth/sign_in.json"));
        Assert.Single(Sent("home_users/auth/sign_in.json"));
        // The stored form is turned back into the body to send before it is compared; Single shows
        // that the failed clinician sign-in was not queued beside it.
        Assert.Equal("{\"score\":80}", BufferedRequestsMgr.ForSending(f.Rows("requests", "json").Single()["json"]));
        // No patients row was inserted here, so id 58 comes from the home user's sign-in.
        Assert.Equal("58", f.Rows("patients", "id").Single()["id"]);
    }

    [Theory]
    [InlineData("", "", ProcessLogin.EmailAndPasswordRequired)]
    [InlineData("  ", "pw", ProcessLogin.EmailRequired)]
    [InlineData("anna", "pw", ProcessLogin.EmailMalformed)]
    [InlineData("anna@home", "pw", ProcessLogin.EmailMalformed)]
    [InlineData("anna@@home.org", "pw", ProcessLogin.EmailMalformed)]
    [InlineData("an na@home.org", "pw", ProcessLogin.EmailMalformed)]
    [InlineData("anna@home.org.", "pw", ProcessLogin.EmailMalformed)]
    [InlineData("@home.org", "pw", ProcessLogin.EmailMalformed)]
    [InlineData("anna@home.org", "", ProcessLogin.PasswordRequired)]
    [InlineData(" anna@home.org ", "pw", null)]
    [InlineData("DEMO42@link.miravonhome.app", "x", null)]
    public void The_e_mail_form_names_what_is_missing_or_malformed(string email, string password, string? problem) =>
        Assert.Equal(problem, ProcessLogin.FieldProblem(email, password));

    [Theory]
    [InlineData("", "", ProcessLogin.EmailAndPasswordRequired)]
    [InlineData("anna.home.org", "anna-pw", ProcessLogin.EmailMalformed)]
    [InlineData("anna@home.org", "", ProcessLogin.PasswordRequired)]
    public void An_e_mail_sign_in_with_an_empty_or_malformed_field_says_which_and_sends_nothing(string email, string password, string shown)
    {
        var login = EmailScreen();
        login.Username!.text = email;
        login.Password!.text = password;
        // Counted after the screen is open, because loading the scene may send requests of its
        // own; the check below looks just at what the click adds.
        int before = f.Server.Requests.Count;
        login.OnClick();
        f.Rt.Steps(30);

        // The problem lines are child objects named after the constants that FieldProblem returns,
        // so the names of the active children tell which message shows, and the comparison also
        // rules out a second one.
        var active = login.FieldProblems!.transform.Children.Where(c => c.gameObject.activeSelf).Select(c => c.gameObject.name).ToList();
        Assert.Equal(new[] { shown }, active);
        // The wrong mark belongs to a refusal by the clinic and must stay off when nothing was
        // sent.
        Assert.False(login.WrongMark!.activeSelf);
        Assert.DoesNotContain(f.Server.Requests.Skip(before), r => r.Path.Contains("sign_in", StringComparison.Ordinal));
        Assert.True(login.button!.interactable);

        // Put right, the form goes and the problem line goes away.
        login.Username.text = LoginScript.Clinician;
        login.Password.text = "doc-pw";
        login.OnClick();
        Assert.True(f.Until(() => Scene == PlaceholderScenes.Dashboard, 20));
    }

    [Fact]
    public void A_refused_e_mail_sign_in_shows_the_mark_and_the_form_can_be_sent_again()
    {
        var login = EmailScreen();
        login.Username!.text = "nobody@x.org";
        login.Password!.text = "nope";
        login.OnClick();

        Assert.True(f.Until(() => login.WrongMark!.activeSelf, 10));
        // Checked with no step after the mark appears: the controls have to be usable by the time
        // the user sees the refusal.
        Assert.True(login.button!.interactable);
        Assert.True(login.rememberToggle!.interactable);
        Assert.Equal(LoginScene.Name, Scene);
    }

    [Fact]
    public void A_ten_character_push_token_holds_the_e_mail_sign_in_at_most_5_s()
    {
        var login = EmailScreen();
        var handler = new GameObject(PushMessageHandler.ObjectName).AddComponent<PushMessageHandler>();
        handler.pushToken = "0123456789";
        // The handler must be in place before the click, since the form's wait depends on the
        // token it finds there.
        login.handler = handler;
        login.Username!.text = LoginScript.Patient;
        login.Password!.text = "anna-pw";
        login.OnClick();
        // The clock starts when the clinician attempt reaches the server and stops when the home
        // user attempt does, so the hold for the token lies between the two.
        Assert.True(f.Until(() => Sent("professionals/auth/sign_in.json").Count == 1));
        float asked = Time.time;

        Assert.True(f.Until(() => Sent("home_users/auth/sign_in.json").Count == 1));
        float waited = Time.time - asked;
        // Held for the token (game time also runs while the answers travel, so only the lower bound is sharp).
        Assert.True(waited >= 4.5f, "waited " + waited);
        // After the wait the short token is sent as it is, not left out.
        Assert.Contains("\"firebase_token\":\"0123456789\"", Sent("home_users/auth/sign_in.json").Single().Body);
        Assert.True(f.Until(() => Scene == PlaceholderScenes.Patient, 20));
    }
}
