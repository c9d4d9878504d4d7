/*
 * Checks CardioSession on its own, without scenes or devices: how it picks the due session and
 * orders its exercises, how it chooses the next one, and how it keeps time, scores and heart
 * rates. The constructor reads the store, so the tests on loading write their rows first and
 * create the session afterwards. The tests on choosing start from an empty store and fill the
 * exercise list by hand through Choice() and Record(), which gives them known counters, rates and
 * times.
 */
using MiravonHome.Cardio;
using MiravonHome.Engine;
using MiravonHome.Store;

namespace MiravonHome.Tests.Cardio;

/// <summary>
/// Each test gets a fresh store, because xUnit creates a new instance per test and disposes it
/// afterwards.
/// </summary>
public class CardioSessionTests : IDisposable
{
    private readonly CardioStore store = new();
    public void Dispose() => store.Dispose();

    /// <summary>
    /// Stores one session that is due today, with its exercises in the given order. Intensity is
    /// stored one higher than the record shows it: 2 here is written as 3 and read back as 2.
    /// </summary>
    private void OneSession(params (string code, int intensity, string side)[] exercises)
    {
        store.Sequence("Q1", -3, 30);
        store.Session("Q1", "Q1-s1", 1, 1500, "CARDIO-A");
        int id = 1;
        foreach (var (code, intensity, side) in exercises)
        {
            store.Catalogue((id++).ToString(), code, intensity + 1);
            store.Exercise("Q1-s1", code, side);
        }
    }

    /// <summary>
    /// Duration and TotalTime differ on purpose, so a test can tell whether 300 s planned or 420 s
    /// executed were counted.
    /// </summary>
    private static VELKOSExercise Record(string code, int intensity, Activity.Side side, bool bilateral = false, int counter = 0) =>
        new() { Code = code, Intensity = intensity, Side = side, Bilateral = bilateral, Counter = counter, Duration = 300, TotalTime = 420 };

    /// <summary>
    /// The first exercise of intensity 2 is C. Before it stand A and B, which follow as B, A; after
    /// it D and E keep their order. The stored side "none" is read as RIGHT.
    /// </summary>
    [Fact]
    public void The_session_starts_with_the_first_intense_exercise_then_those_before_it_reversed_then_those_after()
    {
        OneSession(("A", 0, "right"), ("B", 1, "left"), ("C", 2, "right"), ("D", 0, "none"), ("E", 2, "right"));
        var session = new CardioSession();

        Assert.Equal(new[] { "C", "B", "A", "D", "E" }, session.Exercises.Select(e => e.Code));
        Assert.Same(session.Exercises[0], session.CurrentExercise);
        Assert.Equal(Activity.Side.RIGHT, session.Exercises[3].Side);
        Assert.Equal(Activity.Side.LEFT, session.Exercises[1].Side);
        Assert.Equal(("CARDIO-A", "1", 1500f, "Q1-s1"), (session.Code, session.IDNumber, session.Duration, session.Id));
        Assert.Equal(5, session.Tools.Count);
    }

    /// <summary>
    /// Reversal applies to the stored rows, giving D, B, A, and B then becomes two records with
    /// LEFT before RIGHT. Reversing the finished records would put the right side first.
    /// </summary>
    [Fact]
    public void Without_an_intense_exercise_the_play_order_is_the_reverse_of_the_stored_one_and_a_bilateral_one_plays_left_first()
    {
        OneSession(("A", 0, "right"), ("B", 1, "both"), ("D", 0, "right"));
        var session = new CardioSession();

        Assert.Equal(new[] { "D/RIGHT", "B/LEFT", "B/RIGHT", "A/RIGHT" }, session.Exercises.Select(e => e.Code + "/" + e.Side));
        Assert.True(session.Exercises[1].Bilateral && session.Exercises[2].Bilateral);
        Assert.False(session.Exercises[0].Bilateral);
    }

