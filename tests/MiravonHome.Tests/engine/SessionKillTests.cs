using System.Globalization;
using MiravonHome.Engine;
using MiravonHome.Store;
using static MiravonHome.Tests.Engine.SessionRig;
using static MiravonHome.Tests.Frame.PatientRig;

namespace MiravonHome.Tests.Engine;

/// <summary>
/// The program stopped at each write of a session to the store, then started again from the store alone: the session
/// goes on where the store says, and every exercise's result reaches the queue exactly once. A write is one committed
/// transaction; the stop makes that commit fail, as a killed process never commits it, and everything in memory is
/// then thrown away.
/// </summary>
public class SessionKillTests
{
    private const int Exercises = 3;
    private static readonly float[] Values = { 80, 60, 100 };

    private sealed class Kill
    {
        public int commits, at = -1;
        public bool fired;
        private SQLitePCL.delegate_commit? hook;

        public void Install()
        {
            hook = _ =>
            {
                commits++;
                if (commits != at) return 0;
                fired = true;
                return 1;
            };
            SQLitePCL.raw.sqlite3_commit_hook(DB.Instance.dbcon!.Handle, hook, null);
        }
    }

    private static ScoredExercise Item(int row) => new("E" + (row + 1), Values[row]) { realGroup = row + 1 };

    /// <summary>Starts (or restarts) the scene and puts the test's exercises in place of the prescription rows still to do.</summary>
    private static ActivityMgr Start(SessionRig r)
    {
        var run = r.Start();
        int from = run.restoredIndex ?? 0;
        run.activities = Enumerable.Range(from, run.activities.Count).Select(i => (Activity)Item(i)).ToList();
        run.activitiesRef = Enumerable.Range(0, run.activities.Count).ToList();
        for (int i = 0; i < run.activities.Count; i++) run.activities[i].group = i;
        Base().activityTimer.StartTimer();
        return run;
    }

    private static MiravonHome.Frame.Base Base() => MiravonHome.Frame.Base.instance!;

    /// <summary>What a restart of the program holds: the store, read again; nothing of the memory of the run before.</summary>
    private static ActivityMgr Restart(SessionRig r, Kill kill)
    {
        DB.ResetForTests();
        DB.CreateKept();
        r.Rt.Step();
        kill.Install();
        User.xp = StoredXp(r);
        return Start(r);
    }

    /// <summary>The experience points as the sign-in restores them from the programme.</summary>
    private static int StoredXp(SessionRig r) =>
        int.Parse(r.Db.Get("sequences", new[] { "patient_xp" }, new Dictionary<string, string> { ["patient_id"] = "57" })[0]["patient_xp"], CultureInfo.InvariantCulture);

    /// <summary>Runs the session to its last exercise, stopping the program at the write <paramref name="at"/> (none when −1); the writes made.</summary>
    private static int Run(SessionRig r, int at)
    {
        r.Catalogue("E1");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, string.Join(",", Enumerable.Range(1, Exercises).Select(i => ExerciseJson("E1", i))))) + "]");
        User.xp = StoredXp(r);
        var kill = new Kill { at = at };
        kill.Install();
        var run = Start(r);
        if (kill.fired) { kill.fired = false; run = Restart(r, kill); }
        int index = 0;
        while (index < run.activities.Count)
        {
            run.currActIndex = run.currActGroupIndex = index;
            r.Rt.Step(2f);
            r.Save.UpdateResultSequence(run.activities[index]);
            if (kill.fired)
            {
                kill.fired = false;
                run = Restart(r, kill);
                index = 0;
                continue;
            }
            index++;
        }
        return kill.commits;
    }

    [Fact]
    public void No_stop_at_any_write_loses_or_doubles_a_result_or_the_resume_point()
    {
        int writes;
        using (var dry = new SessionRig()) writes = Run(dry, -1);
        // The session start clears an old resume point; each exercise is then one write.
        Assert.True(writes == Exercises + 1, "writes counted: " + writes);

        for (int at = 1; at <= writes; at++)
        {
            using var r = new SessionRig();
            Run(r, at);
            string where = " (stopped at write " + at + " of " + writes + ")";
            var queue = r.Queue();
            var results = queue.Where(q => q["resource"].EndsWith("home_rep_result")).Select(q => System.Text.Json.JsonDocument.Parse(q["json"]).RootElement.GetProperty("code").GetString()).ToList();
            Assert.True(new[] { "E1", "E2", "E3" }.SequenceEqual(results.OrderBy(c => c)), "results queued: " + string.Join(",", results) + where);
            Assert.True(queue.Count(q => q["resource"].EndsWith("daily_sequence")) == 1, "daily sequences queued" + where);
            var daily = System.Text.Json.JsonDocument.Parse(queue.Single(q => q["resource"].EndsWith("daily_sequence"))["json"]).RootElement;
            Assert.True(daily.GetProperty("total_score").GetInt32() == 80, "total score " + daily.GetProperty("total_score") + where);
            Assert.True(r.Rows("patient_stats", "score").Count == 1, "statistics rows" + where);
            Assert.True(r.Rows("sessions", "activity_index").Count == 0, "resume point left after the last exercise" + where);
            Assert.True(r.Rows("session_timer_rec", "timer").Count == 1, "stopwatch rows" + where);
            Assert.True(User.xp == 120 + 240, "experience points " + User.xp + where);
            Assert.True(r.Rows("patients_results", "exercise_name").Count == Exercises, "running results" + where);
        }
    }

    [Fact]
    public void The_stopwatch_and_the_resume_point_survive_a_stop_inside_their_replacement()
    {
        using var r = new SessionRig();
        r.Catalogue("E1");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, ExerciseJson("E1", 1) + "," + ExerciseJson("E1", 2) + "," + ExerciseJson("E1", 3))) + "]");
        var run = r.Start();
        var timer = Base().activityTimer;
        timer.timer = 30;
        timer.SaveTimer();
        new PatientSession().Store(run.currSessionId, 57, 0, null, 50, 250);

        // Each replacement is a delete and an insert: stopping at the commit keeps the old row, never none.
        var kill = new Kill { at = 1 };
        kill.Install();
        timer.timer = 60;
        Assert.ThrowsAny<Exception>(() => timer.SaveTimer());
        kill.at = 2;
        Assert.ThrowsAny<Exception>(() => new PatientSession().Store(run.currSessionId, 57, 1, null, 70, 500));

        DB.ResetForTests();
        DB.CreateKept();
        r.Rt.Step();
        Assert.Equal("30", Assert.Single(r.Rows("session_timer_rec", "timer"))["timer"]);
        Assert.Equal(("0", "50", "250"), Assert.Single(r.Rows("sessions", "activity_index", "score", "duration")) is var s
            ? (s["activity_index"], s["score"], s["duration"]) : default);
    }
}
