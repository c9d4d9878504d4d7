/*
 * Drives one exercise page through a state machine that onFrame advances, with init building the
 * lookups and states before enter chooses where to begin. In the tutorial, loading the video hands
 * over CheckIfIsStreaming as a callback, a start press stamps timeStarted, and TutorialUpdate then
 * moves on, with a calibration first if the activity asks for one. The exercise state runs
 * CheckCalibBeforeStart, a countdown, calibrate and WaitCalibration, which calls startExer; from
 * then on ExerciseUpdate refreshes the page and looks for the end of the set. The steps hand over
 * through shared fields, chiefly timeStarted, calibrationDone, wasPaused and exerDone, and through
 * the counters of aMgr, so the order in which these are set matters.
 */
using System.Collections;
using System.Globalization;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The page of "BiofeedbackMenu" on which one set of one exercise is performed. Two states: "tutorial" (the exercise
/// video with its start button, the spoken instructions, an optional pre-calibration and a check that the sensor
/// streams) and "exercise" (countdown, calibration, the live set, the end check that posts <see cref="Activity.NextEvt"/>
/// once). Pause, restart and skip come by touch and by voice; leaving the page stores the activity's quality.
/// Everything runs on the main thread except <see cref="afterCalibCB"/>, which only sets <see cref="calibrationDone"/>.
/// </summary>
public abstract class BiofeedbackPage : Page, MiravonHome.Accounts.IBiofeedbackPage
{
    public const string TutorialKey = "tutorial";
    public const string ExerciseKey = "exercise";
    /// <summary>Seconds the video waits from the second set on; the set lasts that much longer.</summary>
    public const float LaterSetVideoDelay = 2.5f;

    /// <summary>
    /// Null until init has run; enter and the state changes use it without a null check, so init
    /// must come first.
    /// </summary>
    public FiniteStateMachine<BiofeedbackPage> mFsm = null!;
    public Dictionary<string, FSMState<BiofeedbackPage>> mStates = new();
    public GameObject? tutorialUI;
    public GameObject? exerciseUI;
    public bool videoPlayingBeforePause;
    public ActivityMgr? aMgr;
    /// <summary>
    /// Written on the calibration thread and polled by WaitCalibration on the main thread; volatile
    /// makes the write visible to that loop.
    /// </summary>
    public volatile bool calibrationDone;
    public bool reCalibrate { get; set; }
    /// <summary>
    /// Time of the start press, with 0 meaning "not started yet": TutorialUpdate holds the tutorial
    /// while it is 0, and OnStartBarClick keeps an early tap only in that case.
    /// </summary>
    public float timeStarted;
    /// <summary>
    /// While true, startExer carries on with the set as it stands: it skips the activity's reset
    /// and keeps meanAngle.
    /// </summary>
    public bool wasPaused { get; set; }
    public List<float> adaptiveMaxValues = new();
    public float adaptiveMax = float.MinValue;
    public float oldMax;
    public bool isRecActive = true;
    public bool hasOldMaximal;
    public Color normColor1 = Color.FromBytes(0, 150, 136);
    public Color normColor2 = Color.FromBytes(128, 203, 196);
    public Color badColor1 = Color.FromBytes(230, 120, 0);
    public Color badColor2 = Color.FromBytes(214, 64, 50);
    public Text? angleTxt;
    public RawImage? startVideoImage;
    public bool exerDone;
    public SpeechIcon? tutorialIcon;
    public SpeechIcon? exerIcon;
    public IPauseModal? pauseModal;
    public Queue<float> lastReadedValues = new(3);
    public List<float> meanAngle = new();
    public bool alreadyexerTohard;
    public bool positiveWork = true;
    public bool restartMax { get; set; }
    public bool canShowQuality { get; set; }
    public AbstractDevice? Device;
    public AudioSource? audioData;
    public bool _isInShareScreen;
    public SkipCountdown? countdown;
    public AndroidBridge? speechRecognition;
    public GameObject? SensorLostPanel;

    /// <summary>
    /// TutorialUpdate runs every frame, so this flag keeps it from starting the pre-calibration
    /// again while the first one is still being waited for.
    /// </summary>
    private bool preCalibrationStarted;

    // ---- lookups ----

    /// <summary>A descendant of the page by name, inactive ones included.</summary>
    public GameObject? Child(string name) => FindBelow(transform, name);

    /// <summary>An object by a path of names: the first part under the page (else anywhere), the rest below it.</summary>
    public GameObject? Path(string path)
    {
        var parts = path.Split('/');
        // Later parts may lie at any depth below the one before, so
        // "AdaptiveBorderRep/CalibIMG/CalibText" still resolves if a layout object is put in
        // between. A part that is not found ends the loop and gives null.
        var go = Child(parts[0]) ?? Helper.Find(parts[0]);
        for (int i = 1; go != null && i < parts.Length; i++) go = FindBelow(go.transform, parts[i]);
        return go;
    }

    /// <summary>
    /// Depth first, in sibling order: a match deep below an earlier child wins over a direct child
    /// that comes later, so names should be unique within a page. The starting transform itself is
    /// not tested.
    /// </summary>
    private static GameObject? FindBelow(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.gameObject.name == name) return c.gameObject;
            var deeper = FindBelow(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>
    /// A missing object is passed over silently, which lets shared code name overlays that a given
    /// page does not have.
    /// </summary>
    public void Show(string path, bool on) => Path(path)?.SetActive(on);

    public Activity? currActivity => aMgr?.currActivity;
    public Exercise? currExercise => currActivity as Exercise;

    /// <summary>The first connected device whose lower-cased name contains "xsens" or "movella".</summary>
    public static AbstractDevice? FirstXsens()
    {
        var devices = BLEListener.Instance?.DeviceManager?.ConnectedDevices;
        if (devices == null) return null;
        // Loops over a copy, so a device added to or removed from the list during the loop does
        // not invalidate the enumeration.
        foreach (var d in devices.ToArray())
        {
            var n = d.Name?.ToLowerInvariant() ?? "";
            if (n.Contains("xsens") || n.Contains("movella")) return d;
        }
        return null;
    }

    public static bool XsensConnected => FirstXsens() != null;

    /// <summary>
    /// This lookup and the two below are resolved at each use and may give null while the scene
    /// lacks the object, so callers have to allow for that.
    /// </summary>
    private static VideoMgr? Video => Base.instance?.videoMgr;
    private static AudioMgr? Audio => Helper.Find(AudioMgr.ObjectName)?.GetComponent<AudioMgr>();
    private static AudioMessengerNew? Clips => Helper.Find(AudioMessengerNew.ObjectName)?.GetComponent<AudioMessengerNew>();

    /// <summary>
    /// A found modal is cached; a failed search leaves the field null, so the next call searches
    /// again.
    /// </summary>
    public IPauseModal? PauseModalOrFind() => pauseModal ??= Helper.Find("PauseModal")?.GetComponent<IPauseModal>();

    public void ShowSensorLostPanel()
    {
        // The page's own panel comes first, then the one for the running activity. The type needs
        // its namespace here because the field of the same name hides it.
        var panel = SensorLostPanel ?? ExerciseScreens.SensorLostPanel.ForRunningActivity();
        if (panel == null) { Debug.LogWarning("BiofeedbackPage: no sensor-lost panel in the scene"); return; }
        panel.SetActive(true);
    }

    public bool IsTutorial => mFsm?.currentState == mStates.GetValueOrDefault(TutorialKey);
    public bool IsExercise => mFsm?.currentState == mStates.GetValueOrDefault(ExerciseKey);

    // ---- creation and entry ----

    public override void init()
    {
        base.init();
        tutorialUI = Child("tutorial");
        exerciseUI = Child("exercise");
        mStates = new Dictionary<string, FSMState<BiofeedbackPage>> { [TutorialKey] = new TutorialState(), [ExerciseKey] = new ExerciseState() };
        mFsm = new FiniteStateMachine<BiofeedbackPage>(this);
        // The pause button stays hidden until startExer shows it, so it does not appear during the
        // tutorial or the first calibration.
        Child("pause")?.SetActive(false);
        if (Child("pause")?.GetComponent<QXButton>() is { } pauseBtn) pauseBtn.command = pause;
        if (Child("exitBtn")?.GetComponent<QXButton>() is { } exitBtn) exitBtn.command = prematureExit;
        // The patient starts the set by touching the start button, as by the forward voice command.
        Child("StartButton")?.GetComponent<Button>()?.onClick.AddListener(OnStartButtonClick);
        // The whole start bar ("touch to start") takes the tap, not only its play button.
        if (Child("startBar") is { } bar)
        {
            if (bar.GetComponent<Image>() is { } barImage) barImage.raycastTarget = true;
            // Reuses a button already on the bar, since the bar may have been built with one, and
            // adds one otherwise.
            var barButton = bar.GetComponent<Button>() ?? bar.AddComponent<Button>();
            barButton.transition = Selectable.Transition.None;
            barButton.onClick.AddListener(OnStartBarClick);
        }
        aMgr = Base.instance?.activityMgr;
        var audio = Audio;
        audioData = audio?.voices?.channels.FirstOrDefault()?.source;
        // A copy of the share flag as it was at init. PlayTutorialVoice uses it when called with
        // false, and the live flag when called with true.
        _isInShareScreen = AudioMgr._isInShare;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        speechRecognition = Helper.Find("AndroidBridge")?.GetComponent<AndroidBridge>();
        if (speechRecognition != null && speechRecognition.isEnabled && VoiceCommandsOn)
        {
            tutorialIcon?.gameObject.SetActive(true);
            // Clears before adding, so that commands registered earlier do not stay beside the
            // forward command, which runs the same handler as a touch on the start button.
            speechRecognition.ClearComands(tutorialIcon);
            speechRecognition.AddComand("COMAND_FORWARD", OnStartButtonClick);
        }
        // Hides the holder of the exercise's listening icon; speechRecognitionInExer shows it
        // again once the voice commands for the set are in place.
        exerIcon?.transform.parent?.gameObject.SetActive(false);
        StartRoutine(StartButtonGuard());
        Device = FirstXsens();
        // The stream has to be running before CheckIfIsStreaming samples it; with no matching
        // device the sensor panel opens right away.
        if (Device != null) Device.StartStream();
        else ShowSensorLostPanel();
    }

    private static bool VoiceCommandsOn => Helper.Data()?.speechComands ?? false;

    /// <summary>
    /// For the first 0.5 s after the page is enabled, the start button does not react and taps on
    /// the bar are dropped. A page without a start button lifts the guard at once, as there is
    /// nothing to re-enable.
    /// </summary>
    private IEnumerator StartButtonGuard()
    {
        startTapPending = false;
        startGuarded = true;
        var button = Child("StartButton")?.GetComponent<Button>();
        if (button == null) { startGuarded = false; yield break; }
        button.interactable = false;
        yield return new WaitForSeconds(0.5f);
        button.interactable = true;
        startGuarded = false;
    }

    /// <summary>
    /// startTapPending holds a bar tap made during the stream check until CheckIfIsStreaming uses
    /// it up; startGuarded marks the first half second, in which bar taps are ignored.
    /// </summary>
    private bool startTapPending, startGuarded;

    /// <summary>
    /// A tap on the start bar: the start button's press when it is there; during the sensor's stream check (after the
    /// first 0.5 s) the tap is kept and the set starts as soon as the check shows the button.
    /// </summary>
    public void OnStartBarClick()
    {
        if (startGuarded || !IsTutorial) return;
        var start = Child("StartButton");
        if (start != null && start.activeSelf) OnStartButtonClick();
        else if (timeStarted == 0) startTapPending = true;
    }

    public override void enter(GUIMgr.Direction dir)
    {
        Debug.Log("Enter BiofeedbackPage");
        // Cleared before the state machine is configured; a value left from an earlier visit would
        // let TutorialUpdate leave the tutorial without a new start press.
        timeStarted = 0;
        base.enter(dir);
        preCalibrationStarted = false;
        ShowExerciseName();
        // Set index 0, or no activity manager, opens the tutorial; index 1 and above go straight
        // to the exercise state, so later sets skip the tutorial.
        mFsm.configure(mStates[(aMgr?.currSetIndex ?? 0) <= 0 ? TutorialKey : ExerciseKey]);
    }

    /// <summary>The exercise's name, in the patient's language, in the tutorial's header and over the running set.</summary>
    public void ShowExerciseName()
    {
        var a = currActivity;
        // A missing activity or an empty code blanks the headers, so the name of an earlier
        // exercise does not stay on the page.
        string name = a == null || string.IsNullOrEmpty(a.code) ? "" : _(a.code);
        foreach (var n in new[] { "title", "exerTitle" })
            if (Child(n)?.GetComponent<Text>() is { } t) t.text = name;
    }

    /// <summary>
    /// Puts the calibration card where it is needed: over the empty graph with its countdown for the calibration, or,
    /// while the range is recorded, beside the graph so that the header, the graph and the patient's curve stay in view.
    /// </summary>
    protected void PlaceCalibCard(bool recording)
    {
        if (Path("AdaptiveBorderRep/CalibIMG")?.GetComponent<RectTransform>() is { } card)
            BiofeedbackPageBuilder.PlaceCalibCard(card, recording);
    }

    public override void onFrame()
    {
        base.onFrame();
        // This call is what runs TutorialUpdate or ExerciseUpdate, depending on the current state.
        mFsm?.update();
    }

    // ---- tutorial ----

    public void LoadTutorialVideo(bool loop, bool resetting)
    {
        var a = currActivity;
        if (Video == null || a == null) return;
        // The stream check travels as the video's callback, so each load that calls back hides the
        // start button and makes the sensor prove itself again.
        Video.setVideoUrl("LocalAssets/ExercisesVideos/" + a.tutVideoName, true, loop, () => StartRoutine(CheckIfIsStreaming()), resetting, false);
    }

    public string TutorialVoicePath() =>
        Application.persistentDataPath + "/LocalAssets/ExercisesVoices/" + VoiceLocale(Helper.Data()?.language) + "/" + (currActivity?.tutAudio ?? "");

    public static string VoiceLocale(string? language)
    {
        var l = Helper.LocaleOf(language);
        // A locale outside this list falls back to the English voices: "pt-BR", for example, reads
        // from the "en-US" folder.
        return l is "it-IT" or "en-US" or "de-DE" or "fr-FR" or "zh-CN" or "es-ES" or "sl-SI" or "el-GR" ? l : "en-US";
    }

    /// <summary>Loads the activity's spoken instructions and plays them on the page's voice channel.</summary>
    public void PlayTutorialVoice(bool shareFlagNow)
    {
        var clips = Clips;
        if (clips == null) return;
        clips.LoadAudioClip(TutorialVoicePath(), () =>
        {
            // The clip is tested again inside the callback because TutorialState.enter sets it to
            // null, and a load may end without one.
            if (audioData == null || clips.loadedClip == null) return;
            audioData.clip = clips.loadedClip;
            audioData.PlayDelayed(1f);
            // On a shared screen the voice still plays, but at volume 0, so the timing of the
            // listening pause below stays the same.
            audioData.volume = (shareFlagNow ? AudioMgr._isInShare : _isInShareScreen) ? 0 : 1;
            if (speechRecognition != null && speechRecognition.isEnabled)
            {
                speechRecognition.StopListeningAndUnMute();
                // The added second matches the delay given to PlayDelayed: for a clip of 12 s,
                // listening resumes after 13 s, when the voice has ended. The routine is started
                // on the clip loader, not on this page.
                clips.StartRoutine(ListenAgainAfter(clips.loadedClip.length + 1f));
            }
        });
    }

    private IEnumerator ListenAgainAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        speechRecognition?.StartListeningAndMute();
    }

    public void OnStartButtonClick()
    {
        var start = Child("StartButton");
        // The button is visible once the stream check has passed, so a forward voice command given
        // earlier does not set timeStarted; it merely hides the listening icon.
        if (start != null && start.activeSelf)
        {
            timeStarted = Time.time;
            start.SetActive(false);
        }
        tutorialIcon?.gameObject.SetActive(false);
    }

    public string StartLabelText()
    {
        var a = currActivity;
        var tool = a?.tools.FirstOrDefault();
        // The first tool alone decides the wording. With a tool, the label is built from three
        // translations, the middle one keyed by the tool type followed by "_ARTICLE".
        if (tool == null || tool.type == Activity.Tools.Type.NONE) return _("TOUCH_START").ToUpperInvariant();
        return (_("PREPARE") + " " + _(tool.type + "_ARTICLE") + " " + _("TOUCH_START_TOOLS")).ToUpperInvariant();
    }

    private void TutorialUpdate(TutorialState s)
    {
        // Housekeeping at intervals of a little over 20 s: frees memory and logs the managed heap
        // in whole megabytes.
        if (Time.time - s.lastLogTime > 20)
        {
            s.lastLogTime = Time.time;
            Helper.FreeMem();
            Debug.Log(GC.GetTotalMemory(false) / 1024 / 1024 + " MB used");
        }
        var v = Video;
        // Three conditions have to hold together: start was pressed, playback has passed 1.0 s,
        // and the video's length is known. Until then the tutorial stays, even if the patient has
        // already pressed start.
        if (timeStarted == 0 || v == null || v.time <= 1.0 || VideoLength <= 0) return;
        var a = currActivity;
        if (a == null) return;
        // Without pre-calibration the page changes state here, and the exercise state then runs
        // its own countdown and calibration.
        if (!a.preCalibration) { mFsm.changeState(mStates[ExerciseKey]); return; }
        if (preCalibrationStarted) return;
        // Set before the work below, so the next frame returns at the check above instead of
        // starting a second calibration.
        preCalibrationStarted = true;
        v.pause();
        if (this is RepetitionPage)
        {
            Show("AdaptiveBorderRep", true);
            Show("exercise/content/rightUpCorner", false);
        }
        else
        {
            Show("CalibIMGBalance", true);
            (this as BalancePage)?.CalibrationInCorner(true);
        }
        // Still in the tutorial state, so WaitCalibration ends by changing to the exercise state
        // rather than by starting the set.
        calibrate();
    }

    /// <summary>
    /// Seconds from frames and rate: 300 frames at 25 per second give 12. It is 0 with no video or
    /// no known frame rate, which TutorialUpdate reads as "not ready" and which also avoids a
    /// division by zero.
    /// </summary>
    public static float VideoLength => Video is { } v && v.frameRate > 0 ? v.frameCount / v.frameRate : 0;

    // ---- stream check ----

    public IEnumerator CheckIfIsStreaming()
    {
        // Hidden for the length of the check, so the set cannot be started before the sensor is
        // known to deliver data.
        Show("StartButton", false);
        Device = FirstXsens();
        if (Device == null) { ShowSensorLostPanel(); yield break; }
        var stamps = new List<int>();
        int failed = 0;
        while (true)
        {
            // One trial is 20 timestamps taken 0.05 s apart, about one second.
            if (stamps.Count >= 20)
            {
                int distinct = stamps.Distinct().Count();
                Debug.Log(string.Format("CHECKIFSTREAMING - Distinct elements are {0}", distinct));
                // At least 10 of the 20 timestamps must differ. A silent sensor repeats its last
                // timestamp and gives 1 distinct value, while one that updates at only half the
                // polling rate still passes.
                if (distinct >= stamps.Count / 2)
                {
                    Show("StartButton", true);
                    // Handled after the button is shown, because OnStartButtonClick sets
                    // timeStarted only while the button is active.
                    if (startTapPending)
                    {
                        startTapPending = false;
                        OnStartButtonClick();
                    }
                    Debug.Log("CHECKIFSTREAMING - Sensor is streaming, finish checking");
                    yield break;
                }
                // A failed trial asks the device to stream again and starts over with an empty
                // list; after the third failure, about 3 s in, the check below gives up and opens
                // the sensor panel.
                failed++;
                Device.StartStream();
                Debug.Log("CHECKIFSTREAMING - Start another check trial");
                stamps.Clear();
            }
            stamps.Add(Device.Timestamp);
            if (failed >= 3)
            {
                Debug.Log("CHECKIFSTREAMING - Exiting while and sensor is not streaming");
                ShowSensorLostPanel();
                yield break;
            }
            yield return new WaitForSecondsRealtime(0.05f);
        }
    }

    // ---- calibration ----

    public void CheckCalibBeforeStart()
    {
        var v = Video;
        if (v != null)
        {
            // Holds the video on an early frame as a still picture until WaitCalibration plays it.
            v.videoPlayer.frame = 6;
            v.pause();
        }
        Text? calibText;
        int setIndex = aMgr?.currSetIndex ?? 0;
        if (this is RepetitionPage)
        {
            Show("AdaptiveBorderRep", true);
            Show("exercise/content/rightUpCorner", false);
            countdown = Path("AdaptiveBorderRep/CalibIMG/CountDownImage")?.GetComponent<SkipCountdown>();
            calibText = Path("AdaptiveBorderRep/CalibIMG/CalibText")?.GetComponent<Text>();
            Show("AdaptiveBorderRep/AdaptiveLineRep", false);
            // From the second set on, the corner hidden just above is shown again and the border
            // is taken away.
            if (setIndex > 0)
            {
                Show("exercise/content/rightUpCorner", true);
                Show("AdaptiveBorderRep/Border", false);
            }
            (this as AdaptiveExer)?.slider?.gameObject.SetActive(false);
        }
        else
        {
            Show("CalibIMGBalance", true);
            Show("exercise/content/rightUpCorner", false);
            countdown = Path("CalibIMGBalance/CountDownImage")?.GetComponent<SkipCountdown>();
            calibText = Path("CalibIMGBalance/CalibText")?.GetComponent<Text>();
            if (setIndex > 0) Show("exercise/content/rightUpCorner", true);
            (this as BalancePage)?.CalibrationInCorner(true);
        }
        if (calibText?.GetComponent<Translation>() is { } tr)
        {
            // The card goes to its countdown place before its text changes to the "take position"
            // prompt.
            PlaceCalibCard(false);
            Show("shade", false);
            SetKey(tr, "TAKE_POSITION");
        }
        // Has to be false before the countdown reaches calibrate: TutorialState.enter or an
        // earlier calibration may have left it true, and WaitCalibration would then start the set
        // without a new pass.
        calibrationDone = false;
        var tool = currActivity?.tools.FirstOrDefault();
        // Five steps when the exercise uses a tool, to leave time to pick it up, and three
        // otherwise.
        int steps = tool != null && tool.type != Activity.Tools.Type.NONE ? 5 : 3;
        // The visible countdown is used only when its holder is active in the scene; otherwise the
        // page waits the same number of seconds by itself, so calibration follows in both cases.
        if (countdown != null && countdown.transform.parent is { } holder && holder.gameObject.activeInHierarchy)
        {
            // the countdown hides itself when it ends: a restart shows it again
            countdown.gameObject.SetActive(true);
            countdown.StartRoutine(countdown.CoutdownAndSkip(calibrate, steps));
        }
        else StartRoutine(PlainCountdown(steps));
        // The request for a new calibration is used up here; left true, it would make the next
        // tutorial treat its calibration as still to be done.
        reCalibrate = false;
    }

    private IEnumerator PlainCountdown(int steps)
    {
        yield return new WaitForSeconds(steps);
        calibrate();
    }

    public static void SetKey(Translation tr, string key)
    {
        // Changing the code alone leaves the old words on screen; Retranslate puts the new text in
        // at once.
        tr.code = key;
        tr.Retranslate();
    }

    /// <summary>
    /// Reached from the countdown in the exercise state and from TutorialUpdate for a
    /// pre-calibration. The result comes back through calibrationDone, which the routine started
    /// last keeps polling.
    /// </summary>
    public void calibrate()
    {
        var text = (this is RepetitionPage ? Path("AdaptiveBorderRep/CalibIMG/CalibText") : Path("CalibIMGBalance/CalibText"))?.GetComponent<Translation>();
        if (text != null) SetKey(text, "KEEP_POSITION");
        currActivity?.calibrate(afterCalibCB);
        StartRoutine(WaitCalibration());
    }

    /// <summary>Called on the sensor core's calibration thread: only the pass changes anything.</summary>
    public void afterCalibCB(CalibEvent evt)
    {
        switch (evt)
        {
            case CalibPass: Debug.Log("PASSED"); calibrationDone = true; break;
            case SensorWrongPos: Debug.Log("SENSOR WRONG POS"); break;
            case SensorMoved: Debug.Log("SENSOR MOVED"); break;
        }
    }

    private IEnumerator WaitCalibration()
    {
        while (!calibrationDone) yield return null;
        yield return new WaitForSeconds(0.2f);
        // After a pre-calibration this is still the tutorial: the state change is enough, because
        // entering the exercise state starts its own countdown and calibration, which comes back
        // here and takes the other way.
        if (!IsExercise)
        {
            mFsm.changeState(mStates[ExerciseKey]);
            yield break;
        }
        Show("AdaptiveBorderRep", false);
        Show("CalibIMGBalance", false);
        (this as BalancePage)?.CalibrationInCorner(false);
        startExer();
        var a = currActivity;
        // The video starts with the set for the first set, after a reset and for stability
        // exercises. In the remaining cases it starts LaterSetVideoDelay seconds later, the same
        // amount that startExer adds to the set's time.
        bool atOnce = (aMgr?.currSet ?? 0) < 2 || (aMgr?.hasBeenReseted ?? false) || a?.typology == Activity.Typology.STABILITY;
        if (atOnce) Video?.videoPlayer.Play();
        else StartRoutine(PlayVideoAfter(LaterSetVideoDelay));
    }

    private static IEnumerator PlayVideoAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Video?.videoPlayer.Play();
    }

    // ---- the set ----

    public virtual void startExer()
    {
        var a = currActivity;
        if (a == null || aMgr == null) return;
        // An exact type comparison: logic derived from RepetitionRTLogic does not enter this
        // block, so its time is not adjusted and its activity is not reset here.
        if (a.rtLogic?.GetType() == typeof(RepetitionRTLogic) && a is Exercise e)
        {
            int set = aMgr.currSet;
            // Remembering the order makes the extension happen once per exercise: a time of 30 s
            // becomes 32.5 s at set 2, and at set 3 currentOrder already matches, so it stays 32.5
            // s.
            if (set >= 2 && !aMgr.hasBeenReseted && a.typology != Activity.Typology.STABILITY && aMgr.currentOrder != e.order)
            {
                aMgr.currentOrder = e.order;
                a.time += LaterSetVideoDelay;
            }
            else if (set >= 2 && aMgr.hasBeenReseted && a.typology != Activity.Typology.STABILITY && !aMgr.hasBeenReturnedToOriginalTime)
            {
                // After a reset the video starts without delay, so the extra 2.5 s are taken off
                // again; the flag stops a second restart from shortening the set further.
                aMgr.hasBeenReturnedToOriginalTime = true;
                a.time -= LaterSetVideoDelay;
            }
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Set duration from video: {0} with video time {1} and repetitions {2} ",
                a.time, VideoLength * 0.5f, a.repetitions));
            if (!wasPaused) a.reset(aMgr.currSetIndex);
        }
        a.start(true);
        Show("pause", true);
        // The recent readings go even when resuming, as they come from before the interruption,
        // while the mean angles are kept after a pause.
        lastReadedValues.Clear();
        if (!wasPaused) meanAngle.Clear();
    }

    public abstract void pauseGraphs();
    public virtual void updateExer() { }
    public virtual void unpauseExer() => currActivity?.start(true);
    public virtual void pauseExer() => currActivity?.stop(true);
    public virtual void stopExer() => currActivity?.stop(true);
    public virtual void nextExerciseCB() => mFsm.changeState(mStates[TutorialKey]);

    public virtual void endedCheck()
    {
        var logic = currActivity?.rtLogic;
        // Called every frame, but exerDone lets one event through per set; entering the exercise
        // state clears it for the next set.
        if (logic == null || !logic.doneAcquiring || exerDone) return;
        Debug.Log("ENDED " + logic.time.ToString(CultureInfo.InvariantCulture) + " " + currActivity!.time.ToString(CultureInfo.InvariantCulture));
        // Set before the event is sent, so a check made while the event is being handled returns
        // early.
        exerDone = true;
        PostNext();
    }

    protected void PostNext() => EventNotification.center.send(new Activity.NextEvt(this, currActivity?.restTime ?? 0, false));

    private void ExerciseUpdate()
    {
        // An exception while drawing or measuring is logged and the frame goes on to endedCheck,
        // so a fault in updateExer does not keep the set from ending.
        try { updateExer(); }
        catch (Exception e) { Debug.Log("Exception catched: " + e); }
        endedCheck();
    }

    /// <summary>Time bar: the part of the set left, in the normal colour while 10 s or more remain.</summary>
    protected void UpdateTimeBar(Material? mat, float logicTime, float activityTime)
    {
        // Comes before the material check, so a page with no time bar still gets its written time.
        UpdateTimeLeft(logicTime, activityTime);
        if (mat == null || activityTime <= 0) return;
        // At 20 s of 30 s the fill is about 0.33 and exactly 10 s remain, which still gives the
        // normal colour; just after that the colour changes.
        mat.SetFloat("_Fill", 1 - logicTime / activityTime);
        mat.SetColor("_Color2", activityTime - logicTime >= 10 ? normColor1 : badColor2);
    }

    private Text? timeLeftText;
    private bool timeLeftLooked;
    /// <summary>
    /// Starts at -1, a value the clamped count cannot take, so the first time is written even when
    /// it is 0.
    /// </summary>
    private int timeLeftShown = -1;

    /// <summary>The set's time left, as minutes and seconds, where the page shows it large ("timeLeft").</summary>
    private void UpdateTimeLeft(float logicTime, float activityTime)
    {
        if (!timeLeftLooked)
        {
            // Marked before the search, so a page without this text is searched once and not on
            // every frame.
            timeLeftLooked = true;
            timeLeftText = Child("timeLeft")?.GetComponent<Text>();
        }
        if (timeLeftText == null || activityTime <= 0) return;
        // Rounded up, so 64.2 s left reads "1:05" and "0:00" appears when the time has really run
        // out; the clamp keeps an overrun at 0.
        int left = (int)MathF.Ceiling(Math.Clamp(activityTime - logicTime, 0, activityTime));
        // The text is rewritten only when the whole second changes, not on each frame.
        if (left == timeLeftShown) return;
        timeLeftShown = left;
        timeLeftText.text = (left / 60).ToString(CultureInfo.InvariantCulture) + ":" + (left % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    // ---- voice ----

    public void speechRecognitionInExer()
    {
        var parent = exerIcon?.transform.parent?.gameObject;
        if (speechRecognition == null || !speechRecognition.isEnabled || !VoiceCommandsOn)
        {
            parent?.SetActive(false);
            return;
        }
        parent?.SetActive(true);
        speechRecognition.ClearComands(exerIcon);
        speechRecognition.AddComand("COMAND_STOP", pause);
        speechRecognition.AddComand("COMAND_SKIP", WaitforSkip);
    }

    public void WaitforSkip()
    {
        // The voice command may come while the pause modal is already open; pausing again is left
        // out then.
        if (Helper.Find("PauseModal")?.activeInHierarchy != true) pause();
        if (speechRecognition != null)
        {
            speechRecognition.ClearComands(exerIcon);
            // While the skip counts down, the stop command means "cancel the skip" instead of
            // "pause".
            speechRecognition.AddComand("COMAND_STOP", StopSkip);
        }
        var skip = SkipCounter();
        if (skip != null)
        {
            // the countdown shows next to the listening icon, whose holder a page without voice commands hides
            skip.transform.parent!.gameObject.SetActive(true);
            // StopSkip leaves this true, so it is cleared before the countdown object is reused.
            skip.stop = false;
            skip.gameObject.SetActive(true);
            skip.StartRoutine(skip.CoutdownAndSkip(nextExer, 5));
        }
    }

    private SkipCountdown? SkipCounter()
    {
        var parent = exerIcon?.transform.parent;
        // The countdown is expected as the second child of the icon's holder; changing the order
        // of those children breaks the skip countdown.
        return parent != null && parent.childCount > 1 ? parent.GetChild(1).GetComponent<SkipCountdown>() : null;
    }

    public void nextExer()
    {
        Debug.Log("Skip");
        PauseModalOrFind()?.nextExer();
    }

    public void StopSkip()
    {
        var skip = SkipCounter();
        if (skip != null)
        {
            // The flag tells the running countdown to end before its object is hidden; going back
            // in the modal then leaves the pause.
            skip.stop = true;
            skip.gameObject.SetActive(false);
        }
        PauseModalOrFind()?.back();
    }

    // ---- pause, resume, restart, exit ----

    public void pause()
    {
        // Outside the exercise state a pause request does nothing, whether it comes from the
        // button or by voice.
        if (!IsExercise) return;
        Base.instance?.guiMgr?.showModal("PauseModal");
        currActivity?.rtLogic?.stop(true);
    }

    /// <summary>Ends the session early through the session runner's forced end.</summary>
    public void prematureExit() => (aMgr ?? Base.instance?.activityMgr)?.forcedSessionEnd();

    public override void disable(bool removeEvent)
    {
        base.disable(removeEvent);
        // Remembers that the video was playing, so that enable resumes it and leaves alone one
        // that was already paused.
        if (Video is { isPlaying: true } v)
        {
            v.pause();
            videoPlayingBeforePause = true;
        }
        if (IsExercise) pauseExer();
    }

    public override void enable(bool addEvents, bool toOtherPopup)
    {
        base.enable(addEvents, false);
        // When one popup gives way to another, the page stays paused and videoPlayingBeforePause
        // keeps its value until the page itself is enabled again.
        if (toOtherPopup) return;
        if (videoPlayingBeforePause)
        {
            Video?.videoPlayer.Play();
            videoPlayingBeforePause = false;
        }
        if (IsExercise) unpauseExer();
    }

    public override void restartExer()
    {
        wasPaused = false;
        // Both flags are set before startExer reads them: the cleared wasPaused allows the reset,
        // and hasBeenReseted makes it take off the added video delay.
        if (aMgr != null) aMgr.hasBeenReseted = true;
        Video?.toStart();
        startExer();
    }

    public virtual void onRestart()
    {
        Base.instance?.audioMex?.reset();
        BackToTutorial(stopActivity: true);
    }

    /// <summary>
    /// Takes the page back to before the exercise: in the tutorial the video starts again with the start button and
    /// the voice; during the exercise the running set is reset (stopped first when asked), the start button comes back,
    /// <paramref name="beforeTutorial"/> clears what the page showed, and the page returns to the tutorial state.
    /// </summary>
    protected void BackToTutorial(bool stopActivity, Action? beforeTutorial = null)
    {
        if (IsTutorial)
        {
            Video?.stop();
            LoadTutorialVideo(false, true);
            Show("StartButton", true);
            PlayTutorialVoice(false);
        }
        else if (IsExercise)
        {
            // Order matters: the activity is stopped before its reset, and beforeTutorial runs
            // while the exercise is still the current state, ahead of the state's own exit.
            if (stopActivity) currActivity?.stop(true);
            currActivity?.reset(aMgr?.currSetIndex ?? 0);
            Show("StartButton", true);
            beforeTutorial?.Invoke();
            mFsm.changeState(mStates[TutorialKey]);
        }
    }

    public override void exit(GUIMgr.Direction dir)
    {
        Device?.StopStream();
        // The overlays a set opened close with it, and the video's last picture goes, so that the next exercise's
        // tutorial opens on nothing of this one.
        foreach (var n in new[] { "AdaptiveBorderRep", "CalibIMGBalance", "shade", "resSprite" }) Show(n, false);
        (this as BalancePage)?.CalibrationInCorner(false);
        // Moves the picture out of this page's card before it is hidden, so it is back under the
        // menu when the next page looks for it.
        UndockVideo();
        if (Helper.Find("FullscreenImg") is { } full)
        {
            if (full.GetComponent<RawImage>() is { } picture) picture.texture = null;
            full.SetActive(false);
        }
        var a = currActivity;
        // Quality is 1 when the logic offers no score. Adaptive logic gives its own total, which
        // takes precedence over a quality computer.
        float q = 1;
        if (a?.rtLogic is AdaptiveLogic adaptive) q = adaptive.GetTotalScore();
        else if (a?.rtLogic?.qualityComputer is { } qc) q = qc.getTotalQuality();
        if (a != null) a.quality = q;
        Debug.Log("store quality: " + q.ToString(CultureInfo.InvariantCulture));
        SessionNumberText.RecordSession();
        Helper.FreeMem();
        base.exit(dir);
        mFsm.stop();
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }

    // ---- the video beside the live curve ----

    /// <summary>
    /// While the set runs, the video plays in the page's own card beside the curve ("videoCard"), whole and in its
    /// proportions; the page's ground covers the rest, so nothing of it shows behind the panels. A page without
    /// that card shows no video while the set runs.
    /// </summary>
    public void DockVideo()
    {
        var card = Child("videoCard");
        // Without a card the picture is left where it is, under the menu.
        if (card == null || Helper.Find("FullscreenImg") is not { } full) return;
        full.transform.SetParent(card.transform, false);
        var rt = RectTransform.Of(full);
        rt.Stretch(12);
        if (full.GetComponent<RawImage>() is { } picture) picture.scaleMode = RawImage.ScaleMode.Fit;
        full.SetActive(true);
    }

    /// <summary>The video back behind the pages, covering the screen, as the tutorial shows it.</summary>
    public void UndockVideo()
    {
        // A picture already under the menu needs nothing, so the calls from entering the tutorial,
        // leaving the exercise and leaving the page can follow one another.
        if (Helper.Find("FullscreenImg") is not { } full || transform.parent is not { } menu || full.transform.parent == menu) return;
        full.transform.SetParent(menu, false);
        // Siblings draw in order, so a low index puts the video behind the pages; with a backdrop
        // present it takes index 1, to be drawn over a backdrop at index 0.
        full.transform.SetSiblingIndex(menu.Find("VideoBackdrop") != null ? 1 : 0);
        RectTransform.Of(full).Stretch();
        if (full.GetComponent<RawImage>() is { } picture) picture.scaleMode = RawImage.ScaleMode.Fill;
    }

    // ---- states ----

    public class TutorialState : FSMState<BiofeedbackPage>
    {
        /// <summary>
        /// Lives as long as the state object, which init creates once, so the interval runs on
        /// across repeated visits to the tutorial.
        /// </summary>
        public float lastLogTime;

        public override void enter(BiofeedbackPage p)
        {
            p.UndockVideo();
            p.preCalibrationStarted = false;
            p.LoadTutorialVideo(true, false);
            Video?.videoPlayer.Prepare();
            // True from the second activity on unless a new calibration was requested;
            // WaitCalibration then passes a pre-calibration after its short pause without waiting
            // for the callback.
            p.calibrationDone = !p.reCalibrate && (p.aMgr?.currActIndex ?? 0) > 0;
            Audio?.PlayMusic();
            p.tutorialUI?.SetActive(true);
            p.exerciseUI?.SetActive(false);
            // Drops the previous exercise's voice, so the load callback cannot play it if the new
            // clip is missing.
            if (Clips is { } clips) clips.loadedClip = null;
            var mgr = p.aMgr;
            var a = p.currActivity;
            // The spoken instructions play for the activity that opens its group: with
            // activitiesRef 0, 3, 5 and group index 1, activity 3 speaks and activity 4 does not.
            // The bounds check guards the lookup, and a single plan speaks regardless.
            bool firstOfGroup = mgr != null && a != null && mgr.currActGroupIndex >= 0 && mgr.currActGroupIndex < mgr.activitiesRef.Count
                                && mgr.activitiesRef[mgr.currActGroupIndex] == mgr.currActIndex;
            if (User.singlePlan != null || firstOfGroup) p.PlayTutorialVoice(true);
            if (p.tutorialUI != null && FindBelow(p.tutorialUI.transform, "header") is { } header)
                FindBelow(header.transform, "frameMask")?.SetActive(true);
            if (p.Child("exerStartLabel")?.GetComponent<Text>() is { } label) label.text = p.StartLabelText();
        }

        public override void update(BiofeedbackPage p) => p.TutorialUpdate(this);

        public override void exit(BiofeedbackPage p)
        {
            p.tutorialUI?.SetActive(false);
            foreach (var go in Helper.FindAll("TgtVideoImage")) go.SetActive(false);
            Video?.restoreFullScreen();
        }
    }

    public class ExerciseState : FSMState<BiofeedbackPage>
    {
        public override void enter(BiofeedbackPage p)
        {
            // Shown before CheckCalibBeforeStart, which picks the visible countdown by whether its
            // holder is active in the scene.
            p.exerciseUI?.SetActive(true);
            p.tutorialUI?.SetActive(false);
            p.DockVideo();
            p.CheckCalibBeforeStart();
            p.exerDone = false;
        }

        public override void update(BiofeedbackPage p) => p.ExerciseUpdate();

        public override void exit(BiofeedbackPage p)
        {
            p.exerciseUI?.SetActive(false);
            // Undocking makes the video a sibling of the page again, so the loop below hides it
            // along with the other siblings.
            p.UndockVideo();
            // Stops the activity, so it does not go on measuring once its page state has ended.
            p.pauseExer();
            // The page's siblings go (its overlays and panels); the page itself stays, so that a restart back to the
            // tutorial still shows it.
            if (p.transform.parent is { } parent)
                foreach (var c in parent.Children.ToArray())
                    if (c != p.transform) c.gameObject.SetActive(false);
        }
    }
}
