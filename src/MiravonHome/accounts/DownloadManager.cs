using Platform.Scenes;
using System.Collections;
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// The process-wide download queue: every media and translation file the content updater decides to fetch is added
/// here and downloaded, one after another, by a pass (<see cref="Process"/>) into the persistent data folder. The queue
/// is never emptied while the application runs, so each pass fetches every entry again. A file that fails to download
/// or cannot be written is logged and skipped; the pass always ends normally.
/// </summary>
public static class DownloadManager
{
    public const string TranslationUpdateObject = "TranslationUpdate";

    private static readonly Ambient<List<DownloadEntry>> resourcesValue = new(static () => new());
    public static List<DownloadEntry> resources => resourcesValue.Value;
    private static readonly Ambient<int> totalValue = new();
    public static ref int total => ref totalValue.Value;
    private static readonly Ambient<DownloadRequest?> currentRequestValue = new();
    public static ref DownloadRequest? currentRequest => ref currentRequestValue.Value;
    private static readonly Ambient<int> currentValue = new();
    public static ref int current => ref currentValue.Value;
    private static readonly Ambient<int> total_nValue = new();
    public static ref int total_n => ref total_nValue.Value;
    private static readonly Ambient<bool> is_runningValue = new();
    public static ref bool is_running => ref is_runningValue.Value;

    /// <summary>A new count of added files (the queue stays as it is).</summary>
    public static void Start() => total = 0;

    public static void Add(string url, string target) => Add(url, target, null);

    /// <summary>Appends an entry; <paramref name="onWritten"/> runs once its file is written.</summary>
    public static void Add(string url, string target, Action? onWritten)
    {
        Debug.Log("Added download: " + url);
        resources.Add(new DownloadEntry(url, target, onWritten));
        total++;
    }

    /// <summary>An empty queue, all counters 0, not running.</summary>
    public static void Reset()
    {
        resources.Clear();
        total = current = total_n = 0;
        currentRequest = null;
        is_running = false;
    }

    /// <summary>One pass over the queue, entries added during it included; <paramref name="owner"/> ends at state 2.</summary>
    public static IEnumerator Process(AssetsUpdater? owner, Text? text)
    {
        Debug.Log("Processing download");
        current = 0;
        total_n = resources.Count;
        var translationUpdate = Helper.Find(TranslationUpdateObject)?.GetComponent<AssetsUpdater>();
        if (translationUpdate != null)
        {
            translationUpdate.total = total_n;
            if (total_n == 0) translationUpdate.DownloadState = 2;
        }
        is_running = true;
        // Entries queued while the pass runs (the refresh adds the generic videos as it goes) are fetched by it too:
        // the list is read by index, so what is appended during a download is still ahead.
        for (int n = 0; n < resources.Count; n++)
        {
            var entry = resources[n];
            total_n = resources.Count;
            if (translationUpdate != null && !translationUpdate.IsDestroyed) translationUpdate.total = total_n;
            current = n;
            if (translationUpdate != null && !translationUpdate.IsDestroyed) translationUpdate.current = n;
            if (text != null && !text.IsDestroyed) text.text = InstallText() + " (" + (n + 1) + "/" + resources.Count + ")";

            Debug.Log("downloading " + entry.url);
            var request = new DownloadRequest(entry.url, Path.Combine(Application.persistentDataPath, entry.target)).Send();
            currentRequest = request;
            var shown = GameObject.FindObjectOfType<AssetsUpdater>();
            if (shown != null) shown.currentRequest = request;
            yield return new WaitUntil(() => request.isDone);

            currentRequest = null;
            if (request.error != null)
            {
                if (request.writeFailed) Debug.LogError("The file " + entry.target + " could not be written, skipped: " + request.error);
                else Debug.LogError(request.error);
            }
            else if (entry.onWritten != null)
            {
                try { entry.onWritten(); }
                catch (Exception e) { Debug.LogError("After writing " + entry.target + ": " + e.Message); }
            }
            Debug.Log("written " + entry.target);
            if (request.error == null && IsGeneralTranslation(entry.target)) Helper.Retranslate();
        }
        if (owner != null && !owner.IsDestroyed) owner.DownloadState = 2;
        is_running = false;
        I18nMgr.instance.initConfig();
    }

    /// <summary>The translation of "INSTALL", or "Installazione" when it has none.</summary>
    private static string InstallText()
    {
        var t = I18nMgr.instance._("INSTALL");
        return t == "INSTALL" ? "Installazione" : t;
    }

    private static bool IsGeneralTranslation(string target) =>
        I18nMgr.instance.locales.Any(l => target == AssetsUpdater.TranslationsFolder + l + ".json");
}
