namespace MiravonHome.Showcase.Home;

/// <summary>
/// A development option for opening the dashboard directly (<c>--scene Dashboard --clinician EMAIL</c>): the clinician
/// is signed in against the configured server with the password of the setting <see cref="PasswordSetting"/> (in the
/// environment), the texts are brought in, and the dashboard opens again signed in.
/// </summary>
public class DashboardDemoSignIn : Component
{
    public const string PasswordSetting = "MIRAVONHOME_CLINICIAN_PASSWORD";
    private static readonly Ambient<bool> doneValue = new();

    public string email = "";

    public static void AttachIfAsked(string? email)
    {
        if (string.IsNullOrWhiteSpace(email) || doneValue.Value) return;
        new GameObject("DashboardDemoSignIn").AddComponent<DashboardDemoSignIn>().email = email.Trim();
    }

    protected override void Start()
    {
        var password = Environment.GetEnvironmentVariable(PasswordSetting) ?? "";
        if (password.Length == 0)
        {
            Debug.LogError("The clinician's password is not set: give it in " + PasswordSetting);
            return;
        }
        SignInProtocol.Send(SignInProtocol.ProfessionalSignIn, SignInProtocol.SignInBody(email, password, null), "", r =>
        {
            if (r.code != 200)
            {
                Debug.LogError("Clinician sign-in refused: " + r.code);
                return;
            }
            SignInProtocol.StorePersonAndClinician(AccountJson.First<LoginJson>(r.text) ?? new LoginJson());
            StartRoutine(Content());
        }, this);
    }

    private System.Collections.IEnumerator Content()
    {
        var updater = gameObject.AddComponent<AssetsUpdater>();
        updater.UpdateTranslation(Helper.CurrentLocale(), null, false);
        yield return new WaitUntil(() => updater.DownloadState == 2 && !DownloadManager.is_running);
        doneValue.Value = true;
        Runtime.Current.Scenes.LoadScene(DashboardScene.Name);
    }
}
