/*
 * Maps a section code to an icon name and a translation key, which ClickedBtn applies to the
 * header; a code that Section does not list yields two empty strings, so the icon is hidden and
 * the title blanked.
 */
using Platform.Ui;

namespace MiravonHome.Home;

/// <summary>The dashboard's header: the icon and the title of the section shown.</summary>
public class EventMgr : Component
{
    public SvgImage? icon;

    public static (string icon, string title) Section(string code) => code switch
    {
        "profile" => ("ico-profile", "PROFILE"),
        "users" => ("ico-users-sidebar", "USERS"),
        "exercises" => ("ico-exercises", "EXERCISES"),
        "evaluations" => ("ico-evaluation", "EVALUATIONS"),
        "settings" => ("ico-settings", "SETTINGS"),
        _ => ("", ""),
    };

    public void ClickedBtn(string code)
    {
        var (name, title) = Section(code);
        if (icon != null)
        {
            icon.gameObject.SetActive(name.Length > 0);
            if (name.Length > 0) icon.LoadSvg(DashboardArt.Icon(name, DashboardLook.AccentHex()));
        }
        if (transform.Find("Text")?.gameObject.GetComponent<Translation>() is { } t)
        {
            t.code = title;
            t.Retranslate();
            // Comes after Retranslate, so that for an empty key this assignment has the last word
            // on the text.
            if (title.Length == 0 && t.gameObject.GetComponent<Text>() is { } text) text.text = "";
        }
    }
}
