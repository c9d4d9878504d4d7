/*
 * Runs the hand-over as a chain of callbacks: OnClick posts the clinician's credentials,
 * OnResponseLogin signs in with the account it receives, OnResponseUser updates the local store
 * and starts UpdatePlans, and OnResponse opens the patient scene. The user field carries the
 * account from the second step to the third. A refused step shows the cross and ends the chain.
 */
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// The tablet hand-over: with the clinician's own e-mail and password the server marks the selected patient as a
/// home patient and gives a one-time sign-in; the tablet signs in as the patient's account, stores the patient's
/// programme and opens the patient home. The clinician's remembered sign-in does not stay on a tablet that leaves.
/// </summary>
public class ConfirmHome : Component
{
    public const string HandoverPath = "professionals/set_patient_home";
    public const string HomeSignInPath = "home_users/auth/sign_in.json";

    public UserLoginData? user;
    public InputField? Username, Password;
    public GameObject? PasswordImage;

    public void OnClick()
    {
        if (!Helper.IsOnline()) return;
        // The selected patient must have a row in the local patients table, since its e-mail tells
        // the server whom to mark; without a row the cross shows and no request is sent.
        var patient = DB.Instance.Get("patients", new[] { "id", "email" }, new Dictionary<string, string> { ["id"] = User.id }).FirstOrDefault();
        if (patient == null)
        {
            SetPwdImg("wrong-input");
            return;
        }
        // The e-mail is trimmed, but the password goes as typed because spaces may belong to it.
        var body = SignInProtocol.Body(("professional_email", (Username?.text ?? "").Trim()), ("professional_password", Password?.text ?? ""),
            ("user_email", patient.GetValueOrDefault("email") ?? ""));
        StartRoutine(new Post("") { NeverQueued = true }.do_call(Helper.ActualUrl(HandoverPath), body, OnResponseLogin, this, -1));
    }

    public void OnResponseLogin(Response response)
    {
        // A 200 answer whose body is the word null also counts as a refusal.
        if (response.code != 200 || response.text.Trim() == "null")
        {
            SetPwdImg("wrong-input");
            return;
        }
        UserLoginData? first;
        try { first = JsonHelper.FromJson<UserLoginData>(response.text.Trim()).FirstOrDefault(); }
        catch (Exception e)
        {
            Debug.LogError("Hand-over: the answer can't be read: " + e.Message);
            SetPwdImg("wrong-input");
            return;
        }
        // An empty list ends here as null. Both fields are needed further on: uid for the next
        // sign-in, email for that request and for DoUpdate.
        if (first == null || string.IsNullOrEmpty(first.uid) || string.IsNullOrEmpty(first.email))
        {
            SetPwdImg("wrong-input");
            return;
        }
        // The tick appears after the first answer, so a refusal of the second sign-in still turns
        // it into a cross.
        SetPwdImg("ico-psw");
        user = first;
        var body = SignInProtocol.Body(("email", user.uid), ("password", user.uid));
        StartRoutine(new Post(user.email!) { NeverQueued = true }.do_call(Helper.ActualUrl(HomeSignInPath), body, OnResponseUser, this, -1));
    }

    public void OnResponseUser(Response response)
    {
        var answer = AccountJson.First<LoginJson>(response.text);
        var patient = answer?.patient;
        // Returning here leaves the pt and credentials tables untouched, so a refused sign-in does
        // not forget the clinician.
        if (response.code != 200 || patient == null || user == null)
        {
            Debug.LogError("Hand-over: the patient's sign-in was refused (" + response.code + ")");
            SetPwdImg("wrong-input");
            return;
        }
        DB.Instance.Insert("pt", new Dictionary<string, string> { ["name"] = (patient.lastname ?? "") + " " + (patient.name ?? "") }, true);
        // The tablet now belongs to the patient: the clinician's sign-in is not remembered on it.
        DB.Instance.Delete("credentials");
        // An UpdatePlans already on this object is used again, so a repeated hand-over does not
        // add a second one.
        var updater = gameObject.GetComponent<UpdatePlans>() ?? gameObject.AddComponent<UpdatePlans>();
        string id = User.id;
        updater.DoUpdate(user.email!, user.patient_id.ToString(System.Globalization.CultureInfo.InvariantCulture), id, OnResponse);
    }

    public void OnResponse()
    {
        UsersClick.updated = false;
        Runtime.Current.Scenes.LoadSceneAsync(PatientScene.Name);
    }

    /// <summary>
    /// Just "ico-psw" gives the tick; any other text gives the cross.
    /// </summary>
    public void SetPwdImg(string img)
    {
        if (PasswordImage == null) return;
        bool ok = img == "ico-psw";
        PasswordImage.SetActive(true);
        if (PasswordImage.transform.Find("Icon")?.gameObject.GetComponent<SvgImage>() is { } s) s.LoadSvg(DashboardArt.Mark(ok));
        if (PasswordImage.transform.Find("Text")?.gameObject.GetComponent<Translation>() is { } t)
        {
            // Retranslate follows the new code, so that the label shows the new message.
            t.code = ok ? "HANDOVER_ACCEPTED" : "WRONG_CREDENTIALS";
            t.Retranslate();
        }
    }
}
