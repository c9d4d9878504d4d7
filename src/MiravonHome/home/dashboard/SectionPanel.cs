namespace MiravonHome.Home;

/// <summary>The page of one sidebar section (evaluations, settings): shown while that section is open.</summary>
public class SectionPanel : Component
{
    public string code = "";

    public void ClickedBtn(string section) => gameObject.SetActive(section == code);
}
