/*
 * Works the e-mail screen, new password form and recovery form through simulated mouse and
 * keyboard, over a clinic whose answers each test scripts. OpenEmailScreen brings up the form,
 * Click and Type act on objects by name, and ErrorShown reads the visible message. Input and
 * network move only as the runtime steps, so actions are followed by Step, Steps or f.Until before
 * anything is checked. The input backend, reachability and environment settings are static and are
 * put back after use.
 */
using System.Numerics;
using Fixtures;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Accounts;
using MiravonHome.Frame;
using MiravonHome.Store;
using Row = System.Collections.Generic.Dictionary<string, string>;
using Application = Platform.Android.Application;
using UInput = Platform.Input.Input;

namespace MiravonHome.Tests.Accounts;

/// <summary>The login scene's e-mail screen, its new password form and recovery form, over a scripted clinic.</summary>
public sealed class PasswordFormsTests : IDisposable
{
    private readonly AccountsFixture f = new();
    private readonly LoginScript script;
    private readonly HeadlessInput input;

    public PasswordFormsTests()
    {
        script = new LoginScript(f.Server);
        UiSystem.HeadlessScreenSize = new Vector2(1920, 1080);
        // A new backend starts with no key or button held over from an earlier test; the same
        // device is then fetched for the tests to drive.
        UInput.backend = new HeadlessInput();
        input = UInput.Headless;
        // The real packaged texts are installed because these tests compare the English wording on
        // screen.
        PackagedTexts.InstallFromProgram();
        f.Db.Insert("translations", new Row { ["code_type"] = "en-US_gen", ["hash"] = "g1" }, false);
        f.Db.Insert("translations", new Row { ["code_type"] = "en-US_exe", ["hash"] = "e1" }, false);
        LoginScene.Register(f.Rt.Scenes);
        PlaceholderScenes.RegisterMissing(f.Rt.Scenes);
    }

    public void Dispose()
    {
        Application.Settings.Reachability = null;
        UInput.backend = new HeadlessInput();
        f.Dispose();
    }

    private string Scene => f.Rt.Scenes.ActiveScene.name;

    private void OpenEmailScreen()
    {
        f.Rt.Scenes.LoadSceneNow(LoginScene.Name);
        // The fade panel must exist before the wait below looks it up, hence one step after
        // loading.
        f.Rt.Step();
        Assert.True(f.Until(() => !Helper.Find("FadeOutPanel")!.activeSelf));
        Helper.Find("MainPanel")!.GetComponent<MainLoginView>()!.OnSwitch();
        f.Rt.Steps(3);
    }

