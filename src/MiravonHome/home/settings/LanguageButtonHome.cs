using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// A language button of the home's settings: one click writes the language, blocks the screen and downloads the
/// texts and media of that language; when the download ends, or after the time limit (the larger of 10 s and 10 s per
/// file), the locale is switched and every text on screen is translated again in place. A download that did not end
/// in time is said to have failed; the texts already on the tablet are used. Without network the buttons are faded
/// and not interactable, and come back as soon as the network does.
/// </summary>
public class LanguageButtonHome : Component
{
    public const string BlockName = "LanguageBlockImage";
    public const string StatusName = "LanguageStatus";
    public const string UpdaterName = "UpdateAssets";
    public const string FailedKey = "LANGUAGE_DOWNLOAD_FAILED";

    public string languageCode = "";
    public List<GameObject> otherButtons = new();
    public GameObject? save;
    public float startTime;
    public int numFiles = 1;
    public bool updated_flag;
    /// <summary>A download this button started is being waited for.</summary>
    private bool waiting;
    private bool faded;

    private GameObject? Check => transform.Find("Image")?.Find("Image")?.gameObject;
    private GameObject? Busy => transform.childCount > 1 && transform.GetChild(1).childCount > 0 ? transform.GetChild(1).GetChild(0).gameObject : null;
    private static AssetsUpdater? Updater => Helper.Find(UpdaterName)?.GetComponent<AssetsUpdater>();

    protected override void OnEnable()
    {
        updated_flag = false;
        Check?.SetActive(Helper.Data()?.language == languageCode);
        if (Application.internetReachability == NetworkReachability.NotReachable) Fade(true);
    }

    private Color? backColour;

    private void Fade(bool off)
    {
        faded = off;
        if (GetComponent<Button>() is { } b) b.interactable = !off;
        var tint = new Color(1, 1, 1, 0.2f);
        if (transform.Find("Image")?.gameObject.GetComponent<Graphic>() is { } image)
        {
            backColour ??= image.color;
            image.color = off ? tint : backColour.Value;
        }
        if (Check?.GetComponent<Graphic>() is { } check) check.color = off ? tint : Color.white;
        if (transform.Find("Text")?.gameObject.GetComponent<Text>() is { } text) text.color = off ? tint : LabelColour;
    }

    /// <summary>The label's colour while the button is usable.</summary>
    public Color LabelColour = Color.black;

    public void OnClick()
    {
        var live = Helper.Data();
        if (live == null || faded) return;
        updated_flag = false;
        Debug.Log("switching to the language: " + languageCode);
        Check?.SetActive(true);
        foreach (var other in otherButtons)
            if (other.name != gameObject.name) other.transform.Find("Image")?.Find("Image")?.gameObject.SetActive(false);
        live.language = languageCode;
        Helper.Find(BlockName)?.SetActive(true);
        Busy?.SetActive(true);
        if (Helper.Find(StatusName)?.GetComponent<Text>() is { } status) status.text = "";
        UpdateTranslations();
        SaveSettings.MarkChanged(save);
        Helper.Find(Config.ObjectName)?.GetComponent<Config>()?.Write();
    }

    public void UpdateTranslations()
    {
        startTime = Time.unscaledTime;
        waiting = true;
        numFiles = 1;
        var locale = Helper.CurrentLocale();
        Debug.Log("updating translations: " + locale);
        Updater?.UpdateTranslation(locale, null, true);
    }

    /// <summary>How long a download may take before the language is applied without it.</summary>
    public float Limit => Math.Max(10f, 10f * numFiles);

    protected override void Update()
    {
        if (faded && Application.internetReachability != NetworkReachability.NotReachable) Fade(false);
        var updater = Updater;
        numFiles = updater?.NumFiles() ?? 1;
        bool finished = updater == null || updater.DownloadState > 1;
        bool timedOut = false;
        if (!finished)
        {
            if (!waiting || Time.unscaledTime - startTime < Limit) return;
            timedOut = true;
        }
        if (Helper.Data()?.language != languageCode || updated_flag) return;
        updated_flag = true;
        bool mine = waiting;
        waiting = false;
        Helper.Find(BlockName)?.SetActive(false);
        Busy?.SetActive(false);
        if (mine && timedOut)
        {
            Debug.LogWarning("The texts of " + Helper.CurrentLocale() + " were not downloaded in " + Limit + " s; the ones on the tablet are used");
        }
        I18nMgr.instance.setLocale(Helper.CurrentLocale());
        Helper.Retranslate();
        HomeTexts.Retranslate();
        if (mine && timedOut && Helper.Find(StatusName)?.GetComponent<Text>() is { } status)
            status.text = I18nMgr.instance._(FailedKey);
    }
}
