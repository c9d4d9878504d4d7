namespace MiravonHome.Sensors;

/// <summary>An event of a calibration; receivers tell the outcome by the event's class.</summary>
public abstract class CalibEvent
{
    /// <summary>Identifier of the device that calibrates.</summary>
    public string addr { get; set; }

    protected CalibEvent(string identifier, string message)
    {
        addr = identifier;
        LogMgr.Log(identifier + " " + message);
    }
}
