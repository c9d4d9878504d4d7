using System.Collections;
using System.Globalization;
using System.Net.Http;
using System.Text.RegularExpressions;
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>
/// One content refresh for a locale: asks the server for the translation versions, queues the translation files whose
/// hash changed, fetches the manifests of the generic videos, images and voice clips, the questionnaires (home users)
/// and the exercise catalogue into their tables, queues every media file that is not on the tablet yet and runs the
/// download queue. <see cref="DownloadState"/> tells the screens that wait for it when the refresh is over: every
/// refresh ends at 2, also one that failed (the failure is logged). Sits on "TranslationUpdate" (login scene) and
/// "UpdateAssets" (patient home). Main thread only: the asynchronous client brings every answer back here.
/// </summary>
public partial class AssetsUpdater : Component
{
    public const string TranslationsFolder = "LocalAssets/Translations/";

    public GameObject? LoginButton;
    public GameObject? CodeLoginButton;
    public DownloadRequest? currentRequest;
    public int current;
    public int total;
    public float currentPercentage;
    /// <summary>0 no refresh started, 1 running, 2 finished.</summary>
    public int DownloadState;
    public List<string> games = new();
    public Text? text;
    public bool updateAll = true;
    public DB? database;
    public ConfigData? configData;

    protected override void Awake()
    {
        database = DB.HasInstance ? DB.Instance : null;
        configData = Helper.Data();
    }

    public int NumFiles() => 1;
    public int State() => DownloadState;
    public void SetState(int n) => DownloadState = n;
    public string MediaServer() => (configData ?? Helper.Data())?.server_media ?? "";

    /// <summary>True when the stored session is a link-code account's (or the server gave the account a link code).</summary>
    public static bool IsHomeUser()
    {
        var rows = DB.Instance.Get("session", new[] { "email", "LinkCode" });
        if (rows.Count == 0) return false;
        var domain = LinkCodeAccount.MailDomain;
        return (domain.Length > 0 && rows[0]["email"].EndsWith("@" + domain, StringComparison.OrdinalIgnoreCase))
            || !string.IsNullOrEmpty(rows[0]["LinkCode"]);
    }

    /// <summary>Starts a refresh for <paramref name="code"/>; <paramref name="updAll"/> false limits it to the general texts.</summary>
    public void UpdateTranslation(string code, Text? text, bool updAll)
    {
        this.text = text;
        updateAll = updAll;
        configData ??= Helper.Data();
        database ??= DB.Instance;
        DownloadManager.Start();
        Debug.Log("Updating " + code);
        DownloadState = 1;
        WebUtility.Get(Helper.ActualUrl("commons/get_version?code=" + Uri.EscapeDataString(code ?? "")), TranslationResponse);
    }

    /// <summary>The refresh is over: the screens waiting for it go on.</summary>
    private void Finished(string? error)
    {
        if (error != null) Debug.LogError(error);
        DownloadState = 2;
    }

    public void TranslationResponse(HttpResponseMessage answer)
    {
        if (!answer.IsSuccessStatusCode)
        {
            Finished("The translation versions could not be fetched (" + (int)answer.StatusCode + "); the refresh ends with the files on the tablet");
            return;
        }
        TranslationVersion? record;
        try { record = AccountJson.List<TranslationVersion>(Body(answer)).FirstOrDefault(); }
        catch (Exception e)
        {
            Finished("The translation versions could not be read: " + e.Message);
            return;
        }
        if (record == null)
        {
            Finished("The translation versions answer holds no record");
            return;
        }
        EvaluateGeneral(record);
        if (!updateAll)
        {
            // A general-only refresh queues the file for the next full pass and is over once this answer is handled.
            DownloadState = 2;
            return;
        }
        EvaluateExercises(record);
        WebUtility.Get(Helper.ActualUrl("commons/get_generic_videos"), EvaluateGenericVideos);
        WebUtility.Get(Helper.ActualUrl("commons/get_generic_images"), EvaluateGenericImages);
        WebUtility.Get(Helper.ActualUrl("commons/get_generic_audios"), EvaluateGenericAudio);
        bool home = IsHomeUser();
        string prefix = home ? Helper.UserPrefix() : "professionals";
        if (home) WebUtility.Get(Helper.ActualUrl(prefix + "/get_polls"), OnResponseSurveil);
        WebUtility.Get(Helper.ActualUrl(prefix + "/get_used_exercises"), OnResponseUsedExercises);
    }

