/*
 * Enable does the work of this view: it checks the session, adds the closed exercise to the
 * totals, chooses one of two layouts and starts one timed routine. The normal layout shows score,
 * heart figures and a preview video, and EnableDownPanel times it; the sensor layout shows where
 * the strap goes, and CountDownSensorPositioning times it. The flag shouldWaitForCountdown, set
 * while the layout is chosen, tells Enable which of the two timers is in charge. Either timer ends
 * by posting an event, and the view itself does not move the session on.
 */
using System.Collections;
using System.Globalization;
using Platform.Animation;
using Platform.Ui;
using MiravonHome.ExerciseScreens.Widgets;

namespace MiravonHome.Cardio;

/// <summary>
/// Opens after every cardio exercise: adds it to the session's totals, shows its score, its heart-rate figures and
/// the time left in the session, previews the next exercise (its looping video, or where to move the sensor when the
/// same exercise follows on the other side) and after a countdown asks for the next exercise, or, when none follows,
/// ends the session.
/// </summary>
public class EndExerciseView : View
{
    public const string ObjectName = "EndExerciseView";

    public Animator? DownPanelAnimator;
    public NextExerciseCardio? NextExerciseImage;
    public NextExerciseCardio? NextExerciseImageSensorPositioning;
    public VideoPlayer? NextExercisePlayer;
    public CircularBar? ScoreValue;
    public Text? ScoreText;
    public Text? AvgHeartRate;
    public Text? MaxHeartRate;
    public Text? MinHeartRate;
    public Text? RemaningTimeLabel;
    public Text? Title;
    public Translation? SideIndication;
    public Text? CountDownTMP;
    public GameObject? ScoreContainer;
    public GameObject? FCContainer;
    public GameObject? RemainingTimeContainer;
    public GameObject? sensorPositiongBetweenSides;
    public GameObject? downCont;
    public CardioSession? Session;
    public bool shouldWaitForCountdown;

    /// <summary>The picture the preview is drawn into.</summary>
    public RawImage? NextExercisePicture;

    /// <summary>The session's count of closed exercises when this view last added one to the totals.</summary>
    private int addedAt = -1;

