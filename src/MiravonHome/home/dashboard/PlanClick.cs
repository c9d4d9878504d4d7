/*
 * Announces the pressed plan to the dashboard, so that the detail and hint can follow, and keeps
 * the row's own highlight.
 */
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>One row of the saved plans: pressing it shows the plan's detail.</summary>
public class PlanClick : Component
{
    public string PlanId { get; set; } = "";

    public void OnClick()
    {
        DashboardMessages.Broadcast(DashboardMessages.RootOf(gameObject), "ClickedPlanBtn", PlanId);
        // Comes after the broadcast because ClickedPlanBtn resets the colours and hides "Img" on
        // the rows it reaches.
        SetProps(true, Color.white);
    }

    public void ClickedPlanBtn(string plan_id) => SetProps(false, DashboardLook.Ink);

    public void SetProps(bool status, Color color)
    {
        foreach (var child in transform.Children)
        {
            if (child.gameObject.name == "Img") child.gameObject.SetActive(status);
            else if (child.gameObject.name is "Id" or "Name" or "Duration" && child.gameObject.GetComponent<Text>() is { } t) t.color = color;
        }
    }
}
