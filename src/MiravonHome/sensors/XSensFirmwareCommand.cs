/*
 * Turns the packet from ReadPacket into version text in DecodePacket; Execute then passes that
 * text to Convert for the caller's type.
 */
namespace MiravonHome.Sensors;

/// <summary>Reads the device information and gives the firmware version "major.minor.revision" (bytes 6 to 8).</summary>
public class XSensFirmwareCommand : Command
{
    public XSensFirmwareCommand(AbstractDevice device) : base(device)
    {
        characteristic = XSensDevice.DEVICE_INFO;
        service = XSensDevice.CONFIG_SERVICE;
    }

    public override T Execute<T>() => Convert<T>(DecodePacket(ReadPacket()));

    public string DecodePacket(byte[]? packet)
    {
        // Index 8 is the highest read below, so 9 bytes are the minimum; a null packet is reported
        // as 0 bytes.
        if (packet == null || packet.Length < 9)
            throw new FormatException("Device information of " + (packet?.Length ?? 0) + " bytes has no firmware version");
        return string.Format("{0}.{1}.{2}", packet[6], packet[7], packet[8]);
    }
}
