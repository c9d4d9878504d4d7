using System.Text.Json;
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// The form that sets a new password when the clinic asks for one at an e-mail sign-in. The two fields must match,
/// have at least six characters and differ from the password just used; the change is sent at once and never kept
/// for a later try (a replay would change the password after the patient was told it failed). Once the clinic took it
/// the remembered sign-in, when kept, gets the new password and the sign-in goes on to the home.
/// </summary>
public class ChangePassword : Component
{
    public const string Path = "home_users/change_password.json";
    public const int MinLength = 6;
    public const string MustBeEqual = "PWD_MUST_BE_EQ", TooShort = "PWD_IS_SHORT", SameAsOld = "PWD_DIFFERENT_THAN_CODE", ServerError = "PWD_SERVER_ERROR";

    /// <summary>The password used for the sign-in, which the new one must differ from.</summary>
    public string oldPassword = "";
    public InputField? Password1;
    public InputField? Password2;
    /// <summary>The error box; its first child holds the message.</summary>
    public GameObject? ErrorText;
    public Button? confirm;
    /// <summary>The e-mail screen's sign-in, finished once the change is taken.</summary>
    public ProcessLogin? login;
    public Toggle? rememberToggle;
    public InputField? username;

    public void SetOldPassword(string value) => oldPassword = value ?? "";

    /// <summary>The key of what is wrong with the new password, in the order the form checks it; null when it may be sent.</summary>
    public static string? Problem(string p1, string p2, string old)
    {
        if (p1 != p2) return MustBeEqual;
        if (p1.Length < MinLength) return TooShort;
        if (p1 == old) return SameAsOld;
        return null;
    }

    public void SetError(string error)
    {
        if (ErrorText == null) return;
        ErrorText.SetActive(true);
        if (ErrorText.transform.childCount > 0 && ErrorText.transform.GetChild(0).gameObject.GetComponent<Text>() is { } t)
        {
            if (t.GetComponent<Translation>() is { } tr) tr.enabled = false;
            t.text = error;
        }
    }

    private static string Say(string key) => I18nMgr.instance._(key);

    public void EvaluatePassword()
    {
        string p1 = (Password1 ?? Field("Password1"))?.text ?? "", p2 = (Password2 ?? Field("Password2"))?.text ?? "";
        var problem = Problem(p1, p2, oldPassword);
        if (problem != null)
        {
            SetError(Say(problem));
            return;
        }
        ErrorText?.SetActive(false);
        if (confirm != null) confirm.interactable = false;
        string body = JsonSerializer.Serialize(new Dictionary<string, string> { ["password"] = p1 });
        // Sent each time it is confirmed: the guard of recent bodies must not hold back a second try.
        GuardedBodies.Forget(body);
        var account = string.IsNullOrEmpty(User.email) ? (username ?? Field("Username"))?.text.Trim() ?? "" : User.email!;
        StartRoutine(new Post(account) { NeverQueued = true }.do_call(Helper.ActualUrl(Path), body, r =>
        {
            GuardedBodies.Forget(body);
            OnAnswer(r, p1);
        }, this, -1));
    }

    private static InputField? Field(string name) => Helper.Find(name)?.GetComponent<InputField>();

    private void OnAnswer(Response response, string p1)
    {
        if (confirm != null) confirm.interactable = true;
        if (response.code != 200)
        {
            SetError(Say(ServerError));
            return;
        }
        var remember = rememberToggle ?? Helper.Find("RememberToggle")?.GetComponent<Toggle>();
        if (remember?.isOn == true)
        {
            var uid = ((username ?? Field("Username"))?.text ?? "").Trim();
            var filter = new Dictionary<string, string> { ["uid"] = uid };
            // Only a remembered row of this user changes; none is made here.
            if (DB.Instance.Get("credentials", new[] { "uid" }, filter).Count > 0)
            {
                DB.Instance.UpdateSet("credentials", new Dictionary<string, string> { ["uid"] = uid, ["pwd"] = Helper.Obfuscate(p1), ["code"] = "0" }, filter);
                Debug.Log("NUOVE CREDENZIALI");
            }
        }
        if (Password1 != null) Password1.text = "";
        if (Password2 != null) Password2.text = "";
        var process = login ?? Helper.Find(ProcessLogin.ScreenObject)?.GetComponentInChildren<ProcessLogin>(true);
        if (process == null) return;
        process.pwd_to_set = false;
        gameObject.SetActive(false);
        process.EndLogin();
    }
}
