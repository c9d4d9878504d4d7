using System.Collections;
using Platform.Ui;


namespace MiravonHome.Showcase.Sensors.SensorDemo;

/// <summary>
/// Runs the sensor demo: connects every simulated peripheral the scanner finds, starts the inertial sensor's stream,
/// asks the oximeter for a reading every second (as the oximetry page does) and serves the demo's buttons: start and
/// stop the exercise (the stream watch times only while it runs), freeze the simulated sensor's stream or switch it
/// on again, and bring the debug overlay into view.
/// </summary>
public class SensorDemoDriver : Component
{
    public const float OximeterPollSeconds = 1f;
    public const float ConnectRetrySeconds = 3f;

    public SensorDemoSession? session;
    public DebugPanel? overlay;
    public GameObject? watchdog;
    public GameObject? lostPanel;
    public Translation? exerciseLabel;
    public Translation? sensorLabel;
    /// <summary>Opens the overlay at start (screenshots).</summary>
    public bool openOverlay;

    private readonly Dictionary<string, float> connectAsked = new();
    private readonly HashSet<AbstractDevice> streamStarted = new();
    private float nextOximeterPoll;

    protected override void Start() => StartRoutine(HideOverlayAfterLayout());

    /// <summary>The overlay is laid out where it shows; once placed, that becomes the place a press brings it back to.</summary>
    private IEnumerator HideOverlayAfterLayout()
    {
        yield return new WaitForEndOfFrame();
        if (overlay?.Panel == null) yield break;
        overlay.ShownPosition = overlay.Panel.transform.position;
        overlay.Panel.rectTransform.anchoredPosition += new System.Numerics.Vector2(0, 4000);
        if (openOverlay) overlay.OnClick();
    }

    protected override void Update()
    {
        var listener = BLEListener.Instance;
        if (listener == null) return;
        ConnectFound(listener);
        foreach (var device in listener.DeviceManager.ConnectedDevices.ToArray())
        {
            if (device is XSensDevice && !streamStarted.Contains(device) && device.State == AbstractDevice.SensorState.CONNECTED)
            {
                streamStarted.Add(device);
                device.StartStream();
            }
            if (device is ViatomDevice ring && Time.unscaledTime >= nextOximeterPoll)
            {
                nextOximeterPoll = Time.unscaledTime + OximeterPollSeconds;
                ring.ReadPacket();
            }
        }
        ShowLabels();
    }

    private void ConnectFound(BLEListener listener)
    {
        if (listener.Bluetooth.State == BluetoothManager.Status.BUSY) return;
        foreach (var (address, _) in listener.Scanner.DiscoveredDevices)
        {
            if (listener.DeviceManager.GetDevice(address) != null) continue;
            if (connectAsked.TryGetValue(address, out var at) && Time.unscaledTime - at < ConnectRetrySeconds) continue;
            connectAsked[address] = Time.unscaledTime;
            listener.DeviceManager.ConnectDevice(address);
            return;
        }
    }

    private static XsensDotPeripheral? SimulatedSensor => SimulatedSensors.Radio?.Find<XsensDotPeripheral>();

    public void ToggleExercise()
    {
        if (session == null) return;
        // The watch starts with the first exercise, as it does in the exercise scene: it watches the sensor connected then.
        if (watchdog != null && !watchdog.activeSelf) watchdog.SetActive(true);
        session.Run(!session.Running);
    }

    public void ToggleSensor()
    {
        var dot = SimulatedSensor;
        if (dot == null) return;
        if (dot.PoweredOff)
        {
            dot.Stalled = false;
            dot.PowerOn();
        }
        else dot.Stalled = !dot.Stalled;
    }

    public void OpenOverlay() => overlay?.OnClick();

    public void CloseLostPanel() => lostPanel?.SetActive(false);

    private void ShowLabels()
    {
        SetKey(exerciseLabel, session is { Running: true } ? "SENSOR_DEMO_STOP" : "SENSOR_DEMO_START");
        var dot = SimulatedSensor;
        SetKey(sensorLabel, dot == null || !(dot.PoweredOff || dot.Stalled) ? "SENSOR_DEMO_FREEZE"
            : dot.PoweredOff ? "SENSOR_DEMO_POWER_ON" : "SENSOR_DEMO_UNFREEZE");
    }

    private static void SetKey(Translation? label, string key)
    {
        if (label == null || label.code == key) return;
        label.code = key;
        label.Retranslate();
    }
}
