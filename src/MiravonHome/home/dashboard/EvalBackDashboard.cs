namespace MiravonHome.Home;

/// <summary>Back from a saved plan's session, the dashboard reopens the plans section with a fresh download.</summary>
public class EvalBackDashboard : Component
{
    public GameObject? exersBtn;

    protected override void Start()
    {
        if (User.from != "PreSession (back).Plans" || exersBtn == null) return;
        PlansClick.updated = false;
        exersBtn.GetComponent<ImgOnBtnClick>()?.OnClick();
        exersBtn.GetComponent<PlansClick>()?.OnClick();
    }
}
