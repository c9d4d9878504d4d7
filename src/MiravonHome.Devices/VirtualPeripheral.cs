namespace MiravonHome.Devices;

/// <summary>
/// A simulated Bluetooth LE peripheral: it advertises a name, accepts or refuses connections, exposes GATT services
/// and characteristics, answers reads and writes and sends notifications on the characteristics a central has
/// subscribed to. Faults a test or demo can script: <see cref="DropOut"/>, <see cref="Stalled"/>,
/// <see cref="RefuseConnection"/>, <see cref="InjectPacket"/> and <see cref="InjectText"/>.
/// Every hook runs under the radio's lock, on the radio's thread or on the caller's.
/// </summary>
public abstract class VirtualPeripheral
{
    private readonly List<(string service, List<string> characteristics)> services = new();
    private readonly HashSet<string> notifying = new();
    internal SimRadio? radio;
    private readonly object ownGate = new();

    protected VirtualPeripheral(string address, string name)
    {
        Address = address;
        Name = name;
    }

    public string Address { get; }
    public string Name { get; set; }

    /// <summary>Powered and within range: seen by scans and reachable by connections.</summary>
    public bool Advertising { get; set; } = true;

    /// <summary>Fault: every connection attempt fails.</summary>
    public bool RefuseConnection { get; set; }

    /// <summary>Fault: the peripheral stays connected but sends no notifications and answers no requests.</summary>
    public bool Stalled { get; set; }

    /// <summary>When set, the device state the plug-in reports for this peripheral (for instance 3 busy or 5 error).</summary>
    public int? ForcedState { get; set; }

    public bool Connected { get; internal set; }

    internal object Gate => radio?.gate ?? ownGate;

    protected void AddService(string service, params string[] characteristics) =>
        services.Add((GattUuids.Key(service), characteristics.Select(GattUuids.Key).ToList()));

    public IReadOnlyList<string> Services => services.Select(s => s.service).ToArray();

    public IReadOnlyList<string> CharacteristicsOf(string service) =>
        services.FirstOrDefault(s => s.service == GattUuids.Key(service)).characteristics?.ToArray() ?? Array.Empty<string>();

    public bool HasCharacteristic(string service, string characteristic)
    {
        var chars = CharacteristicsOf(service);
        return chars.Contains(GattUuids.Key(characteristic));
    }

    public bool IsNotifying(string characteristic)
    {
        lock (Gate) return notifying.Contains(GattUuids.Key(characteristic));
    }

    /// <summary>The integer the plug-in's "getDeviceState" reports: 1 connected, 2 disconnected, 4 streaming.</summary>
    public int DeviceState
    {
        get
        {
            lock (Gate)
            {
                if (ForcedState is int s) return s;
                if (!Connected) return 2;
                return IsStreaming ? 4 : 1;
            }
        }
    }

    /// <summary>True while the peripheral is sending its data stream.</summary>
    protected virtual bool IsStreaming => false;

    // ---- hooks of the GATT server ----

    protected internal virtual byte[]? OnRead(string characteristic) => null;
    protected internal virtual void OnWrite(string characteristic, byte[] data) { }
    protected internal virtual void OnNotificationsChanged(string characteristic, bool enabled) { }
    protected internal virtual void OnConnected(double now) { }
    protected internal virtual void OnDisconnected() { }
    /// <summary>Advances the peripheral to radio time <paramref name="now"/>.</summary>
    protected internal virtual void Tick(double now) { }

    internal void SetNotifying(string characteristic, bool enabled)
    {
        var key = GattUuids.Key(characteristic);
        bool changed = enabled ? notifying.Add(key) : notifying.Remove(key);
        if (changed) OnNotificationsChanged(key, enabled);
    }

    internal void ClearConnection()
    {
        Connected = false;
        notifying.Clear();
        OnDisconnected();
    }

    /// <summary>Sends a notification when connected, subscribed to that characteristic and not stalled.</summary>
    protected void Notify(string characteristic, byte[] data)
    {
        if (!Connected || Stalled || !notifying.Contains(GattUuids.Key(characteristic))) return;
        radio?.Deliver(this, characteristic, data);
    }

    // ---- scripted faults ----

    /// <summary>Goes out of range: a connection is lost (the central is told it disconnected) and scans no longer see it.</summary>
    public void DropOut()
    {
        lock (Gate)
        {
            Advertising = false;
            radio?.LoseConnection(this);
        }
    }

    /// <summary>Comes back in range (advertising again) after <see cref="DropOut"/> or a power-off.</summary>
    public void ComeBack()
    {
        lock (Gate) Advertising = true;
    }

    /// <summary>Sends these bytes as a notification of the characteristic whatever the subscriptions (a short or broken packet).</summary>
    public void InjectPacket(string characteristic, byte[] data)
    {
        lock (Gate) if (Connected) radio?.Deliver(this, characteristic, data);
    }

    /// <summary>Sends a data message whose data part is this text verbatim (for instance not hexadecimal).</summary>
    public void InjectText(string characteristic, string dataText)
    {
        lock (Gate) if (Connected) radio?.DeliverText(this, characteristic, dataText);
    }

    public override string ToString() => GetType().Name + " " + Name + " (" + Address + ")";
}
