namespace MiravonHome.Engine;

/// <summary>
/// Reading of the worn sensor for a logic: the angle of an acquisition parameter, with the sign and offset of the
/// ideal sensor position, or the latest raw packet. Reads run on the logic's worker; the device registers of the
/// sensor core are snapshots, so a look-up never sees a half-changed register.
/// </summary>
public abstract class SensorLogic
{
    public QXDeviceMgr? devMgr;
    /// <summary>The Bluetooth device list; kept for the pages, the logics never read it.</summary>
    public DeviceManager? DeviceManager;
    public Activity? mActivity;
    public Config? config;

    private volatile string sensorAddress = "";

    /// <summary>Identifier of the sensor device whose angles the logic reads.</summary>
    public string SensorAddress
    {
        get => sensorAddress;
        set => sensorAddress = value ?? "";
    }

    protected SensorLogic(QXDeviceMgr? devMgr) => this.devMgr = devMgr;

    public abstract void init(Activity a);

    /// <summary>The angle for <paramref name="p"/> in degrees, sign and offset applied; the emulator's when no device is open.</summary>
    public float acquireAngle(Activity.AcqParam p)
    {
        var device = devMgr?.device(SensorAddress);
        var measure = device?.measure;
        if (measure == null) return SensorEmulator.value * sensorSign(p) + offset(p);
        if (p.sCodes.Length == 1 && p.rType == Activity.RawType.ABSOLUTE)
        {
            if (p.planes.Length < 2) return 0;
            float angle = measure.getAngle(p.planes[0], p.planes[1], p.sensPos);
            return angle * Math.Sign(p.sign) * sensorSign(p) + offset(p);
        }
        if (p.sCodes.Length == 2 && p.rType == Activity.RawType.RELATIVE && p.planes.Length >= 2)
        {
            // The difference of the two sensors' readings, first minus second.
            var first = devMgr!.device(p.sCodes[0])?.measure;
            var second = devMgr.device(p.sCodes[1])?.measure;
            if (first == null || second == null) return 0;
            float a1 = first.getAngle(p.planes[0], p.planes[1], p.sensPos);
            float a2 = second.getAngle(p.planes[0], p.planes[1], p.sensPos);
            return (a1 - a2) * Math.Sign(p.sign) * sensorSign(p) + offset(p);
        }
        return 0;
    }

    /// <summary>
    /// The latest packet of the parameter's sensor (one code, ABSOLUTE); none for other parameters. The sensor core
    /// opens the Xsens sensor under its own code, so a code with no device of its own reads the logic's sensor.
    /// Fails when no device is open.
    /// </summary>
    public Packet? acquireRaw(Activity.AcqParam p)
    {
        if (p.sCodes.Length != 1 || p.rType != Activity.RawType.ABSOLUTE) return null;
        var device = devMgr?.device(p.sCodes[0]) ?? devMgr?.device(SensorAddress);
        var measure = device?.measure ?? throw new InvalidOperationException("No device open for the sensor code " + p.sCodes[0]);
        return measure.lastPacket;
    }

    private static bool SignedFrontal(Activity.AcqParam p) =>
        p.planes.Length >= 2 && p.planes[0] == Planes.FRONTAL && p.planes[1] == Planes.SAGITTAL
        && p.rType == Activity.RawType.ABSOLUTE && p.rValue == Activity.RawValue.ANGLE_FRONTAL;

    public int sensorSign(Activity.AcqParam p) => SignOf(p);

    /// <summary>The sign the ideal sensor position gives a parameter's angle (a frontal angle read standing forward or
    /// lying counts the other way round).</summary>
    public static int SignOf(Activity.AcqParam p)
    {
        if (!SignedFrontal(p)) return 1;
        return p.sensPos switch
        {
            SensPosition.STAND_FORWARD => -1,
            SensPosition.STAND_LEFT => 1,
            SensPosition.STAND_RIGHT => 1,
            SensPosition.LAY_UP => -1,
            SensPosition.LAY_DOWN => 1,
            SensPosition.LAY_LEFT => -1,
            SensPosition.LAY_RIGHT => -1,
            _ => 1,
        };
    }

    public int offset(Activity.AcqParam p) =>
        SignedFrontal(p) && (p.sensPos == SensPosition.LAY_LEFT || p.sensPos == SensPosition.LAY_RIGHT) ? 180 : 0;

    public static float linearMap(float value, float leftMin, float leftMax, float rightMin, float rightMax, bool inverse)
    {
        if (value <= leftMin) return inverse ? rightMax : rightMin;
        if (value >= leftMax) return inverse ? rightMin : rightMax;
        float t = (value - leftMin) / (leftMax - leftMin);
        if (inverse) t = 1 - t;
        return t * (rightMax - rightMin) + rightMin;
    }

    /// <summary>The address of the first connected Xsens sensor, else the registered sensor's; empty with neither. Main thread.</summary>
    public static string connectedSensorAddress()
    {
        var devices = BLEListener.Instance?.DeviceManager?.ConnectedDevices;
        if (devices != null)
            foreach (var d in devices)
            {
                var lower = (d.Name ?? "").ToLowerInvariant();
                if (lower.Contains("xsens") || lower.Contains("movella")) return d.Address;
            }
        return DB.HasInstance ? Helper.SensorAddress : "";
    }
}