    /// <summary>
    /// Clicks where the user would, at the centre of the object, so something lying on top can
    /// catch the click. Move, press and release each get their own step, because the interface
    /// reads the mouse once per step and would miss a press and release within the same one.
    /// </summary>
    private void Click(string name)
    {
        var target = Helper.Find(name)!;
        Assert.True(target.activeInHierarchy, name + " is not shown");
        var corners = new Vector3[4];
        RectTransform.Of(target).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the centre: (100, 200) and
        // (300, 260) give (200, 230).
        input.MoveMouse(new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2)); f.Rt.Step();
        input.PressMouse(); f.Rt.Step();
        input.ReleaseMouse(); f.Rt.Step();
    }

    /// <summary>
    /// The click gives the field the focus, then each character gets its own step, as with a real
    /// keyboard.
    /// </summary>
    private void Type(string field, string text)
    {
        Click(field);
        foreach (var ch in text) { input.TypeText(ch.ToString()); f.Rt.Step(); }
    }

    private static string ErrorShown()
    {
        var box = Helper.Find("ErrorText")!;
        // A hidden box counts as no message, even if its text is still there from an earlier
        // error.
        return box.activeInHierarchy ? box.transform.GetChild(0).gameObject.GetComponent<Text>()!.text : "";
    }

    /// <summary>
    /// The rows pin the order of the checks. "abc" and "abd" are both short and different, and the
    /// mismatch is named; case counts in the match. "abcde" with 5 characters is too short and
    /// "secret" with 6 is long enough, so "old-pw", also 6, gets as far as the comparison with the
    /// old password.
    /// </summary>
    [Theory]
    [InlineData("abcde", "abcde", "old-pw", ChangePassword.TooShort)]
    [InlineData("abc", "abd", "old-pw", ChangePassword.MustBeEqual)]
    [InlineData("abcdefgh", "abcdefgH", "abcdefgh", ChangePassword.MustBeEqual)]
    [InlineData("old-pw", "old-pw", "old-pw", ChangePassword.SameAsOld)]
    [InlineData("secret", "secret", "old-pw", null)]
    public void The_new_password_is_checked_for_match_first_then_length_then_difference(string p1, string p2, string old, string? problem) =>
        Assert.Equal(problem, ChangePassword.Problem(p1, p2, old));

    [Fact]
    public void A_patient_asked_for_a_new_password_stays_on_the_form_until_the_clinic_took_one_and_no_try_is_queued()
    {
        int changes = 0;
        // The normal answer is reused with its password_to_set flag turned to true; a body without
        // the patient's address is refused.
        script.Answers["/api/home_users/auth/sign_in.json"] = r => r.Body.Contains(LoginScript.Patient)
            ? ScriptedAnswer.Json(200, LoginScript.Answer(LoginScript.Patient, true, 58, "Anna", "Verdi").Replace("\"password_to_set\":false", "\"password_to_set\":true"), ScriptedAnswer.Tokens(uid: LoginScript.Patient))
            : ScriptedAnswer.Json(401, "{}");
        // Counts the change requests that reach the clinic and fails the first with a 503, so one
        // test covers both the failed and the accepted try.
        script.Answers["/api/home_users/change_password.json"] = _ => ScriptedAnswer.Json(++changes == 1 ? 503 : 200, "{\"success\":true}");
        OpenEmailScreen();
        Type("Username", LoginScript.Patient);
        Type("Password", "first-pw");
        Click("RememberToggle");
        // Remembered from an earlier sign-in on this tablet.
        f.Db.Insert("credentials", new Row { ["uid"] = LoginScript.Patient, ["pwd"] = Helper.Obfuscate("first-pw"), ["code"] = "0" }, true);
        Click("LoginButton");
        Assert.True(f.Until(() => Helper.Find("ChangePassword")!.activeInHierarchy));
        // A routing that ignored the flag would leave the login scene during these steps.
        f.Rt.Steps(120);
        Assert.Equal(LoginScene.Name, Scene);

        // Both entries have 5 characters and differ, so length and match are wrong at once and the
        // mismatch must be reported first.
        Type("Password1", "abc12");
        Type("Password2", "abc13");
        Click("ChangePasswordButton");
        Assert.Equal("The passwords must match", ErrorShown());
        // Setting the text replaces the whole content, where typing would depend on the caret and
        // selection.
        Helper.Find("Password2")!.GetComponent<InputField>()!.text = "abc12";
        Click("ChangePasswordButton");
        Assert.Equal("The password is too short", ErrorShown());
        Helper.Find("Password1")!.GetComponent<InputField>()!.text = "first-pw";
        Helper.Find("Password2")!.GetComponent<InputField>()!.text = "first-pw";
        Click("ChangePasswordButton");
        Assert.Equal("The password must differ from the code", ErrorShown());
        // The three refusals above were decided on the tablet; none reached the clinic.
        Assert.Equal(0, changes);

        Helper.Find("Password1")!.GetComponent<InputField>()!.text = "second-pw";
        Helper.Find("Password2")!.GetComponent<InputField>()!.text = "second-pw";
        Click("ChangePasswordButton");
        Assert.True(f.Until(() => ErrorShown() == "The password could not be changed"));
        // Other requests are kept for later after a 503. A password change must not be, since the
        // user is told it failed and may choose another one.
        Assert.Empty(f.Rows("requests", "resource"));
        Assert.Equal(LoginScene.Name, Scene);

        // The same password again: sent again, not held back as a repeat.
        Click("ChangePasswordButton");
        Assert.True(f.Until(() => Scene == PlaceholderScenes.Patient));
        Assert.Equal(2, changes);
        var sent = f.Server.Requests.Where(r => r.Path.EndsWith("home_users/change_password.json")).ToList();
        Assert.All(sent, r => Assert.Equal("{\"password\":\"second-pw\"}", r.Body));
        Assert.Empty(f.Rows("requests", "resource"));
        var cred = f.Rows("credentials", "uid", "pwd");
        // The remembered sign-in was moved to the new password in the same single row; otherwise
        // the next start would sign in with the old one.
        Assert.Equal((LoginScript.Patient, "second-pw"), (Assert.Single(cred)["uid"], Helper.Deobfuscate(cred[0]["pwd"])));
        Assert.Contains("NUOVE CREDENZIALI", f.Lines());
        // Neither password may appear in the log, even though the change itself is logged.
        Assert.DoesNotContain(f.Lines(), l => l.Contains("second-pw") || l.Contains("first-pw"));
    }

    [Fact]
    public void The_recovery_form_asks_once_per_click_says_the_link_is_on_its_way_and_goes_back_to_the_sign_in()
    {
        int asks = 0;
        // The first request fails with a 502 and the later ones succeed, so the form is seen in
        // both states.
        script.Answers["/api/unlogged/recover_password"] = _ => ++asks == 1 ? ScriptedAnswer.Json(502, "{}") : ScriptedAnswer.Json(200, "{\"success\":true}");
        OpenEmailScreen();
        Type("Username", "  anna@home.org");
        Click("ForgotPassword");
        Assert.False(Helper.Find("PanelRoot")!.activeSelf);
        var request = Helper.Find("RequestPassButton")!.GetComponent<Button>()!;
        // The address is taken over from the sign-in form without the two leading blanks typed
        // there.
        Assert.Equal("anna@home.org", Helper.Find("RecoverEmail")!.GetComponent<InputField>()!.text);
        Helper.Find("RecoverEmail")!.GetComponent<InputField>()!.text = "";
        // The button's state is worked out during a step, so emptying the field shows only after
        // one.
        f.Rt.Step();
        Assert.False(request.interactable);
        Type("RecoverEmail", " anna@home.org ");
        Assert.True(request.interactable);

        Click("RequestPassButton");
        Assert.True(f.Until(() => Helper.Find("WrongEmail")!.activeSelf));
        // A failed recovery request is dropped, not queued; the user asks again by clicking.
        Assert.Empty(f.Rows("requests", "resource"));
        Click("RequestPassButton");
        Assert.True(f.Until(() => Helper.Find("SentText")!.activeSelf));
        Assert.Equal("E-mail sent", Helper.Find("SentText")!.GetComponent<Text>()!.text);
        Assert.Equal(GetPassCall.SentColour, Helper.Find("SentMark")!.GetComponent<Image>()!.color);
        Assert.False(Helper.Find("RequestPassButton")!.activeSelf);
        Assert.False(Helper.Find("WrongEmail")!.activeSelf);
        // The form closes by itself after a pause: still open after 100 steps, gone after 130.
        // That leaves time to read the message and allows for some steps passing before it was
        // noticed.
        f.Rt.Steps(100);
        Assert.True(Helper.Find("RequestPass")!.activeSelf);
        f.Rt.Steps(30);
        Assert.False(Helper.Find("RequestPass")!.activeSelf);
        Assert.True(Helper.Find("PanelRoot")!.activeSelf);
        var bodies = f.Server.Requests.Where(r => r.Path.EndsWith("unlogged/recover_password")).Select(r => r.Body).ToList();
        // Two clicks gave exactly two requests, both with the blanks around the typed address
        // removed.
        Assert.Equal(new[] { "{\"email_to_recover\":\"anna@home.org\"}", "{\"email_to_recover\":\"anna@home.org\"}" }, bodies);
        Assert.Empty(f.Rows("requests", "resource"));

        // Opened again: the button back, no old message.
        Click("ForgotPassword");
        Assert.True(Helper.Find("RequestPassButton")!.activeInHierarchy);
        Assert.False(Helper.Find("SentText")!.activeSelf);
    }

    [Fact]
    public void A_recovery_form_opened_again_before_the_step_back_stays_open_until_its_own_answer_comes()
    {
        // Holds back the second answer, so the time between request and answer is under the test's
        // control.
        using var held = new ManualResetEventSlim(false);
        int asks = 0;
        script.Answers["/api/unlogged/recover_password"] = _ =>
        {
            // The second request is answered only once the test lets it (bounded for a hung test).
            if (Interlocked.Increment(ref asks) == 2) held.Wait(TimeSpan.FromSeconds(30));
            return ScriptedAnswer.Json(200, "{\"success\":true}");
        };
        OpenEmailScreen();
        Type("Username", "anna@home.org");
        Click("ForgotPassword");
        Click("RequestPassButton");
        Assert.True(f.Until(() => Helper.Find("SentText")!.activeSelf));

        // Back and at once asked again, well within the first answer's step back to the sign-in.
        Click("RecoverBack");
        Click("ForgotPassword");
        Click("RequestPassButton");
        // The second request must have reached the clinic before time is advanced, or the steps
        // below could pass without an open request.
        Assert.True(f.Until(() => Volatile.Read(ref asks) == 2));
        // Turns seconds into whole steps, rounded up, and goes half a second past the first
        // answer's closing time. With a pause of 2 s and steps of 0.25 s this would be 2.5 / 0.25
        // = 10 steps.
        f.Rt.Steps((int)Math.Ceiling((GetPassCall.CloseAfter + 0.5f) / f.Rt.DefaultStep));
        Assert.True(Helper.Find("RequestPass")!.activeSelf, "the earlier answer's step back closed the new form");
        Assert.False(Helper.Find("PanelRoot")!.activeSelf);

        // Released only now, so the form stayed open while the first closing time passed and its
        // own answer starts a new pause.
        held.Set();
        Assert.True(f.Until(() => Helper.Find("SentText")!.activeSelf), "the second answer was lost");
        f.Rt.Steps((int)Math.Ceiling((GetPassCall.CloseAfter + 0.2f) / f.Rt.DefaultStep));
        Assert.False(Helper.Find("RequestPass")!.activeSelf);
        Assert.True(Helper.Find("PanelRoot")!.activeSelf);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("http://maker.example/reset", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://maker.example/reset?from=tablet", true)]
    public void The_web_site_button_shows_only_for_an_https_address_and_opens_it(string address, bool shown)
    {
        // The current settings are shared by the whole process, so the old address is kept and
        // restored in the finally block, also when an assert fails or the test returns early.
        var settings = EnvironmentSettings.Current;
        var env = settings.ForApplicationId(Application.identifier);
        var before = env.PasswordResetUrl;
        env.PasswordResetUrl = address;
        try
        {
            OpenEmailScreen();
            Click("ForgotPassword");
            f.Rt.Step();
            // An empty address, plain http and a script address leave the button hidden; the https
            // one shows it.
            Assert.Equal(shown, Helper.Find("ResetOnWeb")!.activeSelf);
            if (!shown) return;
            Click("ResetOnWeb");
            // The address is opened once and unchanged, with its query.
            Assert.Equal(new[] { address }, Application.OpenedUrls);
            Assert.Contains("reset password", f.Lines());
        }
        finally { env.PasswordResetUrl = before; }
    }

    /// <summary>
    /// The first row meets every condition; each of the others lacks one, the account name or the
    /// development build, and then no panel is made.
    /// </summary>
    [Theory]
    [InlineData(true, "doc@clinic.org", "pw-given", true)]
    [InlineData(true, "", "pw-given", false)]
    [InlineData(false, "doc@clinic.org", "pw-given", false)]
    public void The_developer_auto_fill_exists_only_in_a_development_build_with_an_account_passed_at_start(bool development, string user, string password, bool made)
    {
        var values = new Dictionary<string, string> { [AutoFillLoginPanel.UserNameSetting] = user, [AutoFillLoginPanel.PasswordSetting] = password };
        OpenEmailScreen();
        // The settings come in through a lookup function, so the test passes a dictionary; a
        // missing key gives null.
        var panel = AutoFillLoginPanel.CreateIfGiven(k => values.GetValueOrDefault(k), development);
        Assert.Equal(made, panel != null);
        if (panel == null)
        {
            // Nothing fills the screen: the touch finds no auto-fill.
            new GameObject("Touch").AddComponent<AutoFillLoginPanelTouch>().AutoFill();
            f.Rt.Steps(5);
            Assert.Equal("", Helper.Find("Username")!.GetComponent<InputField>()!.text);
            Assert.DoesNotContain(f.Server.Requests, r => r.Path.EndsWith("professionals/auth/sign_in.json"));
            return;
        }
        // Gives the new panel a step to start before the key is pressed.
        f.Rt.Step();
        input.PressKey(KeyCode.F9); f.Rt.Step();
        input.ReleaseKey(KeyCode.F9); f.Rt.Step();
        Assert.Equal(user, Helper.Find("Username")!.GetComponent<InputField>()!.text);
        // The test does not click the sign-in button: the key both fills the form and sends it.
        Assert.True(f.Until(() => Scene == PlaceholderScenes.Dashboard));
        var signIn = f.Server.Requests.First(r => r.Path.EndsWith("professionals/auth/sign_in.json"));
        Assert.Contains("\"email\":\"doc@clinic.org\"", signIn.Body);
        // The password given at start must not show up in the log.
        Assert.DoesNotContain(f.Lines(), l => l.Contains(password));
    }
}
