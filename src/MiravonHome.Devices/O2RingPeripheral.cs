namespace MiravonHome.Devices;

/// <summary>
/// A simulated Viatom O2Ring oximeter. It answers request frames written to its request characteristic with answer
/// frames notified on its answer characteristic, split into notifications of <see cref="Mtu"/> bytes.
/// A request frame is 8 bytes: 0xAA, command, its complement, four zeros, CRC-8 (polynomial 0x07) of the first seven;
/// a frame that fails these checks gets no answer. Command 0x17 (real-time data) answers 0x55 0x00 0xFF, 2 bytes of
/// sequence, 2 of length (13), then saturation, pulse (16 bits), 5 reserved bytes, battery, charging, 2 reserved, worn,
/// motion, and the CRC. Command 0x14 (information) answers with a short text frame.
/// </summary>
public sealed class O2RingPeripheral : VirtualPeripheral
{
    private readonly Queue<byte> pending = new();
    private ushort sequence;

    public O2RingPeripheral(string address, string name) : base(address, name)
    {
        AddService(GattUuids.O2RingService, GattUuids.O2RingRequest, GattUuids.O2RingAnswer);
    }

    public Func<double, int> Saturation { get; set; } = t => 97;
    public Func<double, int> Pulse { get; set; } = t => 72;
    public Func<double, bool> Worn { get; set; } = t => true;
    public byte Battery { get; set; } = 80;
    public bool Charging { get; set; }
    public int Mtu { get; set; } = 20;
    /// <summary>Requests answered so far.</summary>
    public int Answers { get; private set; }

    protected override bool IsStreaming => IsNotifying(GattUuids.O2RingAnswer) && !Stalled;

    public static byte Crc8(ReadOnlySpan<byte> data)
    {
        byte crc = 0;
        foreach (var b in data)
        {
            crc ^= b;
            for (int i = 0; i < 8; i++) crc = (byte)((crc & 0x80) != 0 ? (crc << 1) ^ 0x07 : crc << 1);
        }
        return crc;
    }

    protected internal override void OnWrite(string characteristic, byte[] data)
    {
        if (characteristic != GattUuids.O2RingRequest || Stalled) return;
        if (data.Length != 8 || data[0] != 0xAA || data[2] != (byte)~data[1] || Crc8(data.AsSpan(0, 7)) != data[7]) return;
        if (data[1] is 0x17 or 0x14) pending.Enqueue(data[1]);
    }

    protected internal override void OnDisconnected() => pending.Clear();

    protected internal override void Tick(double now)
    {
        while (pending.Count > 0)
        {
            // Answers carry the values of the moment they are sent.
            var frame = pending.Dequeue() == 0x17 ? RealTimeAnswer(now) : InfoAnswer();
            for (int i = 0; i < frame.Length; i += Mtu)
                Notify(GattUuids.O2RingAnswer, frame.AsSpan(i, Math.Min(Mtu, frame.Length - i)).ToArray());
            Answers++;
        }
    }

    private byte[] RealTimeAnswer(double now)
    {
        var f = new byte[21];
        f[0] = 0x55; f[1] = 0x00; f[2] = 0xFF;
        f[3] = (byte)sequence; f[4] = (byte)(sequence >> 8);
        f[5] = 13; f[6] = 0;
        sequence++;
        bool worn = Worn(now);
        int pr = worn ? Math.Clamp(Pulse(now), 0, 0xFFFF) : 0;
        f[7] = (byte)(worn ? Math.Clamp(Saturation(now), 0, 100) : 0);
        f[8] = (byte)pr; f[9] = (byte)(pr >> 8);
        f[14] = Battery;
        f[15] = (byte)(Charging ? 1 : 0);
        f[18] = (byte)(worn ? 1 : 0);
        f[19] = 0;
        f[20] = Crc8(f.AsSpan(0, 20));
        return f;
    }

    private static byte[] InfoAnswer()
    {
        var text = System.Text.Encoding.ASCII.GetBytes("{\"Model\":\"1652\",\"SN\":\"SIM0001\"}");
        var f = new byte[7 + text.Length + 1];
        f[0] = 0x55; f[1] = 0x00; f[2] = 0xFF;
        f[5] = (byte)text.Length; f[6] = (byte)(text.Length >> 8);
        text.CopyTo(f, 7);
        f[^1] = Crc8(f.AsSpan(0, f.Length - 1));
        return f;
    }
}
