using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// How a chooser button with its own save button shows that it is selected: its label (child "Text") bold and the
/// marker, the second child of its child "Image".
/// </summary>
public static class ChooserMark
{
    public static void Set(GameObject? button, bool selected)
    {
        if (button == null) return;
        if (button.transform.Find("Text")?.gameObject.GetComponent<Text>() is { } label) label.fontStyle = selected ? FontStyle.Bold : FontStyle.Normal;
        var image = button.transform.Find("Image");
        if (image != null && image.childCount > 1) image.GetChild(1).gameObject.SetActive(selected);
    }

    public static bool IsSet(GameObject? button)
    {
        var image = button?.transform.Find("Image");
        return image != null && image.childCount > 1 && image.GetChild(1).gameObject.activeSelf;
    }
}

/// <summary>One option of the music chooser with its own save button: a click only selects it.</summary>
public class MusicSetting : Component
{
    public GameObject? save;
    public GameObject? otherButton;
    public bool musicEnabled;

    protected override void OnEnable() => ChooserMark.Set(gameObject, Helper.Data()?.music == musicEnabled);

    public void OnClick()
    {
        ChooserMark.Set(gameObject, true);
        ChooserMark.Set(otherButton, false);
        if (save?.GetComponent<SaveMusic>() is { } saver) saver.selected = this;
        SaveSettings.MarkChanged(save);
    }

    /// <summary>Applies this option: the music setting, written to the file at once.</summary>
    public void SetThisOption()
    {
        if (save?.GetComponent<Button>() is { } b) b.interactable = false;
        if (Helper.Data() is not { } live) return;
        live.music = musicEnabled;
        Helper.Find(Config.ObjectName)?.GetComponent<Config>()?.Write();
    }
}

/// <summary>The music chooser's save button: usable once an option was clicked.</summary>
public class SaveMusic : Component
{
    public MusicSetting? selected;

    protected override void OnEnable()
    {
        if (GetComponent<Button>() is { } b) b.interactable = false;
    }

    public void OnClick() => selected?.SetThisOption();
}
