/*
 * Splits gathering from display: three endless routines refresh ConnectedDevicesName, PolarState
 * and ViatomState, and Update joins these cached texts with the scanner's state into the Text
 * component. The routines run only after OnClick has started them, whereas Update composes the
 * text regardless of a press. Update also looks up the device list and the scanner in BLEListener;
 * while the list is missing, the routines produce empty texts and keep polling.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Platform.Ui;

namespace MiravonHome.Sensors;

/// <summary>
/// A text overlay for service staff: the connected Bluetooth devices with state and battery, the scanner's state, the
/// heart rate of a Polar strap (a name holding "h10") and the oxygen level and heart rate of a Viatom oximeter (a
/// name holding "o2"). Its button brings the panel into view and starts the three refresh routines; the text is
/// composed every frame once the listener's device list and scanner are known.
/// </summary>
public class DebugPanel : Component
{
    public const float SlowRefreshSeconds = 5f;
    public const int BarLength = 50;

    public Text? Text;
    public Image? Panel;
    public DeviceManager? DeviceManager;
    public Scanner? Scanner;
    public string ConnectedDevicesName = "";
    public string PolarState = "";
    public string ViatomState = "";

    /// <summary>Where a press puts the panel (world position).</summary>
    public Vector3 ShownPosition = new(92.4f, -56.7f, 90f);

    public void OnClick()
    {
        if (Panel != null) Panel.transform.position = ShownPosition;
        StartRoutine(CheckNames());
        StartRoutine(CheckPolar());
        StartRoutine(CheckViatom());
    }

    /// <summary>
    /// Resolves one dependency per call and returns, so with both unset the text is first composed
    /// on the third call at the earliest. A lookup that yields null is repeated on the next frame.
    /// </summary>
    protected override void Update()
    {
        if (DeviceManager == null)
        {
            DeviceManager = BLEListener.Instance?.DeviceManager;
            return;
        }
        if (Scanner == null)
        {
            Scanner = BLEListener.Instance?.Scanner;
            return;
        }
        if (Text == null) return;
        Text.text = "<align=\"right\">" + Tr("DEBUG_CONNECTED_DEVICES", "Connected devices") + "\n"
                    + "<align=\"right\">" + DeviceManager.ConnectedDevices.Count + "\n"
                    + "<align=\"right\">" + ConnectedDevicesName
                    + "\n<align=\"right\">" + Tr("DEBUG_SCANNER_STATE", "Scanner state") + "\n<align=\"right\">"
                    + DefineScannerState()
                    + "\n<align=\"flush\"> ----- Polar -----\n<align=\"right\">"
                    + PolarState
                    + "<align=\"flush\"> ----- Viatom -----\n<align=\"right\">"
                    + ViatomState;
    }

    /// <summary>
    /// Fills the placeholder by replacement rather than string.Format, so stray braces in a
    /// translated text can't throw; a text without {0} just shows no number.
    /// </summary>
    private static string HeartRateLine(int rate) =>
        Tr("DEBUG_HEART_RATE", "Heart rate: {0}").Replace("{0}", rate.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The overlay's words in the language of the loaded texts; the English ones while no texts are loaded (or the
    /// texts lack the key), so a panel opened before any translation still reads.
    /// </summary>
    private static string Tr(string key, string english)
    {
        var i18n = I18nMgr.instance;
        if (i18n.config == null && i18n.config_exe == null) return english;
        return i18n.Has(key) ? i18n._(key) : english;
    }

    public static string StateColour(AbstractDevice.SensorState state) => state switch
    {
        AbstractDevice.SensorState.CONNECTED => "#00D4A1",
        AbstractDevice.SensorState.BUSY => "#F6BE2C",
        AbstractDevice.SensorState.ERROR => "#FF3D3D",
        _ => "#FFFFFF",
    };

    /// <summary>
    /// The arms are tried in order: 60 gives green, 59 and 20 give amber, 19 gives red, and an
    /// unknown level gives white.
    /// </summary>
    public static string BatteryColour(int? level) => level switch
    {
        null => "#FFFFFF",
        >= 60 => "#00D4A1",
        >= 20 => "#F6BE2C",
        _ => "#FF3D3D",
    };

    public static string ScannerColour(Scanner.Status status) => status switch
    {
        Scanner.Status.IDLE => "#00C9FF",
        Scanner.Status.SCANNING => "#F6BE2C",
        Scanner.Status.SCAN_COMPLETE => "#00D4A1",
        Scanner.Status.SCAN_FAILED => "#FF3D3D",
        _ => "",
    };

    public string DefineScannerState()
    {
        // Without a scanner the status falls back to the enum's zero value; Update returns before
        // reaching this call in that case.
        var status = Scanner?.State ?? 0;
        return "[<color=" + ScannerColour(status) + ">" + status + "</color>]\n";
    }

    public string GetDevices()
    {
        var devices = DeviceManager?.ConnectedDevices;
        if (devices == null || devices.Count == 0) return "";
        var text = new StringBuilder();
        foreach (var device in devices)
        {
            var state = device.State;
            var battery = device.Battery;
            text.Append(device.Address).Append(" - ").Append(device.Name)
                .Append(" [<color=").Append(StateColour(state)).Append('>').Append(state).Append("</color>]\n")
                .Append(' ').Append(Tr("DEBUG_BATTERY", "Battery")).Append(" [<color=").Append(BatteryColour(battery)).Append('>').Append(DrawBatteryLevel(battery)).Append("</color>]\n");
        }
        return text.ToString();
    }

    /// <summary>Exactly <see cref="BarLength"/> characters: one bar per 2 % of <paramref name="level"/>, then blanks.</summary>
    public static string DrawBatteryLevel(int? level)
    {
        // Integer division drops the odd percent: 75 gives 37 bars and 13 blanks. The clamp keeps
        // the blank count from going negative: 130 gives 50 bars, while null or a negative level
        // gives 50 blanks.
        int n = Math.Clamp((level ?? 0) / 2, 0, BarLength);
        return new string('|', n) + new string(' ', BarLength - n);
    }

    /// <summary>
    /// Looks at the name alone, not at the driver's class, so the casts in the request methods can
    /// fail and rely on the catch blocks there.
    /// </summary>
    public static bool IsPolar(AbstractDevice d) => d.Name.ToLowerInvariant().Contains("h10");
    public static bool IsViatom(AbstractDevice d) => d.Name.ToLowerInvariant().Contains("o2");

    private AbstractDevice? First(Func<AbstractDevice, bool> test) => DeviceManager?.ConnectedDevices.FirstOrDefault(test);

    public string RequestPolarPackage()
    {
        // The cast and the read stay inside the try because an exception escaping from here would
        // end the CheckPolar iterator; the empty text returned instead tells it to wait before the
        // next attempt.
        try
        {
            var strap = First(IsPolar);
            if (strap == null) return Tr("DEBUG_POLAR_NULL", "Polar device null") + "\n";
            return HeartRateLine(((PolarDevice)strap).HeartRate) + "\n";
        }
        catch (Exception e)
        {
            Debug.Log(string.Format("Exception in Polar Request: {0}", e));
            return "";
        }
    }

    public string RequestViatomPackage()
    {
        try
        {
            var ring = First(IsViatom);
            if (ring == null) return Tr("DEBUG_VIATOM_NULL", "Viatom device null") + "\n";
            var viatom = (ViatomDevice)ring;
            return Tr("DEBUG_OXYGEN_LEVEL", "Oxygen level: {0}").Replace("{0}", viatom.OxygenLevel.ToString(System.Globalization.CultureInfo.InvariantCulture))
                   + "\n" + HeartRateLine(viatom.HeartRate) + "\n";
        }
        catch (Exception e)
        {
            Debug.Log("Exception in Viatom Request: " + e.Source);
            return "";
        }
    }

    /// <summary>
    /// A filled list is rebuilt about every five seconds; an empty one is checked again each frame,
    /// so the first connected device appears without that delay.
    /// </summary>
    public IEnumerator CheckNames()
    {
        while (true)
        {
            ConnectedDevicesName = GetDevices();
            if (ConnectedDevicesName.Length > 0) yield return new WaitForSeconds(SlowRefreshSeconds);
            yield return null;
        }
    }

    public IEnumerator CheckPolar()
    {
        while (true)
        {
            if (First(IsPolar) != null)
            {
                PolarState = RequestPolarPackage();
                // Only a failed request, which returns an empty text, brings the long wait; a good
                // reading is renewed on the next frame.
                if (PolarState.Length == 0) yield return new WaitForSeconds(SlowRefreshSeconds);
            }
            else PolarState = "";
            // Hands control back on each pass; without it, a missing strap would keep this loop
            // spinning within a single frame.
            yield return null;
        }
    }

    public IEnumerator CheckViatom()
    {
        while (true)
        {
            if (First(IsViatom) != null)
            {
                ViatomState = RequestViatomPackage();
                // Here the long wait follows a filled text; after a failed request the text is
                // empty and the next frame tries again.
                if (ViatomState.Length > 0) yield return new WaitForSeconds(SlowRefreshSeconds);
            }
            else ViatomState = "";
            yield return null;
        }
    }
}