    /// <summary>
    /// Expects the session as data[0], with CurrentIndex inside its list of exercises. With
    /// anything else it logs an error and returns before the totals, the layout and the timers are
    /// touched; just the score and the preview objects have been reset by then.
    /// </summary>
    public override void Enable(object[] data)
    {
        if (ScoreText != null) ScoreText.text = "-";
        ScoreValue?.Reset();
        NextExerciseImage?.gameObject.SetActive(false);
        NextExercisePlayer?.gameObject.SetActive(true);
        if (data.Length == 0 || data[0] is not CardioSession session || session.Exercises.Count <= session.CurrentIndex)
        {
            Debug.LogError("End-of-exercise view enabled without a session and its current exercise");
            return;
        }
        Session = session;
        if (NextExercisePlayer != null)
        {
            // Removing the handler before adding it leaves a single subscription however often the
            // view is opened, so one prepared video causes one Play call.
            NextExercisePlayer.prepareCompleted -= OnVideoPrepared;
            NextExercisePlayer.prepareCompleted += OnVideoPrepared;
            NextExercisePlayer.errorReceived -= OnVideoError;
            NextExercisePlayer.errorReceived += OnVideoError;
        }
        NextExerciseImage?.ResetChildren();
        NextExerciseImageSensorPositioning?.ResetChildren();

        // ExerciseView.SendData must have run by now: it closes the exercise and sets its score,
        // and both are read below.
        var current = session.CurrentExercise;
        // A second opening for the same closed exercise must not count it twice.
        if (addedAt != session.ExercisesDone.Count)
        {
            addedAt = session.ExercisesDone.Count;
            session.AddScore(current.Score);
            session.TotalDuration += current.TotalTime;
        }

        base.Enable(data);

        var following = session.FollowingExercise;
        if (following != null)
        {
            LoadDownSectionString(current, following);
            ShowNextExercise(current, following);
        }
        else
        {
            // Set by hand because ShowNextExercise is skipped here, and the routine that ends the
            // session starts further down under this flag.
            shouldWaitForCountdown = true;
            SetTheActiveStautsOfGO(true);
            // Nothing follows: no stale preview, countdown or "next exercise" title.
            NextExercisePlayer?.gameObject.SetActive(false);
            SetDownTitle("SESSION_ENDING");
        }

        // Shows or hides the countdown's parent object, so the digits and whatever shares that
        // object vanish together when no exercise follows.
        DownCountdown?.transform.parent?.gameObject.SetActive(following != null);
        PopulateHeartData(current);
        PopulateScoreData(current);
        // False only when ShowNextExercise has already started the sensor countdown; starting this
        // routine too would post the request for the next exercise twice.
        if (shouldWaitForCountdown) StartRoutine(EnableDownPanel(following != null));

        int s = (int)session.RemainingTime();
        Debug.Log(string.Format("Time remain {0}", s));
        var i18n = I18nMgr.instance;
        string amount;
        // Under 60 seconds the text says less than one minute. From there on, a remainder above 30
        // seconds rounds up: 90 seconds gives 1, 91 gives 2, and 150 gives 2.
        if (s < 60) amount = "<size=40><b>" + i18n._("LESS_THEN") + " 1 </b>";
        else
        {
            int m = s / 60 + (s % 60 > 30 ? 1 : 0);
            amount = string.Format(CultureInfo.InvariantCulture, "<size=40><b>{0} </b></size>", m);
        }
        if (RemaningTimeLabel != null) RemaningTimeLabel.text = amount + i18n._("INDICATION_FOR_REMAINING_SESSION_TIME");

        if (Helper.Find("VideoCallPanel") != null)
        {
            if (VideoCallHandler.hasLostCall)
            {
                // The popup is held back by a flag on VideoCallHandler that outlives this opening,
                // so later openings show just the banner while that flag stays set.
                if (!VideoCallHandler.doOnceShowPopUp)
                {
                    Helper.Find("VideoCallEndedPopUp")?.SetActive(true);
                    VideoCallHandler.doOnceShowPopUp = true;
                }
                Helper.Find("VideoCallEndedBanner")?.SetActive(true);
            }
            // A call still running: the clinician's picture goes to the left, beside the exercise's summary.
            else if (VideoCallHandler.instance is { } call && EngineObject.IsAlive(call) && call.gameObject.activeInHierarchy)
                call.SwitchPositionOnProfesionalCameraInShareScreen(AnchorVideoCallPosition.CenterLeft);
        }
    }

    /// <summary>
    /// Swaps the translation key on the "Title" child of the lower panel and has it translated
    /// again. Without the panel, the child or its Translation component nothing changes and nothing
    /// is logged.
    /// </summary>
    private void SetDownTitle(string key)
    {
        var title = downCont == null ? null : FindChild(downCont.transform, "Title")?.GetComponent<Translation>();
        if (title == null) return;
        title.code = key;
        title.Retranslate();
    }

    /// <summary>
    /// Looks at direct children only and returns the first one of that name, or null; deeper
    /// descendants are not searched.
    /// </summary>
    private static Transform? FindChild(Transform parent, string name)
    {
        foreach (var c in parent.Children) if (c.gameObject.name == name) return c;
        return null;
    }

    /// <summary>
    /// Found by position: the first child of the first child of "Title". Rearranging those objects
    /// makes this null or returns another text, so the layout must keep that order. Callers have to
    /// accept null.
    /// </summary>
    private Text? DownCountdown
    {
        get
        {
            var title = downCont == null ? null : FindChild(downCont.transform, "Title");
            if (title == null || title.childCount == 0 || title.GetChild(0).childCount == 0) return null;
            return title.GetChild(0).GetChild(0).gameObject.GetComponent<Text>();
        }
    }

    private static bool IsSideChange(VELKOSExercise current, VELKOSExercise following) =>
        following.Code == current.Code && following.Side != current.Side;

