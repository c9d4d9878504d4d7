namespace Platform.Ble;

/// <summary>
/// The GATT service a device must offer for the driver its advertised name selects (the device list picks drivers
/// by name, the first match in lower case: "xsens" or "movella", then "o2", then "polar"). A radio reports a
/// connection only once that service is there, so that a device merely named like a sensor gets no driver.
/// </summary>
public static class DriverServices
{
    /// <summary>The service the name's driver needs (upper case), or null when the name selects no driver.</summary>
    public static string? Required(string? name)
    {
        var n = (name ?? "").ToLowerInvariant();
        if (n.Contains("xsens") || n.Contains("movella")) return GattUuids.DotMeasurementService;
        if (n.Contains("o2")) return GattUuids.O2RingService;
        if (n.Contains("polar")) return GattUuids.HeartRateService;
        return null;
    }

    /// <summary>True when the device's services (any case) include the one its name's driver needs, or the name
    /// selects no driver at all (the device list then refuses it by itself).</summary>
    public static bool Offered(string? name, IEnumerable<string> services)
    {
        var required = Required(name);
        return required == null || services.Any(s => string.Equals(s.Trim(), required, StringComparison.OrdinalIgnoreCase));
    }
}
