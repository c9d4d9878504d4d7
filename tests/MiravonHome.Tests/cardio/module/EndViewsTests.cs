/*
 * Checks the page between two exercises and the page that closes the session, on the three records
 * of CardioViewRig: a squat, then a lunge on the left and on the right. Close fills in the current
 * record, ends it in the session and opens the page, which then shows figures and counts down to a
 * post. Tests choose the route by setting CurrentIndex, pain values or the session's time before
 * calling Close, because the following exercise is settled by then. Posts are stamped with the
 * runtime's RealNow, against which the waits are measured.
 */
using Platform.Scenes;
using MiravonHome.Cardio;
using MiravonHome.Engine;
using MiravonHome.Store;
using MiravonHome.Frame;
using MiravonHome.Home;

namespace MiravonHome.Tests.Cardio;

public class EndViewsTests : IDisposable
{
    /// <summary>
    /// No strap is needed: the heart figures come from the samples written into the records, not
    /// from a live reading.
    /// </summary>
    private readonly CardioViewRig rig = new(strap: false);

    public void Dispose() => rig.Dispose();

    private EndExerciseView View => rig.EndExercise;

    /// <summary>Closes the current exercise as the exercise view's sending does, then opens the end-of-exercise view.</summary>
    private void Close(int score = 70, float totalTime = 21, params int[][] samples)
    {
        // Held in a variable so that the same record is filled in and handed to the session.
        var e = rig.Current;
        e.Score = score;
        e.TotalTime = totalTime;
        // With no samples passed, a single reading of 120 stands in. To test an exercise without
        // readings, pass one empty array, which counts as one list.
        e.HeartRateSamples = samples.Length == 0 ? new() { new() { 120 } } : samples.Select(s => s.ToList()).ToList();
        rig.Session.NoOfExercisesDone++;
        rig.Session.ExerciseEnded(e);
        View.Enable(new object[] { rig.Session });
    }

    /// <summary>
    /// First throws when the key was not posted, so wait for the key before asking for its time.
    /// </summary>
    private float FirstPost(string key) => rig.Controller.Posts.First(p => p.key == key).at;

    /// <summary>
    /// The lists are pooled. Zeros count in the average but not in the extremes: (0 + 120 + 130 +
    /// 110) / 4 is 90, while the minimum is 110. With nothing but zeros the average is 0 and the
    /// extremes are dashes.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 120, 130 }, new[] { 110 }, "90", "110", "130")]
    [InlineData(new[] { 0, 0 }, new int[0], "0", "-", "-")]
    public void The_exercises_heart_figures_are_the_average_and_the_non_zero_extremes(int[] first, int[] second, string avg, string min, string max)
    {
        Close(samples: new[] { first, second });
        Assert.Equal(avg, View.AvgHeartRate!.text);
        Assert.Equal(min, View.MinHeartRate!.text);
        Assert.Equal(max, View.MaxHeartRate!.text);
    }

    [Fact]
    public void An_exercise_without_samples_leaves_the_previous_figures()
    {
        // A marker text: if it is still there after Close, the page left the figure alone.
        View.AvgHeartRate!.text = "101";
        Close(samples: new[] { new int[0] });
        Assert.Equal("101", View.AvgHeartRate.text);
    }

    [Fact]
    public void Opening_adds_the_exercises_time_and_score_to_the_session_once()
    {
        Close(score: 70, totalTime: 21.5f);
        // Close has already opened the page once. Adding again here would give 43 s and a score of
        // 140.
        View.Enable(new object[] { rig.Session });
        Assert.Equal(21.5f, rig.Session.TotalDuration);
        Assert.Equal(70, rig.Session.Score);
        Assert.Equal("70", View.ScoreText!.text);
        Assert.Equal(70, View.ScoreValue!.fillValue);
    }

