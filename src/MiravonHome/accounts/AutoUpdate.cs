using System.Collections;
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// At every start of the login scene: asks "commons/get_update_app" whether a newer package exists for this edition and
/// release channel, and while that is open the sign-in waits (<see cref="CheckingUpdate"/>). The check always ends: an
/// answer that offers nothing usable is logged and the sign-in goes on. On the user's consent the package is downloaded
/// to a temporary file, kept only when its SHA-256 (and, where configured, its signature) match, the data folder is
/// backed up, and "install" leaves it to the next start to replace the program folder.
/// </summary>
public class AutoUpdate : Component
{
    public const string CheckPath = "commons/get_update_app";
    public const float StallSeconds = 30f;
    public const float MessageSeconds = 4f;

    /// <summary>
    /// The clock a download's progress is timed on, in seconds. The data arrives in real time, so the stall is judged in
    /// the application clock's real seconds; tests that script a silent server time it on the runtime's stepping clock.
    /// </summary>
    private static readonly Ambient<Func<double>> stallClockValue = new(static () => static () => AppClock.RealSeconds);
    public static Func<double> StallClock { get => stallClockValue.Value; set => stallClockValue.Value = value; }

    public GameObject? AskUpdate;
    public GameObject? LoadingImage;
    public GameObject? InstallImage;
    public Text? progressText;
    public GameObject? FadeOutImage;
    public Image? DownloadingUpdateImage;
    public Update? updateUrl;
    public string versionType = "";
    public bool CheckingUpdate = true;
    /// <summary>Where a failed or refused update is explained to the user.</summary>
    public Text? Message;

    protected override void Start() => StartCheck();

    public void StartCheck()
    {
        CheckingUpdate = true;
        if (!Helper.IsOnline())
        {
            CheckingUpdate = false;
            ActivateRouting();
            return;
        }
        versionType = VersionType(Application.identifier);
        string body = SignInProtocol.Body(("app_version", Application.version),
            ("server_url", Channel(Application.identifier) + "_" + versionType), ("serial", Helper.Data()?.uid));
        // The same body is sent at every check: the guard of recently sent bodies must not hold it back.
        GuardedBodies.Forget(body);
        // Sent as the stored session's account: its answer refreshes the token row, which must keep saying whose it is
        // (an empty e-mail there reads as a clinician's session to the start-up routing).
        StartRoutine(new Post(Helper.GetEmail()).do_call(Helper.ActualUrl(CheckPath), body, OnResponseUpdate, this, -1));
    }

    public static string VersionType(string? applicationId)
    {
        var id = applicationId ?? "";
        if (id.EndsWith("devel", StringComparison.Ordinal)) return "development";
        if (id.EndsWith("acceptance", StringComparison.Ordinal)) return "acceptance";
        if (id.EndsWith("rc", StringComparison.Ordinal)) return "rc";
        return "production";
    }

    public static string Channel(string? applicationId)
    {
        var parts = (applicationId ?? "").Split('.');
        return parts.Length > 1 && parts[1].ToLowerInvariant() == "miravon" ? "miravonhome" : "velkos";
    }

    public void OnResponseUpdate(Response answer)
    {
        Debug.Log("UPDATE? " + answer.text);
        try
        {
            if (answer.text.Trim() == "[]")
            {
                ActivateRouting();
                return;
            }
            if (!answer.HasAnswer)
            {
                // The call said already that the clinic did not answer: no offer, nothing wrong with one.
                Debug.Log("No update offered: no answer");
                ActivateRouting();
                return;
            }
            var offer = answer.code == 200 ? AccountJson.First<Update>(answer.text) : null;
            var refusal = offer == null
                ? "the answer (" + answer.code + ") is not an update record"
                : UpdatePackage.Refusal(offer, Helper.ActualUrl(CheckPath));
            if (refusal != null)
            {
                Debug.LogError("No update offered: " + refusal);
                ActivateRouting();
                return;
            }
            updateUrl = offer;
            AskUpdate?.SetActive(true);
        }
        finally { CheckingUpdate = false; }
    }

    /// <summary>The start-up routing of a remembered user runs once no question is on screen.</summary>
    private static void ActivateRouting() => Helper.Find(EvaluatePatient.ObjectName)?.SetActive(true);

    public void UpdateLater()
    {
        ActivateRouting();
        AskUpdate?.SetActive(false);
        Helper.Find("FadeOutPanel")?.SetActive(true);
        GameObject.FindObjectOfType<LoginController>()?.Setup();
    }

