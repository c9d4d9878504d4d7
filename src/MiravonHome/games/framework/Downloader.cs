using System.Collections;
using Platform.Bundles;
using Platform.Ui;

namespace MiravonHome.Games;

/// <summary>
/// Brings a game's content into the scene from its bundle in "LocalAssets/GamesBundles/" of the persistent data
/// folder, each time its object is enabled: the first file listed whose name begins with the object's lower-case name
/// and "game" is opened, its template of that name is loaded with the progress shown in <see cref="progressBar"/>, and
/// 1.5 s of real time after the video guide reports the calibration done the content is instantiated as a new object
/// of the scene and the bundle unloaded.
/// </summary>
public class Downloader : Component
{
    public const string BundlesFolder = "LocalAssets/GamesBundles/";

    public string gameName = "";
    public VideoEnv? VEnv;
    public Image? progressBar;
    public float loadingProgress;
    public object? loadLevel;

    private static readonly Ambient<string> bundlesPath = new(static () => "");
    public static string gamesBundlesFilePath { get => bundlesPath.Value; set => bundlesPath.Value = value; }

    private AssetBundle? open;

    /// <summary>The object made from the bundle on the last load; none before it is instantiated.</summary>
    public GameObject? content { get; private set; }

    protected override void Awake() => gamesBundlesFilePath = Application.persistentDataPath + "/" + BundlesFolder;

    protected override void OnEnable()
    {
        loadingProgress = 0;
        StartRoutine(LoadBundle(gamesBundlesFilePath));
    }

    protected override void OnDisable()
    {
        // A load cut short by the game's end must not keep the bundle's content in memory.
        open?.Unload(false);
        open = null;
    }

    protected override void Update()
    {
        if (progressBar != null) progressBar.fillAmount = loadingProgress;
    }

    public IEnumerator LoadBundle(string path)
    {
        gameName = gameObject.name.ToLowerInvariant() + "game";
        string? file = FirstListed(path, gameName);
        if (file == null) yield break;
        var bundle = AssetBundle.LoadFromFile(file);
        open = bundle;
        yield return null;
        if (bundle == null)
        {
            Debug.LogError("Failed to load AssetBundle!");
            yield break;
        }

        var request = bundle.LoadAssetAsync(gameName);
        while (!request.isDone)
        {
            loadingProgress = request.progress;
            yield return null;
        }

        var guide = VEnv ?? Base.instance?.videoEnv;
        if (guide == null) Debug.LogWarning("No video guide: the content of " + gameName + " waits for a calibration that no guide reports");
        yield return new WaitUntil(() => (guide ??= VEnv ?? Base.instance?.videoEnv) is { calibrationDone: true });
        yield return new WaitForSecondsRealtime(1.5f);

        content = request.asset?.Instantiate();
        bundle.Unload(false);
        open = null;
    }

    /// <summary>The first file of the folder's listing whose name begins with <paramref name="prefix"/>; none (with the
    /// error logged) when the folder is missing or holds no such file.</summary>
    /// <summary>Whether the data folder holds a bundle for the game whose content is named <paramref name="gameName"/>.</summary>
    public static bool HasBundle(string gameName)
    {
        var folder = Application.persistentDataPath + "/" + BundlesFolder;
        try
        {
            return Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any(f => Path.GetFileName(f).StartsWith(gameName, StringComparison.Ordinal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    private static string? FirstListed(string folder, string prefix)
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(folder))
                if (Path.GetFileName(f).StartsWith(prefix, StringComparison.Ordinal)) return f;
            Debug.LogError("No game bundle beginning with " + prefix + " in " + folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Game bundles folder can't be read: " + folder + ": " + e.Message);
        }
        return null;
    }
}
