/*
 * Drives the cardio exercise screen through simulated time and checks what it shows, posts to the
 * controller, records on the exercise and queues for sending. A typical test enables an exercise,
 * starts it, sets a strap rate, steps the runtime and then reads the screen or the record.
 * SendData closes a run, and the JSON it leaves in the request table is read back through Queued
 * and Result. Session and exercise settings go in before the exercise is enabled. Sixty steps are
 * about one second: a pause of 120 steps is measured at 1.9 to 2.1.
 */
using System.Text.Json;
using Platform.Scenes;
using MiravonHome.Cardio;
using MiravonHome.Frame;
using MiravonHome.Store;
using MiravonHome.Engine;
using Platform.Video;

namespace MiravonHome.Tests.Cardio;

public class ExerciseViewTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own rig
    /// and Dispose tears it down.
    /// </summary>
    private readonly CardioViewRig rig = new();

    public void Dispose() => rig.Dispose();

    private ExerciseView View => rig.Exercise;

    /// <summary>
    /// Reads the queued requests from the database table itself. The json column is stored
    /// protected, so it has to go through QueuedBody before it can be parsed.
    /// </summary>
    private List<(string resource, string json)> Queued() =>
        DB.Instance.Get(BufferedRequestsMgr.Table, new[] { "resource", "json" })
            .Select(r => (r["resource"], QueuedBody.Unprotect(r["json"]))).ToList();

    /// <summary>
    /// Finds the one queued exercise result by the end of its resource path. Assert.Single makes
    /// this fail when no result or a second one is queued, so it also guards against sending twice.
    /// </summary>
    private JsonElement Result()
    {
        var body = Assert.Single(Queued(), q => q.resource.EndsWith("cardio/results")).json;
        return JsonDocument.Parse(body).RootElement;
    }

    /// <summary>
    /// The order of the children counts here, because the component checks go by index: 0 is the
    /// exercise, 1 its end screen and 2 the end of the session.
    /// </summary>
    [Fact]
    public void The_module_gets_the_three_views_as_inactive_named_children()
    {
        var children = rig.Module.transform.Children.Select(c => c.gameObject).ToList();
        Assert.Equal(new[] { "ExerciseView", "EndExerciseView", "EndSessionView" }, children.Select(c => c.name));
        Assert.All(children, c => Assert.False(c.activeSelf));
        Assert.NotNull(children[0].GetComponent<ExerciseView>());
        Assert.NotNull(children[1].GetComponent<EndExerciseView>());
        Assert.NotNull(children[2].GetComponent<EndView>());
    }

    /// <summary>
    /// Follows one run from enabling to the end post. The waits are upper bounds in seconds, so the
    /// run may go faster than they allow but not slower.
    /// </summary>
    [Fact]
    public void An_exercise_plays_its_video_waits_for_the_touch_counts_down_samples_the_strap_and_ends_with_its_samples()
    {
        var folder = Path.Combine(Platform.Android.Application.persistentDataPath, "LocalAssets", "ExercisesVideos");
        Directory.CreateDirectory(folder);
        File.Copy(Fixtures.MediaFiles.TestVideo(seconds: 4), Path.Combine(folder, "squat_cardio_video.mp4"));
        rig.EnableExercise(seconds: 12);
        Assert.Equal(new[] { "ExerciseView.exercise.started" }, rig.Keys);
        Assert.Equal(Platform.Android.Application.persistentDataPath + "/LocalAssets/ExercisesVideos/squat_cardio_video.mp4", View.Video!.url);
        Assert.True(View.Paused);
        Assert.True(View.getInitListenerGoActiveStatus());
        // The button is locked at first and has opened by the end of the 180 steps below, about
        // three seconds, so a touch cannot be taken at once.
        Assert.False(View.StartButton!.interactable);

        // Nothing runs before the touch, however long the patient waits; the video plays behind the banner.
        rig.Rt.Steps(180);
        Assert.True(View.Video.isPlaying);
        Assert.True(View.StartButton.interactable);
        Assert.Equal(0, rig.Current.TotalTime);
        Assert.False(View.TimePanelGO!.activeSelf);

        View.OnInitClicked();
        rig.Rt.Step();
        // The touch halts the preview and rewinds it to frame 0, so that the video starts from the
        // beginning when the countdown is over.
        Assert.False(View.Video.isPlaying);
        Assert.Equal(0, View.Video.frame);
        // Collects each countdown text once, as it changes while the circle is visible. A final
        // "0" may or may not be caught by a step, so the comparison leaves it out.
        var shown = new List<string>();
        var circle = View.Banner!.transform.GetChild(1);
        Assert.True(rig.Rt.StepUntil(() =>
        {
            var t = circle.gameObject.GetComponentInChildren<Platform.Ui.Text>(true)!.text;
            if (circle.gameObject.activeSelf && (shown.Count == 0 || shown[^1] != t)) shown.Add(t);
            return !View.Paused;
        }, 8));
        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, shown.Where(s => s != "0"));
        Assert.True(View.Started);
        Assert.False(View.getInitListenerGoActiveStatus());
        Assert.True(View.TimePanelGO.activeSelf && View.HeartRatePanelGO!.activeSelf && View.ScorePanelGO!.activeSelf);
        Assert.True(View.Video.isPlaying);
        // The pause control is not required the moment the run starts, only within the next second
        // and a half.
        Assert.True(rig.Rt.StepUntil(() => View.PauseListenerGO!.activeSelf, 1.5f));

        rig.RateBecomes(123);
        Assert.True(rig.Rt.StepUntil(() => rig.Keys.Contains("ExerciseView.exercise.ended"), 14));
        Assert.Equal("completed", View.State);
        Assert.Equal(1, View.TimeSlider!.value);
        // The end post carries the samples as one flat list, while the record keeps one list per
        // segment; joining the segments in order must give the same values.
        var samples = Assert.IsType<List<int>>(rig.Controller.Posts.First(p => p.key == "ExerciseView.exercise.ended").data[0]);
        Assert.Equal(rig.Current.HeartRateSamples.SelectMany(s => s), samples);
        // With about one sample a second, 12 seconds give roughly 12 entries; the range leaves
        // room for the first and last second.
        Assert.InRange(samples.Count, 9, 13);
        Assert.Equal(123, samples[^1]);
        Assert.InRange(rig.Current.TotalTime, 12, 12.6f);
    }

    /// <summary>
    /// Enabling a second time without closing the first run must drop its sampling. The 240 steps,
    /// about four seconds, are long enough for a leftover sampler to add entries or move the clock.
    /// </summary>
    [Fact]
    public void Shown_again_while_up_the_exercise_starts_afresh_without_the_last_ones_sampling()
    {
        rig.EnableExercise(seconds: 60);
        rig.StartExercise();
        rig.RateBecomes(120);
        rig.EnableExercise(seconds: 60);
        Assert.Equal(2, rig.Keys.Count(k => k == "ExerciseView.exercise.started"));
        rig.Rt.Steps(240);
        Assert.True(View.Paused);
        Assert.Empty(rig.Current.HeartRateSamples);
        Assert.Equal(0, rig.Current.TotalTime);
    }

    /// <summary>
    /// The keys hold a parent step, a separator of either kind, a rooted path or a drive prefix.
    /// "C:squat" has no separator at all, so a check for slashes alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("../../config")]
    [InlineData("videos/squat")]
    [InlineData("videos\\squat")]
    [InlineData("/etc/passwd")]
    [InlineData("C:squat")]
    public void A_catalogue_video_that_is_not_a_bare_media_key_is_refused_and_logged(string key)
    {
        rig.EnableExercise(video: key);
        Assert.Equal("", View.Video!.url);
        Assert.True(rig.Logged("Exercise video refused"));
        // The exercise itself still runs.
        rig.StartExercise();
        Assert.True(View.Started);
    }

    /// <summary>
    /// The smaller of the two counts is divided by the larger and the fraction dropped: 15 counted
    /// of 10 planned gives 10/15, so 66, and 12 of 10 gives 83. A zero on either side gives 0,
    /// including 0 of 0, where there is nothing to divide by.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 100)]
    [InlineData(15, 10, 66)]
    [InlineData(12, 10, 83)]
    [InlineData(8, 10, 80)]
    [InlineData(0, 10, 0)]
    [InlineData(3, 0, 0)]
    [InlineData(0, 0, 0)]
    public void The_score_counts_repetitions_against_the_planned_ones_and_over_counting_as_under_counting(int counted, int planned, int score) =>
        Assert.Equal(score, ExerciseView.ScoreOf(2.5f, counted, planned));

    /// <summary>
    /// Total and in-range seconds are compared as the strings that are sent, so both must also
    /// round alike. The run reaches its end before SendData, which is why the state is "completed"
    /// here.
    /// </summary>
    [Fact]
    public void A_rate_that_never_leaves_the_range_counts_the_whole_time_in_range()
    {
        rig.EnableExercise(seconds: 6);
        rig.StartExercise();
        rig.RateBecomes(120);
        Assert.True(rig.Rt.StepUntil(() => View.State == "completed", 8));
        View.SendData();

        var heart = Result().GetProperty("result").GetProperty("heart_rate");
        Assert.Equal(heart.GetProperty("seconds_total").GetString(), heart.GetProperty("seconds_in_range").GetString());
        Assert.Equal("0", heart.GetProperty("seconds_below_min").GetString());
        Assert.Equal("completed", Result().GetProperty("result").GetProperty("state").GetString());
    }

    /// <summary>
    /// The steps give about 3 s at 90, 4 s at 120, 2 s at 150 and 1 s at 165. The upper bounds are
    /// wider because the earlier rate still counts until a change has arrived.
    /// </summary>
    [Fact]
    public void Time_below_the_minimum_inside_the_range_and_above_the_maximum_is_counted_apart()
    {
        // Set before enabling, so that the first samples already lie below the minimum and do not
        // add to the time in range.
        rig.Rate = 90;
        rig.EnableExercise(seconds: 60);
        rig.StartExercise();
        rig.RateBecomes(90);
        rig.Rt.Steps(180);
        rig.RateBecomes(120);
        rig.Rt.Steps(240);
        rig.RateBecomes(150);
        rig.Rt.Steps(120);
        rig.RateBecomes(165);
        rig.Rt.Steps(60);

        var e = rig.Current;
        Assert.InRange(e.SecondsBelowMin, 3, 5);
        Assert.InRange(e.SecondsInRange, 4, 6);
        Assert.InRange(e.SecondsAboveThresholdMax, 2, 4);
        Assert.InRange(e.SecondsAboveThresholdAlert, 1, 2.5f);
        // Every second is in one zone or, at the alert limit, counted as above it.
        Assert.InRange(e.SecondsBelowMin + e.SecondsInRange + e.SecondsAboveThresholdMax + e.SecondsAboveThresholdAlert, e.TotalTime - 1.5f, e.TotalTime);

        View.SendData();
        var heart = Result().GetProperty("result").GetProperty("heart_rate");
        // The sent value is a whole number of seconds, rounded by Math.Round and formatted in the
        // current culture, so the expectation is built the same way.
        Assert.Equal(Math.Round(e.SecondsInRange).ToString(System.Globalization.CultureInfo.CurrentCulture), heart.GetProperty("seconds_in_range").GetString());
    }

    /// <summary>
    /// The panel has hysteresis so that it does not flicker around the limit. After 145 has raised
    /// it, 130 keeps it and 125 hides it, so ninety percent of the maximum lies above 125 and at or
    /// below 130.
    /// </summary>
    [Fact]
    public void The_yellow_panel_shows_from_the_maximum_and_hides_only_below_ninety_percent_of_it()
    {
        rig.EnableExercise(seconds: 60);
        rig.StartExercise();
        rig.RateBecomes(120);
        rig.Rt.Steps(3);
        Assert.False(View.AlertPanelGO!.activeSelf);
        rig.RateBecomes(145);
        rig.Rt.Steps(3);
        Assert.True(View.AlertPanelGO.activeSelf);
        rig.RateBecomes(130);
        rig.Rt.Steps(3);
        Assert.True(View.AlertPanelGO.activeSelf);
        rig.RateBecomes(125);
        rig.Rt.Steps(3);
        Assert.False(View.AlertPanelGO.activeSelf);
        Assert.True(rig.Logged("Enabling alert panel") && rig.Logged("Disabling alert panel"));
    }

    /// <summary>
    /// A bare object named "AlertView" under the module acts as the red alert, through its name and
    /// active flag alone. It suppresses the yellow panel but not the counting, and once it is
    /// inactive the panel appears within three steps at the same rate.
    /// </summary>
    [Fact]
    public void While_the_red_alert_is_up_the_yellow_panel_stays_hidden_but_the_time_above_the_maximum_counts()
    {
        var red = new GameObject("AlertView");
        red.transform.SetParent(rig.Module.transform, false);
        rig.EnableExercise(seconds: 60);
        rig.StartExercise();
        rig.RateBecomes(150);
        rig.Rt.Steps(60);
        Assert.False(View.AlertPanelGO!.activeSelf);
        Assert.InRange(rig.Current.SecondsAboveThresholdMax, 0.9f, 3);
        red.SetActive(false);
        rig.Rt.Steps(3);
        Assert.True(View.AlertPanelGO.activeSelf);
    }

    /// <summary>
    /// During an alert the exercise clock stands still while the strap is still followed. The
    /// samples stay in one segment, unlike a patient's pause, which opens a new one on resuming.
    /// </summary>
    [Fact]
    public void A_red_alert_holds_the_exercise_keeps_sampling_in_the_same_segment_and_measures_the_descent()
    {
        rig.EnableExercise(seconds: 60);
        rig.StartExercise();
        rig.RateBecomes(165);
        // What the controller does on "check.heartRateTooHigh".
        View.StopExercise();
        View.StartTrackTimeAboveAlert();
        View.PauseExercise();
        float clock = View.CurrentTime;
        Assert.Single(rig.Current.HeartRateSamples);

        rig.RateBecomes(150);
        rig.Rt.Steps(90);
        rig.RateBecomes(130);
        rig.Rt.Step();
        Assert.Single(rig.Current.HeartRateSamples);
        Assert.Equal(clock, View.CurrentTime);
        var track = Assert.IsType<AboveAlert>(rig.Current.AlertTrack);
        // The track keeps the rate and the exercise clock of the moment the alert began, not later
        // readings. The descent covers the 90 steps at 150, at least 1.5 s, plus the time the
        // changes of rate need to arrive.
        Assert.Equal(165, track.Value);
        Assert.Equal(clock, track.SecondsSinceStart);
        Assert.InRange(track.DescentTime, 1.5f, 4.5f);
        Assert.True(rig.Current.SecondsAboveThresholdAlert > 0);
    }

    /// <summary>
    /// TotalTime runs on through a pause while CurrentTime stands still. Two pauses of about 2 s
    /// therefore take about 4 s off the effective duration, and the samples fall into one segment
    /// before the first pause and one after each.
    /// </summary>
    [Fact]
    public void Two_pauses_give_two_entries_three_segments_and_an_effective_duration_without_them()
    {
        rig.EnableExercise(seconds: 60);
        rig.StartExercise();
        rig.RateBecomes(120);
        var e = rig.Current;
        for (int i = 0; i < 2; i++)
        {
            rig.Rt.Steps(60);
            View.OnPauseClicked();
            // The total time at the start of the pause is handed back to UnpauseExercise, and the
            // length of the entry is then checked as To minus From.
            float from = e.TotalTime;
            float clock = View.CurrentTime;
            rig.Rt.Steps(120);
            Assert.Equal(clock, View.CurrentTime);
            View.UnpauseExercise(from);
        }
        Assert.Equal(2, rig.Keys.Count(k => k == "ExerciseView.activity.paused"));
        Assert.Equal(2, e.PauseValues.Count);
        Assert.All(e.PauseValues, p => Assert.InRange(p.To - p.From, 1.9f, 2.1f));
        Assert.Equal(3, e.HeartRateSamples.Count);
        Assert.InRange(View.GetEffectiveDuration(), (int)Math.Round(e.TotalTime - 4) - 1, (int)Math.Round(e.TotalTime - 4) + 1);
        Assert.Equal((int)Math.Round(e.TotalTime - e.PauseValues.Sum(p => p.To - p.From)), View.GetEffectiveDuration());

        View.SendData();
        var result = Result().GetProperty("result");
        Assert.Equal(2, result.GetProperty("pauses").GetArrayLength());
        // Sent before the planned 60 seconds are over, so the state is "skipped" and not
        // "completed".
        Assert.Equal("skipped", result.GetProperty("state").GetString());
    }

    /// <summary>
    /// The target is the score, 10 of 10 repetitions or 100, whereas the slider itself stands at
    /// 103. The two are checked apart because a full bar is not equal to its target.
    /// </summary>
    [Fact]
    public void The_score_bar_follows_the_counter_in_the_last_half_second_and_a_full_count_shows_past_the_end()
    {
        var algorithm = rig.EnableExercise(seconds: 3);
        rig.StartExercise();
        algorithm.RepetitionCounter = 10;
        Assert.True(rig.Rt.StepUntil(() => View.State == "completed", 5));
        Assert.Equal(100, View.TargetScoreSliderValue);
        Assert.Equal(103, View.ScoreSlider!.value);
    }

    /// <summary>
    /// A sequence record is queued first, since SendData has to update that row and not add
    /// another. Assert.Single on the sequences shows that it was replaced.
    /// </summary>
    [Fact]
    public void Sending_closes_the_exercise_queues_the_result_and_rewrites_the_sessions_queued_record()
    {
        CardioRecords.QueueSequence(CardioRecords.StretchingSequenceBody(rig.Session, 300, new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc)));
        var algorithm = rig.EnableExercise(seconds: 60);
        rig.StartExercise();
        rig.RateBecomes(120);
        algorithm.RepetitionCounter = 8;
        View.SendData();

        Assert.Equal(1, rig.Session.NoOfExercisesDone);
        Assert.Same(rig.Current, Assert.Single(rig.Session.ExercisesDone));
        Assert.Equal(1, rig.Current.Counter);
        // 8 repetitions of the planned 10 give 80. As the only exercise done, it also sets the
        // total score of the session below.
        Assert.Equal(80, rig.Current.Score);
        var result = Result();
        Assert.Equal("1", result.GetProperty("result").GetProperty("order").GetString());
        Assert.Equal("0", result.GetProperty("sequence_duration").GetString());
        Assert.Equal("80", result.GetProperty("result").GetProperty("score").GetString());
        Assert.Equal("none", result.GetProperty("result").GetProperty("side").GetString());
        Assert.Equal("8", result.GetProperty("result").GetProperty("repetitions").GetString());
        var sequence = Assert.Single(Queued(), q => q.resource.EndsWith("cardio/sequences")).json;
        var s = JsonDocument.Parse(sequence).RootElement.GetProperty("sequence");
        Assert.Equal("80", s.GetProperty("total_score").GetString());
        Assert.Equal("0", s.GetProperty("has_pain").GetString());
        var offline = Assert.Single(DB.Instance.Get("offlineSession", new[] { "patient_id" }));
        Assert.Equal("57", offline["patient_id"]);
        Assert.False(View.AlertPanelGO!.activeSelf);
    }

    /// <summary>
    /// Index 1 picks the session's second exercise, which has a side; the index must be set before
    /// enabling.
    /// </summary>
    [Fact]
    public void The_side_of_a_one_sided_exercise_is_sent_as_its_name()
    {
        rig.Session.CurrentIndex = 1;
        rig.EnableExercise(seconds: 60);
        View.SendData();
        Assert.Equal("LEFT", Result().GetProperty("result").GetProperty("side").GetString());
    }

    /// <summary>
    /// The lunge names the leg opposite to the record's side, whatever the case of its code, and
    /// the contralateral raise names the same side. For the other code the catalogue row decides:
    /// "left" gives LEFT_SIDE for both record sides, and "none" hides the text.
    /// </summary>
    [Theory]
    [InlineData("EX16_LUNGE", "none", Activity.Side.LEFT, false, "USE_LEG RIGHT")]
    [InlineData("ex16_lunge", "none", Activity.Side.RIGHT, false, "USE_LEG LEFT")]
    [InlineData("MHC25_CONTROLATERAL_RAISE", "none", Activity.Side.LEFT, false, "LEFT_LEG")]
    [InlineData("MHC25_CONTROLATERAL_RAISE", "none", Activity.Side.RIGHT, true, "RIGHT_LEG")]
    [InlineData("STEP_UP", "left", Activity.Side.LEFT, false, "LEFT_SIDE")]
    [InlineData("STEP_UP", "left", Activity.Side.RIGHT, true, "LEFT_SIDE")]
    [InlineData("STEP_UP", "right", Activity.Side.RIGHT, false, "RIGHT_SIDE")]
    [InlineData("STEP_UP", "none", Activity.Side.RIGHT, false, null)]
    public void The_side_text_names_the_leg_or_side_to_use(string code, string row, Activity.Side side, bool toggle, string? text)
    {
        var e = CardioViewRig.Record(code, side, false, 1);
        e.ToggleSensorPosition = toggle;
        // Placed at the front so that the session's current index, still 0, points at this record
        // when the view is enabled.
        rig.Session.Exercises.Insert(0, e);
        rig.ExerciseRow(code, row);
        rig.EnableExercise();
        Assert.Equal(text != null, View.SideText!.gameObject.activeSelf);
        if (text != null) Assert.Equal(text, View.SideText.text);
    }

    /// <summary>
    /// The toggle swaps the side: LEFT with it and RIGHT without it play unmirrored, the other two
    /// pairs mirrored.
    /// </summary>
    [Theory]
    [InlineData(Activity.Side.LEFT, true, 1)]
    [InlineData(Activity.Side.RIGHT, false, 1)]
    [InlineData(Activity.Side.RIGHT, true, -1)]
    [InlineData(Activity.Side.LEFT, false, -1)]
    public void The_video_is_mirrored_for_the_side_to_use(Activity.Side side, bool toggle, float scale)
    {
        rig.Current.Side = side;
        rig.Current.ToggleSensorPosition = toggle;
        rig.EnableExercise();
        // The mirroring sits on the parent of the video as a negative X scale, not on the video
        // object.
        Assert.Equal(scale, View.Video!.transform.parent!.localScale.X);
    }
}