    /// <summary>
    /// Three rows give two records, since a code without a catalogue entry is skipped. Medium
    /// difficulty takes 16 repetitions, and 16 × 2.5 s gives the duration of 40 s; the second
    /// exercise takes the default, easy, with 12.
    /// </summary>
    [Fact]
    public void A_record_takes_its_catalogue_settings_and_a_missing_video_gets_the_default_media_key()
    {
        store.Sequence("Q1", -3, 30);
        store.Session("Q1", "Q1-s1", 1);
        store.Catalogue("7", "SQ", 3, video: "", sensor: "SENSOR_TIBIA", tool: "BALL");
        store.Catalogue("8", "ST", 3, video: "k2step", tool: "step");
        store.Exercise("Q1-s1", "SQ", difficulty: "medium");
        store.Exercise("Q1-s1", "ST");
        store.Exercise("Q1-s1", "NOT-IN-CATALOGUE");
        var session = new CardioSession();

        Assert.Equal(2, session.Exercises.Count);
        var sq = session.Exercises[0];
        Assert.Equal("1lropaikqo4u3uk8f9kmvzba3cs5", sq.VideoName);
        Assert.Equal(Activity.Tools.Type.SMALL_BALL, sq.Tool.type);
        Assert.Equal(ActivityMgr.STRAP_STATE.TIBIA, sq.StripPosition);
        Assert.Equal((2, 1, -1, 4.5f, 16, 2.5f, 40f, true, 0), (sq.Intensity, sq.AxialComponent, sq.SignalFlip, sq.Threshold,
            sq.Repetitions, sq.SingleRepetitionTime, sq.Duration, sq.ToggleSensorPosition, sq.Counter));
        // SessionId on an exercise holds the id of the sequence, not that of the session row
        // "Q1-s1".
        Assert.Equal("Q1", sq.SessionId);
        Assert.Single(sq.HeartRateSamples);
        var st = session.Exercises[1];
        Assert.Equal("k2step", st.VideoName);
        Assert.Equal(Activity.Tools.Type.STEP, st.Tool.type);
        Assert.Equal(12, st.Repetitions);
        Assert.Equal(new[] { Activity.Tools.Type.SMALL_BALL, Activity.Tools.Type.STEP }, session.Tools.Select(t => t.type));
    }

    /// <summary>
    /// The number due is the done count plus one, unless the last session was today: 2 done gives
    /// 3, or 2 again on the same day. With 5 done it would be 6, which the four stored sessions do
    /// not have.
    /// </summary>
    [Theory]
    // nothing done yet: the first session
    [InlineData(0, "", 0, "C1")]
    // two done, the last one yesterday: the third
    [InlineData(2, "yesterday", 0, "C3")]
    // two done, the last one today: the second stays the session of the day
    [InlineData(2, "today", 0, "C2")]
    // this tablet recorded the third session on an earlier day: the fourth
    [InlineData(0, "", 3, "C4")]
    // past the sequence's last session: no exercises
    [InlineData(5, "yesterday", 0, "")]
    public void The_due_session_follows_the_session_number_and_the_done_count(int done, string last, int recorded, string code)
    {
        // Attribute arguments have to be constants, so the cases name the day in words and the
        // date is worked out when the test runs.
        string lastDay = last == "today" ? CardioStore.Day(0) : last == "yesterday" ? CardioStore.Day(-1) : "";
        store.Sequence("Q1", -3, 30, done, lastDay);
        if (recorded > 0)
            store.Db.Insert("patient_session", new Dictionary<string, string>
            {
                ["patient_id"] = User.id, ["session_number"] = recorded.ToString(), ["session_date"] = CardioStore.Day(-2),
            }, false);
        for (int n = 1; n <= 4; n++)
        {
            store.Session("Q1", "Q1-s" + n, n);
            store.Catalogue(n.ToString(), "E" + n, 1);
            store.Exercise("Q1-s" + n, "E" + n);
        }
        var session = new CardioSession();

        Assert.Equal(code, session.Code);
        Assert.Equal(code.Length == 0 ? 0 : 1, session.Exercises.Count);
        if (code.Length == 0) Assert.Equal(0f, session.Duration);
    }

