/*
 * Runs an exercise through routines and a frame update that share three flags. Enable resets
 * everything and shows the start button; OnInitClicked starts StartSequence, which counts down,
 * sets Started, begins sampling, clears Paused and begins the alert tracking. SampleHeartRate
 * appends to the last list in HeartRateSamples, and Update and TrackAlert read the newest value
 * from there. Paused halts the exercise clock, Stopped lets sampling go on during a pause, and
 * Started gates the total time and the alerts. SendData works on the session's current exercise,
 * so it must be called before the session moves to the next one.
 */
using System.Collections;
using System.Globalization;
using Platform.Ui;

namespace MiravonHome.Cardio;

/// <summary>
/// Runs one exercise of a cardio session: plays its video behind a start banner, counts down after the start touch,
/// then samples the strap's heart rate once a second, counts the time below, inside and above the patient's range,
/// shows the time bar, the repetition score bar and a yellow alert while the rate is high, and records pauses. When the
/// time bar is full it reports "exercise.ended"; <see cref="SendData"/> scores the exercise and queues its records.
/// </summary>
public class ExerciseView : View, ICardioExerciseView
{
    public const string ObjectName = "ExerciseView";

    /// <summary>
    /// Planned length in seconds, compared with CurrentTime, which stands still during a pause.
    /// </summary>
    public float ExerciseTime;
    public float CurrentTime;
    public VelkosAlgorithm? Algorithm;
    public CardioSession? Session;
    public Slider? ScoreSlider;
    public VideoPlayer? Video;
    public CanvasGroup? Banner;
    public Slider? TimeSlider;
    public bool Paused { get; private set; } = true;
    /// <summary>
    /// Matters together with Paused: while both are set, heart-rate samples and alert times are
    /// still recorded.
    /// </summary>
    public bool Stopped { get; private set; }
    /// <summary>
    /// Goes into the result as it stands when SendData runs: "skipped" until the time bar has
    /// filled, "completed" after that.
    /// </summary>
    public string State = "skipped";
    /// <summary>
    /// Seconds left until the score bar may take up a new target, which makes it move in steps and
    /// not at each counted repetition.
    /// </summary>
    public float RandomInterval;
    /// <summary>
    /// Progress of the score bar towards its target, where 1 or more means arrived; set back to 0
    /// when a new interval begins.
    /// </summary>
    public float AnimationTime;
    public bool Started;
    /// <summary>
    /// Blocks a second start from the start button; OnEnable clears it each time the view is shown.
    /// </summary>
    public bool DoOnce;
    public float TargetScoreSliderValue;
    public GameObject? AlertPanelGO;
    public GameObject? MaxAlertGO;
    public GameObject? InitListenerGO;
    public GameObject? PauseListenerGO;
    public HeartRateIndicator? HeartRateGO;
    public GameObject? TimePanelGO;
    public GameObject? HeartRatePanelGO;
    public GameObject? ScorePanelGO;
    public GameObject? LostSensorPanelGO;
    public Text? SideText;

    /// <summary>The start button inside <see cref="InitListenerGO"/> and the picture the video is drawn into.</summary>
    public Button? StartButton;
    public RawImage? VideoPicture;

    /// <summary>The file the video was set to play; empty when the catalogue's key was refused.</summary>
    public string VideoFile { get; private set; } = "";
    private bool oneSided;
    /// <summary>
    /// The running fade, kept so that Enable can stop it; FadeBanner clears it on finishing.
    /// </summary>
    private Routine? bannerFade;

    /// <summary>
    /// Looked up anew at each use, so it follows the session's index. It is null without a session
    /// or when the index lies past the list, and callers have to allow for that.
    /// </summary>
    private VELKOSExercise? Current => Session != null && Session.Exercises.Count > Session.CurrentIndex ? Session.CurrentExercise : null;

    Slider? ICardioExerciseView.TimeSlider => TimeSlider;

    public bool getInitListenerGoActiveStatus() => InitListenerGO != null && InitListenerGO.activeSelf;

