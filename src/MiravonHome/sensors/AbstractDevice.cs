namespace MiravonHome.Sensors;

/// <summary>
/// Base of the device drivers. Every plug-in call goes through <see cref="BLETools"/>; the device list queues every
/// received packet in <see cref="CharacteristicPacketMap"/> and then calls <see cref="OnPacketRead"/>, which consumes
/// the oldest packet of that characteristic.
/// </summary>
public abstract class AbstractDevice
{
    public enum SensorState { ON = 0, CONNECTED = 1, DISCONNECTED = 2, BUSY = 3, STREAMING = 4, ERROR = 5, OFF = 6 }

    protected readonly IBluetoothTools _BLETools;
    protected readonly string _name;
    protected readonly string _address;
    protected string _firmwareVersion = "";
    protected SensorState _state;
    protected int? _battery;
    protected int _timestamp;
    protected bool _isInCharge;
    protected Dictionary<string, List<byte[]>>? _characteristicPacketMap;

    /// <summary>Set once the driver has asked the plug-in to notify a characteristic, so that it asks only once.</summary>
    public bool NotificationEnable { get; set; }

    public event Action<AbstractDevice, SensorState>? StateChanged;
    public event Action<AbstractDevice, bool>? ChargeStateChanged;

    protected AbstractDevice(string address, string name, IBluetoothTools tools)
    {
        _address = address;
        _name = name;
        _BLETools = tools;
    }

    public IBluetoothTools BLETools => _BLETools;
    public string Name => _name;
    public string Address => _address;

    /// <summary>Asks the plug-in at every read; a write ignores its value, reads the state and reports it.</summary>
    public SensorState State
    {
        get => (SensorState)_BLETools.GetDeviceState(_address);
        set
        {
            _state = (SensorState)_BLETools.GetDeviceState(_address);
            OnStateChanged(_state);
        }
    }

    public bool InCharge
    {
        get => _isInCharge;
        set
        {
            _isInCharge = value;
            OnChargeStateChanged(value);
        }
    }

    public Dictionary<string, List<byte[]>> CharacteristicPacketMap
    {
        get => _characteristicPacketMap ??= new Dictionary<string, List<byte[]>>();
        set => _characteristicPacketMap = value;
    }

    public abstract string FirmwareVersion { get; }
    public abstract int Timestamp { get; }
    public abstract int? Battery { get; }

    public virtual void OnChargeStateChanged(bool inCharge) => ChargeStateChanged?.Invoke(this, inCharge);

    public virtual void OnStateChanged(SensorState state)
    {
        Debug.Log(_name + "'s state has changed to " + (int)state + " ");
        StateChanged?.Invoke(this, state);
    }

    public abstract void PowerOff();
    public abstract void StartStream();
    public abstract void StopStream();
    public abstract void OnPacketRead(string characteristic);
    public abstract void OnDisconnect();

    /// <summary>The oldest queued packet of the characteristic, or null when none is queued.</summary>
    protected byte[]? OldestPacket(string characteristic) =>
        CharacteristicPacketMap.TryGetValue(characteristic, out var q) && q.Count > 0 ? q[0] : null;

    /// <summary>Removes the oldest queued packet of the characteristic.</summary>
    protected void ConsumePacket(string characteristic)
    {
        if (CharacteristicPacketMap.TryGetValue(characteristic, out var q) && q.Count > 0) q.RemoveAt(0);
    }
}
