namespace MiravonHome.Sensors;

/// <summary>
/// Driver of a Viatom O2Ring oximeter: writes the real-time data request when asked and decodes the answers into
/// saturation, pulse rate, battery, charging and whether the ring is worn.
/// </summary>
public class ViatomDevice : AbstractDevice, IHeartMeasurable, IOxygenMeasurable
{
    public const string SERVICE = "14839AC4-7d7E-415C-9A42-167340CF2339";
    public const string REQUEST_CHARACTERISTIC = "8B00ACE7-EB0B-49B0-BBE9-9AEE0A26E1A3";
    public const string ANSWER_CHARACTERISTIC = "0734594A-A8E7-4B1A-A6B1-CD5243059A57";

    /// <summary>The first byte of every answer frame.</summary>
    public const byte AnswerHeader = 0x55;

    private int _PulseRate;
    private int _OxygenLevel;
    private bool _Worn;

    public ViatomDevice(string address, string name, IBluetoothTools tools) : base(address, name, tools)
    {
        Debug.Log("Created Viatom device with the address " + address);
    }

    private void Subscribe()
    {
        if (State == SensorState.STREAMING || NotificationEnable) return;
        BLETools.EnableNotification(ANSWER_CHARACTERISTIC, SERVICE, Address);
        NotificationEnable = true;
    }

    public int OxygenLevel { get { Subscribe(); return _OxygenLevel; } }
    public int HeartRate { get { Subscribe(); return _PulseRate; } }
    public bool IsWorn { get { Subscribe(); return _Worn; } }

    public override int? Battery => _battery;

    public void ReadPacket()
    {
        if (State == SensorState.BUSY)
        {
            Debug.Log("VIATOMDEVICE - Device's busy, can't execute the command");
            return;
        }
        new ViatomReadPacketCommand(this).Execute<bool>();
        Debug.Log("VIATOMDEVICE - Reading packet");
    }

    public override void StopStream() => Debug.Log("VIATOMDEVICE - Stop streaming data");

    public override string FirmwareVersion => throw new NotImplementedException();
    public override int Timestamp => throw new NotImplementedException();
    public override void PowerOff() => throw new NotImplementedException();
    public override void StartStream() => throw new NotImplementedException();

    public override void OnPacketRead(string characteristic)
    {
        var packet = OldestPacket(characteristic);
        try
        {
            if (packet == null) return;
            string hex = Helper.BytesToHex(packet);
            Debug.Log("Received packet from characteristic " + characteristic + "\nPacket is " + hex + " \n" +
                      string.Format("Packet lenght: {0}, decoded packet lenght {1}", packet.Length, hex.Length));
            if (characteristic.ToUpperInvariant() != ANSWER_CHARACTERISTIC)
            {
                Debug.Log("No case implemented for characteristic with UID " + characteristic);
                return;
            }
            // Shorter packets are the tails of answers split across notifications.
            if (packet.Length < 19) return;
            if (packet[0] != AnswerHeader)
            {
                // Not the start of an answer: its bytes 7 to 18 are no readings.
                Debug.LogWarning("VIATOMDEVICE - Packet without the answer header 55 dropped: " + hex);
                return;
            }
            _OxygenLevel = packet[7];
            Debug.Log("Oxygen level: " + _OxygenLevel);
            _PulseRate = packet[8];
            Debug.Log("Pulse rate: " + _PulseRate);
            _battery = packet[14];
            Debug.Log("Battery: " + _battery);
            _isInCharge = packet[15] == 0x01;
            Debug.Log("In charge: " + _isInCharge);
            _Worn = packet[18] == 0x01;
            Debug.Log("Worn: " + _Worn);
            Debug.Log(string.Format("\nOxygen level is: {0}\nPulse rate is: {1}\nBattery is: {2}\nIs in charge: {3}\nIs it worn: {4}",
                _OxygenLevel, _PulseRate, _battery, _isInCharge, _Worn));
        }
        finally
        {
            ConsumePacket(characteristic);
        }
    }

    /// <summary>The oximeter needs nothing of its own when it disconnects: the device list drops it, and a
    /// reconnection creates a fresh driver that subscribes again.</summary>
    public override void OnDisconnect() => Debug.Log("VIATOMDEVICE - " + Address + " disconnected");
}
