namespace MiravonHome.Sensors;

/// <summary>Subscribes to the battery characteristic and reads it: (level, charging).</summary>
public class XSensBatteryCommand : Command
{
    public XSensBatteryCommand(AbstractDevice device) : base(device)
    {
        characteristic = XSensDevice.BATTERY;
        service = XSensDevice.BATTERY_SERVICE;
    }

    public override T Execute<T>()
    {
        Device.BLETools.EnableNotification(characteristic, service, Device.Address);
        return Convert<T>(DecodePacket(ReadPacket()));
    }

    /// <summary>Level is byte 0, charging byte 1 not zero; no data at all reads (0, false). A reply of one byte
    /// cannot be read and fails with <see cref="FormatException"/>.</summary>
    public (int, bool) DecodePacket(byte[]? packet)
    {
        if (packet == null || packet.Length == 0) return (0, false);
        if (packet.Length < 2) throw new FormatException("Battery reply of " + packet.Length + " byte, 2 expected");
        Debug.Log(string.Format("Battery level is {0} and is charge state is {1}", packet[0], packet[1]));
        return (packet[0], packet[1] != 0);
    }
}
