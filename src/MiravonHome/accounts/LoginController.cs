using System.Collections;
using System.Net.Http;
using Platform.Push;
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// The controller of the login scene's code panel ("6DigitsLogin"): at each scene start it refreshes the locale's
/// translation files, waits for the self-update check and the screen's texts, then signs a remembered link code or
/// clinician in; it signs a typed code in, shows the consent when the server asks for it, stores the account, updates
/// the plan and opens "Patient". Its views are "MainPanel", "ConsentPanel" and "AfterUpdatePanel".
/// </summary>
public class LoginController : Controller
{
    public const string ObjectName = "6DigitsLogin";
    public const float PushTokenTimeout = 5f;
    public const float TranslationWait = 2.5f;
    /// <summary>How long the sign-in waits for the consent text to arrive before it tells the patient.</summary>
    public const float ConsentFetchTimeout = 20f;

    private static readonly Ambient<LoginInfo> infoModelValue = new(static () => new LoginInfo());
    public static LoginInfo InfoModel { get => infoModelValue.Value; set => infoModelValue.Value = value; }

    public bool userSaved;
    public string pushToken = "";
    private bool _tokenCheckCompleted;
    private readonly object _lockObj = new();
    /// <summary>The consent fetch of the running sign-in: null while none is asked or under way, else whether it came.</summary>
    private bool? consentFetched;
    private bool signInAbandoned;
    private Routine? running;

    public override void Setup()
    {
        base.Setup();
        userSaved = false;
        pushToken = "";
        InfoModel = new LoginInfo();
        // The calls of the scene start refresh the token row with the current user's e-mail: after a start that is the
        // stored session's own, or the row would turn an e-mail patient's session into a clinician's.
        if (string.IsNullOrEmpty(User.email)) User.email = Helper.GetEmail();
        StartRoutine(CheckForUpdate());
    }

    public override void OnNotification(string eventPath, object target, object[] data)
    {
        base.OnNotification(eventPath, target, data);
        switch (KeyOf(eventPath, target))
        {
            case "MainPanel." + LoginNotification.ButtonClicked:
                LoginUser((data.Length > 0 ? data[0]?.ToString() ?? "" : "").ToUpperInvariant(), false);
                break;
            case "MainPanel." + LoginNotification.SwitchLogin:
                Helper.Find(ProcessLogin.ScreenObject)?.SetActive(true);
                gameObject.SetActive(false);
                break;
            case "ConsentPanel." + LoginNotification.ConsentAccepted:
                ConsentAccepted(data);
                break;
            case "AfterUpdatePanel." + LoginNotification.ConfirmButtonClicked:
                GetViewFromName(NameOf(target))?.Disable(Array.Empty<object>());
                break;
        }
    }

    private MainLoginView? MainView => GetViewFromName("MainPanel") as MainLoginView;
    private ConsentView? Consent => views.OfType<ConsentView>().FirstOrDefault();
    public static AutoUpdate? Updater => GameObject.FindObjectOfType<AutoUpdate>(true);
    public static AssetsUpdater? ContentUpdater => Helper.Find(DownloadManager.TranslationUpdateObject)?.GetComponent<AssetsUpdater>();

    // ---- scene start ----

    public IEnumerator CheckForUpdate()
    {
        if (Helper.IsOnline())
        {
            WebUtility.Get(Helper.ActualUrl("commons/get_version?code=" + Uri.EscapeDataString(Helper.CurrentLocale())), OnResposeTranslation);
            while (Updater is { } u && u.CheckingUpdate) yield return null;
        }
        else User.Restore();

        bool allTranslated = false;
        float elapsed = 0;
        while (!allTranslated)
        {
            GetComponentsInChildren<Translation>(true).FirstOrDefault(t => !t.IsTranslated)?.Retranslate();
            allTranslated = GetComponentsInChildren<Translation>(true).All(t => t.IsTranslated);
            if (elapsed > TranslationWait) allTranslated = true;
            elapsed += Time.deltaTime;
            yield return null;
        }

        if (Updater?.AskUpdate is { } ask && ask.activeInHierarchy) StartFadeOut();
        else if (!AutoLogin()) StartFadeOut();
    }

