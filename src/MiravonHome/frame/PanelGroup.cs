namespace MiravonHome.Frame;

/// <summary>A set of panels of which one shows at a time (the pages behind a tab group).</summary>
public class PanelGroup : Component
{
    public List<GameObject> panels = new();
    /// <summary>The tab group that drives this one (for the layout's reference; the group itself does not read it).</summary>
    public Component? tabGroup;
    public int panelIndex;

    protected override void Awake() => ShowCurrentPanel();

    public void ShowCurrentPanel()
    {
        for (int i = 0; i < panels.Count; i++) panels[i]?.SetActive(i == panelIndex);
    }

    /// <summary>Shows page <paramref name="index"/>; an index outside the list hides every panel.</summary>
    public void SetPageIndex(int index)
    {
        panelIndex = index;
        ShowCurrentPanel();
    }
}
