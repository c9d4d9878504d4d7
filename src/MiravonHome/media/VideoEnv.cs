using System.Collections;
using System.Numerics;
using Platform.Ui;

namespace MiravonHome.Media;

/// <summary>
/// The pre-exercise guide page "videoEnv": before an activity it walks the calibration tutorial (the strap positions
/// of the coming group), the sensor placement, the position and, when the activity needs it, a 3 s countdown and
/// the sensor calibration; it hands control back through the callback the session runner gave it. Each
/// <see cref="setUp"/> starts the guide's own steps from the first, and a guide set up without steps (a game's)
/// reads every step as clear.
/// </summary>
public class VideoEnv : Page
{
    public GameObject? BTutorial;
    public CalibrationTutorial? CTutorial;
    public SensorTutorial? SensorTutorial;
    public bool[]? StrapPosCalibChanges { get; set; }
    public Image? playIcon, pauseIcon, replayIcon;
    public RectTransform? title;
    public SpeechIcon? icon;
    public int curactindex;
    public bool showAdaptiveTutorial;
    public int firstdivision = -1;
    public GameObject? NextButtonObject;
    public Vector2 titleWantedPosition;
    public int currStep;
    public Action? mCb;
    private volatile bool _calibrationDone;
    public bool calibrationDone { get => _calibrationDone; set => _calibrationDone = value; }
    public bool imminentCalib;
    public bool checkingSensor;

    /// <summary>The position step's panel and the calibration step's panel of the screen design.</summary>
    public GameObject? PositionPanel, CalibrationPanel;
    /// <summary>The card of the sensor check that "skip the guide" runs in place of the tutorials.</summary>
    public GameObject? SensorCheckPanel;
    /// <summary>The panel with the tool-holding image, shown at the position step of an activity played with a tool.</summary>
    public CalibSuplementTutorial? ToolTutorial;
    /// <summary>The step markers: placement, position, calibration.</summary>
    public VideoProgress[] markers = Array.Empty<VideoProgress>();

    private volatile bool calibrationTrouble;
    /// <summary>Set by "skip the guide": the tutorials are over, the next button leads to the remaining steps.</summary>
    public bool guideSkipped;

    private ActivityMgr? Runner => Base.instance?.activityMgr;

    public override void init()
    {
        base.init();
        EventNotification.center.addListnerOn(typeof(VideoProgress.ForceStart), this, forceStart);
    }

    public override void enable(bool addEvents, bool toOtherPopup) => base.enable(addEvents, false);

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
    public void setVideoScaleAndPosition(Vector2 scale, Vector2 position) { }
    public void setVideoScale(Vector2 scale) { }
    public void setVideoPosition(Vector2 position) { }
    public void setVIdeoResolution(Vector2 resolution) { }

    private bool Flag(int i) => StrapPosCalibChanges != null && i < StrapPosCalibChanges.Length && StrapPosCalibChanges[i];
    private int FlagCount => StrapPosCalibChanges?.Length ?? 0;

    public bool evaluateCalibration() => Flag(2);
    public bool CalibrationNeeded() => Flag(2);
    public bool nextIsCalibration => false;
    public int skippableSteps => Flag(2) ? FlagCount - 1 : FlagCount;
    public void resetAll() => StrapPosCalibChanges = null;

    private QXButton? Button(string name) => m_Widgets != null && m_Widgets.comps.TryGetValue(name, out var w) ? w as QXButton : null;
    private Text? Label(string name) => m_Texts != null && m_Texts.comps.TryGetValue(name, out var t) ? t : null;
    private void Show(string widget, bool on) => Button(widget)?.gameObject.SetActive(on);
    private void SetText(string text, string value)
    {
        var t = Label(text);
        if (t != null) t.text = value;
    }
    private void Clickable(string widget, bool on)
    {
        var b = Button(widget);
        if (b == null) return;
        b.Interactable = on;
        var button = b.GetComponent<Button>();
        if (button != null) button.interactable = on;
    }