    public void EvaluateGeneral(TranslationVersion record) =>
        EvaluateTranslation("_gen", record.gen_hash, record.gen_server, record.gen_file, ".json", "gen");

    public void EvaluateExercises(TranslationVersion record)
    {
        EvaluateTranslation("_exe", record.exe_hash, record.exe_server, record.exe_file, "_exe.json", "exe");
        I18nMgr.instance.initConfig();
        Debug.Log("Updated " + Helper.CurrentLocale());
    }

    /// <summary>Queues a translation file whose hash changed (or whose file is missing); its new hash is stored once the file is written.</summary>
    private void EvaluateTranslation(string kind, string? hash, string? server, string? file, string suffix, string name)
    {
        string locale = Helper.CurrentLocale();
        string codeType = locale + kind;
        var rows = DB.Instance.Get("translations", new[] { "hash" }, new Dictionary<string, string> { ["code_type"] = codeType });
        Debug.Log("found " + rows.Count + " entries for " + codeType);
        string target = TranslationsFolder + locale + suffix;
        if (rows.Count > 0 && rows[0]["hash"] == (hash ?? "") && File.Exists(Path.Combine(Application.persistentDataPath, target)))
        {
            Debug.Log("already found " + name + " hash " + hash);
            return;
        }
        string newHash = hash ?? "";
        DownloadManager.Add((server ?? "") + "/" + (file ?? ""), target, () => StoreHash(codeType, newHash));
    }

    private static void StoreHash(string codeType, string hash) =>
        DB.Instance.Edit("translations", new Dictionary<string, string> { ["code_type"] = codeType, ["hash"] = hash },
            new Dictionary<string, string> { ["code_type"] = codeType });

    /// <summary>
    /// Downloads one translation file on its own (the login scene's start check) as the queue would: written under a
    /// temporary name and moved into place, its hash stored only then; <see cref="DownloadState"/> ends at 2.
    /// </summary>
    public IEnumerator DownloadTranslation(string path, string savePath, string codeType, string hash)
    {
        var request = new DownloadRequest(path, Path.Combine(Application.persistentDataPath, savePath)).Send();
        currentRequest = request;
        yield return new WaitUntil(() => request.isDone);
        currentRequest = null;
        if (request.error != null) Debug.LogError(request.error);
        else StoreHash(codeType, hash);
        DownloadState = 2;
    }

    // ---- generic media and questionnaires ----

    public void EvaluateGenericVideos(HttpResponseMessage answer) => Manifest<GenericVideo>(answer, "generic_videos", v =>
    {
        var target = MediaKey.Target("LocalAssets/Videos", v.video_file, ".mp4");
        if (target == null) return null;
        Queue(v.video_file!, target, true);
        return new Dictionary<string, string> { ["code"] = v.code ?? "", ["path"] = v.video_file ?? "" };
    });

    public void EvaluateGenericImages(HttpResponseMessage answer) => Manifest<GenericImage>(answer, "generic_images", v =>
    {
        var target = MediaKey.Target("LocalAssets/Images", v.image_file, ".png");
        if (target == null) return null;
        Queue(v.image_file!, target, true);
        return new Dictionary<string, string> { ["code"] = v.code ?? "", ["path"] = v.image_file ?? "" };
    });

    public void EvaluateGenericAudio(HttpResponseMessage answer)
    {
        var (field, locale) = VoiceLanguage(configData?.language ?? Helper.Data()?.language, false);
        Manifest<GenericAudio>(answer, "generic_audio", a =>
        {
            string? key = field switch
            {
                "it" => a.audio_file_ita, "de" => a.audio_file_de, "fr" => a.audio_file_fr, "zh" => a.audio_file_zh,
                "es" => a.audio_file_es, "sl" => a.audio_file_sl, "el" => a.audio_file_el, _ => a.audio_file_eng,
            };
            var target = MediaKey.Target("LocalAssets/Voices/" + locale, key, ".mp3");
            if (target == null) return null;
            Queue(key!, target, true);
            return new Dictionary<string, string>
            {
                ["code"] = a.code ?? "", ["path_en"] = a.audio_file_eng ?? "", ["path_it"] = a.audio_file_ita ?? "",
                ["path_de"] = a.audio_file_de ?? "", ["path_zh"] = a.audio_file_zh ?? "", ["path_es"] = a.audio_file_es ?? "",
                ["path_fr"] = a.audio_file_fr ?? "", ["path_sl"] = a.audio_file_sl ?? "", ["path_el"] = a.audio_file_el ?? "",
            };
        });
    }

