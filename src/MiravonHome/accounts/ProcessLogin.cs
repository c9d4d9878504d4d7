/*
 * Runs a sign-in as a chain of callbacks: OnClick or AutoLogin sends the clinician request,
 * HandleProfessional reads its answer and, when it is refused, sends the home-user request that
 * OnResponsePatient reads. The clinician route ends in UpdateWait, which loads the dashboard
 * itself; the patient route goes through UpdatePlans, SendData and EndLogin. The steps share their
 * state in fields: professional picks the route, pwd_to_set holds a patient back, consentPending
 * delays the scene change and ended lets EndLogin act once. Start has to run before the form
 * responds, because it adds the listeners and looks up the push handler.
 */
using System.Collections;
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// The e-mail screen's sign-in button ("LoginButton" on "ProfessionalLogin"): tries the clinician sign-in first and,
/// when that is refused, the home-user sign-in with the same e-mail and password. A clinician goes to "Dashboard"; a
/// patient is stored, shown the consent when the server asks for it, and goes to "Patient" once the plan is refreshed.
/// A refused sign-in shows the wrong-input mark, no answer the no-connection panel; either way the form can be sent again.
/// </summary>
public class ProcessLogin : Component, IProcessLogin
{
    public const string ScreenObject = "ProfessionalLogin";
    /// <summary>
    /// Seconds, added up from frame times in HandleProfessional.
    /// </summary>
    public const float PushTokenTimeout = 5f;

    /// <summary>
    /// Set from the status code of each answer. While true, SendData does not call EndLogin, and
    /// EndLogin would choose the dashboard.
    /// </summary>
    public bool professional { get; set; }
    /// <summary>
    /// Set from StorePatientEmail's result. While true, SendData leaves the sign-in open and Update
    /// shows the change-password view.
    /// </summary>
    public bool pwd_to_set;
    public bool code;
    public Image? DownloadingImage;
    public GameObject? TranslationUpdate;
    public InputField? Username;
    public InputField? Password;
    public GameObject? WrongMark;
    /// <summary>One child per problem of the fields (named by its key); at most one shows.</summary>
    public GameObject? FieldProblems;

    /// <summary>
    /// These keys are also the object names of the children of FieldProblems; a key without a child
    /// of the same name would show nothing.
    /// </summary>
    public const string EmailRequired = "EMAIL_REQUIRED", EmailMalformed = "EMAIL_MALFORMED",
        PasswordRequired = "PASSWORD_REQUIRED", EmailAndPasswordRequired = "EMAIL_AND_PASSWORD_REQUIRED";

    public static readonly (string key, string fallback)[] FieldProblemTexts =
    {
        (EmailRequired, "Enter your e-mail address."),
        (EmailMalformed, "This e-mail address is incomplete: it looks like name@example.com."),
        (PasswordRequired, "Enter your password."),
        (EmailAndPasswordRequired, "Enter your e-mail address and your password."),
    };

    /// <summary>The key of what keeps the form from being sent (null when it can go): a missing or malformed field.</summary>
    public static string? FieldProblem(string email, string password)
    {
        // Only the e-mail is trimmed: " " counts as no address, while a password of blanks counts
        // as entered and is sent as typed.
        email = email.Trim();
        bool noMail = email.Length == 0, noPassword = password.Length == 0;
        // Both missing is tested first, or the single-field tests below would hide the combined
        // message. With "anna@example" and no password the answer is EmailMalformed, since the
        // address is judged before the password.
        if (noMail && noPassword) return EmailAndPasswordRequired;
        if (noMail) return EmailRequired;
        if (!LooksLikeEmail(email)) return EmailMalformed;
        return noPassword ? PasswordRequired : null;
    }

    /// <summary>One "@" between a name and a domain with a dot inside it, and no blanks.</summary>
    public static bool LooksLikeEmail(string email)
    {
        int at = email.IndexOf('@');
        // IndexOf gives -1 without "@" and 0 when nothing stands before it, so one comparison
        // rejects both; a differing LastIndexOf means a second "@".
        if (at <= 0 || at != email.LastIndexOf('@') || email.Any(char.IsWhiteSpace)) return false;
        var domain = email[(at + 1)..];
        int dot = domain.IndexOf('.');
        return dot > 0 && !domain.EndsWith('.') && !domain.Contains("..", StringComparison.Ordinal);
    }

