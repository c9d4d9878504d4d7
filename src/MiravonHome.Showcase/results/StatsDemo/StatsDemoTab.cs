namespace MiravonHome.Showcase.Results;

/// <summary>Opens one chart of the statistics once the scene is there, then goes.</summary>
public class StatsDemoTab : Component
{
    public int tab;

    protected override void Update()
    {
        var tabs = GameObject.FindObjectsOfType<ChartTabs>().FirstOrDefault();
        if (tabs == null) return;
        tabs.current = tab;
        tabs.Show(tab);
        Destroy(gameObject);
    }
}
