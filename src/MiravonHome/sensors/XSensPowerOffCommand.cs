/*
 * Turns the power-off frame into a string at construction, so that Execute only has to write it to
 * the device.
 */
namespace MiravonHome.Sensors;

/// <summary>Switches the sensor off: a 32-byte device-control frame 02 00 01 followed by zeros.</summary>
public class XSensPowerOffCommand : Command
{
    public string packet;

    public XSensPowerOffCommand(AbstractDevice device) : base(device)
    {
        characteristic = XSensDevice.DEVICE_CONTROL;
        service = XSensDevice.CONFIG_SERVICE;
        // A new array is all zeros, so bytes 3 to 31 need no assignment.
        var frame = new byte[32];
        frame[0] = 0x02;
        frame[1] = 0x00;
        frame[2] = 0x01;
        packet = Helper.ByteArrayToString(frame);
    }

    public override T Execute<T>()
    {
        Device.BLETools.Write(packet, characteristic, service, Device.Address);
        return Convert<T>(true);
    }
}
