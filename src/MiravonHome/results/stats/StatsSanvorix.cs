using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>The customer edition's statistics screen: no session and badge panels, the other two moved up and down.</summary>
public class StatsSanvorix : Component
{
    public GameObject? StatsPanel, ConsecutiveDaysPanel, SessionPanel, BadgesPanel;
    private bool applied;

    protected override void Awake() => Apply();

    /// <summary>Rearranges the panels once they are all set (the scene sets them after adding the component).</summary>
    public void Apply()
    {
        if (applied || StatsPanel == null || ConsecutiveDaysPanel == null) return;
        applied = true;
        if (!Application.productName.ToLowerInvariant().Contains("norquelsapp")) return;
        SessionPanel?.SetActive(false);
        BadgesPanel?.SetActive(false);
        Move(StatsPanel, new Vector2(0, 200));
        Move(ConsecutiveDaysPanel, new Vector2(0, -300));
    }

    private static void Move(GameObject panel, Vector2 position)
    {
        if (panel.GetComponent<RectTransform>() is { } r) r.anchoredPosition = position;
        else panel.transform.localPosition = new Vector3(position, 0);
    }
}
