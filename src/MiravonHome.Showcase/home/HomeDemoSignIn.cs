using System.Globalization;

namespace MiravonHome.Showcase.Home;

/// <summary>
/// A development option for opening the home directly (<c>--scene Patient --sign-in CODE</c>) before any sign-in:
/// the home signs that link code in against the configured server, stores the account, the tablet's sensors and the
/// programme as a code sign-in does, and opens again for that patient.
/// </summary>
public class HomeDemoSignIn : Component
{
    public string code = "";

    /// <summary>Adds the sign-in to the scene being built when a code is given and nobody is signed in.</summary>
    public static void AttachIfAsked(string? code)
    {
        if (string.IsNullOrWhiteSpace(code) || User.id.Length > 0) return;
        new GameObject("HomeDemoSignIn").AddComponent<HomeDemoSignIn>().code = code.Trim().ToUpperInvariant();
        // The content refresh runs once the code is signed in, not before with no account.
        User.from = "Patient";
    }

    protected override void Start()
    {
        string email = LinkCodeAccount.PseudoEmail(code), password = LinkCodeAccount.Password(code);
        // Signed in with this code before: the stored account is opened as it is, without the network.
        var stored = DB.Instance.Get("patients", new[] { "id", "email", "survey" })
            .FirstOrDefault(r => string.Equals(r.GetValueOrDefault("email"), email, StringComparison.OrdinalIgnoreCase));
        if (stored != null && DB.Instance.Get("session", new[] { "uid" }).Count > 0)
        {
            User.email = email;
            User.uid = email;
            User.id = stored.GetValueOrDefault("id") ?? "";
            // The clinic's survey stays offered, as the sign-in gave it.
            User.survey = stored.GetValueOrDefault("survey") ?? "";
            StartRoutine(Content());
            return;
        }
        var tablet = SignInProtocol.TabletIdentifier(Helper.Data());
        SignInProtocol.Send(SignInProtocol.LinkUserSignIn,
            SignInProtocol.LinkUserSignInBody(email, password, PushMessageHandler.instance?.pushToken ?? "", Application.version, tablet),
            email, r => SignedIn(r, email, password, tablet), this);
    }

    /// <summary>The content the home shows (translations, the exercise catalogue and pictures), then the home again.</summary>
    private System.Collections.IEnumerator Content()
    {
        var updater = gameObject.AddComponent<AssetsUpdater>();
        updater.UpdateTranslation(Helper.CurrentLocale(), null, true);
        yield return new WaitUntil(() => updater.DownloadState == 2 && !DownloadManager.is_running);
        Runtime.Current.Scenes.LoadScene(PatientScene.Name);
    }

    private void SignedIn(Response response, string email, string password, string tablet)
    {
        if (!SignInProtocol.TryReadAccepted(response, out var login) || login.data == null)
        {
            Debug.LogError("Home sign-in with the code " + code + " refused: " + response.code);
            return;
        }
        SignInProtocol.StoreCredentials(email, password, null);
        SignInProtocol.StorePatientCode(login, email, password, PushMessageHandler.instance?.pushToken);
        var id = login.data.patient_id.ToString(CultureInfo.InvariantCulture);
        SignInProtocol.Send(SignInProtocol.LinkUserSensors, SignInProtocol.SensorBody(tablet), email, r =>
        {
            SignInProtocol.StoreSensors(r, true);
            gameObject.AddComponent<UpdatePlans>().DoUpdate(email, email, id, () => StartRoutine(Content()));
        }, this);
    }
}
