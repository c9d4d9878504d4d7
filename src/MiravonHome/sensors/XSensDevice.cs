using System.Buffers.Binary;

namespace MiravonHome.Sensors;

/// <summary>
/// Driver of an Xsens DOT inertial sensor: start, stop and power-off commands, battery and firmware reads, and the
/// decoding of the 44-byte measurement payloads into the sensor core's measure and a rolling buffer of the latest
/// 1000 samples. When the sensor drops out during an exercise it brings up the sensor-problem panel.
/// </summary>
public class XSensDevice : AbstractDevice
{
    public const string CONFIG_SERVICE = "15171000-4947-11E9-8646-D663BD873D93";
    public const string DEVICE_INFO = "15171001-4947-11E9-8646-D663BD873D93";
    public const string DEVICE_CONTROL = "15171002-4947-11E9-8646-D663BD873D93";
    public const string MEASUREMENT_SERVICE = "15172000-4947-11E9-8646-D663BD873D93";
    public const string MEASUREMENT_CONTROL = "15172001-4947-11E9-8646-D663BD873D93";
    public const string MEASUREMENT_DATA = "15172002-4947-11E9-8646-D663BD873D93";
    public const string BATTERY_SERVICE = "15173000-4947-11E9-8646-D663BD873D93";
    public const string BATTERY = "15173001-4947-11E9-8646-D663BD873D93";

    public const int PayloadLength = 44;
    public const int BufferLength = 1000;

    private Dictionary<string, List<float[]>>? _propertiesBuffer;
    private readonly float[] _quaternion = new float[4];
    private readonly float[] _accelerometer = new float[3];
    private readonly float[] _gyroscope = new float[3];
    // Refilled for every sample: the measure keeps copies, not this object.
    private readonly Packet decoded = new()
    {
        acc = new float[3],
        angVel = new float[3],
        gyro = new float[3],
        mag = new float[3],
        quat = new float[4],
        fsr = Array.Empty<int>(),
        batt = -1,
    };
    public bool BatteryNotification;

    public XSensDevice(string address, string name, IBluetoothTools tools) : base(address, name, tools)
    {
        Debug.Log("Created XSens device with the address " + address);
    }

    public override string FirmwareVersion
    {
        get
        {
            try
            {
                _firmwareVersion = new XSensFirmwareCommand(this).Execute<string>();
            }
            catch (FormatException e)
            {
                Debug.LogWarning(Name + "~" + Address + " - " + e.Message);
            }
            return _firmwareVersion;
        }
    }

    public override int Timestamp => _timestamp;

    /// <summary>The latest orientation (x, y, z, w) in the application frame. This array and those of
    /// <see cref="Accelerometer"/> and <see cref="Gyroscope"/> are overwritten by every sample: copy them to keep a value.</summary>
    public float[] Quaternion => _quaternion;
    public float[] Accelerometer => _accelerometer;
    public float[] Gyroscope => _gyroscope;

    public override int? Battery
    {
        get
        {
            if (BatteryNotification && (_battery == null || _battery > 0)) return _battery;
            if (State == SensorState.BUSY) return _battery;
            BatteryNotification = true;
            try
            {
                var (level, charging) = new XSensBatteryCommand(this).Execute<(int, bool)>();
                _battery = level;
                _isInCharge = charging;
            }
            catch (FormatException e)
            {
                // An unreadable reply keeps the last reading; battery notifications will bring the next one.
                Debug.LogWarning(Name + "~" + Address + " - " + e.Message);
            }
            return _battery;
        }
    }

    /// <summary>The rolling buffer: per quantity, the latest <see cref="BufferLength"/> samples, oldest first. Once a
    /// list is full, the array of the sample that leaves it holds the next sample: keep copies, or the lists that
    /// <see cref="ReadElementsFromBufferAndClear"/> hands out.</summary>
    public Dictionary<string, List<float[]>> PropertiesBuffer
    {
        get => _propertiesBuffer ??= new Dictionary<string, List<float[]>>();
        set => _propertiesBuffer = value;
    }

    public override void StartStream() => RunWhenNotBusy(() => new XSensStartStreamCommand(this).Execute<bool>(), " - Started streaming data");

    /// <summary>The same as <see cref="StartStream"/>.</summary>
    public void StartCommand() => StartStream();

    public override void StopStream() => RunWhenNotBusy(() => new XSensStreamStopCommand(this).Execute<bool>(), " - Stopped streaming data");

    public override void PowerOff() => RunWhenNotBusy(() => new XSensPowerOffCommand(this).Execute<bool>(), " - Stopped streaming data");

    private void RunWhenNotBusy(Func<bool> command, string done)
    {
        if (State == SensorState.BUSY)
        {
            Debug.Log(Name + "~" + Address + " - Device's busy, can't execute the command");
            return;
        }
        command();
        Debug.Log(Name + "~" + Address + done);
    }

