namespace MiravonHome.Home;

/// <summary>The tab memory: the name of the tab chosen last, kept for the whole run so that a tab group built again
/// in a later scene reopens it. The first one started is the instance and is kept across scenes; a later one goes.</summary>
public class TabMgr : Component
{
    private static readonly Ambient<TabMgr?> instanceValue = new();
    public static TabMgr? instance
    {
        get => instanceValue.Value is { IsDestroyed: false } m ? m : null;
        set => instanceValue.Value = value;
    }

    public string lastSelectedTab = "";

    protected override void Start()
    {
        if (instance == null)
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (instance.gameObject != gameObject) Destroy(gameObject);
    }

    public void SaveLastTabSelected()
    {
        if (instance != null) instance.lastSelectedTab = lastSelectedTab;
    }
}
