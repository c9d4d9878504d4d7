using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>The save button of the settings: writes "config.json" and shows the "saved" note until it is hidden again.</summary>
public class Save : Component
{
    public GameObject? saveResult;

    protected override void OnEnable()
    {
        saveResult?.SetActive(false);
        if (GetComponent<Button>() is { } b) b.interactable = false;
    }

    public void OnClick()
    {
        Helper.Find(Config.ObjectName)?.GetComponent<Config>()?.Write();
        saveResult?.SetActive(true);
        if (GetComponent<Button>() is { } b) b.interactable = false;
    }

    public void HideText()
    {
        saveResult?.SetActive(false);
        if (GetComponent<Button>() is { } b) b.interactable = true;
    }
}