    /// <summary>Binds "COMAND_FORWARD" to <paramref name="action"/> when the speech bridge is there and enabled.</summary>
    private void BindForward(AndroidBridge.Comand action)
    {
        var bridge = Helper.Find(AndroidBridgeUtils.ANDROIDBRIDGE_GO_NAME)?.GetComponent<AndroidBridge>();
        if (bridge == null || !bridge.enabled || !bridge.isEnabled) return;
        icon?.gameObject.SetActive(true);
        bridge.ClearComands(icon);
        bridge.AddComand("COMAND_FORWARD", action);
    }

    public void setUp(bool[] PosCaibchanges, Action cb, int index, bool showVideo)
    {
        mCb = cb;
        StrapPosCalibChanges = PosCaibchanges;
        showAdaptiveTutorial = showVideo;
        ShowPanels(game: false);
        currStep = 0;
        calibrationDone = false;
        guideSkipped = false;
        // Each guide offers its own skip again: the buttons of an earlier guide's sensor check don't stay.
        Show("ghostNextButton", true);
        Show("forcedReplayButton", false);
        ShowStep();
        if (!Flag(2))
        {
            mCb();
            return;
        }
        curactindex = index;
        EnsureStreaming();
        var runner = Runner!;
        int division = runner.activities[index].division;
        if (!showVideo || (index != 0 && division == firstdivision))
        {
            CTutorial?.gameObject.SetActive(false);
            SensorTutorial?.InitTutorial(curactindex, division);
            SensorTutorial?.gameObject.SetActive(true);
            BindForward(SetupEnded);
            return;
        }
        if (division != firstdivision) firstdivision = division;
        SensorTutorial?.gameObject.SetActive(false);
        if (CTutorial != null)
        {
            CTutorial.currDivision = division;
            CTutorial.gameObject.SetActive(true);
        }
        BindForward(nextTutorialCalib);
    }

    /// <summary>The calibration reads the sensor's stream: the first connected Xsens sensor is asked to stream before the patient gets there.</summary>
    private static void EnsureStreaming()
    {
        var devices = BLEListener.Instance?.DeviceManager?.ConnectedDevices;
        var xsens = devices?.FirstOrDefault(d => d.Name != null && (d.Name.ToLowerInvariant().Contains("xsens") || d.Name.ToLowerInvariant().Contains("movella")));
        xsens?.StartStream();
    }

    public void gameSetUp(Action cb)
    {
        StrapPosCalibChanges = null;
        calibrationDone = false;
        // a game's guide is its own card: nothing of an exercise's guide stays under it, and it has no steps to mark
        ShowPanels(game: true);
        mCb = cb;
        // A game's content waits for the sensor's calibration: it runs while the guide shows the game's tutorial.
        EnsureStreaming();
        Runner?.currActivity?.calibrate(afterCalibCB);
    }

    public void nextTutorialCalib()
    {
        var runner = Runner;
        if (runner == null || CTutorial == null || !CTutorial.gameObject.activeSelf) return;
        if (runner.currActivity is Game)
        {
            if (curactindex + 1 >= runner.activities.Count || runner.activities[curactindex + 1] is not Game next) return;
            CTutorial.gameObject.SetActive(false);
            SensorTutorial?.InitTutorial(curactindex, next.division);
            SensorTutorial?.gameObject.SetActive(true);
            return;
        }
        int i = runner.currActIndex;
        CTutorial.gameObject.SetActive(false);
        SensorTutorial?.InitTutorial(i, runner.activities[i].division);
        SensorTutorial?.gameObject.SetActive(true);
        BindForward(SetupEnded);
    }

    public void nextStep()
    {
        var typology = Runner?.currActivity?.typology;
        if (typology != Activity.Typology.GAME && typology != Activity.Typology.SANVORIX)
        {
            currStep += 1;
            if (currStep < FlagCount)
            {
                ShowStep();
                return;
            }
        }
        if (Flag(2)) StartCalibrationCountdown();
        else mCb?.Invoke();
    }

