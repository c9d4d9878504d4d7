/*
 * Chains the start-up sign-in through callbacks: Start picks the account, UpdatePlan sends it, one
 * of the two OnResponse handlers takes the answer, SendData drains the upload queue, OnUpdated
 * counts the session and WaitForVideo loads the scene. A patient who is offline goes from Start
 * straight to WaitForVideo. The steps share email, uid and ld, while professional, set only by a
 * clinician's accepted answer, picks the scene. A handler that returns early ends the chain, and
 * no scene is loaded from here.
 */
using System.Collections;

namespace MiravonHome.Accounts;

/// <summary>
/// The start-up routing on the login scene's object "Patient": a remembered e-mail patient or clinician (not a link
/// code, which the code panel signs in) is signed in again in the background with the remembered account, the plan is
/// refreshed, the upload queue drained, the consent shown when the server asks for it, and once the content is up to
/// date "Patient" or "Dashboard" opens. With nothing remembered the start panel fades out.
/// </summary>
public class EvaluatePatient : Component
{
    public const string ObjectName = "Patient";

    public FadeOut? StartFadeOutPanel;
    public string email = "";
    public string uid = "";
    public DB? database;
    public Config? config;
    public LoginJson? ld;
    public GameObject? loaderImage;
    public ProcessLogin? loginButton;
    public GameObject? noConnectionImage;
    public bool professional;
    /// <summary>
    /// Keeps a second call of Start from signing in and counting the session again.
    /// </summary>
    private bool ran;

    protected override void Awake()
    {
        database = DB.Instance;
        config = Helper.Find(Config.ObjectName)?.GetComponent<Config>();
    }

    protected override void Start()
    {
        if (ran) return;
        ran = true;
        var session = DB.Instance.Get("session", new[] { "email", "LinkCode" });
        var cred = DB.Instance.Get("credentials", new[] { "uid", "pwd" });
        // Both rows are needed: the session tells patient from clinician, the credentials give the
        // account and password to send.
        if (session.Count == 0 || cred.Count == 0)
        {
            if (StartFadeOutPanel != null && StartFadeOutPanel.gameObject.activeInHierarchy) StartFadeOutPanel.StartFadeOut();
            return;
        }
        if (!string.IsNullOrEmpty(session[0]["LinkCode"])) return;
        string remembered = cred[0]["uid"];
        // A link code can also show in the remembered account itself, so it is checked besides the
        // session's LinkCode.
        if (LinkCodeAccount.IsLinkCodeId(remembered)) return;
        User.Restore();
        email = User.email ?? "";
        uid = User.id ?? "";
        loaderImage?.SetActive(true);
        // A session row with an e-mail means a patient; an empty one means a clinician.
        bool patient = !string.IsNullOrEmpty(session[0]["email"]);
        if (patient)
        {
            // The remembered account is the patient's e-mail: the user record does not carry it after a start.
            email = remembered;
            uid = User.id ?? "";
            User.Restore();
            // Without a network the patient goes on with what is stored: no request is sent, and
            // professional is still false, so "Patient" opens.
            if (!Helper.IsOnline())
            {
                SignInProtocol.CountSession();
                noConnectionImage?.SetActive(false);
                StartRoutine(WaitForVideo());
                return;
            }
        }
        else email = remembered;
        UpdatePlan(patient, Helper.Deobfuscate(cred[0]["pwd"]));
    }

    private void UpdatePlan(bool patient, string password)
    {
        string? token = PushMessageHandler.instance?.pushToken;
        // A push token shorter than 10 characters counts as missing: one of 9 gives way to the
        // token stored in the first patients row, or to "" when there is no row.
        if (string.IsNullOrEmpty(token) || token.Length < 10)
        {
            var rows = DB.Instance.Get("patients", new[] { "firebase_token" });
            token = rows.Count > 0 ? rows[0]["firebase_token"] : "";
        }
        // For a patient User.pwd goes first and the remembered password is the fallback; a
        // clinician's is always the remembered one.
        var body = SignInProtocol.SignInBody(email, patient ? (string.IsNullOrEmpty(User.pwd) ? password : User.pwd) : password, token);
        if (patient) SignInProtocol.Send(SignInProtocol.HomeUserSignIn, body, email, OnResponseUser, this);
        else SignInProtocol.Send(SignInProtocol.ProfessionalSignIn, body, email, OnResponseProfessional, this);
    }

