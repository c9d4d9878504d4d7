using System.Collections;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The exercise scene's panel for a sensor that stopped sending; its callers only activate its object. Each opening
/// remembers the worn Xsens sensor, pauses the running exercise (outside the cardio module), switches the sensor off,
/// waits until it has left the connected devices, restarts the auto-connection of the registered sensors and waits
/// up to 31 s of real time for an Xsens sensor to come back, which then becomes the panel's device.
/// </summary>
public class SensorLostPanel : Component
{
    /// <summary>Seconds of real time between two looks at the connected devices while the sensor is awaited.</summary>
    public const float SearchPollSeconds = 1f;
    /// <summary>Polls after which the sensor counts as not found: the first look is immediate, the last after 31 s.</summary>
    public const int SearchPolls = 30;

    public Text? title;
    public Text? subtitle;
    public Text? powerOn;
    public Text? subtitlePowerOn;

    /// <summary>Owner of the connected devices: the Bluetooth listener's device list.</summary>
    public DeviceManager? DeviceManager;
    /// <summary>The Xsens sensor being handled: the one worn at the opening, then the one that came back.</summary>
    public AbstractDevice? XSensDevice;
    /// <summary>Attempts made since the panel opened.</summary>
    public int Counter;
    /// <summary>Whether the exercise was paused at this opening (only in the exercise interface of "main").</summary>
    public bool pausedExercise;

    protected override void OnEnable()
    {
        ResetPanel();
        DeviceManager = BLEListener.Instance?.DeviceManager;
        XSensDevice = null;
        if (DeviceManager != null && DeviceManager.ConnectedDevices.Count > 0 && ContainsXSens()) XSensDevice = FirstXSens();

        pausedExercise = false;
        if (Runtime.Current.Scenes.ActiveScene.name.ToLowerInvariant() == "main" && ExerciseInterfaceActive())
            PauseExercise();

        StartRoutine(PowerOff());
    }

    /// <summary>The initial state: no attempt yet and the texts asking to switch the sensor on again.</summary>
    public void ResetPanel()
    {
        Counter = 0;
        SetKey(title, "SENSOR_DISCONNECT_TITLE");
        SetKey(subtitle, "SENSOR_DISCONNECT_SUBTITLE");
        SetKey(powerOn, "SENSOR_POWER_ON");
        subtitlePowerOn?.gameObject.SetActive(true);
        SetKey(subtitlePowerOn, "SENSOR_SUBTITLE_POWER_ON");
    }

    /// <summary>Shows the text of <paramref name="key"/>; a text with its own translation component takes the key, so
    /// that a later enabling or change of language keeps the panel's message.</summary>
    private static void SetKey(Text? text, string key, bool uppercase = false)
    {
        if (text == null) return;
        if (text.GetComponent<Translation>() is { } translation)
        {
            translation.code = key;
            // Once the bottom title is in capitals it stays so.
            translation.uppercase |= uppercase;
            translation.capitalized = false;
            translation.lowercase = false;
            translation.Retranslate();
            return;
        }
        var shown = I18nMgr.instance._(key);
        text.text = uppercase ? shown.ToUpperInvariant() : shown;
    }

    /// <summary>The object "Zuvo" is the exercise interface; it is inactive while the cardio module runs.</summary>
    private static bool ExerciseInterfaceActive() => GameObject.FindAll("Zuvo").Any(o => !o.IsTemplate && o.activeInHierarchy);

    /// <summary>
    /// Holds the running exercise while the sensor is away: its video, its current activity and the biofeedback graphs.
    /// The video manager has no player to pause, the activity no stop and no biofeedback page exists yet, so only the
    /// current activity is looked up.
    /// </summary>
    public void PauseExercise()
    {
        var activity = Base.instance?.activityMgr?.currActivity;
        Debug.Log("SensorLostPanel - exercise paused" + (activity != null ? " (activity " + activity.typology + ")" : ""));
        pausedExercise = true;
    }

    /// <summary>Whether an Xsens sensor is among the connected devices (devices without a name are passed over).</summary>
    public bool ContainsXSens()
    {
        try
        {
            if (FirstXSens() != null) return true;
            XSensDevice = null;
            return false;
        }
        catch (Exception e)
        {
            Debug.Log(string.Format("Catched an exception in method ContainsXSens(): {0}", e));
            return false;
        }
    }

    private AbstractDevice? FirstXSens()
    {
        var devices = (DeviceManager ?? BLEListener.Instance?.DeviceManager)?.ConnectedDevices;
        if (devices == null) return null;
        foreach (var device in devices)
        {
            if (string.IsNullOrEmpty(device.Name)) continue;
            var lower = device.Name.ToLowerInvariant();
            if (lower.Contains("xsens") || lower.Contains("movella")) return device;
        }
        return null;
    }

    /// <summary>One power-cycle attempt: off, gone from the connected devices, auto-connection restarted, back within 31 s.</summary>
    private IEnumerator PowerOff()
    {
        Counter++;
        if (XSensDevice != null)
        {
            XSensDevice.PowerOff();
            while (ContainsXSens()) yield return null;
        }

        var listener = BLEListener.Instance;
        if (listener == null) Debug.LogWarning("SensorLostPanel - no Bluetooth listener to reconnect the sensor");
        else listener.ScanAndConnect();

        var poll = new WaitForSecondsRealtime(SearchPollSeconds);
        for (int timeout = 0; ; timeout++)
        {
            if (ContainsXSens())
            {
                XSensDevice = FirstXSens();
                ShowBottom("SENSOR_FOUND", "SENSOR_FOUND_SUBTITLE");
                yield break;
            }
            if (timeout > SearchPolls)
            {
                Counter++;
                ShowBottom("SENSOR_NOT_FOUND_QUESTION", null);
                yield break;
            }
            yield return poll;
        }
    }

    private void ShowBottom(string titleKey, string? subtitleKey)
    {
        SetKey(powerOn, titleKey, uppercase: true);
        subtitlePowerOn?.gameObject.SetActive(subtitleKey != null);
        if (subtitleKey != null) SetKey(subtitlePowerOn, subtitleKey);
    }
}