    private static void StartFadeOut()
    {
        if (Helper.Find("FadeOutPanel") is { activeInHierarchy: true } panel) panel.GetComponent<FadeOut>()?.StartFadeOut();
    }

    /// <summary>The version answer: each translation file whose hash changed is fetched; its hash is stored once it is written.</summary>
    public void OnResposeTranslation(HttpResponseMessage answer)
    {
        Debug.Log(string.Format("Checking for translation update: {0}", (int)answer.StatusCode));
        TranslationVersion? version = null;
        try
        {
            var body = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            version = AccountJson.List<TranslationVersion>(body).FirstOrDefault();
        }
        catch (Exception e) { Debug.LogWarning("The translation versions could not be read: " + e.Message); }
        if (version == null) return;
        var updater = ContentUpdater;
        if (updater == null) return;
        updater.DownloadState = 1;
        string locale = Helper.CurrentLocale();
        if (Unchanged(locale + "_gen", version.gen_hash, locale + ".json"))
        {
            Debug.Log("already found gen hash " + version.gen_hash);
            updater.DownloadState = 2;
        }
        else updater.StartRoutine(ThenRetranslate(updater.DownloadTranslation((version.gen_server ?? "") + "/" + (version.gen_file ?? ""),
            AssetsUpdater.TranslationsFolder + locale + ".json", locale + "_gen", version.gen_hash ?? "")));
        if (Unchanged(locale + "_exe", version.exe_hash, locale + "_exe.json")) Debug.Log("already found exe hash " + version.exe_hash);
        else updater.StartRoutine(DownloadExercises((version.exe_server ?? "") + "/" + (version.exe_file ?? ""),
            AssetsUpdater.TranslationsFolder + locale + "_exe.json", locale + "_exe", version.exe_hash ?? ""));
    }

    /// <summary>The new texts are read and every text on screen shows them.</summary>
    private static IEnumerator ThenRetranslate(IEnumerator download)
    {
        yield return download;
        I18nMgr.instance.initConfig();
        Helper.Retranslate();
    }

    private static bool Unchanged(string codeType, string? hash, string file)
    {
        var rows = DB.Instance.Get("translations", new[] { "hash" }, new Dictionary<string, string> { ["code_type"] = codeType });
        Debug.Log("found " + rows.Count + " entries for " + codeType);
        return rows.Count > 0 && rows[0]["hash"] == (hash ?? "")
            && File.Exists(Path.Combine(Application.persistentDataPath, AssetsUpdater.TranslationsFolder + file));
    }

    /// <summary>The exercise texts: like the general file, but the download state is the general file's to tell.</summary>
    private static IEnumerator DownloadExercises(string url, string savePath, string codeType, string hash)
    {
        var request = new DownloadRequest(url, Path.Combine(Application.persistentDataPath, savePath)).Send();
        yield return new WaitUntil(() => request.isDone);
        if (request.error != null)
        {
            Debug.LogError(request.error);
            yield break;
        }
        DB.Instance.Edit("translations", new Dictionary<string, string> { ["code_type"] = codeType, ["hash"] = hash },
            new Dictionary<string, string> { ["code_type"] = codeType });
        I18nMgr.instance.initConfig();
        Helper.Retranslate();
    }

    /// <summary>Signs the remembered account in: a link code through the code sign-in, a clinician directly.</summary>
    public bool AutoLogin()
    {
        if (HasAlreadyASixCharactersCode()) return false;
        var rows = DB.Instance.Get("credentials", new[] { "uid", "pwd" });
        if (rows.Count == 0) return false;
        InfoModel.ID = rows[0]["uid"];
        InfoModel.Password = Helper.Deobfuscate(rows[0]["pwd"]);
        if (LinkCodeAccount.IsLinkCodeId(InfoModel.ID))
        {
            LoginUser(InfoModel.ID, true);
            return true;
        }
        var domain = LinkCodeAccount.MailDomain;
        if (domain.Length > 0 && InfoModel.ID.EndsWith("@" + domain, StringComparison.Ordinal)) return false;
        var body = SignInProtocol.SignInBody(InfoModel.ID.Trim(), InfoModel.Password, PushMessageHandler.instance?.pushToken);
        SignInProtocol.Send(SignInProtocol.ProfessionalSignIn, body, InfoModel.ID, OnResponse, this);
        return true;
    }

