/*
 * Saves the speech and music switches in the configuration on a click, then disables the speech
 * bridge and hides the button, even when no configuration is found.
 */
namespace MiravonHome.Media;

/// <summary>The button that turns voice commands off and gives the music its switch back.</summary>
public class DeactivateSpeech : Component
{
    public AndroidBridge? speechReconition;
    /// <summary>
    /// Written to the configuration as it stands, so it must hold the wanted value before the
    /// click.
    /// </summary>
    public bool currentMusicSetting;

    protected override void Start()
    {
        if (speechReconition == null) speechReconition = Helper.Find(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();
    }

    public void OnClick()
    {
        var config = Helper.Find(Config.ObjectName)?.GetComponent<Config>();
        if (config != null)
        {
            config.configData.speechComands = false;
            config.configData.music = currentMusicSetting;
            config.Write();
        }
        speechReconition?.Disable();
        gameObject.SetActive(false);
    }
}
