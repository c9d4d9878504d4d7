namespace MiravonHome.Cardio;

/// <summary>
/// The controller of the cardio module in the scene "main". On a lost sensor it shows its view "LostHeartView" and,
/// when it holds an Xsens device, stops that device's stream and empties its sample buffer.
/// </summary>
public class CardioController : Controller
{
    /// <summary>The Xsens device the module counts repetitions with, when it uses one.</summary>
    public MiravonHome.Sensors.XSensDevice? xsensDevice;

    /// <summary>Event keys received, in order.</summary>
    internal readonly List<string> Received = new();

    public override void OnNotification(string eventPath, object target, object[] data)
    {
        base.OnNotification(eventPath, target, data);
        string key = KeyOf(eventPath, target);
        Received.Add(key);
        if (key == "DeviceManager." + CardioModuleNotification.SensorLost)
        {
            GetViewFromName("LostHeartView")?.Enable(Array.Empty<object>());
            if (xsensDevice != null)
            {
                xsensDevice.StopStream();
                xsensDevice.ClearBuffer();
            }
        }
    }
}