    private void ShowFieldProblem(string? key)
    {
        if (FieldProblems == null) return;
        // A null key matches no child name, so passing null hides all the messages.
        foreach (var child in FieldProblems.transform.Children) child.gameObject.SetActive(child.gameObject.name == key);
    }
    public Toggle? rememberToggle;
    public GameObject? ChangePwdImage;
    public DB? database;
    public PushMessageHandler? handler;
    public Button? button;
    /// <summary>
    /// Raised by FetchConsent before its request starts; WaitForConsentAccepted holds the scene
    /// change until it drops.
    /// </summary>
    private bool consentPending;
    private bool ended;

    /// <summary>
    /// Looked up again at each access and null when there is no updater, so callers go on without a
    /// text refresh in that case.
    /// </summary>
    private AssetsUpdater? Updater => TranslationUpdate?.GetComponent<AssetsUpdater>();

    protected override void OnEnable()
    {
        code = false;
        DownloadingImage?.gameObject.SetActive(false);
        Helper.Find("BackToNewLogin")?.SetActive(true);
        if (DB.Instance.Get("credentials", new[] { "uid" }).Count == 0 && Helper.Find("FadeOutLogin5") is { } fade && fade.activeInHierarchy)
            fade.GetComponent<FadeOut>()?.StartFadeOut();
        // Taken from the object's name, ignoring case; it is stored with the credentials as "1" or
        // "0".
        code = gameObject.name.ToLowerInvariant().Contains("code");
    }

    protected override void Start()
    {
        database = DB.Instance;
        handler = Helper.Find(PushMessageHandler.ObjectName)?.GetComponent<PushMessageHandler>() ?? PushMessageHandler.instance;
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(OnClick);
        // Enter in the password field obeys the same lock as the button, so it cannot send a
        // second request while one is under way.
        Password?.onSubmit.AddListener(_ => { if (button == null || button.interactable) OnClick(); });
        if (Helper.IsOnline()) Updater?.UpdateTranslation(Helper.CurrentLocale(), null, false);
        else Helper.Find("FadeOutLogin5")?.GetComponent<FadeOut>()?.StartFadeOut();
        StartRoutine(StartCheck());
    }

    private IEnumerator StartCheck()
    {
        // The automatic sign-in waits, frame by frame, for the updater's check to finish; offline
        // there is no wait.
        if (Helper.IsOnline())
            while (LoginController.Updater is { } u && u.CheckingUpdate) yield return null;
        // AutoLogin runs first in any case; the cover fades here only when it sent nothing and the
        // form is needed.
        if (!AutoLogin() && Helper.Find("FadeOutLogin5") is { } fade && fade.activeInHierarchy) fade.GetComponent<FadeOut>()?.StartFadeOut();
    }

    /// <summary>
    /// Returns true when a request was sent with the stored credentials. A session with a link
    /// code, or no stored credentials, gives false and leaves the form to the user.
    /// </summary>
    public bool AutoLogin()
    {
        var session = DB.Instance.Get("session", new[] { "LinkCode" });
        if (session.Count > 0 && !string.IsNullOrEmpty(session[0]["LinkCode"])) return false;
        var cred = DB.Instance.Get("credentials", new[] { "uid", "pwd" });
        if (cred.Count == 0) return false;
        string uid = cred[0]["uid"].Trim();
        var body = SignInProtocol.SignInBody(uid, Helper.Deobfuscate(cred[0]["pwd"]), handler?.pushToken);
        var domain = LinkCodeAccount.MailDomain;
        // Offline, an account of the link-code mail domain opens the patient home at once. The
        // length test matters because Contains("") is true for any uid. The request below is sent
        // in this case too.
        if (!Helper.IsOnline() && domain.Length > 0 && uid.Contains(domain)) Runtime.Current.Scenes.LoadSceneAsync(PlaceholderScenes.Patient);
        SignInProtocol.Send(SignInProtocol.ProfessionalSignIn, body, "", OnResponseProfessional, this);
        return true;
    }