    /// <summary>The panel of the step the patient is at: tutorials, then position (or tool holding), then calibration.</summary>
    private void ShowStep()
    {
        bool tutorials = currStep <= 1, position = currStep == 2, calibration = currStep >= FlagCount && FlagCount > 0;
        if (!tutorials)
        {
            CTutorial?.gameObject.SetActive(false);
            SensorTutorial?.gameObject.SetActive(false);
        }
        else if (FlagCount > 0 && CTutorial is { } c && !c.gameObject.activeSelf && SensorTutorial is { } s && !s.gameObject.activeSelf && s.activityIndex >= 0)
            s.gameObject.SetActive(true);
        bool tool = position && CalibSuplementTutorial.HoldsTool(Runner?.currActivity);
        PositionPanel?.SetActive(position && !tool);
        ToolTutorial?.gameObject.SetActive(position && tool);
        CalibrationPanel?.SetActive(calibration);
        if (!guideSkipped) SensorCheckPanel?.SetActive(false);
        Show("nextButton", !tool);
        Clickable("nextButton", !calibration);
        // The step's hints name the button "Continue": the button says so again once a check or countdown wrote on it.
        if (!calibration) SetText("nextLabel", _("CONTINUE"));
        for (int i = 0; i < markers.Length; i++)
        {
            int shown = Math.Clamp(currStep - 1, 0, markers.Length - 1);
            markers[i].setState(i < shown || calibrationDone ? VideoProgress.State.DONE
                : i == shown || (calibration && i == markers.Length - 1) ? VideoProgress.State.PROGRESS : VideoProgress.State.WAITING);
        }
    }

    /// <summary>The guide's next button: from the calibration tutorial to the placement, else the next step.</summary>
    public void Advance()
    {
        if (guideSkipped)
        {
            // After "skip the guide" and the sensor check the tutorials are done with: on to the position step.
            guideSkipped = false;
            CTutorial?.gameObject.SetActive(false);
            SensorTutorial?.gameObject.SetActive(false);
            nextStep();
        }
        else if (CTutorial != null && CTutorial.gameObject.activeSelf) nextTutorialCalib();
        else
        {
            nextStep();
            // The first two steps are both the tutorials: with the calibration tutorial already past (a guide opened
            // again after a recalibration shows the placement alone), a tap must not stay on the same panel.
            if (currStep == 1 && FlagCount > 2 && SensorTutorial != null && SensorTutorial.gameObject.activeSelf && CTutorial?.gameObject.activeSelf != true)
                nextStep();
        }
    }

    public void SetupEnded() => mCb?.Invoke();
    public void AdaptiveTutorialEnded() => mCb?.Invoke();

    private void StartCalibrationCountdown()
    {
        currStep = Math.Max(currStep, FlagCount);
        ShowStep();
        // The countdown leads to this exercise's calibration: the card asks to hold still, whatever an earlier
        // calibration left on it.
        CalibrationCard(done: false);
        StartRoutine(CalibCountdownRoutine(3f));
    }

