using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// A countdown that starts the guide's calibration at zero. It stays on screen until it gets there, pausing while a
/// modal is open; the guide hides it once the calibration has passed.
/// </summary>
public class CalibCountdown : Component
{
    public const string ObjectName = "[New] Calibration _CalibCountdown";

    public VideoEnv? VEnv;
    public Text? CountdownText;
    public float startTimer = 3f;
    public GameObject? ModalMenu;
    public float timer;
    public SpeechIcon? icon;

    protected override void OnEnable()
    {
        timer = startTimer;
        var bridge = Helper.Find(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();
        if (bridge != null && bridge.enabled && bridge.isEnabled)
        {
            bridge.ClearComands(icon);
            icon?.gameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        var modal = Base.instance?.guiMgr?.currentModal;
        if ((modal != null && modal.gameObject.activeInHierarchy) || timer <= 0) return;
        if (CountdownText != null) CountdownText.text = Math.Round(timer, MidpointRounding.AwayFromZero).ToString(System.Globalization.CultureInfo.InvariantCulture);
        timer -= Time.deltaTime;
        if (timer < 0) VEnv?.calibrate(false);
    }
}