    public void OnClick()
    {
        string user = Username?.text ?? "", pwd = Password?.text ?? "";
        // An empty or malformed field is named on the screen; the server is not asked.
        var problem = FieldProblem(user, pwd);
        ShowFieldProblem(problem);
        if (problem != null)
        {
            WrongMark?.SetActive(false);
            Debug.Log("Sign-in not sent: " + problem);
            return;
        }
        // Locked before sending; NoAnswer and a refusal in OnResponsePatient unlock it again,
        // while a successful sign-in keeps it locked.
        SetUsable(false);
        WrongMark?.SetActive(false);
        DB.Instance.Delete("senthome");
        SignInProtocol.Send(SignInProtocol.ProfessionalSignIn, SignInProtocol.SignInBody(user.Trim(), pwd, handler?.pushToken), "", OnResponseProfessional, this);
    }

    private void SetUsable(bool usable)
    {
        if (rememberToggle != null) rememberToggle.interactable = usable;
        if (button != null) button.interactable = usable;
    }

    /// <summary>
    /// Stored credentials take precedence over the fields, because AutoLogin sends them without
    /// filling in the form.
    /// </summary>
    private (string email, string pwd) Account()
    {
        var cred = DB.Instance.Get("credentials", new[] { "uid", "pwd" });
        return cred.Count > 0 ? (cred[0]["uid"], Helper.Deobfuscate(cred[0]["pwd"])) : (Username?.text ?? "", Password?.text ?? "");
    }

    /// <summary>
    /// Run as a routine because the handling may have to wait several frames for the push token.
    /// </summary>
    public void OnResponseProfessional(Response response) => StartRoutine(HandleProfessional(response));

    private IEnumerator HandleProfessional(Response response)
    {
        BufferClass.buffer.Clear();
        var (mail, pwd) = Account();
        // An empty LoginJson stands in for a null result, so the code below need not test for it.
        var answer = AccountJson.First<LoginJson>(response.text) ?? new LoginJson();
        SignInProtocol.StorePersonAndClinician(answer, mail.Trim());
        // A short token is about to be replaced by the push service: wait for it a moment, never longer.
        float waited = 0;
        // Only a token of 1 to 10 characters is waited for; null, empty or longer ones pass
        // straight through. At 0.02 seconds a frame the wait ends after about 250 frames.
        while (handler?.pushToken is { Length: > 0 and <= 10 } && waited < PushTokenTimeout)
        {
            waited += Time.deltaTime;
            yield return null;
        }
        // Built after the wait so that the home-user request carries the newest token.
        string body = SignInProtocol.SignInBody(mail.Trim(), pwd, handler?.pushToken);
        professional = response.code == 200;
        // A suppressed response without an answer does not stop here but goes on to the status
        // test.
        if (!response.HasAnswer && !response.suppressed)
        {
            NoAnswer();
            yield break;
        }
        if (response.code == 200)
        {
            Helper.Find("BackToNewLogin")?.SetActive(false);
            SignInProtocol.Send(SignInProtocol.ProfessionalSensors, SignInProtocol.SensorBody(SignInProtocol.TabletIdentifier(Helper.Data())), mail.Trim(),
                r => SignInProtocol.StoreSensors(r, false), this);
            if (rememberToggle != null) rememberToggle.interactable = false;
            RememberMe();
            SetPwdImg("ico-psw");
            if (button != null) button.interactable = false;
            // With professional true, SendData only handles the unsent requests and the form; the
            // scene change is left to UpdateWait.
            SendData();
            StartRoutine(UpdateWait());
            yield break;
        }
        // 401 included: the queue of unsent results stays; the same account may be a home patient.
        SignInProtocol.Send(SignInProtocol.HomeUserSignIn, body, mail.Trim(), OnResponsePatient, this);
    }

    private void NoAnswer()
    {
        NoConnectionPanel.Show();
        SetUsable(true);
    }

