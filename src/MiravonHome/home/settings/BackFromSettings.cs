using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// Leaves the settings; with unsaved changes the stored music, voice-command and language values are brought back
/// from "config.json" (a switch left unsaved must not keep music and voice commands both on), then the locale is
/// applied again.
/// </summary>
public class BackFromSettings : Component
{
    public GameObject? settingsPanel;

    public void OnClick()
    {
        var save = Helper.Find(SaveSettings.ObjectName);
        if (save?.GetComponent<Button>() is not { interactable: true })
        {
            settingsPanel?.SetActive(false);
            return;
        }
        var live = Helper.Data();
        var path = StoredPath();
        if (live != null && path != null)
        {
            try
            {
                var stored = Config.Parse(File.ReadAllText(path));
                live.music = stored.music;
                live.speechComands = stored.speechComands;
                live.language = stored.language;
            }
            catch (Exception e)
            {
                Debug.LogError("The stored settings can't be read from " + path + " (" + e.Message + "); the live ones stay");
            }
        }
        save.GetComponent<Button>()!.interactable = false;
        I18nMgr.instance.setLocale(Helper.CurrentLocale());
        Helper.Retranslate();
        HomeTexts.Retranslate();
        settingsPanel?.SetActive(false);
    }

    /// <summary>The file the configuration is kept in, or null when there is none.</summary>
    public static string? StoredPath()
    {
        var kept = Helper.Find(Config.ObjectName)?.GetComponent<Config>()?.filepath;
        if (!string.IsNullOrEmpty(kept) && File.Exists(kept)) return kept;
        var media = GetAndroidMediaPath();
        if (media != null && File.Exists(Path.Combine(media, "config.json"))) return Path.Combine(media, "config.json");
        var data = Application.persistentDataPath + "/config.json";
        return File.Exists(data) ? data : null;
    }

    public static string? GetAndroidMediaPath()
    {
        var dir = Application.externalMediaPath;
        return string.IsNullOrEmpty(dir) ? null : dir;
    }
}