    public override void Enable(object[] data)
    {
        if (data.Length < 4 || data[1] is not string video || data[2] is not VelkosAlgorithm algorithm || data[3] is not CardioSession session)
        {
            Debug.LogError("Exercise view enabled without [duration, video, counter, session]");
            return;
        }
        // Shown again while up: hidden first, so that the last exercise's routines end and the start is announced anew.
        if (gameObject.activeSelf) gameObject.SetActive(false);
        ExerciseTime = Convert.ToSingle(data[0], CultureInfo.InvariantCulture);
        Algorithm = algorithm;
        Session = session;
        var exercise = Current;
        if (exercise == null)
        {
            Debug.LogError("Exercise view enabled for a session without a current exercise");
            return;
        }
        // Looked up only while unset, so an object assigned beforehand is kept.
        MaxAlertGO ??= Sibling("AlertView");
        LostSensorPanelGO ??= Sibling("SensorProblemsPanel");

        // A missing row gives null, which fails the pattern and counts as not one-sided, just as
        // "none" does.
        oneSided = SideOfRow(session, exercise) is { } side && side != "none";
        SetVideo(video);
        if (Video?.transform.parent is { } videoParent)
        {
            // Unmirrored for RIGHT, or for LEFT when ToggleSensorPosition is set; the other
            // combinations flip the picture. For example, LEFT without the toggle gives a scale of
            // -1.
            bool facing = exercise.ToggleSensorPosition ? exercise.Side == Activity.Side.LEFT : exercise.Side == Activity.Side.RIGHT;
            videoParent.localScale = new System.Numerics.Vector3(facing ? 1 : -1, 1, 1);
        }

        if (TimeSlider != null) TimeSlider.value = 0;
        AnimationTime = 0;
        if (ScoreSlider != null)
        {
            ScoreSlider.minValue = 0;
            ScoreSlider.maxValue = 110;
            ScoreSlider.value = 0;
        }
        TargetScoreSliderValue = 0;
        CurrentTime = 0;

        // The exercise object belongs to the session and may have been run before; without this
        // reset a second run would add to the first run's times, samples and pauses.
        exercise.SecondsBelowMin = exercise.SecondsInRange = exercise.SecondsAboveThresholdMax = exercise.SecondsAboveThresholdAlert = 0;
        exercise.Score = 0;
        exercise.TotalTime = exercise.TotalTimeNoPauses = 0;
        exercise.AlertTrack = null;
        exercise.PainValues.Clear();
        exercise.HeartRateSamples.Clear();
        exercise.PauseValues.Clear();

        // Draws a wait between one and two repetitions long: with 4 seconds per repetition,
        // between 4 and 8 seconds.
        RandomInterval = NextFloat(exercise.SingleRepetitionTime, 2 * exercise.SingleRepetitionTime);
        Started = false;
        Paused = true;
        Stopped = false;
        State = "skipped";

        TimePanelGO?.SetActive(false);
        HeartRatePanelGO?.SetActive(false);
        ScorePanelGO?.SetActive(false);
        PauseListenerGO?.SetActive(false);
        InitListenerGO?.SetActive(true);
        if (StartButton != null) StartButton.interactable = false;
        if (Banner != null)
        {
            // A fade still running would go on lowering the alpha that is set to 1 next.
            if (bannerFade != null) StopRoutine(bannerFade);
            Banner.alpha = 1;
            Banner.gameObject.SetActive(true);
            BannerCircle?.SetActive(false);
            BannerTouchMark?.SetActive(true);
            SetBannerKey("START_EXER_CARDIO");
        }
        ShowSideText(exercise);

        base.Enable(data);
        AlertPanelGO?.SetActive(false);

        Debug.Log(string.Format("Executing exercise {0}, current session index: {1} duration {2} total time {3}",
            exercise.Code, session.CurrentIndex, exercise.Duration, exercise.TotalTime));
        // With a refused key there is no file to prepare, and the exercise runs without a video.
        if (VideoFile.Length > 0) Video?.Prepare();
        if (gameObject.activeInHierarchy) StartRoutine(MakeStartButtonInteractable());
    }

    /// <summary>
    /// Posts the start event when the view becomes visible, which is before the patient touches the
    /// button and before the countdown.
    /// </summary>
    protected override void OnEnable()
    {
        DoOnce = false;
        Notify(CardioModuleNotification.ExerciseStarted, Array.Empty<object>());
    }

