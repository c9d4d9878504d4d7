/*
 * Drives the login scene without a display, from the typed code or e-mail through the consent to
 * the patient home, with LoginScript answering as the clinic. The constructor prepares the screen,
 * input, texts and scenes; a test then changes the answers it needs, calls Open, and acts through
 * simulated input or by calling the views. Nothing moves on unless frames are stepped, so each
 * wait polls a condition while stepping. Screen size, input backend and reachability are static
 * and shared between tests, so the constructor sets the first two, and Dispose renews the input
 * and clears the reachability.
 */
using System.Numerics;
using Fixtures;
using Platform.Android;
using Platform.Graphics;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using MiravonHome.Accounts;
using MiravonHome.Contact;
using MiravonHome.Frame;
using MiravonHome.Store;
using Row = System.Collections.Generic.Dictionary<string, string>;
using Application = Platform.Android.Application;
using UInput = Platform.Input.Input;

namespace MiravonHome.Tests.Accounts;

/// <summary>
/// xUnit makes a new instance for every test and every data row, so each one starts with its own
/// fixture, script and scene.
/// </summary>
public sealed class LoginSceneTests : IDisposable
{
    private readonly AccountsFixture f = new();
    private readonly LoginScript script;
    private readonly HeadlessInput input;

    public LoginSceneTests()
    {
        // Installs the default answers on the fixture's server. It has to come before Open,
        // because the scene starts asking as soon as it runs.
        script = new LoginScript(f.Server);
        UiSystem.HeadlessScreenSize = new Vector2(1920, 1080);
        UInput.backend = new HeadlessInput();
        // Read after the backend is replaced, so that Click and Type feed the new backend and not
        // one left by an earlier test.
        input = UInput.Headless;
        // The tablet has the current texts: the scene start fetches nothing.
        File.WriteAllText(f.LocalFile("LocalAssets/Translations/en-US.json"), "{\"VERSION\":\"Version\"}");
        File.WriteAllText(f.LocalFile("LocalAssets/Translations/en-US_exe.json"), "{}");
        // The hashes "g1" and "e1" are the ones LoginScript gives for get_version. If one side
        // changes alone, the tablet's texts count as outdated and the scene start has something to
        // download.
        f.Db.Insert("translations", new Row { ["code_type"] = "en-US_gen", ["hash"] = "g1" }, false);
        f.Db.Insert("translations", new Row { ["code_type"] = "en-US_exe", ["hash"] = "e1" }, false);
        LoginScene.Register(f.Rt.Scenes);
        // Comes after the login scene's own registration and fills in only the scenes still
        // missing, so that a sign-in has a patient home to open.
        PlaceholderScenes.RegisterMissing(f.Rt.Scenes);
    }

    public void Dispose()
    {
        // The offline test sets this static value; left in place, it would keep later tests
        // offline too.
        Application.Settings.Reachability = null;
        UInput.backend = new HeadlessInput();
        f.Dispose();
    }

    /// <summary>
    /// Read afresh at each use, since the active scene changes in the middle of a test.
    /// </summary>
    private string Scene => f.Rt.Scenes.ActiveScene.name;

    private void Open()
    {
        // The step after the load gives the scene its first frame before a test looks up its
        // objects.
        f.Rt.Scenes.LoadSceneNow(LoginScene.Name);
        f.Rt.Step();
    }

    /// <summary>
    /// A missing object fails here with a null reference. A missing component is returned as null
    /// and fails only where the test first uses it.
    /// </summary>
    private static T Find<T>(string name) where T : Component => Helper.Find(name)!.GetComponent<T>()!;

    /// <summary>
    /// Clicks the way a mouse does, at the target's centre, so whatever lies on top of the target
    /// gets the click instead. This is what lets a test show that a button isn't covered.
    /// </summary>
    private void Click(GameObject target)
    {
        var r = RectTransform.Of(target);
        var corners = new Vector3[4];
        r.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their mean is the centre: corners (100, 50)
        // and (300, 90) give (200, 70).
        var centre = new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        // Move, press and release each get their own frame, so that the UI sees the button go down
        // and come up as separate changes.
        input.MoveMouse(centre); f.Rt.Step();
        input.PressMouse(); f.Rt.Step();
        input.ReleaseMouse(); f.Rt.Step();
    }

