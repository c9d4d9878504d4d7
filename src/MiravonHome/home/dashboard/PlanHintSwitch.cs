namespace MiravonHome.Home;

/// <summary>The plans section's hint: shown until a plan is chosen.</summary>
public class PlanHintSwitch : Component
{
    public GameObject? hint;

    public void ClickedPlanBtn(string plan_id) => hint?.SetActive(false);

    public void ClickedBtn(string code) => hint?.SetActive(true);
}