    /// <summary>The row's "side" of this exercise in this session, or none (logged) when the row is missing.</summary>
    private static string? SideOfRow(CardioSession session, VELKOSExercise exercise)
    {
        // Matches on session and code, not on side, and the first row found decides.
        var rows = DB.Instance.Get("exercises", new[] { "side" }, new Dictionary<string, string> { ["session_id"] = session.Id, ["code"] = exercise.Code });
        if (rows.Count > 0) return rows[0]["side"];
        Debug.LogWarning("No row of exercises for " + exercise.Code + " in the session " + session.Id);
        return null;
    }

    /// <summary>
    /// A refused key becomes an empty address, so the last exercise's video is not kept. The
    /// handler is removed and added again to keep one subscription.
    /// </summary>
    private void SetVideo(string key)
    {
        VideoFile = CardioVideo.FileOf(key) ?? "";
        if (Video == null) return;
        Video.prepareCompleted -= OnPreparedComplete;
        Video.url = VideoFile;
        Video.prepareCompleted += OnPreparedComplete;
    }

    /// <summary>
    /// Tests the code for two special exercises first, since they name a leg whether or not the
    /// exercise is one-sided; the general rule comes last. The label is hidden at the start, so an
    /// exercise without a text does not show the last one's.
    /// </summary>
    private void ShowSideText(VELKOSExercise exercise)
    {
        if (SideText == null) return;
        SideText.gameObject.SetActive(false);
        string? text = null;
        var i18n = I18nMgr.instance;
        // Names the opposite leg: for LEFT the text is "USE_LEG" followed by "RIGHT".
        if (exercise.Code.ToLowerInvariant().Contains("ex16"))
            text = i18n._("USE_LEG") + " " + i18n._(exercise.Side == Activity.Side.LEFT ? "RIGHT" : "LEFT");
        else if (exercise.Code.ToUpperInvariant().Contains("MHC25_CONTROLATERAL_RAISE"))
            text = i18n._(exercise.Side == Activity.Side.LEFT ? "LEFT_LEG" : "RIGHT_LEG");
        else if (oneSided)
        {
            // The toggle swaps the sides: RIGHT with it reads "LEFT_SIDE". Wherever this is true,
            // Enable has mirrored the video, so a change to one condition needs the same change in
            // the other.
            bool left = (exercise.Side == Activity.Side.RIGHT && exercise.ToggleSensorPosition) || (exercise.Side == Activity.Side.LEFT && !exercise.ToggleSensorPosition);
            text = i18n._(left ? "LEFT_SIDE" : "RIGHT_SIDE");
        }
        if (text == null) return;
        SideText.text = text;
        SideText.gameObject.SetActive(true);
    }

    /// <summary>
    /// Enable leaves the button blocked and this frees it after half a second, so a touch meant for
    /// the previous screen does not start the exercise.
    /// </summary>
    private IEnumerator MakeStartButtonInteractable()
    {
        yield return new WaitForSeconds(0.5f);
        if (StartButton != null) StartButton.interactable = true;
    }

    /// <summary>
    /// The banner's parts are found by position: child 0 is the translated text, child 1 the
    /// countdown circle, child 2 the touch mark. Reordering them breaks the banner.
    /// </summary>
    private GameObject? BannerCircle => Banner != null && Banner.transform.childCount > 1 ? Banner.transform.GetChild(1).gameObject : null;

    /// <summary>What the banner shows in the circle's place before the touch, when it has it.</summary>
    private GameObject? BannerTouchMark => Banner != null && Banner.transform.childCount > 2 ? Banner.transform.GetChild(2).gameObject : null;

    private void SetBannerKey(string key)
    {
        if (Banner == null || Banner.transform.childCount == 0) return;
        var t = Banner.transform.GetChild(0).gameObject.GetComponent<Translation>();
        if (t == null) return;
        t.code = key;
        t.Retranslate();
    }

    private void SetCircleText(string text)
    {
        var circle = BannerCircle;
        // The argument true includes inactive objects, so the label is found even while it is
        // hidden.
        var label = circle?.GetComponentInChildren<Text>(true);
        if (label != null) label.text = text;
    }

