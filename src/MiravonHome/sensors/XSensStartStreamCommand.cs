namespace MiravonHome.Sensors;

/// <summary>Starts the 44-byte measurement stream (payload mode 0x1A) and subscribes to its notifications.</summary>
public class XSensStartStreamCommand : Command
{
    public string packet = "01011A";

    public XSensStartStreamCommand(AbstractDevice device) : base(device)
    {
        characteristic = XSensDevice.MEASUREMENT_CONTROL;
        service = XSensDevice.MEASUREMENT_SERVICE;
    }

    public override T Execute<T>()
    {
        Device.BLETools.Write(packet, characteristic, service, Device.Address);
        Device.BLETools.EnableNotification(XSensDevice.MEASUREMENT_DATA, service, Device.Address);
        return Convert<T>(true);
    }
}
