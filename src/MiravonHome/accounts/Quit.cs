/*
 * Caches its Button in Awake, which runs before OnEnable, so each showing can make it clickable
 * again and QuitApp can disable it before asking the application to quit.
 */
using Platform.Ui;

namespace MiravonHome.Accounts;

/// <summary>The quit button: usable when shown; quits the application.</summary>
public class Quit : Component
{
    public Button? quitButton;

    protected override void Awake() => quitButton = GetComponent<Button>();

    protected override void OnEnable()
    {
        if (quitButton != null) quitButton.interactable = true;
    }

    public void QuitApp()
    {
        if (quitButton != null) quitButton.interactable = false;
        Debug.Log("Quittin the app");
        Application.Quit();
    }
}
