using System.Collections;

namespace MiravonHome.Sensors;

/// <summary>
/// Watches the worn Xsens sensor during a running exercise: when the timestamp of its latest sample has not changed
/// for <see cref="StallSeconds"/> of scaled frame time while the current activity's logic is STARTED, it asks for the
/// sensor to be disconnected and shows <see cref="LostSensorPanel"/>. Outside STARTED (paused, between activities,
/// a frozen time scale) nothing is timed and <see cref="Timer"/> keeps its value, so the count resumes from it.
/// With no Xsens sensor connected at its first start the watchdog stays off for its whole life.
/// </summary>
public class CheckSensorStream : Component
{
    public const float StallSeconds = 3f;

    public GameObject? LostSensorPanel;
    public float PreviousTimestampValue;
    public float Timer;

    /// <summary>The sensor being watched; none while no Xsens sensor is connected.</summary>
    public AbstractDevice? WatchedDevice { get; private set; }
    public bool Watching => watch is { IsDone: false };

    private Routine? watch;

    protected override void Start()
    {
        PreviousTimestampValue = 0;
        Timer = 0;
        if (FirstXsens() == null)
        {
            Debug.Log("CheckSensorStream - no Xsens sensor connected: the stream is not watched");
            return;
        }
        watch = StartRoutine(Watch());
    }

    private static DeviceManager? Devices => BLEListener.Instance?.DeviceManager;

    private static AbstractDevice? FirstXsens() => XsensTest.FirstXsens(Devices?.ConnectedDevices);

    private IEnumerator Watch()
    {
        WatchedDevice = FirstXsens();
        while (true)
        {
            if (!gameObject.activeInHierarchy) yield break;
            if (WatchedDevice == null || (LostSensorPanel != null && LostSensorPanel.activeSelf))
            {
                WatchedDevice = FirstXsens();
                yield return null;
                continue;
            }
            var logic = Base.instance?.activityMgr?.currActivity?.rtLogic;
            if (logic != null && logic.mState == RealTimeLogic.State.STARTED)
            {
                if (PreviousTimestampValue == (float)WatchedDevice.Timestamp) Timer += Time.deltaTime;
                else Timer = 0;
                PreviousTimestampValue = WatchedDevice.Timestamp;
                if (Timer >= StallSeconds)
                {
                    Debug.Log("CheckSensorStream - no data from " + WatchedDevice.Address + " for " + StallSeconds + " s: disconnecting it");
                    Devices?.DisconnectDevice(WatchedDevice);
                    LostSensorPanel?.SetActive(true);
                    Timer = 0;
                }
            }
            yield return null;
        }
    }
}