    /// <summary>
    /// A media manifest replaces its table only when the server answered it with success and it could be read; a record
    /// whose key is not safe is logged and left out.
    /// </summary>
    private void Manifest<T>(HttpResponseMessage answer, string table, Func<T, Dictionary<string, string>?> row)
    {
        if (!answer.IsSuccessStatusCode)
        {
            Debug.LogError("The " + table + " list was answered " + (int)answer.StatusCode + "; the table stays as it was");
            return;
        }
        T[] records;
        try { records = AccountJson.List<T>(Body(answer)); }
        catch (Exception e)
        {
            Debug.LogError("The " + table + " list could not be read (" + e.Message + "); the table stays as it was");
            return;
        }
        var rows = new List<IDictionary<string, string>>();
        foreach (var r in records)
            if (row(r) is { } built) rows.Add(built);
        DB.Instance.MultipleInsert(table, rows, true);
    }

    /// <summary>Queues a media file unless its local copy exists.</summary>
    private void Queue(string key, string target, bool logSkip)
    {
        var address = MediaKey.Address(MediaServer(), key);
        if (File.Exists(Path.Combine(Application.persistentDataPath, target)))
        {
            if (logSkip) Debug.Log("skipping " + address);
            return;
        }
        DownloadManager.Add(address, target);
    }

    /// <summary>The clip key field and the locale folder of a configured language; English for any other.</summary>
    public static (string field, string locale) VoiceLanguage(string? language, bool logUnknown)
    {
        switch (language)
        {
            case "it": return ("it", "it-IT");
            case "en": return ("en", "en-US");
            case "de": return ("de", "de-DE");
            case "fr": return ("fr", "fr-FR");
            case "zh": return ("zh", "zh-CN");
            case "es": return ("es", "es-ES");
            case "sl": return ("sl", "sl-SI");
            case "el": return ("el", "el-GR");
            default:
                if (logUnknown) Debug.LogError(language + " not found");
                return ("en", "en-US");
        }
    }

    public void OnResponseSurveil(HttpResponseMessage answer)
    {
        if (!answer.IsSuccessStatusCode)
        {
            Debug.LogError("The questionnaires were answered " + (int)answer.StatusCode + "; the stored ones stay");
            return;
        }
        Questionaries? record;
        try { record = AccountJson.List<Questionaries>(Body(answer)).FirstOrDefault(); }
        catch (Exception e)
        {
            Debug.LogError("The questionnaires could not be read (" + e.Message + "); the stored ones stay");
            return;
        }
        var rows = (record?.questionnaires ?? new List<Surveil>()).Where(q => q != null).Select(q => (IDictionary<string, string>)new Dictionary<string, string>
        {
            ["id"] = q.questionnaire_id.ToString(CultureInfo.InvariantCulture),
            ["before_sequence"] = q.before_sequence.ToString(CultureInfo.InvariantCulture),
            ["skippable"] = q.skippable ? "True" : "False",
            ["json"] = AccountJson.Write(q),
        }).ToList();
        // One transaction: the old questionnaires go only together with the new ones being written.
        DB.Instance.MultipleInsert("surveil_jsons", rows, true);
    }

    /// <summary>The body of an answer that was read into memory before the callback (the asynchronous client's rule).</summary>
    private static string Body(HttpResponseMessage answer) => answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();

    // ---- directory listing ----

    /// <summary>The one listing address the reader knows (the development game-bundle folder).</summary>
    public static string GamesListingUrl => EnvironmentSettings.Current.GamesBundlesDevelopment;

    public static Regex GetDirectoryListingRegexForUrl(string url)
    {
        if (!string.IsNullOrEmpty(url) && url == GamesListingUrl)
            return new Regex("<a href=\".*\">(?<name>.*)</a>", RegexOptions.IgnoreCase);
        throw new NotSupportedException("no directory listing pattern for " + url);
    }

    /// <summary>Reads a listing page synchronously and appends each link's text to <see cref="games"/>.</summary>
    public void GetListOfFileFromAnURL(string url)
    {
        var pattern = GetDirectoryListingRegexForUrl(url);
        var html = WebUtility.client.GetStringAsync(url).GetAwaiter().GetResult();
        foreach (Match m in pattern.Matches(html))
            if (m.Success) games.Add(m.Groups["name"].Value);
    }

    /// <summary>Every translated text shows its text again.</summary>
    public void OnTranslationDownload() => Helper.Retranslate();
}
