/*
 * Runs the page between two activities, from showing results to starting what follows. init
 * prepares the widgets once and enter sets up each visit: it chooses the titles, decides what the
 * lower card shows, gathers the results and starts the countdown, at once or after the results are
 * in. Update counts down and calls goToNextActivity, which the buttons also reach through exit and
 * forcedExit. The video is loaded by a routine of its own, so it does not hold up the countdown.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform.Animation;
using Platform.Ui;

namespace MiravonHome.Results;

/// <summary>
/// The recap between sets and exercises ("exerciseRecap" of "MainMenu"): the results of the exercise's sets so far,
/// then what comes next — a preview of the next activity, or where to move the sensor for the other side — and an
/// 11 s countdown that starts the next activity; skip and exit buttons go on at once.
/// </summary>
public partial class ExerRecapPage : Page
{
    public const string PageId = "exerciseRecap";
    public const float Countdown = 11f;

    public Transform? prevListParent;
    public Func<Transform, GameObject>? prevResTemplate;
    public GameObject? up, down;
    public RectTransform? background;
    /// <summary>Rearranges the page for this many set cards (a portrait window stacks them three a row).</summary>
    public Action<int>? arrangeForSets;
    /// <summary>The coming exercise's name in the next-exercise card, under its preview video.</summary>
    public Text? nextExerciseName;
    /// <summary>How much of the next exercise: "2 × 8" and its unit line ("sets × repetitions" or "sets × seconds").</summary>
    public Text? nextExerciseDose, nextExerciseDoseUnit;
    public VideoPlayer? videoPlayer;
    public Text? countdownText, countdownTextSensorPositioning;
    public Translation? sideIndication;
    public GameObject? sensorPositiongBetweenSides;
    public GameObject? scrollCont;
    public string videoPath = "";
    /// <summary>
    /// Filled by GatherPrevious in stored order, then reversed in place when the cards are built.
    /// </summary>
    public List<SetsResult> prevResults = new();
    public List<(int, GameObject)> setsGOs = new();
    public NextExerImageSensor? sideImg;
    public NextExerImageSensor? sideImgSensorPositioning;
    public Vector2 originalSize;
    public GameObject? firstGO;
    /// <summary>
    /// The start of the set title keys, chosen in enter from the current activity's sets;
    /// TitleString reads it, so it must be set first.
    /// </summary>
    public string cardinalSet = "FIRST_";
    public int margin;
    public float time = Countdown;
    /// <summary>
    /// Makes Update call goToNextActivity once when the time is up, not on each later frame.
    /// </summary>
    public bool finished;
    /// <summary>
    /// Update does nothing until this is true; enter clears it, and either enter itself or
    /// WaitForResults sets it.
    /// </summary>
    public bool startTimer;
    /// <summary>
    /// Set by slideInResults once the fades of the later cards have been started; WaitForResults
    /// waits for it.
    /// </summary>
    public bool ended;
    /// <summary>
    /// Whether the countdown waits for the results. A change of sensor side clears it and a new
    /// exercise sets it; the other cases in enter leave it as it was.
    /// </summary>
    public bool shouldWaitForCountdown;
    public GameObject? maximalLabel, dynamicExerciseLabel, balanceLabel;
    public bool HasColoredStripes;

    private static ActivityMgr Runner => Base.instance!.activityMgr;
    private RawImage? VideoPicture => videoPlayer?.GetComponent<RawImage>();

    private Translation? Tr(string textName) => m_Texts?.comps.GetValueOrDefault(textName)?.GetComponent<Translation>();

    /// <summary>
    /// Gives a text a new key with its fallback wording, in upper case, and renders it; a text the
    /// page does not have is passed over.
    /// </summary>
    private void Key(string textName, string key)
    {
        var t = Tr(textName);
        if (t == null) return;
        t.code = key;
        t.noasset_tr = RecapTexts.Fallback(key);
        t.uppercase = true;
        t.Retranslate();
    }

    public override void init()
    {
        base.init();
        Key("downTitle", "NEXT_EXERCISE");
        if (m_Texts!.comps.TryGetValue("expLabel", out var exp)) exp.text = ResultsLook.Tr("EXPERIENCE_LABEL", "Experience");
        time = Countdown;
        setsGOs.Clear();
        prevResults.Clear();
        // The size before any widening. enter returns to it and adds the margin from there, so the
        // widths do not add up from visit to visit.
        originalSize = background?.sizeDelta ?? Vector2.Zero;
        if (videoPlayer != null)
        {
            videoPlayer.source = VideoSource.Url;
            videoPlayer.playOnAwake = false;
            videoPlayer.waitForFirstFrame = true;
            videoPlayer.targetMaterialProperty = "_MainTex";
            videoPlayer.audioOutputMode = VideoAudioOutputMode.None;
        }
        videoPath = Application.persistentDataPath + "/";
        // Only the alpha is zero: the picture stays unseen until LoadVideo has a playing clip and
        // fades it in.
        if (VideoPicture != null) VideoPicture.color = new Color(1, 1, 1, 0);
        sideImg?.transform.parent?.gameObject.SetActive(false);
        SetCountdown("11");
        maximalLabel = m_Widgets!.comps.GetValueOrDefault("maximalLabel")?.gameObject;
        dynamicExerciseLabel = m_Widgets.comps.GetValueOrDefault("dynamicExerciseLabel")?.gameObject;
        balanceLabel = m_Widgets.comps.GetValueOrDefault("balanceLabel")?.gameObject;
        // In the scene "GamesChoice" the two buttons keep the commands they have.
        if (Runtime.Current.Scenes.ActiveScene.name != "GamesChoice")
        {
            if (m_Widgets.comps.GetValueOrDefault("skipBtn") is QXButton skip) skip.command = forcedExit;
            if (m_Widgets.comps.GetValueOrDefault("exitBtn") is QXButton exitButton) exitButton.command = exit;
        }
        // Only the first row counts, in any letter case; without a row the flag keeps its value.
        var sensor = DB.Instance.Get("sensor", new[] { "colored_stripes" });
        if (sensor.Count > 0) HasColoredStripes = sensor[0]["colored_stripes"].ToLowerInvariant() == "true";
    }

    private void SetCountdown(string text)
    {
        if (countdownText != null) countdownText.text = text;
        if (countdownTextSensorPositioning != null) countdownTextSensorPositioning.text = text;
    }

    public override void enter(GUIMgr.Direction dir)
    {
        base.enter(dir);
        var runner = Runner;
        var act = runner.currActivity;
        startTimer = false;
        finished = false;
        if (background != null) background.sizeDelta = originalSize;
        time = Countdown;
        SetCountdown("11");
        down?.GetComponent<Animator>()?.SetBool("Ending", false);
        down?.SetActive(true);
        dynamicExerciseLabel?.SetActive(false);
        maximalLabel?.SetActive(act?.typology != Activity.Typology.STABILITY);
        balanceLabel?.SetActive(act?.typology == Activity.Typology.STABILITY);
        if (VideoPicture != null) VideoPicture.color = new Color(1, 1, 1, 0);
        scrollCont?.SetActive(true);
        sensorPositiongBetweenSides?.SetActive(false);

        // Four sets need no margin, as their width is fixed below. Any other number leaves both
        // values as they were.
        switch (act?.sets ?? 0)
        {
            case 1: cardinalSet = "FIRST_"; margin = 0; break;
            case 2: cardinalSet = "SECOND_"; margin = 50; break;
            case 3: cardinalSet = "THIRD_"; margin = 500; break;
            case 4: cardinalSet = "FOURTH_"; break;
        }
        // Never narrower than the original: a width of 1200 becomes 1250 for two sets, 1700 for
        // three and 1920 for four.
        if (background != null)
            background.sizeDelta = new Vector2(Math.Max(originalSize.X, act?.sets == 4 ? 1920 : originalSize.X + margin), background.sizeDelta.Y);
        arrangeForSets?.Invoke(act?.sets ?? 0);
        Key("upTitle", TitleString().ToUpperInvariant());

        if (videoPlayer != null)
        {
            var target = new Texture2D(1920, 1080);
            videoPlayer.targetTexture = target;
            if (VideoPicture != null) VideoPicture.texture = target;
        }

        // After a skipped activity the rest of its group is passed over: next is then the runner's
        // nextReferencedAct, or null when the current group is the last. Otherwise it is simply
        // the next activity.
        Activity? next = null;
        if (runner.nextActivity != null)
            next = act?.skipped == true
                ? (runner.currActGroupIndex < runner.numberOfActivities - 1 ? runner.nextReferencedAct : null)
                : runner.nextActivity;

        // Within one group there are three cases: the same side again shows the clip as the next
        // set, another side with the sensor on a limb shows where to move it, and another side
        // with the sensor on the trunk shows the clip, as nothing has to be moved.
        if (next != null && next.group == runner.currGroup)
        {
            if (next.side == act?.side)
            {
                Key("downTitle", "NEXT_SET");
                sideImg?.transform.parent?.gameObject.SetActive(false);
                setVideoUrl("LocalAssets/ExercisesVideos/" + next.tutVideoName, next, true, true, false);
            }
            else if (act?.strapState != ActivityMgr.STRAP_STATE.TRUNK)
            {
                // The patient has to move the sensor, so the countdown starts at once instead of
                // waiting for the result cards.
                shouldWaitForCountdown = false;
                scrollCont?.SetActive(false);
                sensorPositiongBetweenSides?.SetActive(true);
                var place = act?.strapState ?? ActivityMgr.STRAP_STATE.NONE;
                bool toLeft = next.side == Activity.Side.LEFT;
                if (sideIndication != null)
                {
                    sideIndication.code = toLeft ? "MOVE_SENSOR_LEFT" : "MOVE_SENSOR_RIGHT";
                    sideIndication.noasset_tr = RecapTexts.Fallback(sideIndication.code);
                }
                sideImgSensorPositioning?.ResetChildren();
                sideImgSensorPositioning?.SetImageAndSide(place,
                    toLeft ? NextExerImageSensor.SideToSide.RightToLeft : NextExerImageSensor.SideToSide.LeftToRight, HasColoredStripes);
                sideImgSensorPositioning?.transform.parent?.gameObject.SetActive(true);
                sideIndication?.Retranslate();
                Key("downTitle", Tr("downTitle")?.code ?? "NEXT_EXERCISE");
            }
            else
            {
                Key("downTitle", runner.nextActivity?.side == Activity.Side.LEFT ? "NEXT_LEFT_SIDE" : "NEXT_RIGHT_SIDE");
                sideImg?.transform.parent?.gameObject.SetActive(false);
                setVideoUrl("LocalAssets/ExercisesVideos/" + next.tutVideoName, next, true, true, false);
            }
        }
        else if (next != null)
        {
            // Another group means a new exercise: the results are shown first, and the countdown
            // follows them.
            shouldWaitForCountdown = true;
            scrollCont?.SetActive(true);
            sensorPositiongBetweenSides?.SetActive(false);
            Key("downTitle", "NEXT_EXERCISE");
            sideImg?.transform.parent?.gameObject.SetActive(false);
            setVideoUrl("LocalAssets/ExercisesVideos/" + next.tutVideoName, next, true, true, false);
        }

        // The labels exclude each other: balance for STABILITY, dynamic for DYNAMIC, maximal for
        // the rest. The maximal one was switched on above for DYNAMIC too and is taken back here.
        if (act?.typology == Activity.Typology.DYNAMIC)
        {
            maximalLabel?.SetActive(false);
            dynamicExerciseLabel?.SetActive(true);
        }

        // Must come before populatePrevious, which works on this same list.
        GatherPrevious();
        populatePrevious(prevResults);
        ResultVoice(act);

        // The pop-up appears once, guarded by doOnceShowPopUp; the banner is switched on at every
        // visit while hasLostCall is set.
        if (VideoCallHandler.hasLostCall)
        {
            if (!VideoCallHandler.doOnceShowPopUp)
            {
                Helper.Find("VideoCallEndedPopUp")?.SetActive(true);
                VideoCallHandler.doOnceShowPopUp = true;
            }
            Helper.Find("VideoCallEndedBanner")?.SetActive(true);
        }
        // ShowCoolDownNext fills the card as it answers, so it is called just when no activity
        // follows; the card is hidden when it has nothing to show either.
        if (next == null && !ShowCoolDownNext(runner)) down?.SetActive(false);
        if (shouldWaitForCountdown) StartRoutine(WaitForResults());
        else startTimer = true;
    }

    /// <summary>
    /// A balance is voiced by its quality, the xp scaled by rtLogic's time over the activity's
    /// time: 80 xp with 15 of 30 s gives 40, and an activity time of 0 gives 0. The quality is also
    /// stored in the logic when that is a StabilityRTLogic. Other types get a voice without a
    /// value.
    /// </summary>
    private static void ResultVoice(Activity? act)
    {
        var voice = Helper.Find(AudioMessengerNew.ObjectName)?.GetComponent<AudioMessengerNew>();
        if (act == null) return;
        if (act.typology == Activity.Typology.STABILITY)
        {
            float xp = act.rtLogic?.Xp() ?? 0, elapsed = act.rtLogic?.time ?? 0;
            float q = act.time > 0 ? xp * elapsed / act.time : 0;
            if (act.rtLogic is StabilityRTLogic stability) stability.StoreQuality(q);
            Debug.Log("bal xp " + xp.ToString(CultureInfo.InvariantCulture) + " " + elapsed.ToString(CultureInfo.InvariantCulture) + " " +
                      act.time.ToString(CultureInfo.InvariantCulture));
            voice?.PlayBalResult(q);
        }
        else voice?.PlayIsoRepResult();
    }

    /// <summary>
    /// Called when the page is left, unlike exit() without a parameter, which is the button's
    /// command. It removes the result cards, so the next visit starts with an empty list.
    /// </summary>
    public override void exit(GUIMgr.Direction dir)
    {
        base.exit(dir);
        sideImg?.ResetChildren();
        sideImgSensorPositioning?.ResetChildren();
        // Walks a copy, so that destroying a child cannot disturb the collection being walked.
        if (prevListParent != null)
            foreach (var child in prevListParent.Children.ToArray()) Destroy(child.gameObject);
    }

    /// <summary>The key of the upper title: which set of which side ended, or the whole exercise.</summary>
    public string TitleString()
    {
        // A set title needs a neighbour in the same group; without one the exercise has ended.
        // With set 1 just done on the left and the right side of the same group next, the key is
        // "FIRST_SET_LEFT_ENDED". After the right side it is "FIRST_SET_ENDED", provided another
        // activity of the group follows.
        var runner = Runner;
        var c = runner.currActivity;
        var p = runner.prevActivity;
        var n = runner.nextActivity;
        if (c == null || c.skipped || (p == null && n == null)) return "EXERCISE_ENDED";
        bool nSame = n != null && n.group == c.group;
        // Used where a neighbour has the other side: the left ends only its half of the set, while
        // the right ends the set as a whole.
        string SideRule() => c.side switch
        {
            Activity.Side.LEFT => cardinalSet + "SET_LEFT_ENDED",
            Activity.Side.RIGHT => cardinalSet + "SET_ENDED",
            _ => "EXERCISE_ENDED",
        };
        if (p != null && p.group == c.group)
        {
            if (p.side == c.side) return nSame ? cardinalSet + "SET_ENDED" : "EXERCISE_ENDED";
            return nSame ? SideRule() : "EXERCISE_ENDED";
        }
        if (n == null) return "EXERCISE_ENDED";
        if (nSame) return n.side == c.side ? cardinalSet + "SET_ENDED" : SideRule();
        return "EXERCISE_ENDED";
    }

    /// <summary>The sets of the exercise <paramref name="next"/> opens: the largest set number of its group.</summary>
    public static int SetsOf(Activity next, IEnumerable<Activity> all) =>
        Math.Max(1, all.Where(a => a.realGroup == next.realGroup && a.name == next.name && a.side == next.side).Select(a => a.sets).DefaultIfEmpty(next.sets).Max());

    /// <summary>Whether an exercise is prescribed by its time (a balance, a held position) rather than its repetitions.</summary>
    private static bool Timed(Activity a) => a.typology == Activity.Typology.STABILITY;

    /// <summary>The next exercise's name and dose on its card.</summary>
    public void ShowNextExercise(Activity next)
    {
        if (nextExerciseName != null) nextExerciseName.text = _(next.name);
        int sets = SetsOf(next, Runner.activities);
        // Seconds for a timed exercise, rounded to a whole number with halves going to the even
        // one (30.5 gives 30), otherwise repetitions. An amount of 0 leaves the dose empty and
        // hides its unit line.
        int amount = Timed(next) ? (int)Math.Round(next.time) : next.repetitions;
        if (nextExerciseDose != null)
            nextExerciseDose.text = amount > 0 ? sets.ToString(CultureInfo.InvariantCulture) + " × " + amount.ToString(CultureInfo.InvariantCulture) : "";
        if (nextExerciseDoseUnit?.GetComponent<Translation>() is { } unit)
        {
            unit.code = Timed(next) ? "RECAP_NEXT_SETS_SECONDS" : "RECAP_NEXT_SETS_REPS";
            unit.Retranslate();
            nextExerciseDoseUnit.gameObject.SetActive(amount > 0);
        }
    }

    public void setVideoUrl(string videoName, Activity nextAct, bool _play, bool loop, bool resetting)
    {
        // Comes before the player is checked, so the name and the dose appear even on a page
        // without a video.
        ShowNextExercise(nextAct);
        if (videoPlayer == null) return;
        // Setting the address is kept for a changed clip; the same clip, when still prepared, is
        // rewound and played at once. LoadVideo runs in both cases, as it also sets the mirroring
        // and fades the picture in.
        if (videoPlayer.url != videoPath + videoName)
        {
            Debug.Log("Set video URL:  " + videoName);
            videoPlayer.url = videoPath + videoName;
            videoPlayer.isLooping = loop;
        }
        else if (videoPlayer.isPrepared)
        {
            videoPlayer.isLooping = loop;
            videoPlayer.time = 0;
            videoPlayer.Play();
        }
        StartRoutine(LoadVideo(nextAct));
    }

    /// <summary>
    /// After the session's last exercise: the cool-down that follows, when the session has one, on the next card (its
    /// clip, its name and its minutes) beside the countdown to it. False when nothing follows before the results.
    /// </summary>
    private bool ShowCoolDownNext(ActivityMgr runner)
    {
        // Both checks come before any change to the card, so a false answer leaves it as it was.
        var code = runner.SessionCode("cool_down_code");
        if (code == null || nextExerciseName == null) return false;
        down?.SetActive(true);
        scrollCont?.SetActive(true);
        sensorPositiongBetweenSides?.SetActive(false);
        Key("downTitle", "RECAP_UP_NEXT");
        nextExerciseName.text = _("COOL_DOWN");
        // A missing or unreadable time counts as 0 seconds, which leaves the dose empty.
        int seconds = int.TryParse(runner.SessionCode("cool_down_time"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : 0;
        if (nextExerciseDose != null)
            nextExerciseDose.text = seconds > 0
                ? Home.FillPatientProgram.Minutes(seconds).ToString(CultureInfo.InvariantCulture) + " " + TextCase.Upper(_("MIN"))
                : "";
        nextExerciseDoseUnit?.gameObject.SetActive(false);
        // Without a matching clip the card still shows the name and the minutes, and the answer is
        // still true.
        var clip = DB.Instance.Get("generic_videos", new[] { "code", "path" }).FirstOrDefault(r => r["code"] == code);
        if (clip != null && videoPlayer != null)
        {
            videoPlayer.url = videoPath + "LocalAssets/Videos/" + clip["path"] + ".mp4";
            videoPlayer.isLooping = true;
            StartRoutine(LoadVideo(1));
        }
        return true;
    }

    /// <summary>
    /// Turns the clip into its mirror image for a left side, unless the session is trunkOnly.
    /// </summary>
    private IEnumerator LoadVideo(Activity nextAct) =>
        LoadVideo(!Runner.trunkOnly && nextAct.side == Activity.Side.LEFT ? -1 : 1);

    /// <summary>
    /// Prepares the clip, waits for it, then plays it and fades it in. The callers check that there
    /// is a player before starting this.
    /// </summary>
    private IEnumerator LoadVideo(float mirror)
    {
        var player = videoPlayer!;
        player.Prepare();
        player.transform.localScale = new Vector3(mirror, 1, 1);
        // The decoder takes what it takes on a busy tablet: wait for its first picture or its error, not for a
        // fixed time (the page leaving stops this wait).
        string? error = null;
        void Failed(VideoPlayer _, string message) => error = message;
        player.errorReceived += Failed;
        while (!player.isPrepared && error == null) yield return null;
        // Taken off whether the clip loaded or failed, so handlers do not pile up with each clip.
        // A player that is prepared goes on even if an error was reported.
        player.errorReceived -= Failed;
        if (!player.isPrepared)
        {
            Debug.LogError("Couldn't load video:  " + player.url + ". " + error);
            yield break;
        }
        player.Play();
        // The player decodes into a texture of its own, made when it is prepared: the card shows that one.
        if (VideoPicture != null) VideoPicture.texture = player.texture;
        // Every activity but the first gets a quarter second of playing before the picture starts
        // to show.
        if (Runner.currActIndex != 0) yield return new WaitForSeconds(0.25f);
        var picture = VideoPicture;
        // From transparent to full in about 100 frames, with the picture looked up once before the
        // loop.
        while (picture != null && picture.color.a < 1)
        {
            picture.color = picture.color with { a = Math.Min(1, picture.color.a + 0.01f) };
            yield return null;
        }
    }

    private IEnumerator WaitForResults()
    {
        // The countdown starts 4 s after the result cards are under way, with the "Ending"
        // animation set off halfway.
        yield return new WaitUntil(() => ended);
        yield return new WaitForSeconds(2f);
        down?.GetComponent<Animator>()?.SetBool("Ending", true);
        yield return new WaitForSeconds(2f);
        startTimer = true;
    }

    protected override void Update()
    {
        if (!startTimer) return;
        // Stops at half a second, not at zero, so 11 s last about 10.5. The text is cut to whole
        // seconds: it shows 10 from the first frame on and 0 below one second.
        if (time > 0.5f)
        {
            time -= Time.deltaTime;
            SetCountdown(((int)time).ToString(CultureInfo.InvariantCulture));
            finished = false;
        }
        else if (!finished)
        {
            finished = true;
            Runner.goToNextActivity();
        }
    }

    /// <summary>The skip button: stops the animations and the voice, snaps the set widgets, goes on.</summary>
    public void forcedExit()
    {
        // Comes first, so that no routine goes on fading or moving the cards while setResult.exit
        // settles them, and no pending wait starts the countdown.
        StopAllRoutines();
        Helper.Find(AudioMessengerNew.ObjectName)?.GetComponent<AudioMessengerNew>()?.audioData?.Stop();
        if (prevListParent != null)
            foreach (var child in prevListParent.Children) child.GetComponent<setResult>()?.exit();
        setsGOs.Clear();
        exit();
    }

    /// <summary>The exit button: the next activity at once.</summary>
    public void exit() => Runner.goToNextActivity();

    /// <summary>
    /// On quitting during the last activity, or during a skipped one of the last group, deletes
    /// this user's stored set results for the session. With 12 activities the last one has
    /// currActIndex 11. Only the last activity also resets the activity timer.
    /// </summary>
    protected override void OnApplicationQuit()
    {
        var runner = Base.instance?.activityMgr;
        var act = runner?.currActivity;
        if (runner == null || act == null) return;
        var filter = new Dictionary<string, string> { ["session_id"] = runner.currSessionId, ["uid"] = User.id };
        // A failing store is logged and does not break off the quitting.
        try
        {
            if (act.skipped && runner.activitiesRef.Count == act.group + 1) DB.Instance.Delete("patients_results", filter);
            if (runner.activities.Count == runner.currActIndex + 1)
            {
                DB.Instance.Delete("patients_results", filter);
                Base.instance!.activityTimer.ResetAndDelete();
            }
        }
        catch (Exception e) { Debug.LogError("The session's set results could not be cleared: " + e.Message); }
    }

    public void ResetScene(string source)
    {
        // Only the picture lets go of its texture; the player keeps its clip and its address.
        if (VideoPicture != null) VideoPicture.texture = null;
    }

    public override void acceptEvents() { }
    public override void removeEvents() { }
    public override void loadTranslations() { }
}