    /// <summary>
    /// Goes by the side change alone, whereas ShowNextExercise also looks at recorded pain. A side
    /// change after pain therefore keeps the normal layout, with the sensor instruction as the
    /// title above the video.
    /// </summary>
    private void LoadDownSectionString(VELKOSExercise current, VELKOSExercise following) =>
        SetDownTitle(IsSideChange(current, following) ? (following.Side == Activity.Side.LEFT ? "MOVE_SENSOR_LEFT" : "MOVE_SENSOR_RIGHT") : "NEXT_EXERCISE");

    /// <summary>
    /// Three cases. A different code previews the following exercise's video. The same code on the
    /// other side, with no pain recorded, switches to the sensor layout: going from RIGHT to LEFT
    /// shows "MOVE_SENSOR_LEFT" and the RightToLeft picture. All else, such as a repeat on the same
    /// side or a side change after pain, previews the current exercise's video.
    /// </summary>
    private void ShowNextExercise(VELKOSExercise current, VELKOSExercise following)
    {
        shouldWaitForCountdown = true;
        if (following.Code != current.Code) SetNextExercisePlayer(following.VideoName, following.Bilateral);
        else if (following.Side != current.Side && current.PainValues.Count == 0)
        {
            SetTheActiveStautsOfGO(false);
            // Overrides the true set at the top, because the routine started below does the
            // waiting for this layout.
            shouldWaitForCountdown = false;
            if (SideIndication != null)
            {
                SideIndication.code = following.Side == Activity.Side.LEFT ? "MOVE_SENSOR_LEFT" : "MOVE_SENSOR_RIGHT";
                SideIndication.Retranslate();
            }
            StartRoutine(CountDownSensorPositioning());
            NextExercisePlayer?.gameObject.SetActive(false);
            NextExerciseImageSensorPositioning?.SetImageAndSide(current.StripPosition,
                current.Side == Activity.Side.RIGHT ? NextExerciseCardio.SideToSide.RightToLeft : NextExerciseCardio.SideToSide.LeftToRight, false);
        }
        else SetNextExercisePlayer(current.VideoName, current.Bilateral);
    }

    /// <summary>
    /// Prepare only begins loading; playback starts later in OnVideoPrepared, and Update shows the
    /// picture once the player is prepared.
    /// </summary>
    private void SetNextExercisePlayer(string videoName, bool isBilateral)
    {
        SetTheActiveStautsOfGO(true);
        NextExerciseImage?.gameObject.SetActive(false);
        var player = NextExercisePlayer;
        if (player == null) return;
        player.gameObject.SetActive(true);
        try
        {
            // A bilateral exercise is mirrored by a negative x scale. The scale is set on each
            // call, so a mirrored preview does not carry over to the next one.
            player.transform.localScale = new System.Numerics.Vector3(isBilateral ? -1 : 1, 1, 1);
            var file = CardioVideo.FileOf(videoName);
            if (file == null)
            {
                // Clears the previous address, so a refused key does not leave the player set to
                // the last exercise's video.
                player.url = "";
                return;
            }
            player.url = file;
            player.isLooping = true;
            player.Prepare();
        }
        catch (Exception e)
        {
            Debug.LogError(string.Format("An error occurred while setting the next exercise player: {0}", e.Message));
        }
    }

    /// <summary>
    /// Switches between the two layouts, which exclude each other: true shows the summary and the
    /// lower panel, false shows the sensor panel in their place.
    /// </summary>
    private void SetTheActiveStautsOfGO(bool normal)
    {
        Title?.gameObject.SetActive(normal);
        ScoreContainer?.SetActive(normal);
        FCContainer?.SetActive(normal);
        RemainingTimeContainer?.SetActive(normal);
        downCont?.SetActive(normal);
        sensorPositiongBetweenSides?.SetActive(!normal);
    }