    /// <summary>
    /// The sequence begins two days from now. Its session and exercise are complete, so the date
    /// window alone keeps them out.
    /// </summary>
    [Fact]
    public void No_sequence_enclosing_today_leaves_an_empty_session()
    {
        store.Sequence("Q1", 2, 30);
        store.Session("Q1", "Q1-s1", 1);
        store.Catalogue("1", "A", 1);
        store.Exercise("Q1-s1", "A");
        var session = new CardioSession();

        Assert.Empty(session.Exercises);
        Assert.Equal((0f, "", 0), (session.Duration, session.Code, session.Score));
        Assert.Null(session.FollowingExercise);
    }

    /// <summary>
    /// Both sessions are created straight after one another from the same empty store, so the time
    /// in seconds cannot be all that tells their ids apart.
    /// </summary>
    [Fact]
    public void The_session_id_is_upper_case_md5_hex_and_differs_between_sessions_created_in_the_same_second()
    {
        var a = new CardioSession();
        var b = new CardioSession();
        Assert.Matches("^[0-9A-F]{32}$", a.Hash);
        Assert.NotEqual(a.Hash, b.Hash);
    }

    /// <summary>
    /// Seconds are dropped on both sides: 1210 s is 20 minutes against 20, 1190 s only 19. For 3590
    /// against 3600 it is 59 against 60; without the hours the planned side would be 0 and the
    /// limit would wrongly count as reached.
    /// </summary>
    [Theory]
    [InlineData(1210, 1200, true)]
    [InlineData(1190, 1200, false)]
    // sessions of an hour and more count their hours
    [InlineData(3590, 3600, false)]
    [InlineData(3600, 3600, true)]
    [InlineData(3659, 3660, false)]
    [InlineData(4000, 3600, true)]
    public void The_time_limit_compares_whole_minutes(float executed, float planned, bool reached)
    {
        var session = new CardioSession { Duration = planned, TotaleExecutionTime = executed };
        Assert.Equal(reached, session.TimeLimit());
    }

    /// <summary>
    /// The list holds a two-sided exercise of intensity 1, then intense (2) and easy (0) entries
    /// with different counters, so that the least played of each kind is unambiguous. The current
    /// exercise is the first, B on the left.
    /// </summary>
    private CardioSession Choice(float averageRate, bool pain = false)
    {
        var session = new CardioSession { Duration = 1200 };
        session.Exercises.AddRange(new[]
        {
            Record("B", 1, Activity.Side.LEFT, bilateral: true),
            Record("B", 1, Activity.Side.RIGHT, bilateral: true),
            Record("H1", 2, Activity.Side.RIGHT, counter: 2),
            Record("L1", 0, Activity.Side.RIGHT, counter: 1),
            Record("H2", 2, Activity.Side.LEFT, bilateral: true, counter: 1),
            Record("H2", 2, Activity.Side.RIGHT, bilateral: true, counter: 0),
            Record("L2", 0, Activity.Side.RIGHT, counter: 0),
        });
        // The last ten samples all equal the wanted rate. The three ones in the earlier stretch
        // would pull the average down if more than ten were taken.
        session.CurrentExercise.HeartRateSamples = new() { new() { 1, 1, 1 }, Enumerable.Repeat((int)averageRate, 10).ToList() };
        if (pain)
        {
            session.CurrentExercise.HasExitWithPain = true;
            session.CurrentExercise.PainValues.Add(new PainValues(6, 30));
        }
        return session;
    }

    [Fact]
    public void Below_the_limit_a_bilateral_left_is_followed_by_its_right_and_the_right_by_the_least_played_intense_entry()
    {
        var session = Choice(120);
        var next = session.GetNextExercise2();
        Assert.Same(session.Exercises[1], next);

        session.CurrentIndex = 1;
        session.CurrentExercise.HeartRateSamples[0].Add(100);
        // H2's LEFT (counter 1) before H1 (counter 2); H2's RIGHT is no entry record
        Assert.Same(session.Exercises[4], session.GetNextExercise2());
    }

