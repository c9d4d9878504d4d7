using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>
/// Tabs over pages: the selected tab shows at full opacity, a hovered one at 0.75 and the others at 0.23; selecting
/// the tab at position i among its siblings shows the i-th page (and page i of <see cref="panelGroup"/>), and the
/// tab memory (<see cref="TabMgr"/>) keeps its name so that the tab comes back when the group is built again.
/// </summary>
public class TabGroup : Component
{
    public static readonly Color Idle = new(1, 1, 1, 0.23f), Hover = new(1, 1, 1, 0.75f), Selected = new(1, 1, 1, 1);

    public List<TabButton>? tabButtons;
    public TabButton? selectedTab;
    public List<GameObject> pageToSwap = new();
    public PanelGroup? panelGroup;

    public void Subscribe(TabButton button)
    {
        tabButtons ??= new List<TabButton>();
        var last = TabMgr.instance?.lastSelectedTab;
        if (!string.IsNullOrEmpty(last) && last == button.gameObject.name) OnTabSelected(button);
        tabButtons.Add(button);
    }

    public void OnTabEnter(TabButton button)
    {
        ResetTabs();
        if (selectedTab == null || button != selectedTab) Paint(button, Hover);
    }

    public void ResetTabs()
    {
        if (tabButtons == null) return;
        foreach (var b in tabButtons)
        {
            if (selectedTab != null && b == selectedTab) continue;
            Paint(b, Idle);
        }
    }

    public void OnTabSelected(TabButton button)
    {
        selectedTab?.Deselect();
        selectedTab = button;
        selectedTab.Select();
        ResetTabs();
        Paint(button, Selected);
        int index = button.transform.GetSiblingIndex();
        for (int i = 0; i < pageToSwap.Count; i++) pageToSwap[i]?.SetActive(i == index);
        panelGroup?.SetPageIndex(index);
        if (TabMgr.instance is { } memory) memory.lastSelectedTab = button.gameObject.name;
    }

    private static void Paint(TabButton b, Color c)
    {
        b.image ??= b.gameObject.GetComponent<Graphic>();
        if (b.image != null) b.image.color = c;
    }
}
