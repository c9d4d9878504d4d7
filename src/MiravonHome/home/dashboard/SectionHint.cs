namespace MiravonHome.Home;

/// <summary>A placeholder of one section (the patient choice beside the list): shown while that section is open.</summary>
public class SectionHint : Component
{
    public string code = "";

    public void ClickedBtn(string section) => gameObject.SetActive(section == code);

    public void ClickedUsrBtn() => gameObject.SetActive(false);
}