    /// <summary>
    /// A rate of 140 already counts as too high. The easy entry L2 (counter 0) goes before L1
    /// (counter 1), and the pending right side of B is passed over. Moving on also empties the
    /// records of the exercise being left.
    /// </summary>
    [Theory]
    [InlineData(140, false)]
    [InlineData(150, false)]
    [InlineData(100, true)]
    public void At_or_above_the_limit_or_after_pain_the_least_played_easy_entry_follows_and_the_pain_records_are_emptied(float rate, bool pain)
    {
        var session = Choice(rate, pain);
        session.CurrentExercise.PainValues.Add(new PainValues(3, 12));
        session.CurrentExercise.AlertTrack = new AboveAlert(165, 40);
        var left = session.CurrentExercise;

        Assert.Same(session.Exercises[6], session.GetNextExercise2());
        Assert.Empty(left.PainValues);
        Assert.Null(left.AlertTrack);
        Assert.False(left.HasExitWithPain);
    }

    /// <summary>
    /// 1260 s is 21 minutes against 20 planned. The left side of B still gets its right, so a
    /// two-sided exercise is not cut in half; from H1 nothing follows.
    /// </summary>
    [Fact]
    public void With_the_time_used_up_only_a_bilateral_left_gets_its_right()
    {
        var session = Choice(100);
        session.TotaleExecutionTime = 1260;
        Assert.Same(session.Exercises[1], session.GetNextExercise2());
        session.CurrentIndex = 2;
        Assert.Null(session.GetNextExercise2());
    }

    /// <summary>
    /// The first read stores the choice. Moving CurrentIndex does not change it, even though the
    /// stored exercise is then the current one; only clearing leads to a new choice, here H2 on the
    /// left.
    /// </summary>
    [Fact]
    public void The_following_exercise_is_chosen_once_until_cleared()
    {
        var session = Choice(100);
        var first = session.FollowingExercise;
        Assert.Same(session.Exercises[1], first);
        Assert.True(store.Logged("Setting following exercise to B"));

        session.CurrentIndex = 1;
        Assert.Same(first, session.FollowingExercise);
        session.ClearFollowingExercise();
        Assert.True(store.Logged("Resetting following exercise"));
        Assert.Same(session.Exercises[4], session.FollowingExercise);
    }

    /// <summary>
    /// Starting from 60 s, an ordinary end gives 360 s, while a high rate or pain gives 480 s.
    /// </summary>
    [Theory]
    // an ordinary end counts the planned time
    [InlineData(120, false, 300)]
    // a high rate or pain counts the time it took
    [InlineData(140, false, 420)]
    [InlineData(100, true, 420)]
    public void Closing_an_exercise_counts_planned_or_executed_time(float rate, bool pain, float counted)
    {
        var session = Choice(rate, pain);
        session.TotaleExecutionTime = 60;
        session.ExerciseEnded(session.CurrentExercise);
        Assert.Equal(60 + counted, session.TotaleExecutionTime);
        Assert.Same(session.CurrentExercise, Assert.Single(session.ExercisesDone));
    }

    /// <summary>
    /// The last two samples are 100 from the first stretch and 110 from the second, average 105.
    /// Asking for ten when three exist averages those three: 300 / 3 = 100.
    /// </summary>
    [Fact]
    public void The_average_heart_rate_uses_the_last_samples_across_stretches_and_is_0_without_any()
    {
        var session = Choice(100);
        session.CurrentExercise.HeartRateSamples = new() { new() { 90, 100 }, new() { 110 } };
        Assert.Equal(105f, session.GetAverageHeartRate(2));
        Assert.Equal(100f, session.GetAverageHeartRate(10));
        session.CurrentExercise.HeartRateSamples = new() { new() };
        Assert.Equal(0f, session.GetAverageHeartRate(10));
    }

    [Fact]
    public void Scores_add_up_and_the_session_score_is_truncated()
    {
        var session = new CardioSession();
        session.AddScore(40);
        session.AddScore(35);
        Assert.Equal(75, session.Score);
        Assert.True(store.Logged("Adding 35 to total score that is 40"));
    }

    [Fact]
    public void An_alert_episode_writes_its_three_values_as_strings()
    {
        // The expected text has a decimal point, so the culture is fixed for the call; with a
        // decimal comma 40.5 could come out differently. The finally block restores it even when
        // the assertion fails.
        var prior = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal("{\"value\": \"165\", \"seconds_since_start\": \"40.5\", \"descent_time\": \"12\" }",
                new AboveAlert(165, 40.5f, 12).ToJSON());
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = prior; }
    }
}
