/*
 * Flips the settings panel between shown and hidden on a click, and recolours the first Text found
 * under the button: OpenLabel on opening, black on closing.
 */
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>Opens and closes the settings panel from its menu entry.</summary>
public class Settings : Component
{
    public GameObject? settingsPanel;

    public static readonly Color OpenLabel = new(0f, 0.282353f, 0.9176471f, 1f);

    public void OnClick()
    {
        if (settingsPanel == null) return;
        var label = gameObject.GetComponentInChildren<Text>(true);
        // The panel's real state decides, so a panel hidden elsewhere opens again on the next
        // click.
        if (settingsPanel.activeInHierarchy)
        {
            if (label != null) label.color = Color.black;
            settingsPanel.SetActive(false);
        }
        else
        {
            if (label != null) label.color = OpenLabel;
            settingsPanel.SetActive(true);
        }
    }
}
