using System.Collections;

namespace MiravonHome.Sensors;

/// <summary>
/// The sensor core's register of opened input devices: identifier → device and sensor code → identifier. It opens
/// devices, starts their calibration and forwards stream and power requests. The device list adds it to its own
/// scene object, so it lives across scene changes.
/// The registers are changed on the main thread only and replaced whole at every change, so the real-time worker,
/// which looks devices up while a reconnecting sensor may be re-registered, always reads a complete map.
/// </summary>
public class QXDeviceMgr : ComponentSubject, ComponentObserver
{
    public enum DeviceVendors { EXEL = 0, TESSAVO = 1, YORV = 2, XSENS = 3 }

    public delegate void OpenDevCB(string identifier, Type status);
    public delegate void CalibDevCB(CalibEvent calibEvent);
    public delegate IEnumerator WaitCB(float seconds);

    private volatile Dictionary<string, InputDevice> devices = new();
    private volatile Dictionary<SensorCode, string> devNameMap = new();

    /// <summary>Opened devices by identifier (a snapshot).</summary>
    public IReadOnlyDictionary<string, InputDevice> mDevices => devices;
    /// <summary>Identifier opened under each sensor code (a snapshot).</summary>
    public IReadOnlyDictionary<SensorCode, string> mDevNameMap => devNameMap;

    // ---- look-ups ----

    public InputDevice? device(string identifier) =>
        identifier != null && devices.TryGetValue(identifier, out var d) ? d : null;

    public InputDevice? device(SensorCode code) =>
        devNameMap.TryGetValue(code, out var id) ? device(id) : null;

    /// <summary>The code of the first mapping whose identifier equals <paramref name="identifier"/>; S1 when none does.</summary>
    public SensorCode getCodeFromId(string identifier)
    {
        foreach (var (code, id) in devNameMap)
            if (string.Equals(id, identifier, StringComparison.Ordinal)) return code;
        return SensorCode.S1;
    }

    public string[] getSensorsInState(Type sType) =>
        devices.Where(kv => kv.Value.isInStatus(sType)).Select(kv => kv.Key).ToArray();

    public bool hasPendingInits(SensorCode[] codes)
    {
        var devs = devices;
        var names = devNameMap;
        if (devs.Count == 0) return true;
        if (devs.Count != names.Count) return true;
        foreach (var c in codes)
            if (!names.ContainsKey(c)) return true;
        foreach (var d in devs.Values)
            if (!d.isInStatus(typeof(DevStatus.Idle)) && !d.isInStatus(typeof(DevStatus.NotConnected))) return true;
        return false;
    }

    // ---- opening ----

    /// <summary>Creates and initialises a device and registers it, replacing any device under the same code or identifier.</summary>
    public void openDevice(string identifier, SensorCode code, DeviceParams @params)
    {
        var dev = InputDevice.iDeviceFactory(identifier, @params, processOpenStatus);
        // Initialised before it is registered: the real-time worker looks devices up at any moment and must never
        // find one without its measure.
        dev.init();

        var names = new Dictionary<SensorCode, string>();
        foreach (var (c, id) in devNameMap) if (c != code) names[c] = id;
        names[code] = identifier;

        var devs = new Dictionary<string, InputDevice>();
        foreach (var (id, d) in devices) if (id != identifier) devs[id] = d;
        devs[identifier] = dev;

        devices = devs;
        devNameMap = names;
    }

    public void openSequential(string[] ids, SensorCode[] codes, DeviceParams[] @params)
    {
        if (ids == null || codes == null || @params == null || ids.Length != codes.Length || ids.Length != @params.Length)
        {
            LogMgr.LogError("Open sequential: unconsistent params");
            return;
        }
        StartRoutine(OpenSequentially(ids, codes, @params));
    }

    private IEnumerator OpenSequentially(string[] ids, SensorCode[] codes, DeviceParams[] @params)
    {
        for (int i = 0; i < ids.Length; i++)
        {
            openDevice(ids[i], codes[i], @params[i]);
            yield return new WaitForSeconds(5);
        }
    }

    public void processOpenStatus(string identifier, Type status)
    {
        if (status == typeof(DevStatus.NotConnected)) LogMgr.Log("Won't connect " + identifier);
    }

    // ---- stream and power ----

    public void play(SensorCode code) => device(code)?.resume();
    public void play(string identifier) => device(identifier)?.resume();
    public void stop(SensorCode code) => device(code)?.close();
    public void stop(string identifier) => device(identifier)?.close();

    public void playOpened()
    {
        foreach (var d in devices.Values) d.resume();
    }

    public void stopOpened()
    {
        foreach (var d in devices.Values) d.pause();
    }