    /// <summary>The exercise's heart figures over all its samples: average, and the extremes of the non-zero ones.</summary>
    private void PopulateHeartData(VELKOSExercise exercise)
    {
        // Samples are kept in one list per stretch between pauses and are joined here. With no
        // sample at all the three texts keep what they showed before.
        var all = exercise.HeartRateSamples.SelectMany(s => s).ToList();
        if (all.Count == 0) return;
        var (average, min, max) = CardioHeartFigures.Of(all);
        if (AvgHeartRate != null) AvgHeartRate.text = average;
        if (MaxHeartRate != null) MaxHeartRate.text = max;
        if (MinHeartRate != null) MinHeartRate.text = min;
    }

    private void PopulateScoreData(VELKOSExercise exercise)
    {
        Debug.Log(string.Format("{0} score is {1}", exercise.Code, exercise.Score));
        ScoreValue?.fillBar(exercise.Score, ScoreValue.gameObject.activeInHierarchy);
        if (ScoreText != null) ScoreText.text = exercise.Score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Skips the wait by posting the same event the countdown ends with. Nothing is posted when no
    /// exercise follows, since the session is then ended by EnableDownPanel.
    /// </summary>
    public void JumpOverWating()
    {
        if (Session?.FollowingExercise != null) Notify(CardioModuleNotification.PrepareNextExercise);
    }

    public void OnVideoPrepared(VideoPlayer player) => player.Play();

    private static void OnVideoError(VideoPlayer player, string message) =>
        Debug.LogError(string.Format("An error occurred while setting the next exercise player: {0}", message));

    /// <summary>
    /// The texture is taken from the player every frame, because it exists only once the video is
    /// prepared; until then the backdrop colour fills the picture.
    /// </summary>
    protected override void Update()
    {
        if (NextExercisePicture == null || NextExercisePlayer == null) return;
        NextExercisePicture.texture = NextExercisePlayer.isPrepared ? NextExercisePlayer.texture : null;
        NextExercisePicture.color = NextExercisePicture.texture == null ? CardioLook.VideoBackdrop : Color.white;
    }

    /// <summary>
    /// With nothing following, the summary stays for five seconds before the session is ended.
    /// Otherwise the steps take about ten seconds: two before the panel animation, two for it to
    /// play, five of countdown and one after it.
    /// </summary>
    private IEnumerator EnableDownPanel(bool following)
    {
        if (!following)
        {
            yield return new WaitForSecondsRealtime(5);
            Notify(CardioModuleNotification.SessionEnded);
            yield break;
        }
        var text = DownCountdown;
        // Stays visible through the two waits below, as CountDown writes its first number only
        // after them.
        if (text != null) text.text = "5";
        yield return new WaitForSecondsRealtime(2);
        DownPanelAnimator?.SetBool("Ending", true);
        yield return new WaitForSecondsRealtime(2);
        yield return CountDown(text);
        DownPanelAnimator?.SetBool("Ending", false);
        yield return new WaitForSecondsRealtime(1);
        Notify(CardioModuleNotification.PrepareNextExercise);
    }

    /// <summary>
    /// Takes about six seconds, five counted and one more on the final 0, before the next exercise
    /// is requested.
    /// </summary>
    private IEnumerator CountDownSensorPositioning()
    {
        if (CountDownTMP != null) CountDownTMP.text = "5";
        yield return CountDown(CountDownTMP);
        yield return new WaitForSecondsRealtime(1);
        Notify(CardioModuleNotification.PrepareNextExercise);
    }

    /// <summary>Five seconds counted down on frame time, the first frame included, showing the whole seconds left.</summary>
    private static IEnumerator CountDown(Text? text)
    {
        float c = 5;
        while (true)
        {
            // Time is taken off before the first number is written, so with a first frame of 0.02
            // s, 4.98 shows as 4; the "5" comes from the callers. The text is written before the
            // end test, and a last value such as -0.01 is cut to 0.
            c -= Time.deltaTime;
            if (text != null) text.text = ((int)c).ToString(CultureInfo.InvariantCulture);
            if (c <= 0) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// Without an application object the event is dropped with a warning, and no retry follows.
    /// </summary>
    private void Notify(string path)
    {
        var application = app;
        if (application == null)
        {
            Debug.LogWarning("No application object for " + Name + "." + path);
            return;
        }
        application.Notify(path, gameObject, Array.Empty<object>());
    }
}