    /// <summary>
    /// A rest of more than 30 s counts as another minute: 90 s is shown as 1 and 91 s as 2. Under
    /// 60 s the text is "less than" one minute, not 0.
    /// </summary>
    [Theory]
    [InlineData(59, "LESS_THEN 1 ")]
    [InlineData(60, "1 ")]
    [InlineData(90, "1 ")]
    [InlineData(91, "2 ")]
    [InlineData(3900, "65 ")]
    public void The_time_left_is_whole_minutes_rounded_up_past_half_a_minute(int left, string shown)
    {
        rig.Session.Duration = 5000;
        rig.Session.TotaleExecutionTime = 5000 - left;
        // Closing the exercise uses up its planned 20 s, so they are added beforehand. With 91
        // left: 5020 - 4909 is 111, and less 20 it is 91 again.
        rig.Session.Duration += rig.Current.Duration;
        Close();
        Assert.Contains("<b>" + shown + "</b>", View.RemaningTimeLabel!.text);
        Assert.EndsWith("INDICATION_FOR_REMAINING_SESSION_TIME", View.RemaningTimeLabel.text);
    }

    [Fact]
    public void A_different_exercise_next_is_previewed_looping_and_asked_for_after_the_ten_second_countdown()
    {
        Close();
        Assert.Same(rig.Session.Exercises[1], rig.Session.FollowingExercise);
        var player = View.NextExercisePlayer!;
        Assert.True(player.gameObject.activeSelf);
        Assert.Equal(Platform.Android.Application.persistentDataPath + "/LocalAssets/ExercisesVideos/lunge_cardio_video.mp4", player.url);
        Assert.True(player.isLooping);
        // The next record is the left lunge, and its clip is shown mirrored.
        Assert.Equal(-1, player.transform.localScale.X);
        Assert.Equal("NEXT_EXERCISE", View.downCont!.transform.Children.First(c => c.gameObject.name == "Title").gameObject.GetComponent<Translation>()!.code);
        Assert.False(View.sensorPositiongBetweenSides!.activeSelf);

        float opened = (float)rig.Rt.RealNow;
        var shown = new List<string>();
        var countdown = View.downCont.GetComponentsInChildren<Platform.Ui.Text>(true).First(t => t.gameObject.name == "CountdownText");
        Assert.True(rig.Rt.StepUntil(() =>
        {
            // Keeps a text only when it differs from the last one, so a number that stays for many
            // steps is listed once.
            if (shown.Count == 0 || shown[^1] != countdown.text) shown.Add(countdown.text);
            return rig.Keys.Contains("EndExerciseView.nextexercise.prepare");
        }, 12));
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, shown);
        // The wait is checked against the runtime's clock, with a little room for the length of a
        // step.
        Assert.InRange(FirstPost("EndExerciseView.nextexercise.prepare") - opened, 9.9f, 10.2f);
        Assert.DoesNotContain("EndExerciseView.session.ended", rig.Keys);
        // The data folder has no such video: its failure is logged and the countdown went on.
        Assert.True(rig.Logged("An error occurred while setting the next exercise player"));
    }

    [Fact]
    public void The_same_exercise_on_the_other_side_shows_where_the_sensor_goes_and_asks_after_six_seconds()
    {
        // Index 1 is the left lunge, so the record that follows is the right lunge with the same
        // code.
        rig.Session.CurrentIndex = 1;
        Close();
        Assert.False(View.NextExercisePlayer!.gameObject.activeSelf);
        Assert.True(View.sensorPositiongBetweenSides!.activeSelf);
        // The sensor picture takes the place of the usual page, so both the preview part and the
        // score must be hidden.
        Assert.False(View.downCont!.activeSelf || View.ScoreContainer!.activeSelf);
        Assert.Equal("MOVE_SENSOR_RIGHT", View.SideIndication!.code);
        // The thighs, with the mark on the right thigh only, where the sensor goes.
        var picture = View.NextExerciseImageSensorPositioning!;
        Assert.True(picture.Thighs!.activeSelf);
        Assert.False(picture.Arms!.activeSelf);
        var marks = picture.Thighs.transform.Children.Where(c => c.gameObject.name.EndsWith("Mark")).ToDictionary(c => c.gameObject.name, c => c.gameObject.activeSelf);
        Assert.Equal(new Dictionary<string, bool> { ["RightMark"] = true, ["LeftMark"] = false }, marks);

        float opened = (float)rig.Rt.RealNow;
        var shown = new List<string>();
        Assert.True(rig.Rt.StepUntil(() =>
        {
            if (shown.Count == 0 || shown[^1] != View.CountDownTMP!.text) shown.Add(View.CountDownTMP!.text);
            return rig.Keys.Contains("EndExerciseView.nextexercise.prepare");
        }, 8));
        // This shorter countdown starts at 4, where the one before a different exercise starts at
        // 5.
        Assert.Equal(new[] { "4", "3", "2", "1", "0" }, shown);
        Assert.InRange(FirstPost("EndExerciseView.nextexercise.prepare") - opened, 5.9f, 6.2f);
    }

    [Fact]
    public void After_a_pain_report_the_patient_went_on_with_the_other_side_follows_on_the_normal_countdown()
    {
        rig.Session.CurrentIndex = 1;
        // A pain value on the record is the one difference from the side-change test above. The
        // right lunge still follows, but with the video preview and the ten-second wait instead of
        // the sensor picture and six seconds.
        rig.Current.PainValues.Add(new PainValues(4, 9));
        Close();
        Assert.Same(rig.Session.Exercises[2], rig.Session.FollowingExercise);
        Assert.False(View.sensorPositiongBetweenSides!.activeSelf);
        Assert.EndsWith("/lunge_cardio_video.mp4", View.NextExercisePlayer!.url);
        Assert.Equal("MOVE_SENSOR_RIGHT", View.downCont!.GetComponentsInChildren<Translation>(true).First(t => t.gameObject.name == "Title").code);
        float opened = (float)rig.Rt.RealNow;
        Assert.True(rig.Rt.StepUntil(() => rig.Keys.Contains("EndExerciseView.nextexercise.prepare"), 12));
        Assert.InRange(FirstPost("EndExerciseView.nextexercise.prepare") - opened, 9.9f, 10.2f);
    }

    [Fact]
    public void With_nothing_to_follow_the_session_ends_after_five_seconds_and_the_skip_does_nothing()
    {
        // The whole 1200 s of the session are used, so nothing follows although two records have
        // not been played.
        rig.Session.TotaleExecutionTime = 1200;
        float opened = (float)rig.Rt.RealNow;
        Close();
        Assert.Null(rig.Session.FollowingExercise);
        Assert.False(View.NextExercisePlayer!.gameObject.activeSelf);
        Assert.False(View.downCont!.GetComponentsInChildren<Platform.Ui.Text>(true).First(t => t.gameObject.name == "CountdownText").gameObject.activeInHierarchy);
        // Called while the page is waiting: it must neither ask for a next exercise nor keep the
        // session from ending.
        View.JumpOverWating();
        Assert.True(rig.Rt.StepUntil(() => rig.Keys.Contains("EndExerciseView.session.ended"), 7));
        Assert.InRange(FirstPost("EndExerciseView.session.ended") - opened, 4.9f, 5.2f);
        Assert.DoesNotContain("EndExerciseView.nextexercise.prepare", rig.Keys);
    }

    [Fact]
    public void The_skip_asks_for_the_next_exercise_at_once()
    {
        Close();
        View.JumpOverWating();
        // No step is taken between the skip and this check, so the post must come from within the
        // call. Comparing the whole list also shows that it is posted once.
        Assert.Equal(new[] { "EndExerciseView.nextexercise.prepare" }, rig.Keys);
    }

    [Fact]
    public void A_next_exercise_whose_video_is_not_a_media_key_is_logged_and_the_countdown_goes_on()
    {
        // This name contains path parts, so it is refused before the player gets a url. A preview
        // that can't be shown must not hold up the session.
        rig.Session.Exercises[1].VideoName = "../LocalAssets/evil";
        Close();
        Assert.Equal("", View.NextExercisePlayer!.url);
        Assert.True(rig.Logged("Exercise video refused"));
        Assert.True(rig.Rt.StepUntil(() => rig.Keys.Contains("EndExerciseView.nextexercise.prepare"), 12));
    }

    // ---- the end of the session ----

    [Theory]
    [InlineData(3900f, "65")]
    [InlineData(3599f, "59")]
    [InlineData(1210f, "20")]
    [InlineData(59f, "0")]
    public void The_session_time_is_shown_in_whole_minutes_hours_included(float seconds, string minutes)
    {
        // Minutes are cut, not rounded: 3599 s is 59. Hours are not split off, so 3900 s is 65 and
        // not 5.
        rig.Session.TotalDuration = seconds;
        rig.End.Enable(new object[] { rig.Session });
        Assert.Equal(minutes, rig.End.TimeNumberText!.text);
    }

    [Theory]
    [InlineData(new int[0], "-", "-", "-")]
    [InlineData(new[] { 0, 0 }, "0", "-", "-")]
    [InlineData(new[] { 0, 100, 120 }, "73", "100", "120")]
    public void The_session_heart_figures_show_a_dash_for_what_was_not_measured(int[] samples, string avg, string min, string max)
    {
        // Zeros count in the average here too: 220 / 3 is 73.3, shown as 73. With no samples at
        // all the average is a dash, whereas zeros alone give 0.
        rig.Session.TotalHeartSamples.AddRange(samples);
        rig.End.Enable(new object[] { rig.Session });
        Assert.Equal(avg, rig.End.HeartRateAVGText!.text);
        Assert.Equal(min, rig.End.HeartRateMinText!.text);
        Assert.Equal(max, rig.End.HeartRateMaxText!.text);
    }

    [Theory]
    [InlineData(4, 332, "83")]
    [InlineData(3, 250, "83")]
    [InlineData(0, 0, "0")]
    public void The_session_shows_its_exercises_and_average_score(int done, float total, string average)
    {
        // The average is the total over the exercises done, without its fraction: 250 / 3 is shown
        // as 83. With none done it must come out as 0 rather than fail on the division.
        rig.Session.NoOfExercisesDone = done;
        rig.Session._TotalScore = total;
        rig.End.Enable(new object[] { rig.Session });
        Assert.Equal(done.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.End.ExerciseNumberText!.text);
        Assert.Equal(average, rig.End.ScoreText!.text);
        Assert.True(rig.End.gameObject.activeSelf);
    }

    [Fact]
    public void The_end_of_the_session_marks_it_done_and_its_button_is_reported()
    {
        DB.Instance.Insert("seq_sessions", new Dictionary<string, string> { ["sequence_id"] = "Q", ["session_id"] = rig.Session.Id, ["session_number"] = "2" }, false);
        // A second session of the same sequence, to show that the mark goes by session id and not
        // to the whole sequence.
        DB.Instance.Insert("seq_sessions", new Dictionary<string, string> { ["sequence_id"] = "Q", ["session_id"] = "other", ["session_number"] = "3" }, false);
        // Opening the page is what marks the session done; the button has not been touched when
        // the rows are read.
        rig.End.Enable(new object[] { rig.Session });
        var done = DB.Instance.Get("seq_sessions", new[] { "session_id", "done" }).ToDictionary(r => r["session_id"], r => r["done"]);
        Assert.True(StoreDates.Flag(done[rig.Session.Id]));
        Assert.False(StoreDates.Flag(done["other"]));

        rig.End.OnButtonClicked();
        Assert.Equal(new[] { "EndSessionView.button.clicked" }, rig.Keys);
    }
}