    public override void OnPacketRead(string characteristic)
    {
        var packet = OldestPacket(characteristic);
        try
        {
            if (packet == null) return;
            if (characteristic.Equals(MEASUREMENT_DATA, StringComparison.OrdinalIgnoreCase)) ReadMeasurement(packet);
            else if (characteristic.Equals(BATTERY, StringComparison.OrdinalIgnoreCase))
            {
                Debug.Log(string.Format("Battery packet arrived with value {0}", Helper.BytesToHex(packet)));
                if (packet.Length < 2)
                {
                    Debug.LogWarning(Name + "~" + Address + " - Battery packet of " + packet.Length + " byte dropped, 2 expected");
                    return;
                }
                _battery = packet[0];
                _isInCharge = packet[1] != 0;
            }
        }
        finally
        {
            ConsumePacket(characteristic);
        }
    }

    private void ReadMeasurement(byte[] p)
    {
        if (p.Length < PayloadLength)
        {
            Debug.LogWarning(Name + "~" + Address + " - Measurement packet of " + p.Length + " bytes dropped, " + PayloadLength + " expected");
            return;
        }
        int timestamp = BinaryPrimitives.ReadInt32LittleEndian(p);
        bool finite = true;
        float F(int offset)
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(p.AsSpan(offset));
            finite &= float.IsFinite(v);
            return v;
        }
        float w = F(4), x = F(8), y = F(12), z = F(16);
        float ax = F(20), ay = F(24), az = F(28), gx = F(32), gy = F(36), gz = F(40);
        if (!finite)
        {
            Debug.LogWarning(Name + "~" + Address + " - Measurement packet with a value that is not a number dropped");
            return;
        }
        // k · q · i: the sensor's frame turned into the application's.
        float w2 = y, x2 = -z, y2 = w, z2 = -x;
        Set(_quaternion, x2, y2, z2, w2);
        Set(_accelerometer, ax, ay, az);
        Set(_gyroscope, gx, gy, gz);
        _timestamp = timestamp;

        decoded.cnt = timestamp;
        Set(decoded.acc!, ax, ay, az);
        Set(decoded.angVel!, gx, gy, gz);
        Set(decoded.quat!, w2, x2, y2, z2);
        // A sensor not open in the sensor core is still decoded and buffered; only the hand-over is skipped.
        BLEListener.Instance?.DeviceManager?.QXDeviceMgr?.device(Address)?.measure?.update(decoded);

        Record("Timestamp", timestamp, 0, 0, 0, 1);
        Record("Quaternion", x2, y2, z2, w2, 4);
        Record("Accelerometer", ax, ay, az, 0, 3);
        Record("Gyroscope", gx, gy, gz, 0, 3);
    }

    private static void Set(float[] v, float a, float b, float c)
    {
        v[0] = a;
        v[1] = b;
        v[2] = c;
    }

    private static void Set(float[] v, float a, float b, float c, float d)
    {
        Set(v, a, b, c);
        v[3] = d;
    }

    /// <summary>Adds a sample to the rolling buffer, reusing the array of the sample it pushes out.</summary>
    private void Record(string key, float a, float b, float c, float d, int length)
    {
        if (!PropertiesBuffer.TryGetValue(key, out var list)) PropertiesBuffer[key] = list = new List<float[]>(BufferLength + 1);
        float[] element;
        if (list.Count >= BufferLength && list[0].Length == length)
        {
            element = list[0];
            list.RemoveAt(0);
        }
        else element = new float[length];
        element[0] = a;
        if (length > 1) element[1] = b;
        if (length > 2) element[2] = c;
        if (length > 3) element[3] = d;
        list.Add(element);
        if (list.Count > BufferLength) list.RemoveAt(0);
    }

    public void AddElementToBuffer(string key, float[] element)
    {
        if (!PropertiesBuffer.TryGetValue(key, out var list)) PropertiesBuffer[key] = list = new List<float[]>();
        list.Add(element);
        if (list.Count > BufferLength) list.RemoveAt(0);
    }

    public Dictionary<string, List<float[]>> ReadElementsFromBufferAndClear()
    {
        var copy = new Dictionary<string, List<float[]>>();
        foreach (var (key, list) in PropertiesBuffer)
        {
            copy[key] = new List<float[]>(list);
            list.Clear();
        }
        return copy;
    }

    public void ClearBuffer()
    {
        foreach (var list in PropertiesBuffer.Values) list.Clear();
    }

    public override void OnDisconnect()
    {
        if (Runtime.Current.Scenes.ActiveScene.name != "main") return;
        // The cardio module on shows its own panel, otherwise the exercise interface's; both wait inactive, found
        // with inactive objects included.
        var problems = MiravonHome.ExerciseScreens.SensorLostPanel.ForRunningActivity();
        if (problems == null)
        {
            Debug.Log("SensorPanel not found");
            return;
        }
        problems.SetActive(true);
    }
}
