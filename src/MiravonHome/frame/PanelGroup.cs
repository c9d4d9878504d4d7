namespace MiravonHome.Frame;

/// <summary>A group of panels of which the one at <see cref="panelIndex"/> is shown.</summary>
public class PanelGroup : Component
{
    public GameObject[] panels = Array.Empty<GameObject>();
    /// <summary>The tab group that drives this one; the group itself does not read it.</summary>
    public Component? tabGroup;
    public int panelIndex;

    protected override void Awake() => ShowCurrentPanel();

    public void ShowCurrentPanel()
    {
        for (int i = 0; i < panels.Length; i++)
            if (panels[i] != null) panels[i].SetActive(i == panelIndex);
    }

    /// <summary>Shows the panel at <paramref name="index"/>; an index outside the list hides them all.</summary>
    public void SetPageIndex(int index)
    {
        panelIndex = index;
        ShowCurrentPanel();
    }
}
