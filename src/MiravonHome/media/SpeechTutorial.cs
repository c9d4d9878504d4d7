/*
 * Offers voice commands once and applies the patient's choice. OnEnable reads the patient's
 * "speech_tutorial" value and either shows the offer or goes straight to Exit. Both ways out of
 * the offer end in Exit, which branches on speechEnabled: it disables the bridge, or moves the two
 * voice commands from this panel to the program screen behind it.
 */
using Platform.Ui;

namespace MiravonHome.Media;

/// <summary>
/// The one-time offer of voice commands on the patient home. Accepting turns them on (and the music off); leaving
/// without accepting turns them off; with the toggle on, the offer is not made again. Voice commands and music
/// exclude each other: the music switch found when the tutorial first started is what turning commands off restores.
/// </summary>
public class SpeechTutorial : Component
{
    public bool speechEnabled;
    public GameObject? activate, active;
    public GameObject? activateButton, deactivateButton;
    public Button? backButton;
    public StartProgram? startProgram;
    public Toggle? toggle;
    public SpeechIcon? icon, programIcon;
    /// <summary>
    /// Holds the music switch as read in Start, because Exit turns the music off; Exit passes it to
    /// DeactivateSpeech.
    /// </summary>
    public bool currentMusicSetting;

    private static AndroidBridge? Bridge => Helper.Find(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();
    private static Config? Configuration => Helper.Find(Config.ObjectName)?.GetComponent<Config>();

    protected override void Start()
    {
        currentMusicSetting = Helper.Data()?.music == true;
    }

    protected override void OnEnable()
    {
        speechEnabled = false;
        var rows = DB.Instance.Get("patients", new[] { "speech_tutorial" });
        if (rows.Count == 0) return;
        // A missing or unreadable value leaves seen at 0, so the offer is shown.
        int.TryParse(rows[0].GetValueOrDefault("speech_tutorial"), out int seen);
        if (seen > 0)
        {
            // Exit reads this flag, so it has to be true before the call or the bridge would be
            // disabled.
            speechEnabled = true;
            activate?.SetActive(false);
            active?.SetActive(true);
            Exit();
            return;
        }
        activate?.SetActive(true);
        active?.SetActive(false);
        var bridge = Bridge;
        if (bridge == null) return;
        bridge.Enable();
        bridge.ClearComands(icon);
        bridge.AddComand("COMAND_FORWARD", Active);
        bridge.AddComand("COMAND_BACK", Exit);
    }

    public void Active()
    {
        speechEnabled = true;
        if (Configuration is { } config)
        {
            config.configData.speechComands = true;
            config.Write();
        }
        activate?.SetActive(false);
        active?.SetActive(true);
        // Leaves the "active" panel up for 3 s before Exit closes it and rebinds the commands.
        Invoke(Exit, 3f);
    }

    public void Exit()
    {
        // The toggle is saved whether or not the offer was accepted.
        if (toggle != null && toggle.isOn)
            DB.Instance.UpdateSet("patients", new Dictionary<string, string> { ["speech_tutorial"] = "1" },
                new Dictionary<string, string> { ["id"] = User.id });
        gameObject.SetActive(false);
        var bridge = Bridge;
        if (!speechEnabled)
        {
            bridge?.Disable();
            return;
        }
        if (Helper.Data() is { } data) data.music = false;
        activateButton?.SetActive(false);
        if (deactivateButton != null)
        {
            deactivateButton.SetActive(true);
            if (deactivateButton.GetComponent<DeactivateSpeech>() is { } off) off.currentMusicSetting = currentMusicSetting;
        }
        if (bridge == null) return;
        // Coming from the offer the bridge is normally enabled already; on the path that skips the
        // offer, OnEnable has not enabled it.
        if (!bridge.isEnabled) bridge.Enable();
        // Drops the commands bound to this panel, so that forward now starts the program and back
        // presses the screen's own back button.
        bridge.ClearComands(programIcon);
        if (startProgram != null) bridge.AddComand("COMAND_FORWARD", startProgram.OnClick);
        if (backButton != null) bridge.AddComand("COMAND_BACK", () => backButton.onClick.Invoke());
    }
}
