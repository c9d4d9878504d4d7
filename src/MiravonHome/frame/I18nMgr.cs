using Platform.Scenes;
using System.Text.Json;

namespace MiravonHome.Frame;

/// <summary>
/// The process-wide translation manager: loads the general and the exercise texts of the current locale from
/// "LocalAssets/Translations" in the persistent data folder and answers keys with their texts.
/// </summary>
public class I18nMgr
{
    private static readonly Ambient<I18nMgr?> m_InstanceValue = new();
    private static ref I18nMgr? m_Instance => ref m_InstanceValue.Value;

    /// <summary>The general texts of the current locale; null until a file was loaded.</summary>
    public JsonElement? config;
    /// <summary>The exercise texts of the current locale; null until a file was loaded.</summary>
    public JsonElement? config_exe;

    public readonly string[] locales;
    public string _currentLocale;
    public string _localePath;
    public string applicationTag = "";

    public static I18nMgr instance => m_Instance ?? new I18nMgr();

    public I18nMgr()
    {
        locales = new[] { "it-IT", "en-US", "de-DE", "fr-FR", "zh-CN", "es-ES", "sl-SI", "el-GR" };
        _currentLocale = Helper.CurrentLocale();
        _localePath = Application.persistentDataPath + "/LocalAssets/Translations/";
        m_Instance ??= this;
    }

    /// <summary>The locale in use.</summary>
    public string currentLocale => _currentLocale;

    /// <summary>Reads the translations the tablet keeps in its data folder, in the tablet's locale.</summary>
    public void InitFromStore()
    {
        _localePath = Application.persistentDataPath + "/LocalAssets/Translations/";
        init(Base.AppTag, Helper.CurrentLocale());
    }

    public void init(string _applicationTag, string code)
    {
        Debug.Log("Translations Manager INIT");
        applicationTag = _applicationTag;
        _currentLocale = locales[0];
        setLanguage(code);
    }

    public void setLanguage(string? locale)
    {
        Debug.Log("set " + locale);
        setLocale(locale);
    }

    public void setLocale(string? newLocale)
    {
        if (string.IsNullOrEmpty(newLocale)) return;
        _currentLocale = newLocale;
        initConfig();
    }

    /// <summary>Loads the current locale's two files; a missing, unreadable or broken file keeps the texts loaded before.</summary>
    public void initConfig()
    {
        if (!locales.Contains(_currentLocale))
        {
            Debug.LogWarning("Missing: locale [" + _currentLocale + "] not found in supported list");
            _currentLocale = "en-US";
        }

        string general = "", exercises = "";
        string generalPath = _localePath + _currentLocale + ".json";
        string exercisesPath = _localePath + _currentLocale + "_exe.json";
        try
        {
            general = RegularFile.ReadAllText(generalPath);
            exercises = RegularFile.ReadAllText(exercisesPath);
        }
        catch (Exception e)
        {
            Debug.LogWarning("Translations of " + _currentLocale + " not read: " + e.Message);
            general = exercises = "";
        }

        // Both files are parsed before either replaces what is loaded: a broken file counts as a failed read, so the
        // texts of two locales are never mixed.
        var parsedGeneral = general.Length > 0 ? Parse(general, generalPath) : null;
        var parsedExercises = exercises.Length > 0 ? Parse(exercises, exercisesPath) : null;
        if ((general.Length > 0 && parsedGeneral == null) || (exercises.Length > 0 && parsedExercises == null)) return;
        if (parsedGeneral != null) config = parsedGeneral;
        if (parsedExercises != null) config_exe = parsedExercises;
    }

    private static JsonElement? Parse(string text, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError("Translation file " + path + " is not a JSON object; the texts loaded before stay in use");
                return null;
            }
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            Debug.LogError("Translation file " + path + " is not valid JSON (" + e.Message + "); the texts loaded before stay in use");
            return null;
        }
    }

    /// <summary>The text of <paramref name="key"/>; the key itself when there is none. The arguments are not used.</summary>
    public string _(string key, params object[] _args)
    {
        if (!key.Replace("_", "").IsAllUpperCase()) key = key.camelToUpperSnake();
        if (config == null) initConfig();
        if (config == null) return key;

        if (!config.Value.TryGetProperty(key, out var value) &&
            !(config_exe != null && config_exe.Value.TryGetProperty(key, out value)))
        {
            if (key.Length > 0) Debug.LogWarning("Missing translation for:" + key);
            return key;
        }
        return TextOf(value);
    }

    /// <summary>True when the loaded texts have <paramref name="key"/>.</summary>
    public bool Has(string key)
    {
        if (config == null) initConfig();
        return (config != null && config.Value.TryGetProperty(key, out var _)) || (config_exe != null && config_exe.Value.TryGetProperty(key, out var _));
    }

    private static string TextOf(JsonElement value)
    {
        string text = value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.GetRawText();
        return text.Replace("\"", "").Replace("\\n", "\n");
    }

    public static void Reset() => m_Instance = null;
}
