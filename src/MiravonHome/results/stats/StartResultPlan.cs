/*
 * Connects a results row to the exercise scene. Enabling the row starts a wait that keeps the
 * button disabled until a matching sensor is in the connected list. A press then leaves its choice
 * in static User fields and on the Config object, and only afterwards loads "main", so the choice
 * is in place before the new scene runs.
 */
using System.Collections;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// One row of the results list: its repeat button waits for a motion sensor, and a press runs that one exercise
/// on that side as a bonus in the exercise scene.
/// </summary>
public class StartResultPlan : Component
{
    public string code = "";
    public Text? Text;
    public Text? ScoreText;
    public RectTransform? PanelFill;
    public Button? Button;

    protected override void Awake() => Button?.onClick.AddListener(OnClick);

    protected override void OnEnable()
    {
        StartRoutine(WatchSensor());
        if (Text != null && code.Length > 0) Text.text = ResultsLook.Tr(code, code);
    }

    /// <summary>
    /// A missing listener, manager or list counts as not connected, and a device without a name
    /// matches nothing. The name is lower-cased first, so "Xsens DOT" matches "xsens".
    /// </summary>
    public static bool MotionSensorConnected()
    {
        var devices = BLEListener.Instance?.DeviceManager?.ConnectedDevices;
        if (devices == null) return false;
        foreach (var d in devices)
        {
            var name = (d.Name ?? "").ToLowerInvariant();
            if (name.Contains("xsens") || name.Contains("movella")) return true;
        }
        return false;
    }

    private IEnumerator WatchSensor()
    {
        if (Button != null) Button.interactable = false;
        // The predicate is polled by the routine, so the wait blocks nothing else.
        yield return new WaitUntil(MotionSensorConnected);
        if (Button != null) Button.interactable = true;
    }

    public void OnClick()
    {
        Debug.Log("Starting " + code);
        User.singlePlan = code;
        User.from = "Patient (Results)";
        var bridge = Helper.Find(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();
        if (Helper.Data()?.speechComands == true && bridge != null) bridge.Enable();
        var config = Helper.Find(Config.ObjectName)?.GetComponent<Config>();
        // Set only when the object exists; the scene loads either way.
        if (config != null) config.bonusExercise = true;
        Helper.Find(StartProgram.LoaderName)?.SetActive(true);
        Runtime.Current.Scenes.LoadSceneAsync("main");
    }
}
