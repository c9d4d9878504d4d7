/*
 * Turns the plug-in's text messages into State, which BLEListener checks for BUSY before it
 * connects a sensor, and passes adapter switching on to the tools created in Awake.
 */
namespace MiravonHome.Sensors;

/// <summary>Keeps the adapter state the plug-in reports with "OnStatusChanged".</summary>
public class BluetoothManager : Component
{
    public enum Status { IDLE = 0, BUSY = 1, OFF = 2 }

    public Status State { get; private set; } = Status.IDLE;

    public IBluetoothTools BluetoothTools { get; private set; } = null!;

    protected override void Awake() => BluetoothTools ??= new AndroidBLETools();

    public void TurnBluetoothON() => BluetoothTools.SetBluetoothON();

    public void SetBluetoothOFF() => BluetoothTools.SetBluetoothOFF();

    public void OnStatusChanged(string text)
    {
        // Only digits with an optional leading sign pass: "1" gives BUSY, while " 1" is logged and
        // leaves State unchanged.
        if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int value))
        {
            Debug.LogWarning("BLUETOOTH MANAGER - Status message is not a number: " + text);
            return;
        }
        // The cast checks no range, so "7" is stored as an unnamed Status.
        State = (Status)value;
        Debug.Log(string.Format("BLUETOOTH MANAGER - Status: {0}", State));
    }
}
