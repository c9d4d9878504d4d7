using System.Collections;

namespace MiravonHome.Sensors;

/// <summary>
/// The sensor core's view of one opened sensor: identifier, parameters, status and measure. Calibration begins with
/// a stillness check run as a timed step routine on the application root (<see cref="Base.instance"/>, main thread)
/// and continues with the measure's calibration on a worker thread of its own; the events reach the callback on
/// that worker thread, so receivers only record the outcome for the main thread to pick up.
/// </summary>
public abstract class InputDevice
{
    public enum DeviceType { EXEL_S3 = 0, EXEL_BOARD = 1, YORV = 2, XSENS = 3 }

    public delegate void UpdateStatusCB(Type status);
    public delegate void NewPacketCB(byte[] bytes);

    /// <summary>Steps the stillness check may take at most before calibration starts anyway.</summary>
    public const int StillBudget = 500;
    /// <summary>Length of one stillness-check step in seconds (at least one frame).</summary>
    public const float StillStep = 0.01f;

    private readonly string mIdentifier;
    protected AbsMeasure? mMeasure;
    private volatile DevStatus mStatus;
    protected DeviceParams mParams;
    protected List<float> mCalibration = new();

    public string name { get; set; } = "";
    public string identifier => mIdentifier;
    public Packet? currPacket { get; set; }
    public DevStatus status => mStatus;
    public AbsMeasure? measure => mMeasure;
    public DeviceParams parameters => mParams;

    /// <summary>The calibration worker started last (tests wait for it).</summary>
    internal Thread? lastCalibrationThread;

    protected InputDevice(string identifier, DeviceParams @params)
    {
        mIdentifier = identifier;
        mParams = @params;
        mStatus = new DevStatus.Created(identifier);
    }

    /// <summary>A new input device for an opened sensor: always an Xsens one. The open callback is not used.</summary>
    public static InputDevice iDeviceFactory(string identifier, DeviceParams @params, QXDeviceMgr.OpenDevCB? openCB) =>
        new XSensInputDevice(identifier, @params, openCB);

    public abstract void init();
    public abstract void resume();
    public abstract void updateParams(DeviceParams @params, bool save);
    public abstract void pause();
    public abstract void close();
    public abstract void powerOff();
    public abstract void dispose();
    public abstract void newPktCB(byte[] bytes);
    public abstract void Restart();

    public int GetBattery() => 0;

    /// <summary>Replaces the status by a new one of type <paramref name="_status"/>; types that are not a proper status are ignored.</summary>
    public void updateStatus(Type _status)
    {
        if (_status == null || _status == typeof(DevStatus) || !typeof(DevStatus).IsAssignableFrom(_status)) return;
        try { mStatus = (DevStatus)Activator.CreateInstance(_status, mIdentifier)!; }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>The current status is exactly of type <paramref name="_status"/> (not a subclass).</summary>
    public bool isInStatus(Type _status) => mStatus.GetType() == _status;

    public void removeCalibration(string keyID) => mMeasure?.removeCalibration(keyID);

    /// <summary>
    /// Starts the stillness check on the application root and returns at once. The callback always hears of the
    /// outcome: when no calibration can be made (no root to host the check, no measure, no packet within the
    /// check's budget) it receives <see cref="GenericCalibError"/> on a worker thread.
    /// </summary>
    public void calibrate(CalibParams calibParams, QXDeviceMgr.CalibDevCB callback)
    {
        var host = Base.instance;
        if (host == null || host.IsDestroyed || !host.gameObject.activeInHierarchy)
        {
            Debug.LogError("Calibration of " + mIdentifier + " cannot start: no active application root to run the stillness check");
            StartWorker(() => callback?.Invoke(new GenericCalibError(mIdentifier)));
            return;
        }
        host.StartRoutine(CheckStillPosition(calibParams, callback));
    }

    /// <summary>
    /// Waits until the orientation has held still for <c>seconds_still</c> (w, x and y within <c>still_check</c>
    /// step to step) or the step budget is spent, then calibrates on a new worker thread.
    /// </summary>
    public IEnumerator CheckStillPosition(CalibParams calibParams, QXDeviceMgr.CalibDevCB callback)
    {
        int budget = StillBudget;
        var m = mMeasure;
        if (m == null)
        {
            Debug.LogError("Calibration of " + mIdentifier + " cannot start: the device has no measure");
            StartWorker(() => callback?.Invoke(new GenericCalibError(mIdentifier)));
            yield break;
        }

        // Raw samples carry no orientation to compare (the angle-offset calibration checks movement itself), so a
        // device of that kind only waits for its first sample.
        bool raw = m.packetType == PacketType.CALIB;
        bool NoPacket() => raw ? !m.hasSample : m.lastPacket == null;

        if (NoPacket())
        {
            // The sensor may just be starting its stream: wait for its first packet within the budget.
            Debug.Log("Last packet is null");
            while (NoPacket() && budget > 0)
            {
                yield return new WaitForSeconds(StillStep);
                budget--;
            }
            if (NoPacket())
            {
                Debug.LogWarning("Calibration of " + mIdentifier + ": no packet arrived; calibration not made");
                StartWorker(() => callback?.Invoke(new GenericCalibError(mIdentifier)));
                yield break;
            }
        }

        if (raw)
        {
            StartWorker(() => m.calibrate(mIdentifier, mParams.code, calibParams, callback));
            yield break;
        }

        var previous = m.lastPacket!.quat;
        yield return new WaitForSeconds(DataLogicValue.seconds_before_still);

        int still = 0;
        double stillCheck = DataLogicValue.still_check;
        float stillSteps = DataLogicValue.seconds_still * 100;
        while (still < stillSteps && budget > 0)
        {
            var current = m.lastPacket?.quat;
            if (previous is not { Length: >= 3 } || current is not { Length: >= 3 }) still = 0;
            else
                for (int i = 0; i < 3; i++)
                {
                    float diff = previous[i] - current[i];
                    if (Math.Abs(diff) > stillCheck)
                    {
                        still = 0;
                        Debug.Log("Still Faliure for: " + diff);
                    }
                }
            previous = current;
            yield return new WaitForSeconds(StillStep);
            still++;
            budget--;
        }

        var code = mParams.code;
        StartWorker(() => m.calibrate(mIdentifier, code, calibParams, callback));
    }

    private void StartWorker(Action work)
    {
        var t = new Thread(() =>
        {
            try { work(); }
            catch (Exception e) { Debug.LogException(e); }
        })
        {
            IsBackground = true,
            Name = "Calibration " + mIdentifier,
        };
        lastCalibrationThread = t;
        t.Start();
    }
}
