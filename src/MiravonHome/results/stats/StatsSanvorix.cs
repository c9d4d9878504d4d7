using System.Numerics;

namespace MiravonHome.Results;

/// <summary>The customer edition's statistics screen: no session and badge panels, the other two moved up and down.</summary>
public class StatsSanvorix : Component
{
    public GameObject? StatsPanel, ConsecutiveDaysPanel, SessionPanel, BadgesPanel;

    protected override void Awake()
    {
        if (!Application.productName.ToLowerInvariant().Contains("norquelsapp")) return;
        SessionPanel?.SetActive(false);
        BadgesPanel?.SetActive(false);
        if (StatsPanel != null) StatsPanel.transform.localPosition = new Vector3(0, 200, 0);
        if (ConsecutiveDaysPanel != null) ConsecutiveDaysPanel.transform.localPosition = new Vector3(0, -300, 0);
    }
}
