using Platform.Scenes;
using MiravonHome.Accounts;
using MiravonHome.Store;

namespace MiravonHome.Frame;

// The lookups of the stored user and of the registered sensor: reads of the local store.
public static partial class Helper
{
    private static readonly Ambient<string?> _sensorAddressValue = new();
    private static string? _sensorAddress { get => _sensorAddressValue.Value; set => _sensorAddressValue.Value = value; }
    private static readonly Ambient<ConfigData.SensorType> _sensorTypeValue = new(static () => ConfigData.SensorType.NULL);
    private static ConfigData.SensorType _sensorType { get => _sensorTypeValue.Value; set => _sensorTypeValue.Value = value; }

    /// <summary>"email" of the first row of "session"; empty when there is none.</summary>
    public static string GetEmail()
    {
        var rows = DB.Instance.Get("session", new[] { "email" });
        return rows.Count > 0 ? rows[0]["email"] : "";
    }

    /// <summary>"id" of the first patient whose e-mail is <paramref name="email"/> in lower case; empty when none.</summary>
    public static string email2uid(string email)
    {
        var rows = DB.Instance.Get("patients", new[] { "id" },
            new Dictionary<string, string> { ["email"] = (email ?? "").ToLowerInvariant() });
        return rows.Count > 0 ? rows[0]["id"] : "";
    }

    /// <summary>"link_users" when the remembered sign-in is a link-code account, else "home_users".</summary>
    public static string UserPrefix()
    {
        var rows = DB.Instance.Get("credentials", new[] { "uid" });
        return rows.Count > 0 && LinkCodeAccount.IsLinkCodeId(rows[0]["uid"]) ? "link_users" : "home_users";
    }

    /// <summary>The address of the registered sensor, cached once found; empty (and not cached) when none is stored.</summary>
    public static string SensorAddress
    {
        get
        {
            if (string.IsNullOrEmpty(_sensorAddress))
            {
                var rows = DB.Instance.Get("sensor", new[] { "sensor_address" });
                if (rows.Count == 0)
                {
                    Debug.LogWarning("No sensor address found in database.");
                    return "";
                }
                _sensorAddress = rows[0]["sensor_address"];
                Debug.Log("Sensor address is " + _sensorAddress);
            }
            return _sensorAddress!;
        }
    }

    /// <summary>
    /// The type of the registered sensor: a stored sensor is an Xsens sensor, whatever its type text;
    /// <see cref="ConfigData.SensorType.NULL"/> (not cached) when none is stored.
    /// </summary>
    public static ConfigData.SensorType SensorType
    {
        get
        {
            if (_sensorType == ConfigData.SensorType.NULL)
            {
                var rows = DB.Instance.Get("sensor", new[] { "sensor_type" });
                if (rows.Count == 0)
                {
                    Debug.LogWarning("No sensor type found in database.");
                    return ConfigData.SensorType.NULL;
                }
                _sensorType = ConfigData.SensorType.XSENS;
            }
            return _sensorType;
        }
    }

    /// <summary>Forgets the cached sensor (tests).</summary>
    internal static void ResetSensorCache()
    {
        _sensorAddress = null;
        _sensorType = ConfigData.SensorType.NULL;
    }
}