    private void Type(string text)
    {
        // One character per frame, as from a keyboard, so the input field handles each keystroke
        // by itself.
        foreach (var ch in text) { input.TypeText(ch.ToString()); f.Rt.Step(); }
    }

    /// <summary>
    /// Looked up at each use. The lookup also finds inactive objects, which is why tests can ask
    /// whether the view is still hidden.
    /// </summary>
    private ConsentView Consent => Helper.Find("ConsentPanel")!.GetComponent<ConsentView>()!;

    /// <summary>
    /// The consent view exposes the labels of its actions; the toggle sits on the label's parent.
    /// </summary>
    private static Toggle ToggleOf(Text? label) => label!.transform.parent!.GetComponent<Toggle>()!;

    private static RectF WorldRect(GameObject go)
    {
        var corners = new Vector3[4];
        RectTransform.Of(go).GetWorldCorners(corners);
        return new RectF(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch don't overlap: one spanning 0 to
    /// 10 and another starting at 10 are apart.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Theory]
    [InlineData(1024, 600)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(800, 1000)]
    [InlineData(600, 1024)]
    [InlineData(1080, 1920)]
    public void Every_sign_in_panel_keeps_its_texts_whole_and_apart_at_every_window_size(int width, int height)
    {
        // Replaces the constructor's size and must be set before Open, so the scene is laid out
        // for this size from the start.
        UiSystem.HeadlessScreenSize = new Vector2(width, height);
        script.Answers["/api/link_users/auth/sign_in.json"] = _ => ScriptedAnswer.Json(401, "{}");
        Open();
        // The start panel covers the screen until it has faded, so measuring or clicking earlier
        // would meet the panel and not the form.
        Assert.True(f.UntilAnswered(() => !Helper.Find("FadeOutPanel")!.activeSelf));
        var code = Find<CodeInputText>("Code");
        f.Rt.Step();
        // Comparing with an empty array, instead of asserting a count, makes a failure print the
        // texts at fault.
        Assert.Equal(Array.Empty<string>(), Frame.TextFit.OnScreenProblems());
        Assert.Equal(Array.Empty<string>(), Frame.TextFit.TooSmall());

        // With the wrong-code message shown.
        Click(Helper.Find("CodeInput")!);
        Type("abc123");
        Click(Helper.Find("MainPanel")!.GetComponent<MainLoginView>()!.LoginButton!.gameObject);
        Assert.True(f.UntilAnswered(() => code.IsMarkedWrong, 10));
        f.Rt.Step();
        Assert.Equal(Array.Empty<string>(), Frame.TextFit.OnScreenProblems());

        // The e-mail screen with a problem line.
        Helper.Find("MainPanel")!.GetComponent<MainLoginView>()!.OnSwitch();
        f.Rt.Steps(3);
        var login = Helper.Find(ProcessLogin.ScreenObject)!.GetComponentInChildren<ProcessLogin>()!;
        // Nothing was entered, so the click brings up the problem line without needing an answer
        // from the clinic.
        login.OnClick();
        f.Rt.Steps(2);
        Assert.Equal(Array.Empty<string>(), Frame.TextFit.OnScreenProblems());

        // The recovery form, with its failure and then its sent message; the new password form with an error.
        Helper.Find("ForgotPassword")!.GetComponent<Button>()!.onClick.Invoke();
        // The message is switched on by hand: only its room on the form is tested here, not the
        // request that would lead to it.
        Helper.Find("WrongEmail")!.SetActive(true);
        f.Rt.Steps(2);
        Assert.Equal(Array.Empty<string>(), Frame.TextFit.OnScreenProblems());
        // The failure goes off and the request button is hidden before the sent state is measured,
        // so that the two outcomes are never shown together.
        Helper.Find("WrongEmail")!.SetActive(false);
        Helper.Find("SentText")!.SetActive(true);
        Helper.Find("SentMark")!.SetActive(true);
        Helper.Find("RequestPassButton")!.SetActive(false);
        f.Rt.Steps(2);
        Assert.Equal(Array.Empty<string>(), Frame.TextFit.OnScreenProblems());
        // The recovery form is closed before the new password form opens, or both would be
        // measured on top of each other.
        Helper.Find("RequestPass")!.SetActive(false);
        var change = Helper.Find("ChangePassword")!;
        change.SetActive(true);
        change.GetComponent<ChangePassword>()!.SetError(I18nMgr.instance._(ChangePassword.SameAsOld));
        f.Rt.Steps(2);
        Assert.Equal(Array.Empty<string>(), Frame.TextFit.OnScreenProblems());
        Assert.Equal(Array.Empty<string>(), Frame.TextFit.TooSmall());
        change.SetActive(false);
        Helper.Find("LoginSettings")!.SetActive(true);
        // What the overlay covers is not read through it.
        Helper.Find("Brand")!.SetActive(false);
        Helper.Find("SignInSide")!.SetActive(false);
        f.Rt.Steps(2);
        var settingsProblems = Frame.TextFit.OnScreenProblems();
        // The problems are joined into the failure message here, one per line.
        Assert.True(settingsProblems.Count == 0, string.Join("\n", settingsProblems));
        Assert.Equal(Array.Empty<string>(), Frame.TextFit.TooSmall());
    }

    [Fact]
    public void After_a_wrong_code_the_code_stays_readable_the_message_has_room_and_typing_starts_again_in_the_first_box()
    {
        script.Answers["/api/link_users/auth/sign_in.json"] = _ => ScriptedAnswer.Json(401, "{}");
        Open();
        var code = Find<CodeInputText>("Code");
        var login = Helper.Find("MainPanel")!.GetComponent<MainLoginView>()!.LoginButton!;
        // The wrong-code message is the third child of the code object, found by position.
        // Reordering the children breaks this lookup and the ones in the tests below.
        var message = code.transform.GetChild(2).gameObject.GetComponent<Text>()!;

        new SceneSteps(f.Rt)
            .Do("the start panel has faded out", () => Assert.True(f.UntilAnswered(() => !Helper.Find("FadeOutPanel")!.activeSelf)))
            .Do("type a wrong code and sign in", () => { Click(Helper.Find("CodeInput")!); Type("abc123"); Click(login.gameObject); })
            .Do("the clinic refuses it", () => Assert.True(f.UntilAnswered(() => code.IsMarkedWrong, 10)))
            .Frames(2)
            .Check("the boxes are ringed in red and every character still reads on them", () =>
            {
                // Typed as "abc123" and compared as "ABC123", so box 0 must hold "A" and box 5
                // must hold "3". The contrast is taken between the character and its own box,
                // because marking the code wrong also changes the fill.
                for (int i = 0; i < 6; i++)
                {
                    var box = code.CodeContainers[i];
                    var ch = box.GetComponentInChildren<Text>()!;
                    Assert.Equal("ABC123"[i].ToString(), ch.text);
                    Assert.True(LoginLook.Contrast(ch.color, box.GetComponent<Image>()!.color) >= 4.5f);
                    Assert.Equal(CodeInputText.WrongInputColor, box.GetComponentInChildren<ShapeGraphic>()!.outlineColor);
                }
            })
            .Check("the message shows whole, clear of the boxes and of the button", () =>
            {
                Assert.True(message.gameObject.activeInHierarchy);
                // Being active isn't enough: text cut off by its box would still count as shown.
                Assert.False(message.textInfo.truncated);
                Assert.False(Overlap(WorldRect(message.gameObject), WorldRect(login.gameObject)));
                Assert.False(Overlap(WorldRect(message.gameObject), WorldRect(code.CodeContainers[0])));
            })
            .Check("the keyboard is the code's again", () => Assert.True(code.InputField!.isFocused))
            .Do("type without clicking", () => Type("d"))
            .Check("the new code starts in the first box and the marks are gone", () =>
            {
                // The result is "D" and not "ABC123D" or a refused seventh character: the first
                // key after a refusal replaces the whole code.
                Assert.Equal("D", code.Text);
                Assert.Equal("D", code.CodeContainers[0].GetComponentInChildren<Text>()!.text);
                // The second box must be empty too, or the "B" of the old code would still stand
                // beside the new "D".
                Assert.Equal("", code.CodeContainers[1].GetComponentInChildren<Text>()!.text);
                Assert.False(code.IsMarkedWrong);
                Assert.False(message.gameObject.activeSelf);
                Assert.Equal(CodeInputText.OriginalColor, code.CodeContainers[0].GetComponent<Image>()!.color);
            })
            .Run();
    }

    [Fact]
    public void A_patient_types_a_code_accepts_every_mandatory_action_and_reaches_the_patient_home()
    {
        int accepts = 0;
        // The counter goes up before it is compared, so the first acceptance gets a 500 and every
        // later one a 200. That lets one run cover both the refusal and the retry.
        script.Answers["/api/link_users/accept_privacy_consent"] = _ => ++accepts == 1 ? ScriptedAnswer.Json(500, "{}") : ScriptedAnswer.Json(200, "{}");
        Open();
        var code = Find<CodeInputText>("Code");
        var login = Helper.Find("MainPanel")!.GetComponent<MainLoginView>()!.LoginButton!;

        new SceneSteps(f.Rt)
            .Do("the start panel has faded out", () => Assert.True(f.UntilAnswered(() => !Helper.Find("FadeOutPanel")!.activeSelf)))
            .Do("click the code and type it in lower case", () => { Click(Helper.Find("CodeInput")!); Type("demo4"); })
            .Check("five boxes filled, upper case, the button still unusable", () =>
            {
                // Five characters fill the boxes D, E, M, O, 4, so index 2 holds "M". The sign-in
                // button needs all six, and must stay unusable here.
                Assert.Equal("DEMO4", code.Text);
                Assert.Equal("M", code.CodeContainers[2].GetComponentInChildren<Text>()!.text);
                Assert.False(login.interactable);
            })
            .Do("the sixth character", () => Type("2"))
            .Check("the button is usable", () => Assert.True(login.interactable))
            .Do("sign in", () => Click(login.gameObject))
            .Do("the consent shows", () => Assert.True(f.UntilAnswered(() => Consent.gameObject.activeSelf)))
            .Check("both mandatory actions gate sending", () =>
            {
                // Neither action is ticked yet. The scripted consent marks both as mandatory, so
                // ticking one must not be enough.
                Assert.False(Consent.SendData!.interactable);
                ToggleOf(Consent.Action1).isOn = true;
            })
            .Frames(2)
            .Check("the second still gates it", () =>
            {
                Assert.False(Consent.SendData!.interactable);
                Assert.True(Consent.RedPanel!.activeSelf);
                // The consent has two actions, so the row for a third must be hidden.
                Assert.False(Consent.Action3!.transform.parent!.gameObject.activeSelf);
                // The two frames that follow give the view time to notice the toggle before the
                // button's state is read.
                ToggleOf(Consent.Action2).isOn = true;
            })
            .Frames(2)
            .Check("now it may be sent", () => { Assert.True(Consent.SendData!.interactable); Assert.False(Consent.RedPanel!.activeSelf); })
            .Do("send: the server refuses", () => Click(Consent.AcceptButton!.gameObject))
            .Do("the refusal is shown", () => Assert.True(f.UntilAnswered(() => Consent.Message!.gameObject.activeSelf)))
            .Check("the view stays open and can send again", () => { Assert.True(Consent.gameObject.activeSelf); Assert.True(Consent.SendData!.interactable); })
            .Do("send again", () => Click(Consent.AcceptButton!.gameObject))
            .Do("the patient home opens", () => Assert.True(f.UntilAnswered(() => Scene == PlaceholderScenes.Patient)))
            .Run();

        var sent = f.Server.Requests.Where(r => r.Path.EndsWith("accept_privacy_consent")).ToList();
        // Exactly two: the refused attempt and the retry, each started by a click. A view that
        // resent by itself would raise the count.
        Assert.Equal(2, sent.Count);
        // Both bodies must be equal, so the refusal lost none of the choices. The ids 11 and 12
        // are numbers in the consent but go back as strings, and the values as "True" with a
        // capital.
        Assert.All(sent, r => Assert.Equal("{\"privacy_consent_actions\":[{\"action_id\":\"11\",\"value\":\"True\"},{\"action_id\":\"12\",\"value\":\"True\"}]}", r.Body));
        // Single also proves that the retry of the consent didn't sign in again.
        var signIn = f.Server.Requests.Single(r => r.Path.EndsWith("link_users/auth/sign_in.json"));
        Assert.Contains("\"email\":\"DEMO42@link.miravonhome.app\"", signIn.Body);
        // The stored uid is the one from the token headers of the sign-in answer, and only one row
        // may exist.
        Assert.Equal(LoginScript.LinkEmail, f.Rows("credentials", "uid").Single()["uid"]);
        Assert.Equal("D4:22:CD:00:9A:01", f.Rows("sensor", "sensor_address").Single()["sensor_address"]);
        // The last name comes first, although the answer gives the name before it.
        Assert.Equal("Rossi Marco", PlaceholderScenes.SignedIn());
        Assert.Contains("Consent actions sent!", f.Lines());
    }

    [Fact]
    public void A_wrong_code_rings_the_boxes_red_until_the_next_keystroke()
    {
        script.Answers["/api/link_users/auth/sign_in.json"] = _ => ScriptedAnswer.Json(401, "{}");
        Open();
        var code = Find<CodeInputText>("Code");
        new SceneSteps(f.Rt)
            .Do("the update check is over", () => Assert.True(f.UntilAnswered(() => !LoginController.Updater!.CheckingUpdate)))
            .Do("type and sign in", () => { code.InputField!.text = "ZZZ999"; Helper.Find("MainPanel")!.GetComponent<MainLoginView>()!.OnLogin(); })
            .Do("the code is marked wrong", () => Assert.True(f.UntilAnswered(() => code.IsMarkedWrong)))
            .Frames(1)
            .Check("all six boxes and the mark", () =>
            {
                Assert.All(code.CodeContainers, b => Assert.Equal(CodeInputText.WrongFill, b.GetComponent<Image>()!.color));
                Assert.All(code.CodeContainers, b => Assert.Equal(CodeInputText.WrongInputColor, b.GetComponentInChildren<ShapeGraphic>()!.outlineColor));
                Assert.True(code.transform.GetChild(2).gameObject.activeSelf);
            })
            .Do("the next keystroke", () => code.InputField!.text = "ZZZ99")
            .Check("white again", () =>
            {
                Assert.All(code.CodeContainers, b => Assert.Equal(CodeInputText.OriginalColor, b.GetComponent<Image>()!.color));
                Assert.False(code.transform.GetChild(2).gameObject.activeSelf);
            })
            .Run();
        Assert.Equal(LoginScene.Name, Scene);
        // A refused code must leave no credentials behind on the tablet.
        Assert.Empty(f.Rows("credentials", "uid"));
    }

    [Fact]
    public void A_manual_code_sign_in_the_clinic_fails_with_a_5xx_stays_on_the_code_panel()
    {
        script.Answers["/api/link_users/auth/sign_in.json"] = _ => ScriptedAnswer.Json(503, "{}");
        // The tablet already knows this patient, stored under the lower-case e-mail. A sign-in
        // that went on with local data after the 503 would therefore find someone; the test shows
        // that it doesn't.
        f.Db.Insert("patients", new Row { ["id"] = "57", ["email"] = LoginScript.LinkEmail.ToLowerInvariant() }, false);
        Open();
        var code = Find<CodeInputText>("Code");
        new SceneSteps(f.Rt)
            .Do("the update check is over", () => Assert.True(f.UntilAnswered(() => !LoginController.Updater!.CheckingUpdate)))
            .Do("type and sign in", () => { code.InputField!.text = "DEMO42"; Helper.Find("MainPanel")!.GetComponent<MainLoginView>()!.OnLogin(); })
            .Do("the code is marked", () => Assert.True(f.UntilAnswered(() => code.IsMarkedWrong)))
            .Frames(60)
            .Run();
        // Checked 60 frames after the mark appeared, so that a scene change coming late would be
        // caught as well.
        Assert.Equal(LoginScene.Name, Scene);
        Assert.Empty(f.Rows("credentials", "uid"));
    }

    [Fact]
    public void A_manual_code_sign_in_without_network_shows_the_no_connection_panel_and_can_be_tried_again()
    {
        Open();
        var code = Find<CodeInputText>("Code");
        var view = Helper.Find("MainPanel")!.GetComponent<MainLoginView>()!;
        new SceneSteps(f.Rt)
            .Do("the update check is over", () => Assert.True(f.UntilAnswered(() => !LoginController.Updater!.CheckingUpdate)))
            .Do("go offline and sign in", () =>
            {
                // Set only after the update check is over, so that the scene starts online and the
                // sign-in alone meets the missing network.
                Application.Settings.Reachability = NetworkReachability.NotReachable;
                code.InputField!.text = "DEMO42";
                view.OnLogin();
            })
            .Do("the no-connection panel shows", () => Assert.True(f.UntilAnswered(() => Helper.Find(NoConnectionPanel.ObjectName)!.activeSelf)))
            .Check("the button is usable again", () => Assert.True(view.LoginButton!.interactable))
            .Run();
        // The lack of network is noticed before the call: no sign-in request reached the server.
        Assert.DoesNotContain(f.Server.Requests, r => r.Path.Contains("sign_in"));
    }

    [Fact]
    public void A_consent_that_can_not_be_fetched_is_told_to_the_patient_who_fetches_it_again()
    {
        int fetches = 0;
        // The first fetch fails with a 503 and the next returns the consent, so the view can open
        // only if the patient's retry really asks again.
        script.Answers["/api/link_users/retrieve_privacy_consent.json"] = _ => ++fetches == 1 ? ScriptedAnswer.Json(503, "{}") : ScriptedAnswer.Json(200, LoginScript.Consent);
        Open();
        var problem = Helper.Find(ConsentProblem.ObjectName)!;
        new SceneSteps(f.Rt)
            .Do("the update check is over", () => Assert.True(f.UntilAnswered(() => !LoginController.Updater!.CheckingUpdate)))
            .Do("sign in", () => { Find<CodeInputText>("Code").InputField!.text = "DEMO42"; Helper.Find("MainPanel")!.GetComponent<MainLoginView>()!.OnLogin(); })
            .Do("the patient is told", () => Assert.True(f.UntilAnswered(() => problem.activeSelf)))
            .Check("no consent view, still on the login scene", () => { Assert.False(Consent.gameObject.activeSelf); Assert.Equal(LoginScene.Name, Scene); })
            .Do("try again", () => problem.GetComponent<ConsentProblem>()!.RetryButton!.onClick.Invoke())
            .Do("the consent shows", () => Assert.True(f.UntilAnswered(() => Consent.gameObject.activeSelf)))
            .Do("accept both", () => { ToggleOf(Consent.Action1).isOn = true; ToggleOf(Consent.Action2).isOn = true; })
            .Frames(2)
            .Do("send", () => Consent.OnAccept())
            .Do("the patient home opens", () => Assert.True(f.UntilAnswered(() => Scene == PlaceholderScenes.Patient)))
            .Run();
        // One fetch from the sign-in and one from the retry button; a higher count would mean the
        // scene also retries by itself.
        Assert.Equal(2, fetches);
        Assert.Contains("Unable to get consent text!", f.Lines());
    }

    [Fact]
    public void A_consent_that_comes_after_the_patient_was_told_it_did_not_opens_clear_of_the_notice_and_can_be_sent_by_mouse()
    {
        // The clinic holds the consent's answer until the test lets it go, past the sign-in's wait for it.
        var asked = new ManualResetEventSlim();
        // The handler sets the first event when the request arrives and then waits on this one, so
        // the test knows the call is under way before it lets game time run.
        var held = new ManualResetEventSlim();
        script.Answers["/api/link_users/retrieve_privacy_consent.json"] = _ =>
        {
            asked.Set();
            // The wait has a limit, so a test that stops halfway can't block the server for ever.
            held.Wait(TimeSpan.FromSeconds(60));
            return ScriptedAnswer.Json(200, LoginScript.Consent);
        };
        Open();
        var problem = Helper.Find(ConsentProblem.ObjectName)!;
        try
        {
            new SceneSteps(f.Rt)
                .Do("the update check is over", () => Assert.True(f.UntilAnswered(() => !LoginController.Updater!.CheckingUpdate)))
                .Do("sign in", () => { Find<CodeInputText>("Code").InputField!.text = "DEMO42"; Helper.Find("MainPanel")!.GetComponent<MainLoginView>()!.OnLogin(); })
                .Do("the clinic has the request", () => Assert.True(f.Until(() => asked.IsSet)))
                // The game's time runs on in long frames while the answer is held: a few frames of real time, well
                // within the call's own limit.
                .Do("the patient is told", () => Assert.True(f.Rt.StepUntil(() => problem.activeSelf, 60f, 0.5f)))
                .Do("the answer comes", () => held.Set())
                .Do("the consent shows", () => Assert.True(f.UntilAnswered(() => Consent.gameObject.activeSelf)))
                .Check("the notice is gone", () => Assert.False(problem.activeSelf))
                .Do("accept both", () => { ToggleOf(Consent.Action1).isOn = true; ToggleOf(Consent.Action2).isOn = true; })
                .Frames(2)
                .Do("send by mouse", () => Click(Consent.AcceptButton!.gameObject))
                .Do("the patient home opens", () => Assert.True(f.UntilAnswered(() => Scene == PlaceholderScenes.Patient)))
                .Run();
        }
        finally { held.Set(); }
        // One request only: the consent that opened came from the late answer and not from a
        // second fetch.
        Assert.Single(f.Server.Requests, r => r.Path.EndsWith("retrieve_privacy_consent.json"));
        Assert.Single(f.Server.Requests, r => r.Path.EndsWith("accept_privacy_consent"));
    }

    [Fact]
    public void An_e_mail_patient_sees_the_consent_and_the_sign_in_waits_until_it_is_sent()
    {
        // Replaces the default answer, which has the consent signed already and would skip the
        // view. The signed flag is false here.
        script.Answers["/api/home_users/auth/sign_in.json"] = r => ScriptedAnswer.Json(200, LoginScript.Answer(LoginScript.Patient, false, 58, "Anna", "Verdi"), ScriptedAnswer.Tokens(uid: LoginScript.Patient));
        Open();
        Assert.True(f.UntilAnswered(() => !Helper.Find("FadeOutPanel")!.activeSelf));
        Helper.Find("MainPanel")!.GetComponent<MainLoginView>()!.OnSwitch();
        // The e-mail screen needs a few frames after the switch before its login component is
        // used.
        f.Rt.Steps(3);
        var login = Helper.Find(ProcessLogin.ScreenObject)!.GetComponentInChildren<ProcessLogin>()!;
        login.Username!.text = LoginScript.Patient;
        login.Password!.text = "anna-pw";
        login.OnClick();

        Assert.True(f.UntilAnswered(() => Consent.gameObject.activeInHierarchy));
        // Runs on for 120 frames with the consent unanswered. A sign-in that didn't wait for it
        // would have changed the scene by then.
        f.Rt.Steps(120);
        Assert.Equal(LoginScene.Name, Scene);
        ToggleOf(Consent.Action1).isOn = true;
        ToggleOf(Consent.Action2).isOn = true;
        f.Rt.Steps(2);
        Consent.OnAccept();

        Assert.True(f.UntilAnswered(() => Scene == PlaceholderScenes.Patient, 20));
        // Single fails both when the acceptance wasn't sent and when it was sent twice.
        var accepted = f.Server.Requests.Single(r => r.Path.EndsWith("accept_privacy_consent"));
        Assert.Contains("\"value\":\"True\"", accepted.Body);
    }
}
