/*
 * Switches the dashboard between sections. A click hides what the previous section left open, then
 * broadcasts ClickedBtn with this button's code from the dashboard's root. Handlers of that
 * message, ClickedBtn here among them, return to their unselected look, and the clicked button
 * marks itself last through SetProps.
 */
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>A sidebar button: it closes the open panels, marks itself and tells the dashboard which section opens.</summary>
public class ImgOnBtnClick : Component
{
    public string code = "";
    public GameObject? BGPanel, profile, settingsPanel, settingsBtnText, labelPanel;

    public void OnClick()
    {
        BGPanel?.SetActive(false);
        settingsPanel?.SetActive(false);
        labelPanel?.SetActive(false);
        var profilePanel = Helper.Find("Profile")?.GetComponent<Profile>();
        profilePanel?.Disable(false);
        foreach (var row in GameObject.FindAll("UserBtn(Clone)")) row.GetComponent<UserClick>()?.ClickedUsrBtn();
        Helper.Find("Scroll View Plans")?.SetActive(false);
        Helper.Find("Graph")?.SetActive(false);
        // Cleared before the broadcast, so handlers of ClickedBtn already see no selected patient;
        // only the code "users" keeps the selection.
        if (code != "users") User.id = "";
        var root = DashboardMessages.RootOf(gameObject);
        DashboardMessages.Broadcast(root, "ClickedBtn", code);
        // Has to follow the broadcast: ClickedBtn would take the mark off again if this button
        // receives its own message.
        SetProps(true, Color.white);
    }

    public void ClickedBtn(string code) => SetProps(false, DashboardLook.Ink);

    public void SetProps(bool status, Color color)
    {
        foreach (var child in transform.Children)
        {
            switch (child.gameObject.name)
            {
                case "BtnImage" or "BtnRight": child.gameObject.SetActive(status); break;
                case "Image":
                    if (child.gameObject.GetComponent<SvgImage>() is { } s) s.color = color;
                    break;
                case "Text":
                    if (child.gameObject.GetComponent<Text>() is { } t) t.color = color;
                    break;
            }
        }
    }
}
