using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// A language of the dashboard's settings: choosing it stores it in the configuration (written at once) and shows
/// every text in it. The chosen language's button is filled with the accent, the others are plain.
/// </summary>
public class DashboardLanguage : Component
{
    public static readonly string[] Codes = { "en", "it", "de", "fr", "zh", "es", "sl", "el" };

    public string languageCode = "";

    protected override void OnEnable() => Mark();

    public void OnClick()
    {
        var live = Helper.Data();
        if (live == null || live.language == languageCode) return;
        Debug.Log("switching to the language: " + languageCode);
        live.language = languageCode;
        Helper.Find(Config.ObjectName)?.GetComponent<Config>()?.Write();
        I18nMgr.instance.setLocale(Helper.CurrentLocale());
        Helper.Retranslate();
        foreach (var other in transform.parent?.gameObject.GetComponentsInChildren<DashboardLanguage>(true) ?? Array.Empty<DashboardLanguage>()) other.Mark();
    }

    public bool Chosen => Helper.Data()?.language == languageCode;

    public void Mark()
    {
        bool on = Chosen;
        if (gameObject.GetComponent<Image>() is { } fill) fill.color = on ? DashboardLook.Accent() : Color.white;
        if (transform.Find("Text")?.gameObject.GetComponent<Text>() is { } t)
        {
            t.color = on ? Contrast.TextOn(DashboardLook.Accent()) : DashboardLook.Ink;
            t.fontStyle = on ? FontStyle.Bold : FontStyle.Normal;
        }
        if (transform.Find("Ring") is { } ring) ring.gameObject.SetActive(!on);
    }
}