    // ---- code sign-in ----

    /// <summary>The code and body of the sign-in that the scene start is making for a remembered code; null for one the patient asked for.</summary>
    private (string code, string body)? autoAttempt;

    public void LoginUser(string _input, bool auto)
    {
        autoAttempt = null;
        if (running != null && !running.IsDone) StopRoutine(running);
        signInAbandoned = false;
        running = StartRoutine(RoutineLoginUser(_input, auto));
    }

    public IEnumerator RoutineLoginUser(string input, bool auto)
    {
        yield return WaitForPushToken();
        int at = input.IndexOf('@');
        string code = at >= 0 ? input[..at] : input;
        InfoModel.ID = LinkCodeAccount.PseudoEmail(code);
        InfoModel.Password = LinkCodeAccount.Password(code);
        pushToken = PushMessageHandler.instance?.pushToken ?? "";
        string body = SignInProtocol.LinkUserSignInBody(InfoModel.ID.Trim(), InfoModel.Password, pushToken, Application.version, Helper.Data()?.uid);
        autoAttempt = auto ? (code, body) : null;
        if (Helper.IsOnline())
        {
            SignInProtocol.Send(SignInProtocol.LinkUserSignIn, body, InfoModel.ID, OnResponse, this);
            yield break;
        }
        if (auto)
        {
            EnterWithSignInQueued(code, body);
            yield break;
        }
        NoConnection();
    }

    /// <summary>
    /// The remembered code patient goes home with the sign-in put in the upload queue, which sends it once the
    /// clinic answers; false (nothing done) when no patient is stored.
    /// </summary>
    private static bool EnterWithSignInQueued(string code, string body)
    {
        var patients = DB.Instance.Get("patients", new[] { "id" });
        if (patients.Count == 0) return false;
        User.id = patients[0]["id"];
        User.uid = code;
        User.email = InfoModel.ID;
        string resource = Helper.ActualUrl(SignInProtocol.LinkUserSignIn);
        // A post the clinic answered with a failure is queued by the call itself: once is enough.
        if (DB.Instance.Get(BufferedRequestsMgr.Table, new[] { "resource" }, new Dictionary<string, string> { ["resource"] = resource }).Count == 0)
            BufferedRequestsMgr.Add(resource, body, null);
        Runtime.Current.Scenes.LoadSceneAsync(PlaceholderScenes.Patient);
        return true;
    }

    /// <summary>
    /// The clinic could not be reached or failed itself (no answer: refused, reset or timed out; or a 5xx): it
    /// says nothing about the code. A 4xx is the clinic's refusal of the code.
    /// </summary>
    public static bool ClinicUnavailable(Response response) =>
        (!response.HasAnswer && !response.suppressed) || response.code is >= 500 and < 600;

    /// <summary>No network for a sign-in the patient asked for: the no-connection panel, and the button to try again.</summary>
    private void NoConnection()
    {
        NoConnectionPanel.Show();
        var view = MainView;
        view?.Code?.Validate();
    }

    public IEnumerator WaitForPushToken()
    {
        if (!string.IsNullOrEmpty(PushMessageHandler.instance?.pushToken)) yield break;
        lock (_lockObj) _tokenCheckCompleted = false;
        try
        {
            PushService.RequestTokenAsync().ContinueWith(t =>
            {
                lock (_lockObj)
                {
                    if (_tokenCheckCompleted) return;
                    _tokenCheckCompleted = true;
                    if (t.IsCompletedSuccessfully) Debug.Log("A new push token was obtained");
                }
            }, TaskScheduler.Default);
        }
        catch (Exception e) { Debug.LogWarning("The push token could not be asked for: " + e.Message); }
        float elapsed = 0;
        while (!Completed() && elapsed < PushTokenTimeout)
        {
            elapsed += Time.deltaTime;
            yield return null;
        }
        lock (_lockObj)
        {
            if (!_tokenCheckCompleted)
            {
                Debug.LogWarning("No push token after " + PushTokenTimeout + " s: the sign-in goes on without waiting longer");
                _tokenCheckCompleted = true;
            }
        }
    }

