using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The exercise scene's panel "SensorProblemsPanel" for an Xsens sensor that stopped sending; its callers only
/// activate its object. Each opening pauses the running exercise (outside the cardio module), switches the sensor
/// off, waits until it has left the connected devices, restarts the auto-connection and waits up to 31 s of real time
/// for it to come back, watches its stream for 15 s and then offers to continue, which restarts the current activity
/// from its first set. A sensor that does not come back, or sends nothing, gets one more try; then the help desk.
/// </summary>
public class SensorLostPanel : Component
{
    public const string ObjectName = "SensorProblemsPanel";
    /// <summary>Seconds of real time between two looks at the connected devices while the sensor is awaited.</summary>
    public const float SearchPollSeconds = 1f;
    /// <summary>Polls after which the sensor counts as not found: the first look is immediate, the last after 31 s.</summary>
    public const int SearchPolls = 30;
    public const float WatchCheckSeconds = 1.5f;
    public const int WatchChecks = 10;
    /// <summary>Real time without a new sample after which the watched stream counts as silent.</summary>
    public const float SilentStreamSeconds = 0.5f;

    /// <summary>
    /// The panel of the activity that runs. The scene "main" holds two objects of this name, the exercise
    /// interface's and the cardio module's own (its controller finds it among its children): while the module is on
    /// its panel is meant, otherwise the other. A bare look-up by name would find whichever was built first, and an
    /// inactive module's panel never shows.
    /// </summary>
    public static GameObject? ForRunningActivity()
    {
        var cardio = GameObject.FindObjectOfType<MiravonHome.Cardio.CardioController>(true);
        if (cardio != null && cardio.gameObject.activeInHierarchy)
        {
            // The module's own panel waits inactive among its children; a lone panel of the scene serves it otherwise.
            var own = cardio.GetComponentInChildren<SensorLostPanel>(true) ?? GameObject.FindObjectOfType<SensorLostPanel>(true);
            return own?.gameObject;
        }
        return Helper.FindAll(ObjectName).FirstOrDefault(p => !InCardioModule(p));
    }

    private static bool InCardioModule(GameObject panel) =>
        panel.GetComponentInParent<MiravonHome.Cardio.CardioController>(true) != null;

    public Image? sensorRED, sensorMID, sensorGREEN;
    public Image? stateRED, stateMID, stateGREEN;
    public Text? trialText;
    public Text? upperTitleText, upperSubtitleText, bottomTitleText, bottomSubtitleText;
    public GameObject? confirmExitPanel;
    public GameObject? continueButton;
    public GameObject? panelPlus;
    public GameObject? powerOffButton, powerOnButton, closeButton, exitButton;

    /// <summary>Owner of the connected devices: the Bluetooth listener's device list.</summary>
    public DeviceManager? DeviceManager;
    /// <summary>Attempts made since the panel opened.</summary>
    public int Counter;
    public int Timestamp, prevTimestamp;
    /// <summary>Set while the stream watch must go on.</summary>
    public bool checking;
    /// <summary>Set by the stream watch when the sensor delivers no data.</summary>
    public bool nullAgain;
    public string SensorAddress = "";
    /// <summary>The Xsens sensor being handled: the one worn at the opening, then the one that came back.</summary>
    public AbstractDevice? XSensDevice;
    /// <summary>Whether the exercise was paused at this opening (only in the exercise interface of "main").</summary>
    public bool pausedExercise;
    /// <summary>The attempt line as designed, with its placeholder for the attempt number.</summary>
    public string? trialTemplate;

    private Routine? attempt, watch, loader;

    protected override void OnEnable()
    {
        ResetPanel();
        DeviceManager = BLEListener.Instance?.DeviceManager;
        XSensDevice = null;
        if (DeviceManager != null && DeviceManager.ConnectedDevices.Count > 0 && ContainsXSens()) XSensDevice = FirstXSens();

        pausedExercise = false;
        if (Runtime.Current.Scenes.ActiveScene.name.ToLowerInvariant() == "main" && ExerciseInterfaceActive())
            PauseExercise();

        StartAttempt(PowerOff());
    }

    protected override void OnDisable()
    {
        checking = false;
        StopRoutine(attempt);
        StopRoutine(watch);
        StopRoutine(loader);
        attempt = watch = loader = null;
    }

    private void StartAttempt(IEnumerator routine)
    {
        StopRoutine(attempt);
        attempt = StartRoutine(routine);
    }

