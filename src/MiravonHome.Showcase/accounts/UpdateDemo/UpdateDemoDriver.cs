using Platform.Scenes;
using Platform.Ui;


namespace MiravonHome.Showcase.Accounts.UpdateDemo;

/// <summary>
/// Runs the update demo: serves the demo content and points the configuration at it for this run only (nothing is
/// written to "config.json"); the home's progress display beside it starts the refresh as on arrival at the home. When
/// the refresh is over it shows "UPDATE_DONE" and starts again a few seconds later.
/// </summary>
public class UpdateDemoDriver : Component
{
    public const float RestartAfter = 5f;

    /// <summary>The pause between two chunks of a demo file (tests make it short).</summary>
    private static readonly Ambient<TimeSpan> chunkPauseValue = new(static () => TimeSpan.FromMilliseconds(70));
    public static TimeSpan ChunkPause { get => chunkPauseValue.Value; set => chunkPauseValue.Value = value; }

    public AssetsUpdater? updater;
    public Text? progressText;
    public Text? doneText;
    private DemoContentSource? source;
    private float doneSince = -1;

    protected override void Awake()
    {
        var config = Helper.Data();
        source = new DemoContentSource(UpdateDemoScene.TranslationsFolder) { ChunkPause = ChunkPause };
        if (config != null)
        {
            config.server = source.Api;
            config.server_media = source.Media;
        }
        if (updater != null) updater.configData = config;
        RemoveDemoFiles();
        Debug.Log("Update demo: content served at " + source.BaseUrl);
    }

    protected override void Start()
    {
        if (updater != null) updater.text = progressText;
    }

    private void Refresh()
    {
        if (updater == null) return;
        doneSince = -1;
        if (doneText != null) doneText.gameObject.SetActive(false);
        // Each round starts like a fresh start of the application, with an empty queue.
        DownloadManager.Reset();
        updater.UpdateTranslation(Helper.CurrentLocale(), progressText, true);
    }

    protected override void Update()
    {
        if (updater == null || updater.DownloadState != 2 || DownloadManager.is_running) return;
        if (doneSince < 0)
        {
            doneSince = Time.unscaledTime;
            if (doneText != null) doneText.gameObject.SetActive(true);
            RemoveDemoFiles();
        }
        else if (Time.unscaledTime - doneSince > RestartAfter) Refresh();
    }

    /// <summary>The demo's own media files only, so that the next round downloads them again.</summary>
    private static void RemoveDemoFiles()
    {
        var root = Path.Combine(Application.persistentDataPath, "LocalAssets");
        if (!Directory.Exists(root)) return;
        foreach (var key in DemoContentSource.Keys)
            foreach (var file in Directory.EnumerateFiles(root, key + ".*", SearchOption.AllDirectories))
            {
                try { File.Delete(file); }
                catch (Exception e) { Debug.LogWarning("Update demo: " + file + " could not be removed: " + e.Message); }
            }
    }

    protected override void OnDestroy() => source?.Dispose();
}
