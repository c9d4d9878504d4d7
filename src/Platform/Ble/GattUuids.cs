namespace Platform.Ble;

/// <summary>The services and characteristics the simulated peripherals expose (upper-case 128-bit texts).</summary>
public static class GattUuids
{
    // Xsens DOT
    public const string DotConfigService = "15171000-4947-11E9-8646-D663BD873D93";
    public const string DotDeviceInfo = "15171001-4947-11E9-8646-D663BD873D93";
    public const string DotDeviceControl = "15171002-4947-11E9-8646-D663BD873D93";
    public const string DotMeasurementService = "15172000-4947-11E9-8646-D663BD873D93";
    public const string DotMeasurementControl = "15172001-4947-11E9-8646-D663BD873D93";
    public const string DotMeasurementData = "15172002-4947-11E9-8646-D663BD873D93";
    public const string DotBatteryService = "15173000-4947-11E9-8646-D663BD873D93";
    public const string DotBattery = "15173001-4947-11E9-8646-D663BD873D93";

    // Bluetooth SIG standard services
    public const string HeartRateService = "0000180D-0000-1000-8000-00805F9B34FB";
    public const string HeartRateMeasurement = "00002A37-0000-1000-8000-00805F9B34FB";
    public const string BatteryService = "0000180F-0000-1000-8000-00805F9B34FB";
    public const string BatteryLevel = "00002A19-0000-1000-8000-00805F9B34FB";

    // Viatom O2Ring
    public const string O2RingService = "14839AC4-7D7E-415C-9A42-167340CF2339";
    public const string O2RingRequest = "8B00ACE7-EB0B-49B0-BBE9-9AEE0A26E1A3";
    public const string O2RingAnswer = "0734594A-A8E7-4B1A-A6B1-CD5243059A57";

    /// <summary>The canonical form used as a key: upper case, as Java's UUID parsing ignores case.</summary>
    public static string Key(string uuid) => uuid.Trim().ToUpperInvariant();
}
