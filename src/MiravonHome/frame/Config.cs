using Platform.Scenes;
using System.Text;
using System.Text.Json;

namespace MiravonHome.Frame;

/// <summary>
/// Keeps the configuration record on the scene object "Config", created once per process and kept across scenes.
/// At creation it makes the local media folders and reads "config.json" from the external media folder, or writes it.
/// </summary>
public class Config : Component
{
    public const string ObjectName = "Config";
    public const string FileName = "config.json";

    /// <summary>The local media folders under "LocalAssets/", in creation order.</summary>
    public static readonly string[] LocalFolders =
    {
        "Translations", "Videos", "ExercisesVideos", "Voices", "Images",
        "Voices/en-US", "Voices/it-IT", "Voices/de-DE", "Voices/fr-FR", "Voices/zh-CN", "Voices/es-ES", "Voices/sl-SI", "Voices/el-GR",
        "ExercisesVoices",
        "ExercisesVoices/en-US", "ExercisesVoices/it-IT", "ExercisesVoices/de-DE", "ExercisesVoices/fr-FR",
        "ExercisesVoices/zh-CN", "ExercisesVoices/es-ES", "ExercisesVoices/sl-SI", "ExercisesVoices/el-GR",
        "ExercisesImages", "GamesBundles",
    };

    private static readonly Ambient<Config?> sharedValue = new();
    private static ref Config? shared => ref sharedValue.Value;

    /// <summary>Set when "config.json" could not be read at start: the first write keeps a copy of it first.</summary>
    private bool fileUnreadable;
    /// <summary>Set when "config.json" is not a regular file (a pipe, a device): nothing is ever written over it.</summary>
    private bool fileNotRegular;

    public ConfigData configData = new();
    public ConfigData? configDataOld;
    public bool openProgram;
    public bool bonusExercise;
    public string filepath = "";

    /// <summary>
    /// The record of the process's configuration object, for threads that may not search the scene (the logics'
    /// workers). Taken when the object is created; null before.
    /// </summary>
    internal static ConfigData? SharedData => shared?.configData;

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        shared = this;
        CreateLocalFolders();

        var media = GetAndroidMediaPath();
        if (string.IsNullOrEmpty(media))
        {
            media = Path.Combine(Application.persistentDataPath, "media");
            Debug.LogWarning("No external media folder: the configuration is kept in " + media);
        }
        filepath = Path.Combine(media, FileName);
        Debug.Log("config path: " + filepath);
        RemoveLeftoverTempFiles(filepath);

