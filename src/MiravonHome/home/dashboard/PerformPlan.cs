namespace MiravonHome.Home;

/// <summary>The plan detail's start button: the chosen plan runs in the exercise scene, and the dashboard reopens
/// the plans section afterwards.</summary>
public class PerformPlan : Component
{
    public string planId = "";

    protected override void Start() => User.currPlan = null;

    public void ClickedPlanBtn(string plan_id) => planId = plan_id;

    public void OnClick()
    {
        User.from = "Dashboard.Plans";
        User.currPlan = planId;
        Runtime.Current.Scenes.LoadScene("main");
    }
}