    private bool Completed() { lock (_lockObj) return _tokenCheckCompleted; }

    public void OnResponse(Response response)
    {
        Debug.Log(string.Format("Login result: code {0}", response.code));
        if (response.code != 200)
        {
            Debug.Log(string.Format("Login result: error {0}", response.code));
            // A remembered code signed in at the start is not stranded on the code panel by a clinic that is down:
            // the patient trains, and the queued sign-in goes once the clinic answers.
            if (autoAttempt is var (code, body) && ClinicUnavailable(response))
            {
                autoAttempt = null;
                Debug.LogWarning("The clinic did not take the automatic sign-in (" + (response.HasAnswer ? "status " + response.code : "no answer") +
                    "): the patient goes on with the sign-in queued");
                if (EnterWithSignInQueued(code, body)) return;
            }
            if (!response.HasAnswer && !response.suppressed)
            {
                // No answer at all: the patient is told, and may try again with the same code.
                NoConnection();
                return;
            }
            MainView?.Code?.WrongCode();
            StartFadeOut();
            return;
        }
        string id = InfoModel.ID;
        string domain = LinkCodeAccount.MailDomain;
        if (domain.Length > 0 && id.ToLowerInvariant().Contains(domain.ToLowerInvariant()))
            SignInProtocol.Send(SignInProtocol.LinkUserSensors, SignInProtocol.SensorBody(SignInProtocol.TabletIdentifier(Helper.Data())), id,
                r => SignInProtocol.StoreSensors(r, true), this);
        if (domain.Length > 0 && id.EndsWith(domain, StringComparison.Ordinal))
        {
            var answer = AccountJson.First<LoginJson>(response.text) ?? new LoginJson();
            if (!answer.signed_consent) FetchConsent();
            running = StartRoutine(ManageAwait(answer));
            return;
        }
        Helper.Find(ProcessLogin.ScreenObject)?.SetActive(true);
        ContentUpdater?.UpdateTranslation(Helper.CurrentLocale(), null, true);
        Runtime.Current.Scenes.LoadSceneAsync(PlaceholderScenes.Dashboard);
        gameObject.SetActive(false);
    }

    /// <summary>Asks the server for the consent text; its answer opens the consent view, or tells the patient it did not come.</summary>
    public void FetchConsent()
    {
        consentFetched = null;
        ConsentProblem.Hide();
        string email = InfoModel.ID;
        StartRoutine(new Get(email).do_call(Helper.ActualUrl(ConsentModel.FetchPath), OnConsentText, this));
    }

    private void OnConsentText(Response response)
    {
        var model = response.code == 200 ? ConsentModel.Read(response.text) : null;
        if (model == null)
        {
            Debug.LogWarning("Unable to get consent text!");
            consentFetched = false;
            return;
        }
        consentFetched = true;
        // A consent that comes after the patient was told it did not is shown all the same, no longer under the notice.
        ConsentProblem.Hide();
        StartFadeOut();
        Consent?.Enable(new object[] { model });
    }

    public void ConsentAccepted(object[] data)
    {
        string body = data.Length > 0 ? data[0]?.ToString() ?? "" : "";
        var view = Consent;
        if (!Helper.IsOnline())
        {
            Debug.LogWarning("Unable to send consent actions.");
            view?.Sent(false);
            return;
        }
        GuardedBodies.Forget(body);
        StartRoutine(new Post(InfoModel.ID.Trim()).do_call(Helper.ActualUrl(ConsentModel.AcceptPath), body, r =>
        {
            if (r.code == 200) Debug.Log("Consent actions sent!");
            else Debug.LogWarning("Unable to send consent actions.");
            view?.Sent(r.code == 200);
        }, this, -1));
    }

