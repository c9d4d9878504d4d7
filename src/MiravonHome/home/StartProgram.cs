using System.Collections;

namespace MiravonHome.Home;

/// <summary>
/// The patient home's start: the session starts from "Patient", the loading image shows, and the exercise scene
/// "main" loads 0.1 s later. With voice commands on, the forward command word does the same.
/// </summary>
public class StartProgram : Component
{
    public const string LoaderName = "LoaderImage";

    public GameObject? activateButton;
    public GameObject? deactivateButton;
    public SpeechIcon? icon;

    protected override void OnEnable()
    {
        var bridge = Helper.Find(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();
        if (Helper.Data()?.speechComands == true && bridge != null)
        {
            bridge.Enable();
            activateButton?.SetActive(false);
            deactivateButton?.SetActive(true);
            bridge.ClearComands(icon);
            bridge.AddComand("COMAND_FORWARD", OnClick);
            return;
        }
        if (bridge != null && bridge.isEnabled) bridge.Disable();
        activateButton?.SetActive(true);
        deactivateButton?.SetActive(false);
    }

    public void OnClick()
    {
        User.from = "Patient";
        Helper.Find(LoaderName)?.SetActive(true);
        StartRoutine(LoadMain());
    }

    private IEnumerator LoadMain()
    {
        yield return new WaitForSeconds(0.1f);
        Runtime.Current.Scenes.LoadSceneAsync("main");
    }
}
