namespace MiravonHome.Games.Flowers;

/// <summary>The shelf shows one small flower for each flower grown so far.</summary>
public class FlowersShelf : Component
{
    public FlowersGameManager? manager;
    public GameObject?[] grown = Array.Empty<GameObject?>();

    public void Bind(FlowersGameManager m, GameObject?[] flowers)
    {
        manager = m;
        grown = flowers;
    }

    protected override void LateUpdate()
    {
        int n = manager?.flowersGrown ?? 0;
        for (int i = 0; i < grown.Length; i++)
            if (grown[i] != null && grown[i]!.activeSelf != i < n) grown[i]!.SetActive(i < n);
    }
}
