using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>The chart card's tabs: one view shown at a time, its tab filled with the accent.</summary>
public class ChartTabs : Component
{
    public List<(Image tab, Text label, GameObject view)> tabs = new();
    public int current;

    protected override void Start() => Show(current);

    public void Show(int index)
    {
        current = index;
        for (int i = 0; i < tabs.Count; i++)
        {
            var (tab, label, view) = tabs[i];
            bool on = i == index;
            view.SetActive(on);
            tab.color = on ? ResultsLook.Strong : ResultsLook.Ground;
            label.color = on ? Color.white : ResultsLook.Ink;
        }
    }
}
