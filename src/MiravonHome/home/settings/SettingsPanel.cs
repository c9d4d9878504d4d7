/*
 * Selects one tab by marking it, unmarking those in otherButtons and swapping the visible panel;
 * the scene objects themselves hold the state.
 */
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>A tab of the settings panel: child 1 is the tab's selection marker, child 2 its label.</summary>
public class SettingsPanel : Component
{
    public List<GameObject> otherButtons = new();
    public GameObject? thisPanel;
    public List<GameObject> otherPanels = new();

    public void OnClick()
    {
        Mark(gameObject, true);
        foreach (var b in otherButtons) Mark(b, false);
        // Hiding comes first, so thisPanel ends up visible even when it is also listed in
        // otherPanels.
        foreach (var p in otherPanels) p.SetActive(false);
        thisPanel?.SetActive(true);
    }

    private static void Mark(GameObject tab, bool on)
    {
        if (tab.transform.childCount > 1) tab.transform.GetChild(1).gameObject.SetActive(on);
        if (tab.transform.childCount > 2 && tab.transform.GetChild(2).gameObject.GetComponent<Text>() is { } label)
            label.color = on ? Color.white : Color.black;
    }
}
