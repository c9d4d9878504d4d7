using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>The settings' save button: interactable exactly while the live configuration has unwritten changes.</summary>
public class SaveSettings : Component
{
    public const string ObjectName = "SaveButton";

    protected override void OnEnable()
    {
        if (GetComponent<Button>() is { } b) b.interactable = false;
    }

    public void OnClick()
    {
        Helper.Find(Config.ObjectName)?.GetComponent<Config>()?.Write();
        if (GetComponent<Button>() is { } b) b.interactable = false;
    }

    /// <summary>Marks the settings as changed (the switches call it after each change).</summary>
    public static void MarkChanged(GameObject? save)
    {
        if (save?.GetComponent<Button>() is { } b) b.interactable = true;
    }
}
