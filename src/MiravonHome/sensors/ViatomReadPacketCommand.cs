namespace MiravonHome.Sensors;

/// <summary>Asks the O2Ring for its real-time data (the answer arrives as notifications).</summary>
public class ViatomReadPacketCommand : Command
{
    public string packet = "AA17E8000000001B";

    public ViatomReadPacketCommand(AbstractDevice device) : base(device)
    {
        characteristic = ViatomDevice.REQUEST_CHARACTERISTIC;
        service = ViatomDevice.SERVICE;
    }

    public override T Execute<T>()
    {
        Device.BLETools.Write(packet, characteristic, service, Device.Address);
        return Convert<T>(true);
    }
}
