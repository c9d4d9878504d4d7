/*
 * Shows a home panel once, in Start, either by activating its object or by pressing the button
 * that leads to it. There is no waiting, so the home's objects must already be findable by name
 * then.
 */
using Platform.Ui;

namespace MiravonHome.Showcase.Home;

/// <summary>A development option that opens the home on one of its side menu's panels (<c>--scene Patient --panel settings</c>).</summary>
public class HomeDemoPanel : Component
{
    public static readonly string[] Panels = { "menu", "settings", "sound", "more", "info", "logout" };
    public string panel = "";

    public static void AttachIfAsked(string? panel)
    {
        if (string.IsNullOrEmpty(panel)) return;
        new GameObject("HomeDemoPanel").AddComponent<HomeDemoPanel>().panel = panel;
    }

    protected override void Start()
    {
        // A missing object or Button makes the press do nothing.
        void Press(string name) => Helper.Find(name)?.GetComponent<Button>()?.onClick.Invoke();
        // The sound and more tabs sit behind SettingsPanel, which is activated before their button
        // is pressed; an unlisted name changes nothing.
        switch (panel)
        {
            case "menu": Press("MenuButton"); break;
            case "settings": Helper.Find("SettingsPanel")?.SetActive(true); break;
            case "sound": Helper.Find("SettingsPanel")?.SetActive(true); Press("SoundTabButton"); break;
            case "more": Helper.Find("SettingsPanel")?.SetActive(true); Press("MoreTabButton"); break;
            case "info": Helper.Find("InfoPanel")?.SetActive(true); break;
            case "logout": Helper.Find("LogoutPanel")?.SetActive(true); break;
        }
    }
}