    public void close(SensorCode code, bool remove)
    {
        if (!devNameMap.TryGetValue(code, out var id))
        {
            LogMgr.LogWarning("Device not present in closable devices.");
            return;
        }
        close(id, remove);
        if (remove) devNameMap = Without(devNameMap, code);
    }

    public void close(string identifier, bool remove)
    {
        var d = device(identifier);
        if (d == null)
        {
            LogMgr.LogWarning("Device not present in closable devices.");
            return;
        }
        d.close();
        if (remove) devices = Without(devices, identifier);
    }

    /// <summary>Closes and disposes every device, pausing 200 ms after each (blocking the calling thread), then empties both registers.</summary>
    public void closeAll()
    {
        foreach (var id in devices.Keys.ToArray())
        {
            var d = device(id);
            close(id, false);
            d?.dispose();
            Pause.For(200);
        }
        devices = new Dictionary<string, InputDevice>();
        devNameMap = new Dictionary<SensorCode, string>();
    }

    public void powerOff(SensorCode code)
    {
        if (!devNameMap.TryGetValue(code, out var id)) return;
        powerOff(id);
        devNameMap = Without(devNameMap, code);
    }

    public void powerOff(string identifier)
    {
        var d = device(identifier);
        if (d == null) return;
        d.powerOff();
        devices = Without(devices, identifier);
    }

    public void powerOffAll()
    {
        foreach (var d in devices.Values) d.powerOff();
        devices = new Dictionary<string, InputDevice>();
        devNameMap = new Dictionary<SensorCode, string>();
    }

    private bool deepCleaned;

    /// <summary>Run when the application quits (once, from this component's quit callback).</summary>
    public void deepClean()
    {
        deepCleaned = true;
        closeAll();
        Pause.For(1000);
        LogMgr.Log("Reset Bluetooth layers");
    }

    protected override void OnApplicationQuit()
    {
        if (!deepCleaned) deepClean();
    }

    public void updateParams(SensorCode code, DeviceParams newParams, bool save)
    {
        if (devNameMap.ContainsKey(code)) device(code)?.updateParams(newParams, save);
    }

    // ---- calibration ----

    /// <summary>Starts the calibration of every open device among <paramref name="codes"/>; events reach <paramref name="callback"/> on each device's worker thread.</summary>
    public void calibrate(SensorCode[] codes, CalibParams calibParams, CalibDevCB callback)
    {
        foreach (var c in codes) device(c)?.calibrate(calibParams, callback);
    }

    public void resetCalibration(string keyID)
    {
        foreach (var d in devices.Values) d.removeCalibration(keyID);
    }

    // ---- observer ----

    public void update(string message, NotifyArgs args)
    {
        if (message != "change_state" || args is not ChangeStateArgs a) return;
        device(a.identifier)?.updateStatus(a.stateType);
    }

    // ---- code conversions ----

    public static SensorCode numberToCode(int number) => number switch
    {
        1 => SensorCode.S1,
        2 => SensorCode.S2,
        3 => SensorCode.S3,
        4 => SensorCode.S4,
        5 => SensorCode.S5,
        _ => throw new KeyNotFoundException("No sensor code for the number " + number),
    };

    public static SensorCode StringToCode(string text) => text?.ToLowerInvariant() switch
    {
        "s1" => SensorCode.S1,
        "s2" => SensorCode.S2,
        "s3" => SensorCode.S3,
        "s4" => SensorCode.S4,
        "s5" => SensorCode.S5,
        _ => throw new KeyNotFoundException("No sensor code for the text " + text),
    };

    public static int codeToNumber(SensorCode code) => code switch
    {
        SensorCode.S1 => 1,
        SensorCode.S2 => 2,
        SensorCode.S3 => 3,
        SensorCode.S4 => 4,
        SensorCode.S5 => 5,
        _ => throw new KeyNotFoundException("No number for the sensor code " + code),
    };

    // ---- the plug-in's sensor log ----

    public static string SensorLogPath(int n) => Application.persistentDataPath + "/logs/sensors" + n + ".txt";

    /// <summary>Moves sensors(n−1) to sensors(n) for n from 20 down to 1, so that file 0 is free and at most 21 files exist.</summary>
    public void UpdateLogFiles()
    {
        for (int n = 20; n >= 1; n--)
        {
            try
            {
                string older = SensorLogPath(n - 1), newer = SensorLogPath(n);
                if (!File.Exists(older)) continue;
                if (File.Exists(newer)) File.Delete(newer);
                File.Move(older, newer);
            }
            catch (Exception e)
            {
                Debug.LogError("Sensor log rotation failed at file " + n + ": " + e.Message);
            }
        }
    }

    private static Dictionary<K, V> Without<K, V>(Dictionary<K, V> map, K key) where K : notnull
    {
        var next = new Dictionary<K, V>(map);
        next.Remove(key);
        return next;
    }
}
