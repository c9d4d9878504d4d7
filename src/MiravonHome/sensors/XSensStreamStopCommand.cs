/*
 * Ends the stream with one write to the same control characteristic that XSensStartStreamCommand
 * uses.
 */
namespace MiravonHome.Sensors;

/// <summary>Stops the measurement stream; the notifications stay enabled.</summary>
public class XSensStreamStopCommand : Command
{
    /// <summary>
    /// Differs from the start packet 01011A only in the middle byte, 00 for 01.
    /// </summary>
    public string packet = "01001A";

    public XSensStreamStopCommand(AbstractDevice device) : base(device)
    {
        characteristic = XSensDevice.MEASUREMENT_CONTROL;
        service = XSensDevice.MEASUREMENT_SERVICE;
    }

    public override T Execute<T>()
    {
        Device.BLETools.Write(packet, characteristic, service, Device.Address);
        return Convert<T>(true);
    }
}