    /// <summary>The initial state: no attempt yet and the texts asking to switch the sensor on again.</summary>
    public void ResetPanel()
    {
        Counter = 0;
        ResetLooks();
    }

    private void ResetLooks()
    {
        prevTimestamp = -1;
        Timestamp = 0;
        checking = false;
        nullAgain = false;
        Show(stateRED, true);
        Show(bottomTitleText, true);
        Show(bottomSubtitleText, true);
        closeButton?.SetActive(true);
        Show(trialText, false);
        Show(stateMID, false);
        Show(stateGREEN, false);
        continueButton?.SetActive(false);
        panelPlus?.SetActive(false);
        exitButton?.SetActive(false);
        SetKey(upperTitleText, "SENSOR_DISCONNECT_TITLE");
        SetKey(upperSubtitleText, "SENSOR_DISCONNECT_SUBTITLE");
        SetKey(bottomTitleText, "SENSOR_POWER_ON");
        SetKey(bottomSubtitleText, "SENSOR_SUBTITLE_POWER_ON", capitalized: false);
        if (sensorMID != null) sensorMID.color = new Color(1, 1, 1, 0);
        if (sensorGREEN != null) sensorGREEN.color = new Color(1, 1, 1, 0);
    }

    private static void Show(Graphic? g, bool shown) => g?.gameObject.SetActive(shown);

    /// <summary>Shows the text of <paramref name="key"/>; a text with its own translation component takes the key, so
    /// that a later enabling or change of language keeps the panel's message.</summary>
    private static void SetKey(Text? text, string key, bool uppercase = false, bool capitalized = false)
    {
        if (text == null) return;
        if (text.GetComponent<Translation>() is { } translation)
        {
            translation.code = key;
            // Once the bottom title is in capitals it stays so.
            translation.uppercase |= uppercase;
            translation.capitalized = capitalized;
            translation.lowercase = false;
            translation.Retranslate();
            return;
        }
        var shown = I18nMgr.instance._(key);
        if (uppercase) shown = shown.ToUpperInvariant();
        else if (capitalized && shown.Length > 0) shown = char.ToUpperInvariant(shown[0]) + shown[1..].ToLowerInvariant();
        text.text = shown;
    }

    private void Bottom(string titleKey, string? subtitleKey, bool capitalized = true)
    {
        SetKey(bottomTitleText, titleKey, uppercase: true);
        Show(bottomSubtitleText, subtitleKey != null);
        if (subtitleKey != null) SetKey(bottomSubtitleText, subtitleKey, capitalized: capitalized);
    }

    /// <summary>The object "Zuvo" is the exercise interface; it is inactive while the cardio module runs.</summary>
    private static bool ExerciseInterfaceActive() => ExerciseRoutes.Object("Zuvo")?.activeInHierarchy == true;

