using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// A language button with a save button: a click selects, the save applies. The language is written at once; when
/// the texts of that language are on the tablet the locale switches at once, otherwise they are downloaded first with
/// a spinner shown. A download that does not end in time (the larger of 10 s and 10 s a file) is said to have failed
/// and the texts already on the tablet are used.
/// </summary>
public class LanguageButton : Component
{
    public const string UpdaterName = "TranslationUpdate";
    public const string StatusName = "LanguageSaveStatus";

    public string languageCode = "";
    public List<GameObject> otherButtons = new();
    public GameObject? save;

    private static AssetsUpdater? Updater => Helper.Find(UpdaterName)?.GetComponent<AssetsUpdater>();
    private GameObject? Spinner => transform.Find("Image")?.Find("SpinnerImage")?.gameObject;

    protected override void OnEnable() => ChooserMark.Set(gameObject, Helper.Data()?.language == languageCode);

    public void OnClick()
    {
        ChooserMark.Set(gameObject, true);
        foreach (var other in otherButtons) ChooserMark.Set(other, false);
        if (save?.GetComponent<SaveLanguage>() is { } saver) saver.selected = this;
        SaveSettings.MarkChanged(save);
    }

    public void SetThisLanguage()
    {
        if (save?.GetComponent<Button>() is { } b) b.interactable = false;
        Debug.Log("switching to the language: " + languageCode);
        if (Helper.Data() is { } live) live.language = languageCode;
        Helper.Find(Config.ObjectName)?.GetComponent<Config>()?.Write();
        UpdateTranslations();
    }

    public void UpdateTranslations()
    {
        var locale = Helper.CurrentLocale();
        Status("");
        var rows = DB.Instance.Get("translations", new[] { "code_type", "hash" }, new Dictionary<string, string> { ["code_type"] = locale + "_gen" });
        if (rows.Count > 0 && !string.IsNullOrEmpty(rows[0].GetValueOrDefault("hash")))
        {
            Apply();
            return;
        }
        Debug.Log("updating translations: " + locale);
        var updater = Updater;
        updater?.UpdateTranslation(locale, null, true);
        Spinner?.SetActive(true);
        StartRoutine(WaitUntilTranslationAreSetted(updater));
    }

    /// <summary>How long a download may take before the texts on the tablet are used.</summary>
    public static float Limit(AssetsUpdater? updater) => Math.Max(10f, 10f * (updater?.NumFiles() ?? 1));

    public System.Collections.IEnumerator WaitUntilTranslationAreSetted(AssetsUpdater? updater = null)
    {
        updater ??= Updater;
        float start = Time.unscaledTime;
        while (updater != null && updater.DownloadState != 2 && Time.unscaledTime - start < Limit(updater)) yield return null;
        bool failed = updater == null || updater.DownloadState != 2;
        if (failed) Debug.LogWarning("The texts of " + Helper.CurrentLocale() + " were not downloaded in time; the ones on the tablet are used");
        Apply();
        Spinner?.SetActive(false);
        var third = transform.parent?.parent?.parent;
        if (third?.gameObject.GetComponent<Button>() is { } b) b.interactable = true;
        if (failed) Status(I18nMgr.instance._(LanguageButtonHome.FailedKey));
    }

    private static void Apply()
    {
        I18nMgr.instance.setLocale(Helper.CurrentLocale());
        Helper.Retranslate();
    }

    private static void Status(string text)
    {
        if (Helper.Find(StatusName)?.GetComponent<Text>() is { } status)
        {
            if (status.GetComponent<Translation>() is { } t) t.enabled = false;
            status.text = text;
        }
    }
}

/// <summary>The language chooser's save button: usable once a language was clicked.</summary>
public class SaveLanguage : Component
{
    public LanguageButton? selected;

    protected override void OnEnable()
    {
        if (GetComponent<Button>() is { } b) b.interactable = false;
    }

    public void OnClick() => selected?.SetThisLanguage();
}
