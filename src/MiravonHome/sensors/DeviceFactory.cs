namespace MiravonHome.Sensors;

/// <summary>Creates the driver of a connected device from its advertised name and the services it exposes.</summary>
public class DeviceFactory
{
    private readonly IBluetoothTools tools;

    public DeviceFactory(IBluetoothTools tools) => this.tools = tools;

    /// <summary>
    /// Name (lower case), first match wins: "xsens" or "movella" an Xsens driver, "o2" an O2Ring driver, "polar" a Polar
    /// driver. An oximeter or a strap must also expose its driver's service: a name alone does not make one.
    /// </summary>
    public AbstractDevice? CreateDevice(string address, string? name)
    {
        var lower = (name ?? "").ToLowerInvariant();
        if (lower.Contains("xsens") || lower.Contains("movella")) return new XSensDevice(address, name!, tools);
        if (lower.Contains("o2") && Exposes(address, ViatomDevice.SERVICE)) return new ViatomDevice(address, name!, tools);
        if (lower.Contains("polar") && Exposes(address, PolarDevice.HEART_RATE_SERVICE)) return new PolarDevice(address, name!, tools);
        if (lower.Contains("o2") || lower.Contains("polar"))
            Debug.LogWarning("Device called " + name + " does not expose the service of its kind.");
        Debug.Log("Device called " + name + ", not recognized. Unable to create the device.");
        return null;
    }

    private bool Exposes(string address, string service)
    {
        var services = tools.GetServices(address);
        return services != null && services.Any(s => string.Equals(s, service, StringComparison.OrdinalIgnoreCase));
    }
}
