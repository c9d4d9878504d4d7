namespace MiravonHome.Accounts;

/// <summary>The customer edition (product name exactly "NorquelsApp") signs in with codes only: the e-mail panel gives way to the code panel.</summary>
public class CheckCompany : Component
{
    protected override void OnEnable()
    {
        if (Application.productName != "NorquelsApp") return;
        Helper.Find("PanelRoot")?.SetActive(false);
        Helper.Find("PanelCode")?.SetActive(true);
        Helper.Find("CodeSection")?.SetActive(false);
    }
}