    private IEnumerator CalibCountdownRoutine(float seconds)
    {
        Show("replayButton", false);
        while (true)
        {
            if (seconds < 0)
            {
                SetText("nextLabel", _("CALIBRATION"));
                calibrate(false);
                yield break;
            }
            seconds -= Time.deltaTime;
            SetText("nextLabel", ((int)seconds + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return null;
        }
    }

    public void calibrate(bool fake)
    {
        if (!fake)
        {
            calibrationDone = false;
            calibrationTrouble = false;
            var activity = Runner?.currActivity;
            if (activity != null) activity.calibrate(afterCalibCB);
            else Debug.LogError("No activity to calibrate");
        }
        CalibrationPanel?.SetActive(true);
        CalibrationCard(done: false);
        StartRoutine(CalibrationWait());
    }

    /// <summary>The game's card alone, or the exercise guide's step markers with no game card.</summary>
    private void ShowPanels(bool game)
    {
        BTutorial?.SetActive(game);
        foreach (var m in markers) m.gameObject.SetActive(!game);
        if (!game) return;
        CTutorial?.gameObject.SetActive(false);
        SensorTutorial?.gameObject.SetActive(false);
        PositionPanel?.SetActive(false);
        ToolTutorial?.gameObject.SetActive(false);
        CalibrationPanel?.SetActive(false);
        SensorCheckPanel?.SetActive(false);
    }

    private void SensorCheckCard(string title, string hint)
    {
        if (SensorCheckPanel == null) return;
        SensorCheckPanel.SetActive(true);
        foreach (var (name, key) in new[] { ("SensorCheckTitle", title), ("SensorCheckHint", hint) })
        {
            var tr = SensorCheckPanel.transform.Find(name)?.gameObject.GetComponent<Translation>();
            if (tr == null) continue;
            tr.code = key;
            tr.Retranslate();
        }
    }

    /// <summary>
    /// The calibration card says what the patient does now: hold still while the sensor calibrates, then, once it
    /// passed, that the sensor is ready and the exercise comes next.
    /// </summary>
    private void CalibrationCard(bool done)
    {
        if (CalibrationPanel == null) return;
        foreach (var (name, key) in new[] { ("CalibrationTitle", done ? "CALIBRATION_DONE" : "CALIBRATION_TITLE"), ("CalibrationHint", done ? "CALIBRATION_DONE_HINT" : "CALIBRATION_HINT") })
        {
            var tr = CalibrationPanel.transform.Find(name)?.gameObject.GetComponent<Translation>();
            if (tr == null) continue;
            tr.code = key;
            tr.Retranslate();
        }
    }

    /// <summary>Called by the sensor core on its calibration thread.</summary>
    public void afterCalibCB(CalibEvent calibEvent)
    {
        switch (calibEvent)
        {
            case CalibPass:
                Debug.Log("PASSED");
                calibrationDone = true;
                break;
            case SensorWrongPos:
                Debug.Log("SENSOR WRONG POS");
                calibrationTrouble = true;
                break;
            case SensorMoved:
                Debug.Log("SENSOR MOVED");
                calibrationTrouble = true;
                break;
        }
    }

    private IEnumerator CalibrationWait()
    {
        while (!calibrationDone) yield return null;
        ShowStep();
        Show("nextButton", false);
        CalibrationCard(done: true);
        yield return new WaitForSeconds(1.5f);
        if (Runtime.Current.Scenes.ActiveScene.name != "GamesChoice")
            Helper.Find(CalibCountdown.ObjectName)?.SetActive(false);
        CalibrationPanel?.SetActive(false);
        mCb?.Invoke();
    }

    /// <summary>After a calibration the sensor core refused: the countdown and the calibration once more.</summary>
    public void recalibrate()
    {
        restartTutorial();
        Show("replayButton", false);
        currStep = Math.Max(currStep, FlagCount);
        Helper.Find(CalibCountdown.ObjectName)?.SetActive(true);
    }

    public void exitVideoGuide()
    {
        if (!Flag(2))
        {
            mCb?.Invoke();
            return;
        }
        Show("ghostNextButton", false);
        SetText("chapterTitle", _("READY_TO_START"));
        currStep = skippableSteps - 1;
        guideSkipped = true;
        // the tutorial the patient skipped goes: the card shows the check instead
        CTutorial?.gameObject.SetActive(false);
        SensorTutorial?.gameObject.SetActive(false);
        PositionPanel?.SetActive(false);
        ToolTutorial?.gameObject.SetActive(false);
        CalibrationPanel?.SetActive(false);
        SensorCheckCard("SENSOR_CHECK_TITLE", "SENSOR_CHECK_HINT");
        // One check at a time: a second press while one runs would start its 11 s over.
        StopAllRoutines();
        StartRoutine(SensorCheck());
    }

    private IEnumerator SensorCheck()
    {
        checkingSensor = true;
        Debug.Log("Checking sensors");
        titleWantedPosition = new Vector2(0, -0.38f * (m_RectTrans?.rect.height ?? 1080));
        yield return new WaitForSeconds(0.1f);
        for (float t = 0; t < 10f; t += Time.deltaTime)
        {
            SetText("nextLabel", "CHECKING");
            Show("forcedReplayButton", true);
            Show("nextButton", true);
            Clickable("nextButton", false);
            yield return null;
        }
        yield return new WaitForSeconds(1f);
        var devices = BLEListener.Instance?.DeviceManager?.ConnectedDevices ?? new List<AbstractDevice>();
        if (devices.Any(d => d.Name != null && (d.Name.ToLowerInvariant().Contains("xsens") || d.Name.ToLowerInvariant().Contains("movella"))))
        {
            Clickable("nextButton", true);
            Show("forcedReplayButton", true);
            Show("nextButton", true);
            SetText("chapterTitle", _("READY_TO_START"));
            SetText("nextLabel", _("YES"));
            SensorCheckCard("SENSOR_CHECK_DONE", "SENSOR_CHECK_DONE_HINT");
            yield break;
        }
        Show("forcedReplayButton", false);
        Show("nextButton", false);
        SensorCheckCard("SENSOR_CHECK_NONE", "SENSOR_CHECK_NONE_HINT");
        for (float t = 0; t < 5f; t += Time.deltaTime)
        {
            SetText("chapterTitle", _("REBOOT") + " " + (int)(6 - t));
            yield return null;
        }
        SetText("chapterTitle", _("CLOSING"));
        yield return new WaitForSeconds(0.5f);
        Application.Quit();
    }

    public void replayStep()
    {
        imminentCalib = false;
        Show("nextButton", false);
        Show("replayButton", false);
    }

    public void restartTutorial()
    {
        guideSkipped = false;
        SensorCheckPanel?.SetActive(false);
        Show("ghostNextButton", true);
        Show("forcedReplayButton", false);
        forceStart(new VideoProgress.ForceStart(this) { index = 0 });
    }

    public void forceStart(EventNotification.Notification n)
    {
        if (n is not VideoProgress.ForceStart start) return;
        StopAllRoutines();
        if (currStep >= start.index) currStep = start.index;
    }

    public override void onFrame()
    {
        if (imminentCalib && !calibrationDone) Show("nextButton", true);
        if (calibrationTrouble)
        {
            calibrationTrouble = false;
            Show("replayButton", true);
        }
    }

    /// <summary>Whether the patient is among the first three sessions of the running sequence.</summary>
    public bool FirstSession()
    {
        var rows = DB.Instance.Get("sequences", new[] { "patient_id", "sequence_id", "date_from", "date_to", "session_done", "last_session_date" },
            new Dictionary<string, string> { ["patient_id"] = User.id });
        int a = 0;
        var today = SessionClock.Now().Date;
        foreach (var row in rows)
        {
            if (!DateTime.TryParse(row["date_from"], System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var from) ||
                !DateTime.TryParse(row["date_to"], System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var to) ||
                from.Date > today || today > to.Date) continue;
            int v = 0;
            var first = rows[0];
            if (first["last_session_date"].Length > 0 &&
                DateTime.TryParse(first["last_session_date"], System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var last) &&
                last.Date == today)
                v = int.TryParse(first["session_done"], out var done) ? done - 1 : 0;
            a = Math.Max(SessionNumberText.SessionNumber() - 1, v);
        }
        Debug.Log("session number: " + a);
        return a < 3;
    }

    public IEnumerator WaitClipForListening(float clipDuration, AndroidBridge speechReconition)
    {
        yield return new WaitForSeconds(clipDuration);
        speechReconition.StartListeningAndMute();
    }
}
