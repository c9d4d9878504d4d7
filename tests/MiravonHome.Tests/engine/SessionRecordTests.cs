/*
 * Checks what survives between launches of a session: how far it got, its id, score and duration,
 * and the elapsed time. Runner starts a real scene first, because the records are keyed by the
 * runner's currSessionId and by user 57. The tests then call PatientSession or the activity timer
 * directly and compare the stored rows with the static PatientSession fields. Those statics are
 * shared state, so a Store, Restore or Reset acts on what the calls before it left there.
 */
using System.Globalization;
using MiravonHome.Engine;
using MiravonHome.Store;
using MiravonHome.Frame;
using static MiravonHome.Tests.Engine.SessionRig;
using static MiravonHome.Tests.Frame.PatientRig;

namespace MiravonHome.Tests.Engine;

/// <summary>The resume point in "sessions", the session id and the stopwatch in "session_timer_rec".</summary>
public class SessionRecordTests
{
    /// <summary>
    /// Prescribes the same exercise the given number of times with sorting 1, 2, 3 and so on. The
    /// row count matters to Store, which compares the resume point with the length of the
    /// prescription.
    /// </summary>
    private static ActivityMgr Runner(SessionRig r, int prescriptionRows)
    {
        r.Catalogue("E1");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, string.Join(",",
            Enumerable.Range(1, prescriptionRows).Select(i => ExerciseJson("E1", i))))) + "]");
        return r.Start();
    }

    private static List<Dictionary<string, string>> Sessions(SessionRig r) =>
        r.Rows("sessions", "sequence_id", "home_user_id", "activity_index", "session_id_req", "score", "duration");

    /// <summary>
    /// The stored index is the position in the full prescription: the current index plus the
    /// restored count plus the removed activities. So 1 with 2 restored gives 3, and 3 with two
    /// removed gives 5. In the first case 2 + 3 = 5 is the last of six rows, nothing is left to
    /// resume, and the row is deleted.
    /// </summary>
    [Theory]
    // activity index, restored count, removed activities, prescription rows → stored index (null: no row)
    [InlineData(2, 3, new int[0], 6, null)]
    [InlineData(3, null, new[] { 4, 1 }, 9, 5)]
    [InlineData(1, null, new int[0], 6, 1)]
    [InlineData(1, 2, new int[0], 6, 3)]
    public void The_resume_point_counts_restored_and_removed_activities(int index, int? restored, int[] removed, int rows, int? stored)
    {
        using var r = new SessionRig();
        var run = Runner(r, rows);
        // Puts a row in place first, so that the second Store has to replace it, or delete it in
        // the null case, and not merely add one.
        new PatientSession().Store(run.currSessionId, 57, 0, null, 1, 1);
        PatientSession.notToolIndex = removed.ToList();
        new PatientSession().Store(run.currSessionId, 57, index, restored, 62.5f, 812.25f);

        var all = Sessions(r);
        if (stored == null)
        {
            Assert.Empty(all);
            return;
        }
        var row = Assert.Single(all);
        Assert.Equal((run.currSessionId, "57", stored.Value.ToString(CultureInfo.InvariantCulture), PatientSession.session_id, "62.5", "812.25"),
            (row["sequence_id"], row["home_user_id"], row["activity_index"], row["session_id_req"], row["score"], row["duration"]));
    }

    /// <summary>
    /// Index 0 would leave a row for an ordinary session; here the bonus selection, set before
    /// Start, suppresses it.
    /// </summary>
    [Fact]
    public void A_bonus_session_never_stores_a_resume_point()
    {
        using var r = new SessionRig();
        r.Catalogue("ABC12");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, ExerciseJson("ABC12", 3))) + "]");
        User.singlePlan = "ABC12-right";
        var run = r.Start();
        new PatientSession().Store(run.currSessionId, 57, 0, null, 1, 1);
        Assert.Empty(Sessions(r));
    }

    /// <summary>
    /// Restore returns the index after the stored one, so 4 gives 5. A refused restore also deletes
    /// the row, zeroes score and duration and makes a new session id. With no statistics at all the
    /// resume point is accepted.
    /// </summary>
    [Theory]
    // newest statistics day (days from today; null for none) → restored
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(null, true)]
    public void A_resume_point_is_taken_back_only_when_the_last_statistics_are_of_today(int? statsDay, bool restored)
    {
        using var r = new SessionRig();
        var run = Runner(r, 8);
        new PatientSession().Store(run.currSessionId, 57, 4, null, 40, 300);
        string id = PatientSession.session_id;
        // The older row is present in the first two cases to show that the newest date decides,
        // not the first one stored.
        r.Db.Insert("patient_stats", new Dictionary<string, string> { ["uid"] = "57", ["date"] = Day(-3) }, false);
        if (statsDay is int d) r.Db.Insert("patient_stats", new Dictionary<string, string> { ["uid"] = "57", ["date"] = Day(d) }, false);
        else r.Db.Delete("patient_stats");
        // The session id is derived from the clock, so without this step a newly made id would
        // equal the old one and the refused case could not be told apart.
        r.Clock = Now.AddMinutes(1);

        var got = new PatientSession().Restore(run.currSessionId, 57, true);
        if (restored)
        {
            Assert.Equal(5, got);
            Assert.Equal((id, 40f, 300f), (PatientSession.session_id, PatientSession.score, PatientSession.duration));
            Assert.Single(Sessions(r));
        }
        else
        {
            Assert.Null(got);
            Assert.NotEqual(id, PatientSession.session_id);
            Assert.Equal((0f, 0f), (PatientSession.score, PatientSession.duration));
            Assert.Empty(Sessions(r));
        }
    }

    /// <summary>
    /// Both result rows belong to the same user and differ in session id, so the deletion has to
    /// match the session as well.
    /// </summary>
    [Fact]
    public void Removing_the_session_deletes_its_resume_point_and_its_running_results_only()
    {
        using var r = new SessionRig();
        var run = Runner(r, 4);
        new PatientSession().Store(run.currSessionId, 57, 0, null, 1, 1);
        r.Db.Insert("patients_results", new Dictionary<string, string> { ["uid"] = "57", ["session_id"] = run.currSessionId, ["exercise_name"] = "E1" }, false);
        r.Db.Insert("patients_results", new Dictionary<string, string> { ["uid"] = "57", ["session_id"] = "other", ["exercise_name"] = "E9" }, false);
        new PatientSession().RemoveSession(run.currSessionId, 57);
        Assert.Empty(Sessions(r));
        Assert.Equal(new[] { "E9" }, r.Rows("patients_results", "exercise_name").Select(x => x["exercise_name"]));
    }

    /// <summary>
    /// At 14:07:09 the time text ends in 140709 and the minutes 07 are appended once more.
    /// Milliseconds don't enter the hash, so two resets within one second give the same id, while
    /// another user gets a different one.
    /// </summary>
    [Fact]
    public void The_session_id_is_the_md5_of_the_user_and_the_local_time_with_the_minutes_twice()
    {
        using var r = new SessionRig();
        PatientSession.Reset();
        var expected = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes("57" + "20260310140709" + "07")));
        Assert.Equal(expected, PatientSession.session_id);
        Assert.Matches("^[0-9A-F]{32}$", PatientSession.session_id);

        r.Clock = Now.AddMilliseconds(400);
        PatientSession.Reset();
        Assert.Equal(expected, PatientSession.session_id);
        User.id = "58";
        PatientSession.Reset();
        Assert.NotEqual(expected, PatientSession.session_id);
    }

    /// <summary>
    /// StartTimer loads the stored time, which is why the timer is stopped and started again after
    /// the row is inserted. Thirty steps of 0.1 s add 3 s to 125.5; the comparison uses two
    /// decimals because the float steps accumulate rounding.
    /// </summary>
    [Fact]
    public void The_stopwatch_goes_on_from_the_stored_time_and_keeps_one_row()
    {
        using var r = new SessionRig();
        var run = Runner(r, 3);
        var timer = Base.instance!.activityTimer;
        timer.StartTimer();
        Assert.Equal(0f, timer._timer);
        r.Db.Insert("session_timer_rec", new Dictionary<string, string> { ["user_id"] = "57", ["session_id"] = run.currSessionId, ["timer"] = "125.5" }, false);
        timer.StopTimer();
        timer.StartTimer();
        Assert.Equal(125.5f, timer._timer);
        for (int i = 0; i < 30; i++) r.Rt.Step(0.1f);
        Assert.Equal(128.5f, timer._timer, 2);

        timer.SaveTimer();
        timer.SaveTimer();
        var row = Assert.Single(r.Rows("session_timer_rec", "user_id", "session_id", "timer"));
        Assert.Equal(("57", run.currSessionId), (row["user_id"], row["session_id"]));
        Assert.Equal(128.5f, float.Parse(row["timer"], CultureInfo.InvariantCulture), 2);

        timer.StopTimer();
        r.Rt.Step(1f);
        Assert.Equal(128.5f, timer._timer, 2);
        timer.ResetAndDelete();
        Assert.Equal(0f, timer._timer);
        Assert.Empty(r.Rows("session_timer_rec", "timer"));
    }

    /// <summary>
    /// At index 0 no row is written even though the timer stands at 42, while -1, before an
    /// activity has begun, does save. The timer is stopped in each of the three cases.
    /// </summary>
    [Theory]
    // current index → saved on quit
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(-1, true)]
    public void Quitting_saves_the_stopwatch_except_during_the_first_activity(int index, bool saved)
    {
        using var r = new SessionRig();
        var run = Runner(r, 3);
        run.currActIndex = index;
        Base.instance!.activityTimer.timer = 42;
        r.Rt.QuitNow();
        Assert.Equal(saved ? 1 : 0, r.Rows("session_timer_rec", "timer").Count);
        Assert.True(Base.instance!.activityTimer.stopped);
    }
}