    /// <summary>The patient gave up the sign-in after the consent could not be fetched: back to the code panel.</summary>
    public void AbandonSignIn()
    {
        signInAbandoned = true;
        ConsentProblem.Hide();
        MainView?.Code?.Validate();
    }

    public IEnumerator ManageAwait(LoginJson answer)
    {
        var consent = Consent;
        if (!answer.signed_consent)
        {
            // The consent must be shown and closed; a fetch that fails (or does not answer in time) tells the patient,
            // who fetches again or goes back, instead of waiting for a panel that never opens.
            float waited = 0;
            while (consent != null && !consent.gameObject.activeSelf)
            {
                if (signInAbandoned) yield break;
                if (consentFetched == false || (consentFetched == null && waited > ConsentFetchTimeout))
                {
                    if (!ConsentProblem.Shown) ConsentProblem.Show(this);
                    waited = 0;
                }
                else if (consentFetched == null) waited += Time.unscaledDeltaTime;
                yield return null;
            }
        }
        while (consent != null && consent.gameObject.activeSelf) yield return null;

        if (string.IsNullOrEmpty(InfoModel.ID) || string.IsNullOrEmpty(InfoModel.Password))
            Debug.Log("Unable to save Id and Password in the database cause their null.");
        else SignInProtocol.StoreCredentials(InfoModel.ID, InfoModel.Password, null);
        User.Restore();
        SignInProtocol.StorePatientCode(answer, InfoModel.ID, InfoModel.Password, pushToken);
        string patientId = (answer.data?.patient_id ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var plans = gameObject.AddComponent<UpdatePlans>();
        plans.DoUpdate(answer.patient?.email ?? "", answer.patient?.email ?? "", patientId, () =>
        {
            SignInProtocol.FixRequestsInDB();
            userSaved = true;
        });
        while (!userSaved) yield return null;
        // What the queue holds (rows of an earlier run, a sign-in queued while offline) goes out now, not at the next session's end.
        var config = Helper.Find(Config.ObjectName)?.GetComponent<Config>();
        if (config != null) config.StartRoutine(BufferedRequestsMgr.Process(null, config));
        Debug.Log(string.Format("Download state {0}", ContentUpdater?.DownloadState ?? 0));
        while (AssetsDownloader.IsDownloading) yield return null;
        var routing = Helper.Find(EvaluatePatient.ObjectName)?.GetComponent<EvaluatePatient>();
        if (routing != null) routing.enabled = true;
        Runtime.Current.Scenes.LoadSceneAsync(PlaceholderScenes.Patient);
    }

    /// <summary>Shows the after-update panel when the server gave the remembered account a link code; true when it did.</summary>
    public bool HasAlreadyASixCharactersCode()
    {
        var cred = DB.Instance.Get("credentials", new[] { "uid" });
        if (cred.Count == 0) return false;
        var session = DB.Instance.Get("session", new[] { "LinkCode", "uid" }, new Dictionary<string, string> { ["uid"] = cred[0]["uid"] });
        if (session.Count == 0 || string.IsNullOrEmpty(session[0]["LinkCode"])) return false;
        Debug.Log("Show code with six characters");
        GetViewFromName("AfterUpdatePanel")?.Enable(new object[] { session[0]["LinkCode"] });
        DB.Instance.Delete("session");
        return true;
    }

    /// <summary>Shows the consent view for a sign-in made on another screen (the e-mail screen), as this panel's own.</summary>
    public void ShowConsentFor(string accountEmail, ConsentModel model)
    {
        InfoModel.ID = accountEmail;
        gameObject.SetActive(true);
        MainView?.gameObject.SetActive(false);
        Consent?.Enable(new object[] { model });
    }

    /// <summary>True while the consent view is open.</summary>
    public bool ConsentOpen => Consent?.gameObject.activeSelf == true;
}