    // ---- the start ----

    public void OnInitClicked()
    {
        // Blocked at once, before any check, so that repeated touches have no button to act on.
        if (StartButton != null) StartButton.interactable = false;
        if (DoOnce) return;
        // With a call panel present, a lost call swaps its banner for the card.
        if (Helper.Find("VideoCallPanel") != null)
        {
            if (VideoCallHandler.hasLostCall)
            {
                Helper.Find("VideoCallEndedBanner")?.SetActive(false);
                Helper.Find("VideoCallEndedBannerCard")?.SetActive(true);
            }
            // A call running through the exercise: the clinician's picture moves to the right, off the heart graph.
            else if (VideoCallHandler.instance is { } call && EngineObject.IsAlive(call) && call.gameObject.activeInHierarchy)
                call.SwitchPositionOnProfesionalCameraInShareScreen(AnchorVideoCallPosition.CenterRight);
        }
        DoOnce = true;
        StartRoutine(StartSequence());
    }

    private IEnumerator StartSequence()
    {
        // Begins at 6 and runs until 1 or less, about five seconds. The first frame gives about
        // 5.98, shown as 5; the step from 1.01 to 0.99 writes a last 0.
        float seconds = 6;
        SetBannerKey("EXERCISE_STARTS_IN_CARDIO");
        BannerTouchMark?.SetActive(false);
        BannerCircle?.SetActive(true);
        SetCircleText("5");
        if (Video != null)
        {
            // OnPreparedComplete may already be playing the video behind the banner; this takes it
            // back to the first frame and holds it there until the countdown is over.
            Video.Pause();
            Video.frame = 0;
            Video.Play();
            Video.Pause();
        }
        yield return new WaitForSeconds(0.5f);

        while (seconds > 1)
        {
            seconds -= Time.deltaTime;
            int whole = (int)seconds;
            // Keeps a 6 from appearing when the first frame's time is zero.
            if (whole <= 5) SetCircleText(whole.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }

        bannerFade = StartRoutine(FadeBanner());
        Video?.Play();
        StartRoutine(ShowPauseListener());
        TimePanelGO?.SetActive(true);
        HeartRatePanelGO?.SetActive(true);
        ScorePanelGO?.SetActive(true);
        yield return new WaitForSeconds(0.25f);

        InitListenerGO?.SetActive(false);
        // Set a quarter of a second before Paused is cleared, so the total time starts slightly
        // ahead of CurrentTime. The first pass of the sampling still finds the exercise paused and
        // adds nothing; the first sample follows about a second later.
        Started = true;
        StartRoutine(SampleHeartRate());
        yield return new WaitForSeconds(0.25f);

        Paused = false;
        Debug.Log("Exercises started");
        // Started last, because its loop ends at once if Started is not yet set.
        StartRoutine(TrackAlert());
    }

    private IEnumerator FadeBanner()
    {
        if (Banner == null) yield break;
        while (Banner.alpha > 0)
        {
            // At 1.5 per second the banner is gone after about two thirds of a second.
            Banner.alpha -= 1.5f * Time.deltaTime;
            yield return null;
        }
        bannerFade = null;
    }

    private IEnumerator ShowPauseListener()
    {
        // Paused is cleared about half a second after the countdown, so by the time this touch
        // area appears the exercise is already running.
        yield return new WaitForSeconds(1);
        PauseListenerGO?.SetActive(true);
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (VideoPicture != null && Video != null)
        {
            VideoPicture.texture = Video.isPrepared ? Video.texture : null;
            VideoPicture.color = VideoPicture.texture == null ? CardioLook.VideoBackdrop : Color.white;
        }
        var exercise = Current;
        if (exercise == null || Algorithm == null) return;
        float dt = Time.deltaTime;
        if (!Paused)
        {
            RandomInterval -= dt;
            CurrentTime += dt;
            int counted = Algorithm.RepetitionCounter;
            // Whole percent of the planned repetitions: 7 of 12 gives 58. No planned repetitions
            // gives 0 and avoids a division by zero.
            int target = exercise.Repetitions == 0 ? 0 : counted * 100 / exercise.Repetitions;
            // In the last half second the target follows the count directly, so the bar does not
            // end on an old value while an interval is still running.
            if (ExerciseTime - CurrentTime <= 0.5f) TargetScoreSliderValue = target;
            else if (RandomInterval <= 0 && counted <= exercise.Repetitions)
            {
                RandomInterval = NextFloat(exercise.SingleRepetitionTime, 2 * exercise.SingleRepetitionTime);
                AnimationTime = 0;
                TargetScoreSliderValue = target;
            }
            // Above 100 the bar is no longer moved, which makes the 103 set below final for this
            // exercise.
            if (ScoreSlider != null && ScoreSlider.value != TargetScoreSliderValue && ScoreSlider.value <= 100)
            {
                AnimationTime += 2 * dt;
                // Moves by a growing share of the distance left. From 0 towards 50 with frames of
                // 0.1 s, the share is 0.2 and gives 10, then 0.4 and gives 26; at a share of 1 it
                // lands on the target.
                float value = ScoreSlider.value + (TargetScoreSliderValue - ScoreSlider.value) * Math.Clamp(AnimationTime, 0, 1);
                ScoreSlider.value = value >= 100 ? 103 : value;
            }
            CountTimeInRange(exercise, dt);
            // A planned time of zero or less counts as full, so such an exercise ends on its first
            // unpaused frame.
            float progress = ExerciseTime > 0 ? CurrentTime / ExerciseTime : 1;
            if (TimeSlider != null) TimeSlider.value = progress;
            if (progress >= 1)
            {
                State = "completed";
                // Joins the samples of all segments into one list for the receiver.
                Notify(CardioModuleNotification.ExerciseEnded, new object[] { exercise.HeartRateSamples.SelectMany(s => s).ToList() });
            }
        }
        // Both totals run on through pauses; GetEffectiveDuration takes the recorded pauses off
        // TotalTime.
        if (Started)
        {
            exercise.TotalTime += dt;
            exercise.TotalTimeNoPauses += dt;
        }
    }

    /// <summary>The last heart-rate sample of the last segment; 0 when that segment is empty.</summary>
    private static int LastSample(VELKOSExercise exercise)
    {
        // Callers must make sure there is at least one segment; with none this index throws.
        var last = exercise.HeartRateSamples[^1];
        return last.Count > 0 ? last[^1] : 0;
    }

    /// <summary>
    /// Rates from User.MaxFC upwards are not counted here, because TrackAlert adds up those
    /// seconds. A segment just opened by a pause reads as 0 until its first sample arrives.
    /// </summary>
    private void CountTimeInRange(VELKOSExercise exercise, float dt)
    {
        if (exercise.HeartRateSamples.Count == 0) return;
        int rate = LastSample(exercise);
        if (rate < User.MinFC) exercise.SecondsBelowMin += dt;
        else if (rate < User.MaxFC)
        {
            exercise.SecondsInRange += dt;
            if (LostSensorPanelGO != null && LostSensorPanelGO.activeInHierarchy) Debug.Log("Tracking time in this particolar moment");
        }
    }

    private IEnumerator SampleHeartRate()
    {
        Debug.Log("CARDIO SESSION - Started saving data from heart sensor");
        while (true)
        {
            var exercise = Current;
            // Samples while the exercise runs, and through a pause if Stopped is set.
            if (exercise != null && (!Paused || Stopped))
            {
                var strap = HeartRateGO?.PolarH10;
                if (strap != null)
                {
                    if (exercise.HeartRateSamples.Count == 0)
                    {
                        Debug.Log("EXERCISE VIEW - HeartRateSamples list is null");
                        // The first sample of an exercise opens the first segment; later ones are
                        // opened by PauseExercise.
                        exercise.HeartRateSamples.Add(new List<int>());
                    }
                    exercise.HeartRateSamples[^1].Add(strap.HeartRate);
                }
                else Debug.Log("PolarH10 is null");
            }
            yield return new WaitForSecondsRealtime(1);
        }
    }

    /// <summary>
    /// Goes round once a frame and adds frame time to the high-rate totals, so a sample counts
    /// until the next one replaces it.
    /// </summary>
    private IEnumerator TrackAlert()
    {
        while (Started)
        {
            if (Paused && !Stopped)
            {
                // Waits until Paused is cleared, then goes back to the loop's test, as Started may
                // have changed meanwhile.
                yield return new WaitWhile(() => Paused);
                continue;
            }
            var exercise = Current;
            if (exercise == null) yield break;
            if (exercise.HeartRateSamples.Count == 0) Debug.Log("HeartSamples list is null to control for fc alert");
            else
            {
                int rate = LastSample(exercise);
                // Tested before the lower limit, so a second at the alert rate goes to the alert
                // total and not to both.
                if (rate >= User.AlertFC)
                {
                    exercise.SecondsAboveThresholdAlert += Time.deltaTime;
                    DisableAlertPanel();
                }
                else if (rate < User.MaxFC) DisableAlertPanel();
                else
                {
                    // The yellow panel is not opened while the "AlertView" object is showing.
                    if (MaxAlertGO == null || !MaxAlertGO.activeInHierarchy) EnableAlertPanel();
                    exercise.SecondsAboveThresholdMax += Time.deltaTime;
                }
            }
            yield return null;
        }
    }

    public void EnableAlertPanel()
    {
        if (!Started || AlertPanelGO == null || AlertPanelGO.activeSelf) return;
        Debug.Log("Enabling alert panel");
        AlertPanelGO.SetActive(true);
    }

    /// <summary>
    /// Closes the panel only once the rate is more than a tenth below the limit, so it does not
    /// flicker around it. With a limit of 140 it opens at 140, stays open at 130 and closes below
    /// 126.
    /// </summary>
    public void DisableAlertPanel()
    {
        if (AlertPanelGO == null || !AlertPanelGO.activeSelf) return;
        var exercise = Current;
        if (exercise == null || exercise.HeartRateSamples.Count == 0) return;
        if (LastSample(exercise) < User.MaxFC - 0.1f * User.MaxFC)
        {
            Debug.Log("Disabling alert panel");
            AlertPanelGO.SetActive(false);
        }
    }

    /// <summary>Measures how long the heart rate takes to fall back below the training limit after a red alert.</summary>
    public void StartTrackTimeAboveAlert()
    {
        var exercise = Current;
        if (exercise == null || exercise.HeartRateSamples.Count == 0) return;
        // Rate and time are taken now, because both will have moved on when the routine writes its
        // record.
        int value = LastSample(exercise);
        float t = CurrentTime;
        Debug.Log(string.Format("Current time is {0} and patient gave a red alert", t));
        if (gameObject.activeInHierarchy) StartRoutine(TrackDescendentTime(exercise, exercise.HeartRateSamples[^1], value, t));
    }

    /// <summary>
    /// Adds up frame time until the segment's newest sample is below User.MaxFC. Samples come about
    /// once a second, so the measured descent is no finer than that. The record is written just at
    /// the end and replaces one from an earlier alert.
    /// </summary>
    private IEnumerator TrackDescendentTime(VELKOSExercise exercise, List<int> segment, int value, float t)
    {
        while (segment.Count == 0) yield return null;
        Debug.Log(string.Format("TrackDescendentTime(): {0}", segment[^1]));
        float descent = 0;
        while (segment[^1] >= User.MaxFC)
        {
            descent += Time.deltaTime;
            yield return null;
        }
        exercise.AlertTrack = new AboveAlert(value, t, descent);
    }

    // ---- pauses ----

    public void OnPauseClicked()
    {
        // Pauses before posting, so a receiver already finds Paused set.
        PauseExercise();
        Notify(CardioModuleNotification.ActivityPaused, Array.Empty<object>());
    }

    public void PauseExercise()
    {
        Debug.Log("Pausing exercise");
        Paused = true;
        // A new segment separates the samples before and after the pause. While Stopped is set,
        // sampling goes on, so the samples stay in one segment.
        if (!Stopped) Current?.HeartRateSamples.Add(new List<int>());
        Video?.Stop();
    }

    /// <summary>
    /// The argument must be the TotalTime at which the pause began, since it is stored with the
    /// present TotalTime as the pause's end.
    /// </summary>
    public void UnpauseExercise(float from)
    {
        Debug.Log("Unpausing exercise");
        Paused = false;
        var exercise = Current;
        exercise?.PauseValues.Add(new PauseValues(from, exercise.TotalTime));
        if (VideoFile.Length > 0) Video?.Play();
    }

    public void StopExercise() => Stopped = true;

    public void UnStopExercise() => Stopped = false;

    /// <summary>The exercise's time without its recorded pauses, in whole seconds.</summary>
    public int GetEffectiveDuration()
    {
        var exercise = Current;
        if (exercise == null) return 0;
        // With a total of 190.4 seconds and one pause from 60 to 90, this gives 160.
        float paused = exercise.PauseValues.Sum(p => p.To - p.From);
        return (int)Math.Round(exercise.TotalTime - paused);
    }

    public void OnPreparedComplete(VideoPlayer player) => player.Play();

    public static float NextFloat(float min, float max) => min + (float)new Random().NextDouble() * (max - min);

    // ---- closing the exercise ----

    /// <summary>The exercise's score: counted against planned repetitions, over-counting scored as under-counting.</summary>
    public static int ScoreOf(float singleRepetitionTime, int counted, int planned)
    {
        // The repetition time cancels out, so 8 of 10 gives 80, while 12 of 10 gives 1.2, turned
        // over to 0.83 and scored 83. A zero repetition time, or zero counted of zero planned,
        // gives NaN and scores 0; counting with none planned gives infinity, turned over to 0.
        float ratio = singleRepetitionTime * counted / (singleRepetitionTime * planned);
        if (ratio > 1) ratio = 1 / ratio;
        float score = ratio * 100;
        if (float.IsNaN(score) || score < 0) return 0;
        return (int)score;
    }

    /// <summary>Closes the exercise in the session and queues its result and the session's rewritten record.</summary>
    public void SendData()
    {
        var session = Session;
        var exercise = Current;
        if (session == null || exercise == null)
        {
            Debug.LogError("No exercise to send");
            return;
        }
        // Call once per finished exercise: each call raises the session's count and queues another
        // result.
        session.NoOfExercisesDone += 1;
        session.ExerciseEnded(exercise);

        int repetitions = Algorithm?.RepetitionCounter ?? 0;
        // Must be set before the records below are built, and before EndExerciseView opens and
        // adds it to the session.
        exercise.Score = ScoreOf(exercise.SingleRepetitionTime, repetitions, exercise.Repetitions);
        // A missing row is not "none", so the exercise's own side is sent.
        string side = SideOfRow(session, exercise) == "none" ? "none" : exercise.Side.ToString();
        // If no time was counted below the range or between the limit and the alert rate, the full
        // TotalTime stands for the time in range, pauses included. Otherwise the counted seconds
        // are rounded: 100.6 in range with 12 below gives 101.
        float inRange = exercise.SecondsAboveThresholdMax != 0 || exercise.SecondsBelowMin != 0
            ? MathF.Round(exercise.SecondsInRange)
            : exercise.TotalTime;
        Debug.Log(string.Format("Exercise {0} seconds ceiled {1}", exercise.Code, inRange));
        // Taken once, so the result and the session record carry the same moment.
        var now = SessionClock.Now().ToUniversalTime();
        string body = CardioRecords.ResultBody(session, exercise, side, State, repetitions, inRange, now);
        Debug.Log("Sending result: \n " + body);
        // Raised after the body is built, so the result is made with the count from before this
        // run.
        exercise.Counter += 1;
        CardioRecords.QueueResult(body);
        AlertPanelGO?.SetActive(false);

        CardioRecords.UpdateSequence(CardioRecords.SequenceBody(session, exercise.Score, exercise.PainValues.Count > 0, now), session);
    }

    private void Notify(string path, object[] data)
    {
        var application = app;
        if (application == null)
        {
            Debug.LogWarning("No application object for " + Name + "." + path);
            return;
        }
        application.Notify(path, gameObject, data);
    }

    /// <summary>
    /// Searches the direct children of this view's parent for the first match; null without a
    /// parent or a match.
    /// </summary>
    private GameObject? Sibling(string name)
    {
        var parent = transform.parent;
        if (parent == null) return null;
        foreach (var child in parent.Children) if (child.gameObject.name == name) return child.gameObject;
        return null;
    }
}