    public void OnResponseProfessional(Response response)
    {
        ld = AccountJson.First<LoginJson>(response.text);
        if (ld != null && !ld.signed_consent) FetchConsent();
        if (response.code != 200) return;
        professional = true;
        SendData();
    }

    public void OnResponseUser(Response response)
    {
        ld = AccountJson.First<LoginJson>(response.text);
        if (ld == null) return;
        // A password still to be set can't be handled in the background, so the loader goes, the
        // start panel fades out and the chain stops.
        if (ld.password_to_set)
        {
            loaderImage?.SetActive(false);
            StartFadeOutPanel?.StartFadeOut();
            return;
        }
        if (!ld.signed_consent) FetchConsent();
        SignInProtocol.StorePersonAndClinician(ld);
        var plans = gameObject.AddComponent<UpdatePlans>();
        // SendData is passed on as the continuation. uid was read in Start, before the answer;
        // User.id is read here, after the answer's person was stored.
        plans.DoUpdate(email, uid, User.id ?? "", SendData);
        // An answer without data gives the id "0", and one without a patient gives simplified "0".
        string id = (ld.data?.patient_id ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        DB.Instance.UpdateSet("patients", new Dictionary<string, string> { ["simplified"] = (ld.patient?.simplified ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) },
            new Dictionary<string, string> { ["id"] = id });
        SignInProtocol.StorePollsType(ld);
    }

    /// <summary>
    /// Runs beside the rest of the sign-in: a failed or unreadable answer is only logged, and the
    /// chain goes on without it.
    /// </summary>
    private void FetchConsent() =>
        StartRoutine(new Get(email).do_call(Helper.ActualUrl(ConsentModel.FetchPath), r =>
        {
            var model = r.code == 200 ? ConsentModel.Read(r.text) : null;
            if (model == null)
            {
                Debug.LogWarning("Unable to get consent text");
                return;
            }
            Helper.Find("ConsentPanel")?.GetComponent<SendConsent>()?.SetData(model);
        }, this));

    public void SendData()
    {
        SignInProtocol.FixRequestsInDB();
        // The queue runs on the Config component when there is one, so OnUpdated may be called
        // after this component is destroyed; hence its IsDestroyed check.
        var host = (Component?)config ?? this;
        host.StartRoutine(BufferedRequestsMgr.Process(OnUpdated, host));
    }

    public void OnUpdated()
    {
        SignInProtocol.CountSession();
        UpdateAssets.toEval = true;
        if (!IsDestroyed) StartRoutine(WaitForVideo());
    }

    public IEnumerator WaitForVideo()
    {
        var consent = Helper.Find("ConsentPanel");
        var updater = Helper.Find(DownloadManager.TranslationUpdateObject)?.GetComponent<AssetsUpdater>();
        // Only a panel already open at this point holds the scene back, until its form is
        // accepted.
        if (consent != null && consent.activeInHierarchy)
        {
            var form = consent.GetComponent<SendConsent>();
            while (form != null && !form.accepted) yield return null;
        }
        // A refresh that never started (no network) holds nothing back.
        while (updater != null && updater.DownloadState == 1) yield return null;
        Runtime.Current.Scenes.LoadSceneAsync(professional ? PlaceholderScenes.Dashboard : PlaceholderScenes.Patient);
    }

    public IEnumerator AutoLogin()
    {
        yield return new WaitForSeconds(0.1f);
        loginButton?.OnClick();
    }
}
