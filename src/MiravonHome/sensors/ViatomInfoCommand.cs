/*
 * Writes a fixed hex request to the characteristic and service chosen at construction.
 */
namespace MiravonHome.Sensors;

/// <summary>Asks the O2Ring for its device information.</summary>
public class ViatomInfoCommand : Command
{
    public string packet = "AA14EB00000000C6";

    public ViatomInfoCommand(AbstractDevice device) : base(device)
    {
        characteristic = ViatomDevice.REQUEST_CHARACTERISTIC;
        service = ViatomDevice.SERVICE;
    }

    public override T Execute<T>()
    {
        Device.BLETools.Write(packet, characteristic, service, Device.Address);
        // True means only that Write returned without throwing; no reply is read here.
        return Convert<T>(true);
    }
}
