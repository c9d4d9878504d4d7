/*
 * Turns a strap's heart-rate and battery packets into the values that HeartRate and Battery
 * return. Heart rate is pushed: the first read of the property subscribes, and OnPacketRead then
 * stores each measurement for later reads. Battery is pulled with a PolarBatteryCommand on each
 * read, though a battery packet reaching OnPacketRead updates the same field. Streaming,
 * power-off, firmware and timestamp members throw, so callers must not use them on this device.
 */
namespace MiravonHome.Sensors;

/// <summary>Driver of a Polar heart-rate strap through the standard Heart Rate and Battery services.</summary>
public class PolarDevice : AbstractDevice, IHeartMeasurable
{
    public const string HEART_RATE_SERVICE = "0000180D-0000-1000-8000-00805F9B34FB";
    public const string HEART_RATE_MEASUREMENT_CHARACTERISTIC = "00002A37-0000-1000-8000-00805F9B34FB";
    public const string BATTERY_SERVICE = "0000180F-0000-1000-8000-00805F9B34FB";
    public const string BATTERY_CHARACTERISTIC = "00002A19-0000-1000-8000-00805F9B34FB";

    private int _heartRate;

    public PolarDevice(string address, string name, IBluetoothTools tools) : base(address, name, tools)
    {
        Debug.Log("Created Polar device with the address " + address);
    }

    /// <summary>The last heart rate; the first read subscribes to the measurements.</summary>
    public int HeartRate
    {
        get
        {
            // NotificationEnable keeps later reads from subscribing again. The read that
            // subscribes returns the stored value at once, which is 0 until a measurement has
            // arrived.
            if (State != SensorState.STREAMING && !NotificationEnable)
            {
                BLETools.EnableNotification(HEART_RATE_MEASUREMENT_CHARACTERISTIC, HEART_RATE_SERVICE, Address);
                NotificationEnable = true;
            }
            return _heartRate;
        }
    }

    public override int? Battery
    {
        get
        {
            // While the device is busy no command is issued; the caller gets the last known value,
            // or null if there is none.
            if (State == SensorState.BUSY) return _battery;
            _battery = new PolarBatteryCommand(this).Execute<int>();
            return _battery;
        }
    }

    public override string FirmwareVersion => throw new NotImplementedException();
    public override int Timestamp => throw new NotImplementedException();
    public override void PowerOff() => throw new NotImplementedException();
    public override void StartStream() => throw new NotImplementedException();
    public override void StopStream() => throw new NotImplementedException();

    public override void OnPacketRead(string characteristic)
    {
        var packet = OldestPacket(characteristic);
        try
        {
            if (packet == null) return;
            // The constants are upper case, so the incoming identifier is raised to match them in
            // either case.
            switch (characteristic.ToUpperInvariant())
            {
                case HEART_RATE_MEASUREMENT_CHARACTERISTIC:
                    if (packet.Length < 2)
                    {
                        Debug.LogWarning(Name + " - Heart rate packet of " + packet.Length + " byte dropped");
                        break;
                    }
                    // Byte 0 is skipped and byte 1 is the rate: the bytes 00 48 (hex) give 72.
                    _heartRate = packet[1];
                    break;
                case BATTERY_CHARACTERISTIC:
                    Debug.Log(string.Format("Battery packet arrived with value {0}", Helper.BytesToHex(packet)));
                    if (packet.Length == 0)
                    {
                        Debug.LogWarning(Name + " - Empty battery packet dropped");
                        break;
                    }
                    _battery = packet[0];
                    break;
            }
        }
        finally
        {
            // Runs on every way out of the try block, including the null return and the dropped
            // packets.
            ConsumePacket(characteristic);
        }
    }

    public override void OnDisconnect()
    {
        if (Runtime.Current.Scenes.ActiveScene.name != "main") return;
        var controller = GameObject.FindObjectOfType<MiravonHome.Cardio.CardioController>(true);
        if (controller == null) return;
        // The device manager is the sender when a listener exists, otherwise this device.
        var sender = (object?)BLEListener.Instance?.DeviceManager ?? this;
        controller.app?.Notify(MiravonHome.Cardio.CardioModuleNotification.SensorLost, sender, Array.Empty<object>());
    }
}