    public void DownloadNewVersion()
    {
        AskUpdate?.SetActive(false);
        LoadingImage?.SetActive(true);
        if (updateUrl?.url != null) StartRoutine(DowloadUpdate(updateUrl.url));
    }

    public IEnumerator DowloadUpdate(string url)
    {
        var folder = Path.Combine(Path.GetTempPath(), "miravonhome-update-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var package = Path.Combine(folder, DesktopInstaller.PackageName);
        var request = new DownloadRequest(url, package).Send();
        var clock = StallClock;
        float last = -1;
        double since = clock();
        while (!request.isDone)
        {
            float p = request.downloadProgress;
            if (p != last)
            {
                last = p;
                since = clock();
            }
            else if (clock() - since > StallSeconds)
            {
                Debug.LogError("The update download made no progress for " + StallSeconds + " s: it is abandoned");
                Remove(folder);
                Fail("UPDATE_STALLED");
                yield break;
            }
            if (DownloadingUpdateImage != null) DownloadingUpdateImage.fillAmount = p;
            if (progressText != null) progressText.text = (int)(p * 100) + "%";
            yield return null;
        }
        if (request.error != null)
        {
            Debug.LogError("The update package could not be downloaded: " + request.error);
            Remove(folder);
            Fail("UPDATE_FAILED");
            yield break;
        }
        var refusal = updateUrl == null ? "no offer" : UpdatePackage.Verify(package, updateUrl);
        if (refusal != null)
        {
            Debug.LogError("The update package is refused: " + refusal);
            Remove(folder);
            Fail("UPDATE_REFUSED");
            yield break;
        }
        if (progressText != null) progressText.text = "100%";
        Backup(package);
        Remove(folder);
    }

    /// <summary>The backup folder: a sibling of the data folder named after it, "MiravonHome", the channel and "Backup".</summary>
    public string BackupFolder() => Application.persistentDataPath.TrimEnd('/', '\\') + "MiravonHome" + versionType + "Backup";

    public void Backup(string package)
    {
        try
        {
            DirectoryCopy(Application.persistentDataPath, BackupFolder(), true);
            DesktopInstaller.Stage(Application.persistentDataPath, package, updateUrl!, BackupFolder());
        }
        catch (Exception e)
        {
            Debug.LogError("The data folder could not be backed up before the update (" + e.Message + "); nothing is installed");
            Fail("UPDATE_FAILED");
            return;
        }
        LoadingImage?.SetActive(false);
        InstallImage?.SetActive(true);
    }

    public static void DirectoryCopy(string sourceDirName, string destDirName, bool copySubDirs)
    {
        var dir = new DirectoryInfo(sourceDirName);
        if (!dir.Exists) throw new DirectoryNotFoundException("Source directory does not exist or could not be found: " + sourceDirName);
        var subDirs = dir.GetDirectories();
        if (Directory.Exists(destDirName)) Directory.Delete(destDirName, true);
        Directory.CreateDirectory(destDirName);
        foreach (var file in dir.GetFiles()) file.CopyTo(Path.Combine(destDirName, file.Name), false);
        if (!copySubDirs) return;
        foreach (var sub in subDirs)
        {
            // A package waiting from an earlier run is not part of the user's data.
            if (sub.Name == DesktopInstaller.FolderName && dir.FullName == new DirectoryInfo(Application.persistentDataPath).FullName) continue;
            DirectoryCopy(sub.FullName, Path.Combine(destDirName, sub.Name), true);
        }
    }

    /// <summary>The install button: the package replaces the program folder when the program starts next, now.</summary>
    public void StartInstallation()
    {
        DesktopInstaller.Confirm(Application.persistentDataPath);
        Debug.Log("The update is installed at the next start; the program quits now");
        Application.Quit();
    }

    /// <summary>The update did not happen: the user is told, and the sign-in goes on.</summary>
    private void Fail(string key)
    {
        LoadingImage?.SetActive(false);
        if (Message != null)
        {
            Message.text = I18nMgr.instance._(key);
            Message.gameObject.SetActive(true);
            StartRoutine(HideMessage());
        }
        UpdateLater();
    }

    private IEnumerator HideMessage()
    {
        yield return new WaitForSecondsRealtime(MessageSeconds);
        if (Message != null) Message.gameObject.SetActive(false);
    }

    private static void Remove(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
        catch (Exception e) { Debug.LogWarning("The temporary update folder " + folder + " stays: " + e.Message); }
    }
}