        var oldPath = Path.Combine(Application.persistentDataPath, FileName);
        if (File.Exists(filepath))
        {
            if (TryRead(filepath, "the initial values are used", out var data, out var text))
            {
                configData = data;
                Debug.Log("config: " + Excerpt(text));
            }
            else
            {
                // The user's file stays as it is; this run uses the initial values in memory only, with the
                // environment's addresses, so that it is never cut off from its server.
                configData = new ConfigData();
                fileUnreadable = true;
                fileNotRegular = !RegularFile.Is(filepath);
            }
            TakeEnvironmentAddresses(configData);
        }
        else if (File.Exists(oldPath) && TryRead(oldPath, "it is not carried over", out var old, out var oldText))
        {
            configDataOld = old;
            SetConfigFromOld();
            TakeEnvironmentAddresses(configData);
            Write();
            Debug.Log("config: " + Excerpt(oldText));
        }
        else
        {
            Debug.Log("the config file doesn't exist");
            configData = new ConfigData();
            SetDefault();
            // The environment is fixed by the first file: without addresses, write none rather than fix an empty one.
            if (string.IsNullOrEmpty(configData.server))
                Debug.LogError("No server address is set for the application id " + Application.identifier +
                               "; " + FileName + " is not written until the server environments are configured");
            else Write();
        }
    }

    /// <summary>The most of a file's text that goes into the log.</summary>
    public const int MaxLoggedText = 4096;

    /// <summary>A text as it is logged: whole up to <see cref="MaxLoggedText"/> characters, else its beginning and
    /// how much was left out.</summary>
    public static string Excerpt(string text) =>
        text.Length <= MaxLoggedText ? text : text[..MaxLoggedText] + " … (" + (text.Length - MaxLoggedText) + " more characters)";

    /// <summary>
    /// An empty server or media address means "the environment's": the addresses the application id selects
    /// fill it, so that an empty address is never kept or written over a configured environment. A stored
    /// address is left as it is, so a later change of the application id does not move an existing file.
    /// </summary>
    private void TakeEnvironmentAddresses(ConfigData data)
    {
        var settings = EnvironmentSettings.Current;
        var env = settings.ForApplicationId(Application.identifier);
        if (string.IsNullOrEmpty(data.server) && !string.IsNullOrEmpty(env.Api)) data.server = env.Api;
        if (string.IsNullOrEmpty(data.server_media) && !string.IsNullOrEmpty(env.Media)) data.server_media = env.Media;
        // An environments file given for this run does not move an installation that has its addresses: said, not silent.
        if (settings.GivenFile is { } given)
        {
            WarnStoredWins("server", data.server, env.Api, given);
            WarnStoredWins("server_media", data.server_media, env.Media, given);
        }
    }

    private void WarnStoredWins(string key, string? stored, string? environment, string given)
    {
        if (string.IsNullOrEmpty(stored) || string.IsNullOrEmpty(environment) || stored == environment) return;
        Debug.LogWarning("The address " + stored + " stored as \"" + key + "\" in " + filepath + " is used, not " + environment +
                         " of the environments file " + given + "; remove \"" + key + "\" from " + FileName + " to use the file's");
    }

    protected override void OnDestroy()
    {
        if (shared == this) shared = null;
    }

    private static void CreateLocalFolders()
    {
        var root = Path.Combine(Application.persistentDataPath, "LocalAssets");
        foreach (var name in LocalFolders)
        {
            var dir = Path.Combine(root, name);
            if (Directory.Exists(dir)) continue;
            try { Directory.CreateDirectory(dir); }
            catch (Exception e) { Debug.LogError("Can't create the folder " + dir + ": " + e.Message); }
        }
    }

    private static bool TryRead(string path, string consequence, out ConfigData data, out string text)
    {
        data = new ConfigData();
        text = "";
        try
        {
            text = RegularFile.ReadAllText(path, Encoding.UTF8);
            data = Parse(text);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("The configuration file " + path + " can't be read (" + e.Message + "); it is left unchanged and " + consequence);
            return false;
        }
    }

    /// <summary>Reads a record: keys the text lacks keep their initial values, unknown members are ignored.</summary>
    public static ConfigData Parse(string json)
    {
        var data = JsonSerializer.Deserialize<ConfigData>(json, ConfigJson.Options) ?? throw new JsonException("the file holds no record");
        ConfigJson.EmptyAbsentTexts(data);
        // A number too large for its field reads as infinity, which can never be written back: the value is unreadable.
        ConfigJson.RequireFinite(data);
        return data;
    }

    /// <summary>The record as one compact JSON object in field order.</summary>
    public static string Serialize(ConfigData data) => ConfigJson.Write(data);

    /// <summary>Writes the record over "config.json" as a whole; a failed write leaves the previous file in place.</summary>
    public void Write()
    {
        if (fileNotRegular && File.Exists(filepath) && !RegularFile.Is(filepath))
        {
            Debug.LogError("The configuration is not written: " + filepath + " is not a regular file");
            return;
        }
        if (fileUnreadable && !KeepUnreadableFile()) return;
        TakeEnvironmentAddresses(configData);
        var tmp = TempFileFor(filepath);
        try
        {
            var dir = Path.GetDirectoryName(filepath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(tmp, Serialize(configData), new UTF8Encoding(false));
            File.Move(tmp, filepath, true);
        }
        catch (Exception e)
        {
            Debug.LogError("The configuration can't be written to " + filepath + ": " + e.Message);
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { }
        }
    }

    /// <summary>
    /// Copies the file that could not be read beside it before a setting is written over it, so that nothing the
    /// user's file held is lost; false (and nothing written) when the copy cannot be made.
    /// </summary>
    private bool KeepUnreadableFile()
    {
        if (!File.Exists(filepath))
        {
            fileUnreadable = false;
            return true;
        }
        var copy = filepath + "." + AppClock.Now.ToString("yyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".unreadable";
        try
        {
            File.Copy(filepath, copy, false);
            fileUnreadable = false;
            Debug.LogWarning("The unreadable configuration file " + filepath + " is kept as " + copy);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("The unreadable configuration file " + filepath + " can't be kept (" + e.Message +
                           "); the settings are not written over it");
            return false;
        }
    }

    /// <summary>The temporary file a write goes through: unique per process and write, so that no two writers ever
    /// share a half-written file.</summary>
    private static readonly Ambient<Func<string, string>> tempFileFor = new(static () => path =>
        path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
    internal static ref Func<string, string> TempFileFor => ref tempFileFor.Value;

    /// <summary>Removes the temporary files that writers killed half-way left behind: those whose process has ended.</summary>
    internal static void RemoveLeftoverTempFiles(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
        try
        {
            foreach (var tmp in Directory.GetFiles(dir, Path.GetFileName(path) + ".*.tmp"))
            {
                var parts = Path.GetFileName(tmp)[(Path.GetFileName(path).Length + 1)..].Split('.');
                if (parts.Length != 3 || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                File.Delete(tmp);
                Debug.Log("Removed the unfinished settings file " + tmp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Unfinished settings files can't be removed: " + e.Message);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>The application's first external media folder; null when the host has none.</summary>
    public static string? GetAndroidMediaPath() => Application.externalMediaPath;

    public void SetDefault()
    {
        Debug.Log(Application.identifier);
        var env = EnvironmentSettings.Current.ForApplicationId(Application.identifier);
        configData.server = env.Api;
        configData.server_media = env.Media;
        configData.language = "it";
        configData.yorv = true;
        configData.games = false;
        configData.music = true;
        configData.speechComands = false;
        configData.yorvFreq = 20;
        configData.yorvReset = false;
        configData.yorvStream = false;
        configData.ref_code = "----";
        configData.show_exercise_code = false;
        configData.show_angle = false;
        configData.work_percentage_reduction = 0f;
        configData.work_percentage_minimum = 25f;
        configData.seconds_before_still = 0f;
        configData.seconds_still = 1f;
        configData.still_check = 0.01;
        configData.work_distance_multiplier = 0.5;
        configData.L_tubo_min = 10f;
        configData.L_tubo_max = 25f;
        configData.delta_tollerance = 0.1f;
        configData.tollerance_min = 1f;
        configData.rest_repetition_tollerance = 0.2f;
        configData.graph_speed_multiplier = 4f;
        configData.rest_weight = 0.3f;
        configData.up_transation_weight = 0.75f;
        configData.down_transation_weight = 0.75f;
        configData.transition_line = 0.5f;
        configData.min_rest = 0.3f;
        configData.min_work = 0.6f;
        configData.min_massimal_rep = 2;
        configData.max_massimal_rep = 3;
        configData.work_treshold = 1.2f;
        configData.work_time_treshold = 0.2f;
        configData.uid = "MH_TEST_0001";
    }

    public void SetConfigFromOld()
    {
        Debug.Log(Application.identifier);
        if (configDataOld is not { } o) return;
        var c = configData;
        c.server = o.server;
        c.server_media = o.server_media;
        c.language = o.language;
        c.music = o.music;
        c.yorv = o.yorv;
        c.games = o.games;
        c.yorvFreq = o.yorvFreq;
        c.yorvReset = o.yorvReset;
        c.yorvStream = o.yorvStream;
        c.ref_code = o.ref_code;
        c.show_exercise_code = o.show_exercise_code;
        c.show_angle = o.show_angle;
        c.speechComands = o.speechComands;
        c.work_percentage_reduction = o.work_percentage_reduction;
        c.work_percentage_minimum = o.work_percentage_minimum;
        c.seconds_before_still = o.seconds_before_still;
        c.seconds_still = o.seconds_still;
        c.still_check = o.still_check;
        c.work_distance_multiplier = o.work_distance_multiplier;
        c.L_tubo_max = o.L_tubo_max;
        c.L_tubo_min = o.L_tubo_min;
        c.delta_tollerance = o.delta_tollerance;
        c.tollerance_min = o.tollerance_min;
        c.rest_repetition_tollerance = o.rest_repetition_tollerance;
        c.graph_speed_multiplier = o.graph_speed_multiplier;
        c.transition_line = o.transition_line;
        c.rest_weight = o.rest_weight;
        c.up_transation_weight = o.up_transation_weight;
        c.down_transation_weight = o.down_transation_weight;
        c.min_rest = o.min_rest;
        c.min_work = o.min_work;
        c.min_massimal_rep = o.min_massimal_rep;
        c.max_massimal_rep = o.max_massimal_rep;
        c.work_treshold = o.work_treshold;
        c.work_time_treshold = o.work_time_treshold;
        c.uid = o.uid;
    }

    /// <summary>Forgets the process's configuration object (tests that start a fresh runtime).</summary>
    internal static void ResetShared() => shared = null;
}
