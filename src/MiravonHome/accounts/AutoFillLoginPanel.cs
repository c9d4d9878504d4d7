using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// A developer's aid for the e-mail sign-in: fills the user name and password a developer passes when starting a
/// development build, and presses the sign-in button. It holds no account of its own: in a release build, or when no
/// account was passed, it does nothing. The values are never logged.
/// </summary>
public class AutoFillLoginPanel : Component
{
    /// <summary>The settings a developer sets in the environment of the program's start.</summary>
    public const string UserNameSetting = "MIRAVONHOME_DEV_USERNAME", PasswordSetting = "MIRAVONHOME_DEV_PASSWORD";

    /// <summary>The key that triggers the fill (F9); read by the update below.</summary>
    public Platform.Input.KeyCode AutoFillKey = Platform.Input.KeyCode.F9;
    public string UserName = "";
    public string Password = "";

    /// <summary>True in a development build (one compiled in Debug, or an application id for development).</summary>
    public static bool DevelopmentBuild =>
#if DEBUG
        true;
#else
        Application.identifier.EndsWith("_devel", StringComparison.Ordinal);
#endif

    /// <summary>
    /// Makes the kept auto-fill object when this is a development build and a developer passed an account; null
    /// otherwise. <paramref name="read"/> reads a setting (the process environment by default).
    /// </summary>
    public static AutoFillLoginPanel? CreateIfGiven(Func<string, string?>? read = null, bool? development = null)
    {
        if (!(development ?? DevelopmentBuild)) return null;
        read ??= Environment.GetEnvironmentVariable;
        var user = read(UserNameSetting) ?? "";
        var password = read(PasswordSetting) ?? "";
        if (user.Length == 0 || password.Length == 0) return null;
        var go = new GameObject("AutoFillLoginPanel");
        var panel = go.AddComponent<AutoFillLoginPanel>();
        panel.UserName = user;
        panel.Password = password;
        return panel;
    }

    protected override void Start() => DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        if (Platform.Input.Input.GetKeyDown(AutoFillKey)) AutoFill();
    }

    public void AutoFill()
    {
        if (UserName.Length == 0 || Password.Length == 0) return;
        try
        {
            if (Helper.Find("Username")?.GetComponent<InputField>() is { } user) user.text = UserName;
            if (Helper.Find("Password")?.GetComponent<InputField>() is { } password) password.text = Password;
            // The e-mail screen's sign-in (the code panel's button has the same name and no sign-in of this kind).
            var login = Helper.Find(ProcessLogin.ScreenObject)?.GetComponentInChildren<ProcessLogin>(true);
            if (login != null && login.gameObject.activeInHierarchy) login.OnClick();
        }
        catch (Exception e)
        {
            Debug.LogWarning("The developer's auto-fill did not complete: " + e.GetType().Name);
        }
    }
}

/// <summary>A touch target that triggers the developer's auto-fill.</summary>
public class AutoFillLoginPanelTouch : Component
{
    public AutoFillLoginPanel? AFillLoginPanel;

    public void AutoFill() => (AFillLoginPanel ?? GameObject.FindObjectOfType<AutoFillLoginPanel>(true))?.AutoFill();
}