    /// <summary>Holds the running exercise while the sensor is away: its video, its current activity and its graphs.</summary>
    public void PauseExercise()
    {
        var activity = ExerciseRoutes.Current;
        Debug.Log("SensorLostPanel - exercise paused" + (activity != null ? " (activity " + activity.typology + ")" : ""));
        pausedExercise = true;
        Base.instance?.videoMgr?.pause();
        activity?.stop(true);
        ExerciseRoutes.ActiveBiofeedbackPage()?.pauseGraphs();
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

    /// <summary>The attempt line with this attempt's number, from the line as designed.</summary>
    private void FillTrialText()
    {
        if (trialText == null) return;
        trialTemplate ??= trialText.text;
        try { trialText.text = string.Format(CultureInfo.CurrentCulture, trialTemplate, Counter); }
        catch (FormatException) { trialText.text = trialTemplate; }
    }

    // ---- attempts ----

    /// <summary>One power-cycle attempt: off, gone from the connected devices, auto-connection restarted, back within 31 s.</summary>
    public IEnumerator PowerOff()
    {
        Counter++;
        if (Counter >= 2)
        {
            // A repeated attempt starts over, but after a sensor that sent nothing the patient keeps reading why.
            bool noData = nullAgain;
            ResetLooks();
            if (noData) Bottom("SENSOR_NULL_AGAIN", "SENSOR_NULL_AGAIN_SUBTITLE");
        }
        if (XSensDevice != null)
        {
            XSensDevice.PowerOff();
            while (ContainsXSens()) yield return null;
        }

        var listener = BLEListener.Instance;
        if (listener == null) Debug.LogWarning("SensorLostPanel - no Bluetooth listener to reconnect the sensor");
        else listener.ScanAndConnect();

        yield return Search(takeDevice: true);
    }

    /// <summary>A second try without switching the sensor off: only the connected devices are looked at.</summary>
    public IEnumerator RestartProcess() => Search(takeDevice: false);

    private IEnumerator Search(bool takeDevice)
    {
        var poll = new WaitForSecondsRealtime(SearchPollSeconds);
        for (int timeout = 0; ; timeout++)
        {
            if (ContainsXSens())
            {
                if (takeDevice) XSensDevice = FirstXSens();
                Show(stateRED, false);
                Show(sensorMID, true);
                Show(stateMID, true);
                Show(trialText, true);
                StopRoutine(loader);
                loader = StartRoutine(LoaderRotation());
                FillTrialText();
                if (sensorMID != null) sensorMID.color = new Color(1, 1, 1, 1);
                if (sensorMID != null) StartRoutine(FadeIn(sensorMID));
                Bottom("SENSOR_FOUND", "SENSOR_FOUND_SUBTITLE", capitalized: false);
                yield return new WaitForSeconds(5);
                break;
            }
            if (timeout > SearchPolls)
            {
                Counter++;
                if (Counter >= 3) ContactHelpDesk();
                else EnablePanelPlus();
                yield break;
            }
            yield return poll;
        }

        checking = true;
        StopRoutine(watch);
        watch = StartRoutine(Watch());
        for (int checks = 0; checks < WatchChecks; checks++)
        {
            if (nullAgain)
            {
                if (takeDevice)
                {
                    Debug.Log("SensorLostPanel - Sensor null again");
                    if (Counter >= 2) { ContactHelpDesk(); yield break; }
                }
                else
                {
                    if (Counter >= 2) { ContactHelpDesk(); yield break; }
                    Debug.Log("Sensor sending null");
                    Show(stateMID, false);
                }
                Show(stateRED, true);
                Show(sensorRED, true);
                Show(sensorMID, false);
                Show(trialText, false);
                Bottom("SENSOR_NULL_AGAIN", "SENSOR_NULL_AGAIN_SUBTITLE");
                StartAttempt(PowerOff());
                yield break;
            }
            yield return new WaitForSecondsRealtime(WatchCheckSeconds);
        }

        checking = false;
        Show(trialText, false);
        Show(stateMID, false);
        Show(stateGREEN, true);
        if (sensorGREEN != null) StartRoutine(FadeIn(sensorGREEN));
        if (takeDevice) Debug.Log("SensorOk");
        yield return new WaitForSeconds(takeDevice ? 0.25f : 1f);

        Show(sensorMID, false);
        SetKey(upperTitleText, "OK_LOST_SENSOR");
        SetKey(upperSubtitleText, "OK_LOST_SENSOR_SUBTITLE");
        Show(bottomTitleText, false);
        Show(bottomSubtitleText, false);
        closeButton?.SetActive(false);
        continueButton?.SetActive(true);
    }

    /// <summary>Streams the sensor and checks every frame that samples keep coming.</summary>
    public IEnumerator Watch()
    {
        XSensDevice ??= FirstXSens();
        if (XSensDevice == null)
        {
            nullAgain = true;
            yield break;
        }
        var device = XSensDevice;
        device.StartStream();
        yield return new WaitForSecondsRealtime(2);
        float lastSample = Time.realtimeSinceStartup;
        while (checking)
        {
            var read = device is XSensDevice xsens ? xsens.ReadElementsFromBufferAndClear() : new Dictionary<string, List<float[]>>();
            bool hasTimestamp = read.TryGetValue("Timestamp", out var stamps);
            if (hasTimestamp && stamps!.Count > 0) lastSample = Time.realtimeSinceStartup;
            // A stream that has sent nothing, or nothing new for a while, is a sensor sending no data.
            if (!hasTimestamp || Time.realtimeSinceStartup - lastSample > SilentStreamSeconds)
            {
                Debug.Log("SensorLostPanel - Sensor null again");
                nullAgain = true;
                yield break;
            }
            yield return null;
        }
        device.StopStream();
        Debug.Log("SensorLostPanel - Sensor ok");
    }

    public IEnumerator LoaderRotation()
    {
        if (nullAgain) yield break;
        Show(stateMID, true);
        while (stateMID != null && stateMID.gameObject.activeSelf)
        {
            if (nullAgain)
            {
                Show(stateMID, false);
                yield break;
            }
            stateMID.transform.localEulerZ -= 1;
            yield return null;
        }
    }

    public IEnumerator FadeIn(Image image)
    {
        var c = image.color;
        while (image.color.a < 1)
        {
            c = c with { a = Math.Min(1, c.a + 0.1f) };
            image.color = c;
            yield return new WaitForSeconds(0.1f);
        }
    }

    // ---- states and controls ----

    public void EnablePanelPlus()
    {
        Show(bottomSubtitleText, false);
        panelPlus?.SetActive(true);
        powerOffButton?.SetActive(true);
        powerOnButton?.SetActive(true);
        SetKey(bottomTitleText, "SENSOR_NOT_FOUND_QUESTION", uppercase: true);
    }

    public void ContactHelpDesk()
    {
        powerOffButton?.SetActive(false);
        powerOnButton?.SetActive(false);
        closeButton?.SetActive(false);
        panelPlus?.SetActive(true);
        exitButton?.SetActive(true);
        Bottom("SENSOR_LOST_HELP", "SENSOR_LOST_HELP_SUBTITLE");
    }

    public void RestartScan()
    {
        if (Counter > 2)
        {
            ContactHelpDesk();
            return;
        }
        panelPlus?.SetActive(false);
        powerOffButton?.SetActive(false);
        powerOnButton?.SetActive(false);
        nullAgain = false;
        Bottom("SENSOR_LOST_TRY_AGAIN", "SENSOR_LOST_TRY_AGAIN_SUBTITLE");
        StartAttempt(RestartProcess());
    }

    public void ClosePanel() => Application.Quit();

    public void Continue()
    {
        if (!ExerciseInterfaceActive())
        {
            GameObject.FindObjectOfType<MiravonHomeApplication>()?.Notify(MiravonHome.Cardio.CardioModuleNotification.XSensFound, this, Array.Empty<object>());
        }
        else if (ExerciseRoutes.Object(ExerciseRoutes.BiofeedbackMenu) is { activeInHierarchy: true } menu)
        {
            Debug.Log("Restarting activity");
            Debug.Log("Start stream");
            if (XSensDevice == null)
            {
                XSensDevice = FirstXSens();
                XSensDevice?.StartStream();
            }
            var activity = ExerciseRoutes.Current;
            var page = ExerciseRoutes.ActiveBiofeedbackPage();
            bool stability = activity?.typology == Activity.Typology.STABILITY;
            if (page != null)
            {
                if (activity?.sets > 0) page.restartMax = true;
                if (stability) page.onRestart();
                else page.restartExer();
                page.stopExer();
                page.wasPaused = false;
            }
            else Debug.Log(ExerciseRoutes.NoPage);
            ExerciseRoutes.HidePauseButton(activity);
            ExerciseRoutes.FromFirstSet(activity, resetSamples: true);
            ExerciseRoutes.ClearPositioning(activity);
            menu.SetActive(false);
            ExerciseRoutes.Walk.goToNextActivity();
            menu.SetActive(true);
        }
        gameObject.SetActive(false);
    }

    /// <summary>The panel's object tree under <paramref name="parent"/> (the scene's canvas), inactive.</summary>
    public static SensorLostPanel Build(GameObject parent)
    {
        var go = ScreenKit.Overlay(parent, ObjectName);
        // Built inactive: its components first come alive when the scene shows it.
        go.SetActive(false);
        var card = ScreenKit.Centred(go, "Card", Vector2.Zero, new Vector2(1280, 900));
        ScreenKit.Card(card);
        var panel = go.AddComponent<SensorLostPanel>();
        panel.upperTitleText = ScreenKit.Label(card, "UpperTitle", "SENSOR_DISCONNECT_TITLE", 56, ScreenKit.Ink, TextAnchor.MiddleCenter,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(64, -160), new Vector2(-64, -48));
        panel.upperSubtitleText = ScreenKit.Label(card, "UpperSubtitle", "SENSOR_DISCONNECT_SUBTITLE", 32, ScreenKit.Muted, TextAnchor.UpperCenter,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(96, -260), new Vector2(-96, -168));

        var figure = ScreenKit.Centred(card, "Sensor", new Vector2(0, 40), new Vector2(240, 240));
        panel.sensorRED = SensorImage(figure, "sensorRED", Color.FromBytes(0xD6, 0x45, 0x45), 1);
        panel.sensorMID = SensorImage(figure, "sensorMID", Color.FromBytes(0xE0, 0xA1, 0x2B), 0);
        panel.sensorGREEN = SensorImage(figure, "sensorGREEN", Color.FromBytes(0x2E, 0x9E, 0x5B), 0);
        panel.stateRED = Mark(figure, "stateRED", Color.FromBytes(0xD6, 0x45, 0x45));
        panel.stateMID = Mark(figure, "stateMID", Color.FromBytes(0xE0, 0xA1, 0x2B));
        panel.stateGREEN = Mark(figure, "stateGREEN", Color.FromBytes(0x2E, 0x9E, 0x5B));

        panel.trialText = ScreenKit.Label(card, "TrialText", "", 28, ScreenKit.Muted, TextAnchor.MiddleCenter,
            new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(64, -128), new Vector2(-64, -88));
        panel.trialText.text = I18nMgr.instance._("SENSOR_ATTEMPT") is var attempt && attempt != "SENSOR_ATTEMPT" ? attempt + " {0}" : "{0} / 2";
        panel.bottomTitleText = ScreenKit.Label(card, "BottomTitle", "SENSOR_POWER_ON", 40, ScreenKit.Ink, TextAnchor.MiddleCenter,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(64, 240), new Vector2(-64, 300));
        panel.bottomSubtitleText = ScreenKit.Label(card, "BottomSubtitle", "SENSOR_SUBTITLE_POWER_ON", 30, ScreenKit.Muted, TextAnchor.UpperCenter,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(96, 160), new Vector2(-96, 236));

        var size = new Vector2(420, 100);
        var cont = ScreenKit.Pill(card, "ContinueButton", "ContinueLabel", "CONTINUE_EXER", new Vector2(0, -370), size, true);
        cont.onClick.AddListener(panel.Continue);
        panel.continueButton = cont.gameObject;
        var close = ScreenKit.Pill(card, "CloseButton", "CloseLabel", "CLOSE_APP", new Vector2(0, -370), size, false);
        close.onClick.AddListener(panel.ClosePanel);
        panel.closeButton = close.gameObject;

        var plus = ScreenKit.Box(card, "PanelPlus", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 40), new Vector2(0, 150));
        panel.panelPlus = plus;
        var off = ScreenKit.Pill(plus, "PowerOffButton", "PowerOffLabel", "SENSOR_NOT_FOUND_NO", new Vector2(-240, 0), size, false);
        off.onClick.AddListener(panel.ClosePanel);
        panel.powerOffButton = off.gameObject;
        var on = ScreenKit.Pill(plus, "PowerOnButton", "PowerOnLabel", "SENSOR_NOT_FOUND_YES", new Vector2(240, 0), size, true);
        on.onClick.AddListener(panel.RestartScan);
        panel.powerOnButton = on.gameObject;
        var exit = ScreenKit.Pill(plus, "ExitButton", "ExitLabel", "CLOSE_APP", new Vector2(0, 0), size, true);
        exit.onClick.AddListener(panel.ClosePanel);
        panel.exitButton = exit.gameObject;
        panel.ResetPanel();
        go.SetActive(false);
        return panel;
    }

    private static Image SensorImage(GameObject parent, string name, Color colour, float alpha)
    {
        var go = ScreenKit.Centred(parent, name, Vector2.Zero, new Vector2(150, 200));
        var image = go.AddComponent<Image>();
        image.color = colour with { a = alpha };
        image.cornerRadius = 40;
        image.raycastTarget = false;
        var led = ScreenKit.Centred(go, "Led", new Vector2(0, 40), new Vector2(36, 36));
        var ledImage = led.AddComponent<Image>();
        ledImage.color = Color.white;
        ledImage.cornerRadius = 18;
        ledImage.raycastTarget = false;
        return image;
    }

    private static Image Mark(GameObject parent, string name, Color colour)
    {
        var go = ScreenKit.Centred(parent, name, new Vector2(100, -90), new Vector2(64, 64));
        var image = go.AddComponent<Image>();
        image.color = colour;
        image.cornerRadius = 32;
        image.raycastTarget = false;
        return image;
    }
}
