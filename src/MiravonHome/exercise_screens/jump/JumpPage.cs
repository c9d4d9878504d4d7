/*
 * Runs a jump exercise with coroutines for the timed steps and onFrame for the per-frame ones.
 * enter builds the progress bar and shows the tutorial; GoToTrialPhase starts TrialCountdown,
 * which polls testCompleteSuccessfully until the window evaluation sets it, then runs
 * ExercisePhase. From there onFrame cuts windows, advances the timer and lets ProgressWatch turn
 * jumpsDone into progress until the logic reports doneAcquiring. EndExercise then sets exerEnded,
 * and endedCheck answers by sending NextEvt and resetting the page. The sample buffer is shared
 * with the jump logic, so it is read and cleared under logicLock.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using MiravonHome.ExerciseScreens.Curves;
using MiravonHome.ExerciseScreens.Widgets;
using Platform.Animation;
using Platform.Ui;

namespace MiravonHome.ExerciseScreens;

/// <summary>
/// The jump test page "JumpPage": a tutorial video with spoken instructions, a trial in which one valid jump within
/// 10 s calibrates the detection, then the exercise, where the prescribed jumps are counted with a running timer and
/// a progress bar in quarters. The jump logic buffers the signal on its worker; the page cuts the buffer into windows
/// and detects the jumps on the main thread. The jump logic reads <see cref="jumpsDone"/>,
/// <see cref="isExercisePhase"/> and <see cref="time"/> from its worker.
/// </summary>
public partial class JumpPage : Page
{
    public const string Name = "JumpPage";
    /// <summary>
    /// Counted from half a second after the activity starts, so neither the 3-2-1 countdown nor
    /// that pause uses it up.
    /// </summary>
    public const float TrialSeconds = 10f;
    public const string TrialColour = "#2E3140";
    public const string FailedColour = "#FF5151";
    public const string IdleTimerColour = "#3E4255";
    public const string FadeColour = "#272C32";

    /// <summary>
    /// Held as an int in _phase, where the default 0 is Tutorial. UseAlgorithm picks the trial or
    /// the exercise evaluation by this value.
    /// </summary>
    public enum DynamicPhase { Tutorial = 0, Trial = 1, Exercise = 2 }

    // ---- scene references ----
    public VideoPlayer? videoPlayer;
    public Translation? side;
    /// <summary>Builds a progress bar under the given parent: its first child is the fill counter, its second the border.</summary>
    public Func<GameObject, GameObject>? progressGO;
    public GameObject? tutorial, trial;
    public Text? trialText;
    public Text? countdownText, countdownExerciseText;
    public GameObject? exercise;
    public Text? debugText;
    public GameObject? timer;
    public ProgressNumbers? progressFullGameobject, progressBorderGameobject;
    public GraphManager? trialGraph;
    public GameObject? exerciseMessages;
    public Image? fadeOutImage;
    public AudioSource? audioData;

    /// <summary>
    /// Volatile lets the worker see the latest write, but does not make += atomic: adding to
    /// jumpsDone or time is a separate read and write, so both rely on being written from one
    /// thread.
    /// </summary>
    private volatile int _phase;
    private volatile int _jumpsDone;
    private volatile float _time;

    public DynamicPhase phase { get => (DynamicPhase)_phase; set => _phase = (int)value; }
    /// <summary>Whether the exercise phase runs; setting it moves the phase to the exercise or back to the tutorial.</summary>
    public bool isExercisePhase
    {
        get => phase == DynamicPhase.Exercise;
        set => phase = value ? DynamicPhase.Exercise : DynamicPhase.Tutorial;
    }
    public int jumpsDone { get => _jumpsDone; set => _jumpsDone = value; }
    /// <summary>Seconds shown by the timer.</summary>
    public float time { get => _time; set => _time = value; }
    /// <summary>
    /// The jump count ProgressWatch has already handled. Comparing it with jumpsDone makes each
    /// rise count once, though ProgressWatch runs every frame.
    /// </summary>
    public int prevNumOfJumps;
    public bool exerEnded, timerON, doOnce, paused;

    /// <summary>
    /// Set by the trial's window evaluation and polled each frame by TrialCountdown; GoToTutorial
    /// clears it.
    /// </summary>
    public bool testCompleteSuccessfully;
    /// <summary>
    /// Number of windows already cut, so the next one starts at sample countSkipper * 120. It must
    /// return to 0 whenever the buffer is emptied: left at 3, it would hold back detection until
    /// the buffer had 480 samples again.
    /// </summary>
    public int countSkipper;
    /// <summary>
    /// The filtered minimum of the trial jump. The exercise counts dips below threshold *
    /// percThreshold: with -3 and 0.5 the limit is -1.5, so a dip to -2 counts and one to -1 does
    /// not.
    /// </summary>
    public double threshold;
    /// <summary>
    /// Raised by Windowing before it starts an evaluation and blocks the next window until cleared.
    /// A successful trial leaves it set, so no more windows are cut until ExercisePhase clears it.
    /// </summary>
    public bool evaluatingJumps;
    public List<double> trialJumpPoints = new();
    /// <summary>
    /// The next progress step, counted from 1; it is reached when the jumps done equal or pass
    /// incrementNumber * currentEchelon.
    /// </summary>
    public int currentEchelon;

    /// <summary>Whether the timer icon turns (its animation).</summary>
    public bool timerIconAnimated;
    /// <summary>Whether the exercise phase's timer and progress watch run.</summary>
    public bool exerciseRunning;
    /// <summary>The fill the progress counters were asked to reach.</summary>
    public int askedProgress;
    /// <summary>
    /// Keeps ProgressWatch from starting EndExercise again on each frame while doneAcquiring stays
    /// true.
    /// </summary>
    private bool ending;
    /// <summary>
    /// OnEnable runs at each activation, and this keeps it from registering the two listeners more
    /// than once.
    /// </summary>
    private bool subscribed;
    private GameObject? progressInstance;
    private Routine? trialRoutine;
    private Text? timerText;
    private Image? timerIcon;
    private Animator? figure;

    private ActivityMgr? Runner => Base.instance?.activityMgr;
    /// <summary>
    /// Looked up afresh on each read, and null when the current activity is not a DynamicExercise.
    /// Callers therefore test it, or keep it in a local when they need the same object throughout.
    /// </summary>
    public DynamicExercise? Activity => Runner?.currActivity as DynamicExercise;
    public JumpExercisesLogic? Logic => Activity?.rtLogic as JumpExercisesLogic;

    /// <summary>
    /// Finds the scene objects by name. The fields stay nullable and are tested at each use, so the
    /// page can run with part of its widgets absent.
    /// </summary>
    public override void init()
    {
        base.init();
        tutorial = ScreenKit.Deep(gameObject, "tutorial");
        trial = ScreenKit.Deep(gameObject, "trial");
        trialText = ScreenKit.Deep<Text>(gameObject, "trialLabelText");
        countdownText = ScreenKit.Deep<Text>(gameObject, "countdownText");
        countdownExerciseText = ScreenKit.Deep<Text>(gameObject, "countdownExerciseText");
        exercise = ScreenKit.Deep(gameObject, "exercise");
        trialGraph = ScreenKit.Deep<GraphManager>(gameObject, "jumpGraph");
        fadeOutImage = ScreenKit.Deep<Image>(gameObject, "fadeOutImage");
        timer = ScreenKit.Deep(gameObject, "time");
        debugText = ScreenKit.Deep<Text>(gameObject, "dynamicDebugText");
        if (timer != null)
        {
            timerText = ScreenKit.Deep<Text>(timer, "timeText");
            timerIcon = ScreenKit.Deep<Image>(timer, "timeIcon");
        }
        figure = exercise != null ? ScreenKit.Deep<Animator>(exercise, "figure") : null;
        Wire("RetryExercise", Retry);
        Wire("SkipExercise", NextActivity);
        phase = DynamicPhase.Tutorial;
        evaluatingJumps = false;
        // Takes the source of the first voice channel, and keeps the source already set when there
        // is none.
        audioData = Base.instance?.audioMgr?.voices?.channels.FirstOrDefault()?.source ?? audioData;
    }

    private void Wire(string name, Action command)
    {
        var button = ScreenKit.Deep<Button>(gameObject, name);
        if (button == null) return;
        // Clearing first leaves one command per button if init runs again; it also drops listeners
        // that other code added.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(command);
    }

    public override void enter(GUIMgr.Direction dir)
    {
        Debug.Log("Enter JumpPage");
        // The bar is built anew on each entry, so one left from an earlier entry has to go first
        // or two would lie under the exercise panel.
        if (progressInstance != null) Destroy(progressInstance);
        if (progressGO != null && exercise != null)
        {
            progressInstance = progressGO(exercise);
            RectTransform.Of(progressInstance).anchoredPosition = new Vector2(-110, 0);
            progressFullGameobject = progressInstance.transform.GetChild(0).gameObject.GetComponent<ProgressNumbers>();
            progressBorderGameobject = progressInstance.transform.GetChild(1).gameObject.GetComponent<ProgressNumbers>();
        }
        askedProgress = 0;
        StartSpokenTutorial();
        Activity?.init(Activity);
        phase = DynamicPhase.Tutorial;
        // Hides every direct child, then shows only what the tutorial needs; the trial and
        // exercise panels are turned on later by their own phases.
        foreach (var child in transform.Children) child.gameObject.SetActive(false);
        videoPlayer?.gameObject.SetActive(true);
        tutorial?.SetActive(true);
        debugText?.gameObject.SetActive(Helper.Data()?.show_angle == true);
        doOnce = false;
        base.enter(dir);
    }

    public override void exit(GUIMgr.Direction dir)
    {
        base.exit(dir);
        gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!subscribed)
        {
            subscribed = true;
            EventNotification.center.addListnerOn(typeof(Modal.ResumeExericise), this, OnResume);
            EventNotification.center.addListnerOn(typeof(Engine.Activity.NextEvt), this, OnSkip);
        }
        // Enabling a paused page only lifts the pause. Going on would return to the tutorial
        // panels, restart the video and set the progress step back to 1.
        if (paused)
        {
            paused = false;
            return;
        }
        var activity = Activity;
        if (activity == null) return;
        Base.instance?.audioMgr?.PlayMusic();
        exerciseMessages = ExerciseRoutes.Object(ExerciseMessage.Name);
        var row = UsedExercise(activity.name);
        if (row == null)
        {
            Debug.LogError("JumpPage - no row of used_exercises for " + activity.name + "; the jump test cannot run");
            return;
        }
        StartRoutine(TutorialVideo(row["video"] + ".mp4"));
        if (side != null)
        {
            if (activity.side == Engine.Activity.Side.LEFT) side.code = "LEFT_SIDE";
            else if (activity.side == Engine.Activity.Side.RIGHT) side.code = "RIGHT_SIDE";
            side.Retranslate();
        }
        exerEnded = false;
        currentEchelon = 1;
        trialJumpPoints = new List<double>();
        GoToTutorial();
        // The graph takes its size from the laid-out rectangle, so it is set up only when that has
        // a width. TrialCountdown makes the same test before it draws and waits.
        if (trialGraph != null && RectTransform.Of(trialGraph.gameObject).rect.width > 0)
        {
            var r = RectTransform.Of(trialGraph.gameObject).rect;
            trialGraph.init(new Vector2(0, r.height / 2), r.width, r.height, 0);
        }
    }

    /// <summary>
    /// Gives the first row with this code, or null when there is no database instance or no match;
    /// on null OnEnable logs an error and leaves the page without its tutorial set-up.
    /// </summary>
    private static Dictionary<string, string>? UsedExercise(string code)
    {
        if (!DB.HasInstance) return null;
        var columns = new[] { "video", "audio_eng", "audio_ita", "audio_de", "audio_fr", "audio_zh", "audio_es", "audio_sl", "audio_el", "repetition_medium" };
        var rows = DB.Instance.Get("used_exercises", columns, new Dictionary<string, string> { ["code"] = code });
        return rows.Count > 0 ? rows[0] : null;
    }

    /// <summary>
    /// Switches panels and clears the trial result only; the phase itself is set by enter.
    /// </summary>
    private void GoToTutorial()
    {
        tutorial?.SetActive(true);
        trial?.SetActive(false);
        exercise?.SetActive(false);
        testCompleteSuccessfully = false;
    }

    /// <summary>
    /// Waits until the video is prepared, fades the cover away, and only then plays, so the first
    /// frames are not hidden. A missing file shows the placeholder and ends the routine.
    /// </summary>
    private IEnumerator TutorialVideo(string file)
    {
        if (videoPlayer == null) yield break;
        var path = Application.persistentDataPath + "/LocalAssets/ExercisesVideos/" + file;
        videoPlayer.url = path;
        if (!File.Exists(path))
        {
            Debug.LogError("Clip " + file + " is null");
            ExerciseRoutes.Object("VideoPlaceHolder")?.SetActive(true);
            yield break;
        }
        videoPlayer.Prepare();
        while (!videoPlayer.isPrepared) yield return null;
        if (fadeOutImage != null)
        {
            var c = fadeOutImage.color;
            while (fadeOutImage.color.a > 0)
            {
                // Takes a quarter of a second from opaque to clear: a frame of 0.05 s removes 0.2
                // of the alpha. The floor at 0 ends the loop exactly.
                c = c with { a = Math.Max(0, c.a - Time.deltaTime / 0.25f) };
                fadeOutImage.color = c;
                yield return null;
            }
        }
        videoPlayer.Play();
    }

    /// <summary>The locale folder of the spoken tutorial for a two-letter language.</summary>
    public static string VoiceLocale(string? language) => language switch
    {
        "el" => "el-GR", "en" => "en-US", "sl" => "sl-SI", "zh" => "zh-CN", "es" => "es-ES", "it" => "it-IT", "fr" => "fr-FR", "de" => "de-DE",
        _ => "en-US",
    };

    /// <summary>
    /// Does nothing without an activity, a messenger or an audio name. The rest happens in the
    /// callback once loading is over, and there the clip can still be null.
    /// </summary>
    private void StartSpokenTutorial()
    {
        var activity = Activity;
        var messenger = ExerciseRoutes.Object(AudioMessengerNew.ObjectName)?.GetComponent<AudioMessengerNew>();
        if (activity == null || messenger == null || string.IsNullOrEmpty(activity.tutAudio)) return;
        var path = Application.persistentDataPath + "/LocalAssets/ExercisesVoices/" + VoiceLocale(Helper.Data()?.language) + "/" + activity.tutAudio;
        messenger.LoadAudioClip(path, () =>
        {
            var clip = messenger.loadedClip;
            if (clip == null || audioData == null) return;
            audioData.clip = clip;
            audioData.PlayDelayed(1);
            messenger.StartRoutine(messenger.IncreaseWhenClipEnds(clip.length));
            var bridge = ExerciseRoutes.Bridge();
            if (bridge != null && bridge.isEnabled)
            {
                bridge.StopListeningAndUnMute();
                // The extra second matches PlayDelayed(1), so the wait for listening covers the
                // delay as well as the clip.
                messenger.StartRoutine(messenger.WaitClipForListening(clip.length + 1, bridge));
            }
        });
    }

    // ---- controls ----

    /// <summary>The page's main control: from the tutorial to the trial; in the exercise, the pause.</summary>
    public void GoToTrialPhase()
    {
        // Trial has no case, so pressing the control during a trial does nothing and cannot start
        // a second countdown.
        switch (phase)
        {
            case DynamicPhase.Exercise: Pause(); break;
            case DynamicPhase.Tutorial:
                phase = DynamicPhase.Trial;
                trial?.SetActive(true);
                tutorial?.SetActive(false);
                trialRoutine = StartRoutine(TrialCountdown());
                break;
        }
    }

    /// <summary>
    /// Clearing timerON freezes the shown time, while paused stops both the window cutting and the
    /// progress watch. OnResume reverses the two flags and restarts the activity.
    /// </summary>
    public void Pause()
    {
        timerON = false;
        paused = true;
        Activity?.stop(true);
        Base.instance?.guiMgr?.showModal(PauseModal.Name);
    }

    public void OnResume(EventNotification.Notification n)
    {
        if (Activity == null) return;
        paused = false;
        timerON = true;
        Activity.start(true);
    }

    /// <summary>
    /// The page itself sends this event type from NextActivity and endedCheck, so ResetForNextAct
    /// can run twice for one ending and must stand being repeated.
    /// </summary>
    public void OnSkip(EventNotification.Notification n)
    {
        paused = false;
        ResetForNextAct();
    }

    /// <summary>
    /// Restarts the trial while the phase stays Trial, so new windows are again judged as trial
    /// jumps. The buffer and countSkipper are reset together, because the window position is
    /// counted from the start of the buffer.
    /// </summary>
    public void Retry()
    {
        Debug.Log("Retry jump exercise");
        jumpsDone = 0;
        evaluatingJumps = false;
        countSkipper = 0;
        EmptyBuffer();
        Activity?.stop(true);
        trialGraph?.reset();
        trialJumpPoints = new List<double>();
        SetTitle(TrialColour, "TRIAL_JUMP");
        ShowRetry(false);
        if (countdownText != null) countdownText.text = "3";
        CountdownPanel(countdownText)?.SetActive(true);
        // Without this, a retry during a running trial would leave two countdowns working on the
        // same widgets.
        if (trialRoutine != null) StopRoutine(trialRoutine);
        trialRoutine = StartRoutine(TrialCountdown());
    }

    public void NextActivity()
    {
        Debug.Log("Skip jump exercise");
        // Set before the event is sent, so that its listeners find the activity already marked as
        // skipped.
        if (Activity != null) Activity.skipped = true;
        ResetForNextAct();
        EventNotification.center.send(new Engine.Activity.NextEvt(this, 0, true));
    }

    public override void restartExer() => ResetForNextAct();
    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() => Debug.Log(gameObject.name.ToUpperInvariant() + " - Nothing to translate.");

    // ---- trial ----

    private static GameObject? CountdownPanel(Text? text) => text?.transform.parent?.gameObject;

    /// <summary>
    /// Colours the image on the label's parent. A label with a Translation gets the key and
    /// translates itself; otherwise the translated text is written directly. With white false the
    /// text keeps its present colour.
    /// </summary>
    private void SetTitle(string colour, string key, bool white = true)
    {
        var titleImage = trialText?.transform.parent?.gameObject.GetComponent<Image>();
        if (titleImage != null) titleImage.color = Hex(colour);
        if (trialText == null) return;
        if (white) trialText.color = Color.white;
        if (trialText.GetComponent<Translation>() is { } tr) { tr.code = key; tr.Retranslate(); }
        else trialText.text = _(key);
    }

    private void ShowRetry(bool shown) => ScreenKit.Deep(gameObject, "RetryExercise")?.SetActive(shown);

    /// <summary>
    /// Takes three seconds of real time, whatever the time scale. It returns as soon as the start
    /// word is shown: the fade runs as its own routine, so the caller goes on while the panel
    /// disappears.
    /// </summary>
    private IEnumerator Countdown(Text? text)
    {
        var panel = CountdownPanel(text);
        panel?.SetActive(true);
        // An earlier FadeOutPanel left the alpha at 0, so without this a second countdown would be
        // invisible.
        if (panel?.GetComponent<CanvasGroup>() is { } group) group.alpha = 1;
        foreach (var n in new[] { "3", "2", "1" })
        {
            if (text != null) text.text = n;
            yield return new WaitForSecondsRealtime(1);
        }
        if (text != null) text.text = _("GO").ToUpperInvariant();
        if (panel != null) StartRoutine(FadeOutPanel(panel));
    }

    /// <summary>
    /// Fades a full panel in 0.3 s of unscaled time, then deactivates it; Countdown undoes both
    /// before the next use.
    /// </summary>
    private static IEnumerator FadeOutPanel(GameObject panel)
    {
        var group = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();
        while (group.alpha > 0)
        {
            group.alpha = Math.Max(0, group.alpha - Time.unscaledDeltaTime / 0.3f);
            yield return null;
        }
        panel.SetActive(false);
    }

    /// <summary>
    /// The whole trial: countdown, start, wait for a valid jump, draw its curve, then hand over to
    /// the exercise. On a timeout it ends with the retry button shown, and only Retry starts it
    /// again.
    /// </summary>
    private IEnumerator TrialCountdown()
    {
        SetTitle(TrialColour, "TRIAL_JUMP", white: false);
        yield return Countdown(countdownText);
        Activity?.start(true);
        yield return new WaitForSecondsRealtime(0.5f);

        float left = TrialSeconds;
        while (!testCompleteSuccessfully)
        {
            left -= Time.deltaTime;
            if (left <= 0)
            {
                Debug.Log("Max time to evaluate jump reached, jump is not okay");
                Activity?.stop(true);
                SetTitle(FailedColour, "TRIAL_FAILED");
                ShowRetry(true);
                yield break;
            }
            yield return null;
        }

        // A curve widget without room to draw in shows nothing, and the page does not wait for it.
        var graph = trialGraph != null && RectTransform.Of(trialGraph.gameObject).rect.width > 0 && trialJumpPoints.Count > 0 ? trialGraph : null;
        if (graph != null)
        {
            graph.Play();
            var r = RectTransform.Of(graph.gameObject).rect;
            int n = trialJumpPoints.Count;
            double min = trialJumpPoints.Min(), max = trialJumpPoints.Max();
            // Fits the curve's range to the graph's height: with a minimum of -3, a maximum of 1
            // and a height of 200 the scale is 50, so the points run from -150 to 50. A flat curve
            // gets 0 instead of a division by zero.
            double scale = max > min ? r.height / (max - min) : 0;
            // Counting from 1 puts the last point on the right edge: 120 points across a width of
            // 240 lie at 2, 4, and so on up to 240.
            for (int i = 1; i <= n; i++)
                graph.AddPoint((float)(scale * trialJumpPoints[i - 1]), r.width / n * i, 1);
            graph.draw = true;
        }
        Activity?.stop(true);
        SetTitle(TrialColour, "TRIAL_DONE", white: false);
        while (graph != null && !graph.finished) yield return null;
        yield return new WaitForSeconds(5);
        yield return ExercisePhase();
    }

    // ---- exercise ----

    private IEnumerator ExercisePhase()
    {
        paused = false;
        trial?.SetActive(false);
        exercise?.SetActive(true);
        videoPlayer?.Stop();
        if (timerText != null) timerText.text = "00:00:00";
        // These three resets belong together: the first exercise window must start at sample 0 of
        // an empty buffer, and the flag a successful trial left set would otherwise block
        // detection.
        countSkipper = 0;
        evaluatingJumps = false;
        EmptyBuffer();
        yield return Countdown(countdownExerciseText);
        // Switched before the activity starts, so the windows that follow are counted as exercise
        // jumps and do not recalibrate the threshold.
        phase = DynamicPhase.Exercise;
        yield return new WaitForSecondsRealtime(0.5f);
        Activity?.start(true);
        if (figure != null) figure.enabled = true;
        StartTimer();
        // Set last because onFrame needs it besides the phase; until then neither the timer nor
        // the progress watch runs.
        exerciseRunning = true;
    }

    private void StartTimer()
    {
        time = 0;
        timerON = true;
        if (timerText != null) timerText.color = Color.white;
        if (timerIcon != null) timerIcon.color = Color.white;
        // The argument true includes inactive labels, so they have the right colour if shown
        // later.
        foreach (var t in timer?.GetComponentsInChildren<Text>(true) ?? Array.Empty<Text>()) t.color = Color.white;
        timerIconAnimated = true;
    }

    /// <summary>Minutes, seconds and hundredths, two digits each.</summary>
    public static string TimerText(float seconds)
    {
        // Rounds to milliseconds first, then cuts to hundredths: 75.678 s becomes 75678 ms and
        // reads 01:15:67. Minutes are not carried into hours, so 3600 s reads 60:00:00.
        long ms = (long)Math.Round(seconds * 1000.0);
        long minutes = ms / 60000, secs = ms / 1000 % 60, hundredths = ms % 1000 / 10;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", minutes, secs, hundredths);
    }

    public override void onFrame()
    {
        // Runs in every phase, since the trial needs windows as much as the exercise does.
        Windowing();
        if (isExercisePhase && exerciseRunning)
        {
            if (timerON)
            {
                time += Time.deltaTime;
                if (timerText != null) timerText.text = TimerText(time);
            }
            timerIconAnimated = timerON;
            // Half a turn per second, scaled by frame time so the speed does not depend on the
            // frame rate.
            if (timerIconAnimated && timerIcon != null) timerIcon.transform.localEulerZ -= 180 * Time.deltaTime;
            if (!exerEnded) ProgressWatch();
        }
        endedCheck();
    }

    /// <summary>
    /// Warns when the user stands still, moves the progress bar after new jumps, and starts the
    /// ending once the logic is done. A pause suspends all three.
    /// </summary>
    private void ProgressWatch()
    {
        if (paused) return;
        var logic = Logic;
        if (logic == null) return;
        var movement = logic.CopyCheckMovement();
        if (movement.Count > 100)
        {
            // More than 100 values with a sample variance below 1.5 count as no movement; the
            // timer then stops and a message is shown.
            double variance = SampleVariance(movement);
            if (variance > -1.5 && variance < 1.5 && isExercisePhase)
            {
                var message = exerciseMessages?.GetComponent<ExerciseMessage>();
                message?.setMessageType("NoMovement");
                Base.instance?.guiMgr?.showModal(ExerciseMessage.Name);
                timerIconAnimated = false;
                timerON = false;
            }
            // Emptied after each check, so the next verdict needs more than 100 newly gathered
            // values.
            lock (logic.logicLock) logic.checkMovementList.Clear();
        }

        int done = jumpsDone, target = logic.numberOfJumpsToDo;
        if (done > prevNumOfJumps)
        {
            if (done < target)
            {
                // With 12 jumps, an incrementNumber of 3 and 25 percent, the bar moves at 3, 6 and
                // 9 jumps, and the twelfth fills the rest. The test for zero matters because every
                // rise would otherwise pass as a step.
                if (logic.incrementNumber > 0 && done >= logic.incrementNumber * currentEchelon)
                {
                    Advance(logic.incrementPercentage);
                    currentEchelon++;
                }
            }
            else Advance(100 - (progressFullGameobject?.overallProgress ?? askedProgress));
            prevNumOfJumps = done;
        }

        // The exercise also ends when the logic stops on its maximum time.
        if (!ending && logic.doneAcquiring)
        {
            // The progress above is handled first, so the last jump's share is already in
            // askedProgress when EndExercise begins to wait for it.
            ending = true;
            StartRoutine(EndExercise());
        }
    }

    /// <summary>
    /// Moves fill and border by the same step. The cap keeps EndExercise from waiting for a value
    /// beyond 100: 90 plus 25 is remembered as 100.
    /// </summary>
    private void Advance(int by)
    {
        askedProgress = Math.Min(100, askedProgress + by);
        progressFullGameobject?.IncrementToLimit(by);
        progressBorderGameobject?.IncrementToLimit(by);
    }

    private IEnumerator EndExercise()
    {
        Activity?.stop(true);
        timerON = false;
        // The fill counter counts up to what it was asked (all of it after the last jump, less on a timed end).
        while (progressFullGameobject != null && progressFullGameobject.overallProgress < askedProgress) yield return null;
        yield return new WaitForSeconds(1);
        // Set after the bar has caught up and one more second has passed; endedCheck acts on it in
        // the frame loop, so the user sees the final state first.
        exerEnded = true;
    }

    /// <summary>
    /// Divides by n - 1: for 1, 2 and 3 the mean is 2, the squares add up to 2 and the result is 1.
    /// Fewer than two values give 0, which avoids dividing by zero.
    /// </summary>
    public static double SampleVariance(IReadOnlyList<double> values)
    {
        if (values.Count < 2) return 0;
        double mean = values.Average();
        return values.Sum(v => (v - mean) * (v - mean)) / (values.Count - 1);
    }

    /// <summary>
    /// Acts once per entry: doOnce is raised before the event goes out and is cleared again by
    /// enter.
    /// </summary>
    public void endedCheck()
    {
        if (!exerEnded || doOnce) return;
        doOnce = true;
        // Kept in a local so that the log line and the rest time come from the same activity.
        var activity = Activity;
        Debug.Log("ENDED " + activity?.code);
        exercise?.SetActive(false);
        tutorial?.SetActive(true);
        EventNotification.center.send(new Engine.Activity.NextEvt(this, activity?.restTime ?? 0, false));
        ResetForNextAct();
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Leaves countSkipper alone, so each caller must set it to 0 as well. Without a jump logic
    /// there is nothing to empty.
    /// </summary>
    private void EmptyBuffer()
    {
        var logic = Logic;
        if (logic == null) return;
        lock (logic.logicLock) logic.inputDataBuffer.Clear();
    }

    /// <summary>
    /// Returns counters, buffer and widgets to their starting state, and can be repeated because
    /// the progress bar is destroyed only if present. The phase is left to enter, and
    /// currentEchelon and exerEnded to OnEnable.
    /// </summary>
    public void ResetForNextAct()
    {
        if (progressInstance != null)
        {
            Destroy(progressInstance);
            progressInstance = null;
        }
        jumpsDone = prevNumOfJumps = countSkipper = 0;
        evaluatingJumps = false;
        exerciseRunning = false;
        ending = false;
        askedProgress = 0;
        EmptyBuffer();
        if (timerText != null)
        {
            timerText.text = "00:00:00";
            timerText.color = Hex(IdleTimerColour);
        }
        if (timerIcon != null) timerIcon.color = Hex(IdleTimerColour);
        trialGraph?.reset();
        trialJumpPoints = new List<double>();
        SetTitle(TrialColour, "TRIAL_JUMP");
        ShowRetry(false);
        if (countdownText != null) countdownText.text = "3";
        CountdownPanel(countdownText)?.SetActive(true);
        // Puts the cover back for the next tutorial, where TutorialVideo fades it out once the
        // video is prepared.
        if (fadeOutImage != null)
        {
            fadeOutImage.gameObject.SetActive(true);
            fadeOutImage.color = Hex(FadeColour);
        }
        foreach (var name in new[] { "sideLeft", "sideRight" })
            if (exercise != null && ScreenKit.Deep<Image>(exercise, name) is { } image) image.color = Hex(TrialColour);
    }

    /// <summary>A colour written "#RRGGBB".</summary>
    public static Color Hex(string rgb) => Color.FromBytes(
        Convert.ToByte(rgb.Substring(1, 2), 16), Convert.ToByte(rgb.Substring(3, 2), 16), Convert.ToByte(rgb.Substring(5, 2), 16));

    /// <summary>Shows the trial title with the key, in the trial's colour.</summary>
    public void ShowTrialTitle(string key) => SetTitle(TrialColour, key, white: false);

    /// <summary>Shows the running timer at <paramref name="seconds"/>.</summary>
    public void ShowTimer(float seconds)
    {
        // Must come before the assignment, because StartTimer sets the time to 0.
        StartTimer();
        time = seconds;
        if (timerText != null) timerText.text = TimerText(seconds);
    }
}
