/*
 * Simulates a full disk in the middle of a session and checks that PendingWrites keeps the refused
 * writes and stores them later. FullDisk puts triggers on chosen tables for the length of a using
 * block. Inside the block the tests check that the session goes on and the writes wait; after it
 * they retry, either by calling Retry or by letting the exercise scene do so, and read the rows.
 * PendingWrites.Instance is shared by the tests, so each one clears it before building its rig.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using MiravonHome.Engine;
using MiravonHome.ExerciseScreens;
using MiravonHome.Store;
using MiravonHome.Tests.Engine;
using MiravonHome.Tests.ExerciseScreens;
using MiravonHome.Tests.ExerciseScreens.Pages;
using Platform.Scenes;
using static MiravonHome.Tests.Engine.SessionRig;

namespace MiravonHome.Tests.Store;

/// <summary>A store that refuses writes in the middle of a session (a full disk) stops nothing and loses nothing.</summary>
public class RefusedWritesTests
{
    /// <summary>
    /// Makes the store refuse every write to <paramref name="tables"/> as a full disk does ("database or disk is
    /// full", inside the statement, so that its transaction is rolled back); dispose to give the space back.
    /// </summary>
    private sealed class FullDisk : IDisposable
    {
        private readonly string[] tables;

        /// <summary>
        /// Only inserts and updates are refused; reads and deletes still work. Each trigger's name
        /// is made from the operation and the table, and Dispose builds the same names to drop
        /// them.
        /// </summary>
        public FullDisk(params string[] tables)
        {
            this.tables = tables;
            foreach (var t in tables)
                foreach (var op in new[] { "INSERT", "UPDATE" })
                    Exec("CREATE TRIGGER full_" + op + "_" + t + " BEFORE " + op + " ON " + t + " BEGIN SELECT RAISE(ABORT, 'database or disk is full'); END;");
        }

        public void Dispose()
        {
            foreach (var t in tables)
                foreach (var op in new[] { "INSERT", "UPDATE" })
                    Exec("DROP TRIGGER IF EXISTS full_" + op + "_" + t + ";");
        }

        private static void Exec(string sql)
        {
            // The triggers are made over the store's own connection, which isn't public and so is
            // reached by reflection. Renaming that property breaks this at run time, not when
            // compiling.
            var con = (SqliteConnection)typeof(DB).GetProperty("Connection", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(DB.Instance)!;
            using var cmd = con.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    [Fact]
    public void A_range_maximum_the_store_refuses_ends_the_recording_all_the_same_and_is_stored_once_there_is_room()
    {
        PendingWrites.Instance.Clear();
        using var rig = new PageRig();
        var e = rig.Exercise("TYPE_REP", 5, 80, reps: 6, phase: 1, restInit: 3, seconds: 40);
        var page = (RepetitionPage)rig.Show(RepetitionPage.PageName, 0, 0, e);
        page.logic = (AdaptiveLogic)e.rtLogic!;
        page.wasPaused = false;
        page.startExer();
        Assert.True(page.isRecActive);
        // Sets by hand what a recording would have gathered. The highest of the three values,
        // 61.5, is expected as the new maximal, not the last one or their mean.
        page.maximal_valid_counter = 5;
        page.adaptiveMaxValues.AddRange(new[] { 52f, 61.5f, 58f });

        using (new FullDisk(AdaptiveExer.MaximalsTable))
        {
            page.adaptiveMaximal();
            // The set goes on: the recording is over and the logic works to the new target.
            Assert.False(page.isRecActive);
            Assert.Equal(61.5f, page.logic.maximal);
            Assert.Equal(61.5f, page.logic.workThreshold);
            Assert.Empty(rig.Maximals());
            Assert.Equal(1, PendingWrites.Instance.Count);
            // A retry while the disk is still full returns false and must keep the write, or the
            // retry after the block would have nothing to store.
            Assert.False(PendingWrites.Instance.Retry());
        }
        Assert.True(PendingWrites.Instance.Retry());
        var row = Assert.Single(rig.Maximals());
        Assert.Equal(61.5f, float.Parse(row["right_maximal"], CultureInfo.InvariantCulture));
        Assert.Equal(0, PendingWrites.Instance.Count);
    }

    /// <summary>
    /// Ends one exercise as the session would: both indexes must point at it before its result is
    /// passed to the save.
    /// </summary>
    private static void Finish(SessionRig r, int index)
    {
        var run = r.Runner;
        run.currActIndex = index;
        run.currActGroupIndex = run.activities[index].group;
        r.Save.UpdateResultSequence(run.activities[index]);
    }

    [Fact]
    public void Exercises_ended_while_the_store_refuses_them_are_kept_and_stored_in_their_order_once_there_is_room()
    {
        PendingWrites.Instance.Clear();
        using var r = new SessionRig();
        r.Catalogue("E1");
        r.Programme("[" + ProgrammeJson(0, 5, 0, "", SessionJson(1, ExerciseJson("E1", 1) + "," + ExerciseJson("E1", 2) + "," + ExerciseJson("E1", 3))) + "]");
        var run = r.Start();
        var items = new[] { new ScoredExercise("E1", 80), new ScoredExercise("E2", 60), new ScoredExercise("E3", 100) };
        // The planned exercises are replaced by ones with fixed scores, each in a group of its
        // own, so that the expected figures can be worked out.
        run.activities = items.Cast<Activity>().ToList();
        run.activitiesRef = new List<int> { 0, 1, 2 };
        for (int i = 0; i < items.Length; i++) items[i].group = i;

        // The first exercise is stored while there is still room, which gives the checks in the
        // block a known state: score 80 and activity index 0.
        Finish(r, 0);
        using (new FullDisk("patient_stats"))
        {
            Finish(r, 1);
            Finish(r, 2);
            Assert.Equal(2, PendingWrites.Instance.Count);
            Assert.True(r.LoggedContaining("The results of the exercise E2 could not be stored (", LogType.Error));
            // Nothing of them reached the store, and the session's figures are still those of the first exercise.
            Assert.Equal("80", Assert.Single(r.Rows("patient_stats", "score"))["score"]);
            Assert.Equal(1, r.Queue().Count(q => q["resource"].EndsWith("home_rep_result")));
            Assert.Equal(80, r.Save.total_score);
            Assert.Equal("0", Assert.Single(r.Rows("sessions", "activity_index"))["activity_index"]);
        }
        // One Retry stores both waiting exercises. The final score of 80 is the mean of the three,
        // (80 + 60 + 100) / 3.
        Assert.True(PendingWrites.Instance.Retry());
        Assert.Equal(3, r.Queue().Count(q => q["resource"].EndsWith("home_rep_result")));
        var daily = Assert.Single(r.Queue(), q => q["resource"].EndsWith("daily_sequence"));
        Assert.Equal("80", Regex.Match(daily["json"], "\"total_score\": (\\d+)").Groups[1].Value);
        // The last exercise stored: the session has nothing left to resume.
        Assert.Empty(r.Rows("sessions", "activity_index"));
        Assert.Equal("80", Assert.Single(r.Rows("patient_stats", "score"))["score"]);
    }

    [Fact]
    public void The_exercise_scene_tells_the_patient_while_results_wait_and_tries_them_again_every_few_seconds()
    {
        PendingWrites.Instance.Clear();
        using var r = new MainSceneRig();
        r.Start();
        var notice = GameObject.Find(StoreWriteNotice.ObjectName)!.GetComponent<StoreWriteNotice>()!;
        Assert.False(notice.Shown);

        using (var disk = new FullDisk("patient_stats"))
        {
            // Run returns false when the write is refused and keeps the delegate, which is called
            // again on a later try. It must therefore hold everything the write needs.
            Assert.False(PendingWrites.Instance.Run("A test row", () =>
                DB.Instance.Insert("patient_stats", new Dictionary<string, string> { ["uid"] = "57", ["score"] = "9" }, false)));
            r.Rt.Step();
            Assert.True(notice.Shown);
            // The notice has to stay up through these 360 steps, as the store goes on refusing.
            r.Rt.Steps(6 * 60);
            Assert.True(notice.Shown);
        }
        // Nothing here calls Retry: the scene must do it by itself. The limit allows one full
        // retry interval and a second to spare.
        Assert.True(r.Rt.StepUntil(() => !notice.Shown, PendingWrites.RetrySeconds + 1));
        Assert.Equal("9", Assert.Single(DB.Instance.Get("patient_stats", new[] { "score" }))["score"]);
    }
}
