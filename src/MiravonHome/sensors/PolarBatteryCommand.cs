/*
 * Reads the battery characteristic named by PolarDevice and converts its first byte to the
 * caller's type.
 */
namespace MiravonHome.Sensors;

/// <summary>Reads the strap's Battery Level (percent).</summary>
public class PolarBatteryCommand : Command
{
    public PolarBatteryCommand(AbstractDevice device) : base(device)
    {
        characteristic = PolarDevice.BATTERY_CHARACTERISTIC;
        service = PolarDevice.BATTERY_SERVICE;
    }

    public new byte[]? ReadPacket() => base.ReadPacket();

    /// <summary>
    /// A null or empty reply gives 0, so 0 can also mean no reading.
    /// </summary>
    public int DecodePacket(byte[]? packet) => packet == null || packet.Length == 0 ? 0 : packet[0];

    public override T Execute<T>() => Convert<T>(DecodePacket(ReadPacket()));
}
