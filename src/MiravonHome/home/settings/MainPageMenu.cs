using System.Collections;
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// The home's slide-out side menu: a pressed entry is highlighted for half a second, then the menu closes. The entries'
/// own actions (settings, information, logout, privacy) are separate handlers on the same buttons.
/// </summary>
public class MainPageMenu : Component
{
    public GameObject? mainContainerPanel;
    public GameObject? settingsButton;
    public GameObject? infoButton;
    public GameObject? logoutButton;
    public GameObject? privacyButton;
    /// <summary>The background colour of a highlighted entry and of the others.</summary>
    public Color selectedImage = Color.black;
    public Color normalBackground = Color.white;

    public const float HighlightSeconds = 0.5f;

    private GameObject?[] Entries => new[] { settingsButton, infoButton, logoutButton, privacyButton };

    public void onMenuButtonPressed() => mainContainerPanel?.SetActive(true);

    public void onBackgoundPressed()
    {
        resetColors();
        mainContainerPanel?.SetActive(false);
    }

    public void resetColors()
    {
        foreach (var e in Entries) Paint(e, false);
    }

    public void onSettingsPressed() => Press(settingsButton, SetBackColors());
    public void onInfoPressed() => Press(infoButton, SetBackColors());
    public void onLogoutPressed() => Press(logoutButton, SetBackColorsLogout());
    public void onPrivacyPressed() => Press(privacyButton, SetBackColorsLogout());

    private void Press(GameObject? pressed, IEnumerator after)
    {
        foreach (var e in Entries) Paint(e, e == pressed);
        StartRoutine(after);
    }

    private void Paint(GameObject? entry, bool selected)
    {
        if (entry == null) return;
        if (entry.GetComponent<Image>() is { } back) back.color = selected ? selectedImage : normalBackground;
        var ink = selected ? Color.white : Color.black;
        if (entry.transform.childCount > 0 && entry.transform.GetChild(0).gameObject.GetComponent<Graphic>() is { } icon) icon.color = ink;
        if (entry.transform.childCount > 1 && entry.transform.GetChild(1).gameObject.GetComponent<Text>() is { } label) label.color = ink;
    }

    public IEnumerator SetBackColors()
    {
        yield return new WaitForSeconds(HighlightSeconds);
        resetColors();
        mainContainerPanel?.SetActive(false);
    }

    public IEnumerator SetBackColorsLogout() => SetBackColors();
}
