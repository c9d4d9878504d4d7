using System.Collections;
using System.Globalization;

namespace MiravonHome.Sensors;

/// <summary>
/// The oximeter monitor on the scene object "O2RingDevice": it keeps the ring's saturation, pulse rate, battery and
/// charging state decoded from the real-time data text (bytes 7 to 18 of the oximeter's answer, as hexadecimal
/// digits), raises <see cref="WearnessChanged"/> when the ring is put on or taken off, and while monitoring shows
/// "LostSensorPanel" when the ring is taken off or no data has come for more than 4 s. While monitoring it takes its
/// data text from the connected oximeter; a lost connection counts as a ring that reads nothing.
/// </summary>
public class O2Ring : Component
{
    public const string ObjectName = "O2RingDevice";
    public const string LostPanelName = "LostSensorPanel";
    public const float SilenceSeconds = 4;

    public string? DataPacket { get; set; }
    public int BloodOxygenLevel { get; set; }
    public int PulseRate { get; set; }
    public int BatteryPercentageLevel { get; set; }
    public string? BatteryState { get; private set; }
    public bool IsInWatch { get; private set; }

    private bool m_IsWorn;
    public bool IsWorn
    {
        get => m_IsWorn;
        set
        {
            if (m_IsWorn == value) return;
            m_IsWorn = value;
            OnWearnessChanged(value);
        }
    }

    public event Action<O2Ring>? WearnessChanged;

    private bool running;
    private int watch;
    private string? previous;
    private float lastChange;

    public bool IsMonitoring => running;

    public virtual void OnWearnessChanged(bool worn)
    {
        WearnessChanged?.Invoke(this);
        if (worn) return;
        Debug.Log("Sensor isn't worn");
        ShowLostPanel();
    }

    private void ShowLostPanel()
    {
        // Only a running watch opens the panel: before the run and after it the patient has other panels.
        if (!running) return;
        Helper.Find(LostPanelName)?.SetActive(true);
    }

    public string? DecodeO2Packet()
    {
        if (DataPacket == null) return null;
        string hex = DataPacket.Replace(" ", "", StringComparison.Ordinal);
        if (hex.Length < 24) return DataPacket;
        byte[] bytes;
        try { bytes = Convert.FromHexString(hex.Length % 2 == 0 ? hex : hex[..^1]); }
        catch (FormatException)
        {
            Debug.LogWarning("O2Ring data text is not hexadecimal: " + DataPacket);
            return DataPacket;
        }
        bool worn = bytes[11] == 0x01;
        if (worn != m_IsWorn)
        {
            m_IsWorn = worn;
            OnWearnessChanged(worn);
        }
        BatteryState = bytes[8] == 0x01 ? "IN_CHARGE" : "NOT_IN_CHARGE";
        if (worn)
        {
            BloodOxygenLevel = bytes[0];
            BatteryPercentageLevel = bytes[7];
            PulseRate = bytes[2] * 256 + bytes[1];
        }
        else
        {
            BloodOxygenLevel = 0;
            PulseRate = 0;
        }
        return DataPacket;
    }

    /// <summary>Starts watching the ring (once; a second call while watching does nothing).</summary>
    public void MonitorData()
    {
        lastChange = Time.unscaledTime;
        if (running) return;
        running = true;
        StartRoutine(Monitor(++watch));
    }

    /// <summary>Ends the watch: no panel opens until the next <see cref="MonitorData"/>.</summary>
    public void StopMonitoring() => running = false;

    /// <summary>The data text of the connected oximeter's last readings; none while no oximeter is connected.</summary>
    private static string? FromConnectedOximeter()
    {
        var device = BLEListener.Instance?.DeviceManager.ConnectedDevices
            .FirstOrDefault(d => d.Name.ToLowerInvariant().Contains("o2")) as ViatomDevice;
        if (device == null) return null;
        int pulse = device.HeartRate;
        var b = new byte[12];
        b[0] = (byte)Math.Clamp(device.OxygenLevel, 0, 255);
        b[1] = (byte)(pulse & 0xFF);
        b[2] = (byte)((pulse >> 8) & 0xFF);
        b[7] = (byte)Math.Clamp(device.Battery ?? 0, 0, 255);
        b[8] = (byte)(device.InCharge ? 1 : 0);
        b[11] = (byte)(device.IsWorn ? 1 : 0);
        return string.Join(" ", b.Select(x => x.ToString("X2", CultureInfo.InvariantCulture)));
    }

    private IEnumerator Monitor(int id)
    {
        // A watch stopped and started again while this one waited is the new one's: this one ends.
        bool Current() => running && id == watch;
        Debug.Log("Start watching O2Ring");
        while (Current())
        {
            Debug.Log("Reading an O2Ring's packet");
            yield return new WaitForSecondsRealtime(0.25f);
            if (!Current()) yield break;
            var text = FromConnectedOximeter();
            Debug.Log("Data packet: " + text);
            if (text != null)
            {
                DataPacket = text;
                if (text != previous) previous = text;
                lastChange = Time.unscaledTime;
            }
            else
            {
                // No oximeter: nothing read, and the last readings are no longer the patient's.
                DataPacket = null;
                BloodOxygenLevel = 0;
                PulseRate = 0;
                if (Time.unscaledTime - lastChange > SilenceSeconds)
                {
                    Debug.Log("Sensor is not responding");
                    ShowLostPanel();
                }
            }
            yield return new WaitForSecondsRealtime(0.25f);
            if (!Current()) yield break;
            DecodeO2Packet();
            IsInWatch = true;
            yield return new WaitForSecondsRealtime(2);
        }
    }
}