    public void RememberMe()
    {
        // Credentials already stored are left untouched, whatever the toggle says.
        if (DB.Instance.Get("credentials", new[] { "uid" }).Count > 0) return;
        if (rememberToggle?.isOn == true)
            SignInProtocol.StoreCredentials((Username?.text ?? "").Trim(), Password?.text ?? "", code ? "1" : "0");
        else if (!SamePatient((Username?.text ?? "").Trim())) DB.Instance.Delete("credentials");
    }

    private IEnumerator UpdateWait()
    {
        Helper.Find(ScreenObject)?.SetActive(true);
        // The refresh is started before the loop below polls its state; without an updater the
        // loop ends at once and the dashboard loads.
        Updater?.UpdateTranslation(Helper.CurrentLocale(), null, true);
        Helper.Find(LoginController.ObjectName)?.SetActive(false);
        while (Updater is { } u && u.DownloadState == 1) yield return null;
        Runtime.Current.Scenes.LoadSceneAsync(PlaceholderScenes.Dashboard);
    }

    public void OnResponsePatient(Response response)
    {
        BufferClass.buffer.Clear();
        var answer = AccountJson.First<LoginJson>(response.text) ?? new LoginJson();
        SignInProtocol.StorePersonAndClinician(answer);
        // A 200 makes this false, which later lets SendData call EndLogin and makes the patient
        // home its target.
        professional = response.code != 200;
        if (!response.HasAnswer && !response.suppressed)
        {
            NoAnswer();
            return;
        }
        SetPwdImg(response.code == 200 ? "ico-psw" : "wrong-input");
        if (response.code != 200)
        {
            SetUsable(true);
            return;
        }
        Helper.Find("BackToNewLogin")?.SetActive(false);
        if (button != null) button.interactable = false;
        var session = DB.Instance.Get("session", new[] { "LinkCode" });
        // With a link code in the session the sign-in continues in LoginController: the
        // credentials are stored regardless of the toggle, and neither the plan update nor
        // EndLogin is reached from here. The fields are cleared only after they have been read for
        // storing.
        if (session.Count > 0 && !string.IsNullOrEmpty(session[0]["LinkCode"]))
        {
            SignInProtocol.StoreCredentials((Username?.text ?? "").Trim(), Password?.text ?? "", code ? "1" : "0");
            var app = GameObject.FindObjectOfType<MiravonHomeApplication>(true);
            app?.transform.GetChild(0).gameObject.SetActive(true);
            GameObject.FindObjectOfType<LoginController>()?.HasAlreadyASixCharactersCode();
            if (Username != null) Username.text = "";
            if (Password != null) Password.text = "";
            Helper.Find(ScreenObject)?.SetActive(false);
            return;
        }
        var (mail, pwd) = Account();
        // Must come before DoUpdate: consentPending has to be up by the time SendData leads to
        // EndLogin, or the scene could change before the consent is shown.
        if (!answer.signed_consent) FetchConsent(mail.Trim());
        bool toSet = SignInProtocol.StorePatientEmail(answer, mail, pwd);
        pwd_to_set = toSet;
        string id = (answer.data?.patient_id ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var plans = gameObject.AddComponent<UpdatePlans>();
        // SendData is handed over as the continuation that carries the patient on to EndLogin. A
        // missing patient id arrives as "0".
        plans.DoUpdate(answer.patient?.email ?? "", mail.Trim(), id, SendData);
    }

    /// <summary>The consent of an e-mail patient is shown in the code panel's consent view, and the sign-in waits for it.</summary>
    private void FetchConsent(string mail)
    {
        // Every way out of the callback has to lower this again, directly or through
        // WaitConsentClosed, or WaitForConsentAccepted would never finish.
        consentPending = true;
        StartRoutine(new Get(mail).do_call(Helper.ActualUrl(ConsentModel.FetchPath), r =>
        {
            var model = r.code == 200 ? ConsentModel.Read(r.text) : null;
            if (model == null)
            {
                Debug.LogWarning("Unable to get consent text");
                consentPending = false;
                return;
            }
            var controller = GameObject.FindObjectOfType<LoginController>(true);
            if (controller == null) { consentPending = false; return; }
            controller.ShowConsentFor(mail, model);
            StartRoutine(WaitConsentClosed(controller));
        }, this));
    }

    private IEnumerator WaitConsentClosed(LoginController controller)
    {
        while (controller.ConsentOpen) yield return null;
        consentPending = false;
    }

    public void SendData()
    {
        SignInProtocol.FixRequestsInDB();
        var config = Helper.Find(Config.ObjectName)?.GetComponent<Config>();
        // The queue's routine belongs to the Config component when there is one, so its callback
        // can arrive after this component is destroyed; UpdateTranslations checks for that.
        Component host = config != null ? config : this;
        host.StartRoutine(BufferedRequestsMgr.Process(UpdateTranslations, host));
        if (Updater?.DownloadState == 1)
        {
            // While the texts are refreshed the form shows the remembered sign-in it is finishing.
            var cred = DB.Instance.Get("credentials", new[] { "uid", "pwd" });
            if (cred.Count > 0)
            {
                if (Username != null) Username.text = cred[0]["uid"];
                if (Password != null) Password.text = Helper.Deobfuscate(cred[0]["pwd"]);
                if (button != null) button.interactable = false;
                if (rememberToggle != null) { rememberToggle.isOn = true; rememberToggle.interactable = false; }
            }
        }
        // A patient always goes on: a refresh under way must not leave a sign-in that is not remembered unfinished.
        // A patient asked for a new password goes on from the password form, once the clinic took it.
        if (!professional && !pwd_to_set) EndLogin();
    }

    public void UpdateTranslations()
    {
        if (IsDestroyed) return;
        // The button says what the sign-in waits for, and the download queue writes its progress there.
        var label = (transform.Find("ButtonImageContainer/Center/Text") ?? transform.Find("Text"))?.GetComponent<Text>();
        if (label != null)
        {
            label.enableWordWrapping = true;
            // A lookup that returns the key itself means there is no translation, and the built-in
            // text is used.
            var shown = I18nMgr.instance._("CHECK_UPDATES");
            label.text = shown == "CHECK_UPDATES" ? "Controllo aggiornamenti" : shown;
            if (label.GetComponent<Translation>() is { } t) t.enabled = false;
        }
        Updater?.UpdateTranslation(Helper.CurrentLocale(), label, professional);
    }

    public void EndLogin()
    {
        // SendData may be reached more than once; the flag, which is not reset, keeps the session
        // from being counted and the scene from being loaded twice.
        if (ended || IsDestroyed) return;
        ended = true;
        string target = professional ? PlaceholderScenes.Dashboard : PlaceholderScenes.Patient;
        Debug.Log("Loading " + target);
        if (!professional) User.Restore();
        SignInProtocol.CountSession();
        StartRoutine(WaitForConsentAccepted(target));
    }

    private IEnumerator WaitForConsentAccepted(string target)
    {
        if (DB.Instance.Get("credentials", new[] { "uid" }).Count == 0 && professional) RememberMe();
        while (consentPending) yield return null;
        yield return null;
        Runtime.Current.Scenes.LoadSceneAsync(target);
    }

    public bool SamePatient(string email)
    {
        var rows = DB.Instance.Get("patients", new[] { "email" });
        return rows.Count == 1 && rows[0]["email"] == email;
    }

    /// <summary>
    /// Only the exact name "wrong-input" shows the mark; any other name hides it.
    /// </summary>
    public void SetPwdImg(string img) => WrongMark?.SetActive(img == "wrong-input");

    protected override void Update()
    {
        var u = Updater;
        // The change-password view waits until no refresh is running, then is activated and given
        // the typed password on each frame while pwd_to_set stays true.
        if (u?.DownloadState == 1)
        {
            var request = DownloadManager.currentRequest;
            if (DownloadingImage != null)
            {
                DownloadingImage.gameObject.SetActive(request != null);
                if (request != null) DownloadingImage.fillAmount = request.downloadProgress;
            }
        }
        else if (pwd_to_set && ChangePwdImage != null)
        {
            ChangePwdImage.SetActive(true);
            ChangePwdImage.GetComponent<ChangePassword>()?.SetOldPassword(Password?.text ?? "");
        }
    }
}
