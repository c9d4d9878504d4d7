/*
 * Checks trophies, objectives, exercise history and sign-in sessions of the local patient store.
 * The first tests work on single objects, with no database rows. The others call Open, which fills
 * the static User fields and initialises a LocalDBMgr, then drive the manager and compare its
 * patient with the rows in localDataDB. Objectives chosen before sign-in wait as candidates until
 * createSessionForCurrentUser stores the patient and gives it an ID. The FrameHost lives as long
 * as the test object and also supplies the log that one test reads.
 */
using Microsoft.Data.Sqlite;
using MiravonHome.Engine;
using MiravonHome.Store;
using MiravonHome.Tests.Frame;
using Platform.Scenes;

namespace MiravonHome.Tests.Store;

public class ObjectivesStoreTests : IDisposable
{
    private readonly FrameHost host = new();

    public void Dispose()
    {
        // Closed SQLite connections stay in the pool and keep their database file open, so the
        // pools are emptied before the host goes.
        SqliteConnection.ClearAllPools();
        host.Dispose();
    }

    /// <summary>
    /// User must be filled before any session work, because the patient is built from these static
    /// fields. init is called by hand after AddComponent, and a test that needs a stored patient
    /// must still create a session.
    /// </summary>
    private static LocalDBMgr Open(string name = "Ada")
    {
        User.name = name;
        User.operationDate = "2026-03-01";
        User.side = PatientEntity.PatientSide.RIGHT;
        User.opType = PatientEntity.OperationType.ACL;
        var mgr = new GameObject("LocalDB").AddComponent<LocalDBMgr>();
        mgr.init();
        return mgr;
    }

    [Theory]
    [InlineData(0, "TRP-Bronze", 1000)]
    [InlineData(999, "TRP-Bronze", 1000)]
    [InlineData(1000, "TRP-Silver", 5000)]
    [InlineData(5000, "TRP-Gold", 8000)]
    [InlineData(9999, "TRP-Master", 10000)]
    [InlineData(10000, "TRP-Master", -1)]
    [InlineData(25000, "TRP-Master", -1)]
    public void A_trophy_shows_the_level_it_works_towards(int quantity, string icon, int target)
    {
        // A new trophy starts at Bronze, and setQuantity moves it on at exact limits: 999 still
        // works towards 1000, while 1000 already shows Silver with 5000 as its target. From 10000
        // there is no further level, which getCurrTargetQuantity reports as -1 and completed as
        // true.
        var t = new TrophyPatient(0, 7);
        Assert.Equal("TRP-Bronze", t.spriteName);
        t.setQuantity(quantity);
        Assert.Equal(icon, t.spriteName);
        Assert.Equal(target, t.getCurrTargetQuantity());
        Assert.Equal(target < 0, t.completed);
    }

    [Theory]
    [InlineData(50, 100, 0, 0.5f)]
    [InlineData(200, 200, 200, 1f)]
    [InlineData(0, 0, 0, 0f)]
    [InlineData(100, 0, 50, 0.5f)]
    public void An_objectives_percentage_is_the_mean_of_its_steps_clamped(int a, int b, int c, float expected)
    {
        // Amounts above their maximum of 100 count as 100 before the mean is taken: 50, 100 and 0
        // give 150 / 300 = 0.5, and three times 200 gives 1 instead of 2.
        var o = new ObjectivePatient(3, 1) { sub_obj_1_amount = a, sub_obj_2_amount = b, sub_obj_3_amount = c };
        Assert.Equal(("obj_bike", 100, 100, 100), (o.spriteName, o.sub_obj_1_max, o.sub_obj_2_max, o.sub_obj_3_max));
        Assert.Equal(expected, o.percentage, 5);
    }

    [Fact]
    public void Increasing_an_unknown_step_changes_nothing_and_warns()
    {
        var o = new ObjectivePatient(0, 1);
        // increaseSub counts steps from zero, so 1 raises sub_obj_2_amount and 3 is already past
        // the last step.
        o.increaseSub(1, 30);
        o.increaseSub(3, 40);
        Assert.Equal((0, 30, 0), (o.sub_obj_1_amount, o.sub_obj_2_amount, o.sub_obj_3_amount));
        Assert.True(host.Logged("Subobjective 3 not found in OBJ_WALK", LogType.Warning));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Exercise_trophies_go_by_the_exercises_kind(bool stability, int k)
    {
        Exercise exer = stability
            ? new StabilityExercise("E1", "easy", null, default, default, default, null)
            : new RepetitionExercise("E1", "easy", null, default, default, default, null);
        var p = new PatientEntity("Ada", "", PatientEntity.PatientSide.LEFT, PatientEntity.OperationType.ACL,
            LocalDBMgr.Definitions.trophies.Select(t => new TrophyPatient(t.id, 1)).ToArray());
        p.addTrophyScore(exer, 1200);
        p.addTrophyQuantity(exer);
        p.addTrophyQuantity(exer);
        p.addTrophyPerfect(exer);
        p.setTrophyStreak(6, exer);
        var q = p.trophies.Select(t => t.quantity).ToArray();
        var expected = new int[12];
        // The twelve trophies lie in four groups of three: score, number done, perfect runs and
        // streak. k is the place within a group, 0 for repetition and 2 for stability, so a
        // stability exercise touches 2, 5, 8 and 11 and must leave the other eight at zero.
        expected[k] = 1200; expected[k + 3] = 2; expected[k + 6] = 1; expected[k + 9] = 6;
        Assert.Equal(expected, q);
        Assert.Equal("TRP-Silver", p.trophies[k].spriteName);
        Assert.Equal(stability ? "TROPHY_BAL_EXERS" : "TROPHY_REP_EXERS", p.trophies[k + 3].getStructure()!.description);
    }

    [Fact]
    public void Without_a_session_the_patient_is_the_current_user_and_nothing_is_stored()
    {
        var mgr = Open();
        // Gathering twice shows that repeating the call stores nothing either. The patient lives
        // in memory with ID 0 until a session is created.
        mgr.gatherSession();
        mgr.gatherSession();
        var p = mgr.patient!;
        Assert.Equal(("Ada", "2026-03-01", PatientEntity.PatientSide.RIGHT, PatientEntity.OperationType.ACL, 0), (p.name, p.operationDate, p.side, p.operationType, p.ID));
        Assert.Equal(12, p.trophies.Length);
        Assert.Null(mgr.currentToken);
        Assert.Empty(mgr.localDataDB!.GetAll<TrophyPatient>());
        Assert.Empty(mgr.localDataDB!.GetAll<PatientEntity>());
    }

    [Fact]
    public void A_new_patients_session_stores_it_with_its_trophies_and_chosen_objectives_and_survives_a_reopening()
    {
        var mgr = Open();
        // 9 matches no defined objective and is dropped, and the remaining two come back as 0, 4
        // whatever order they were chosen in.
        mgr.createNewObjectiveForPatient(new[] { 4, 0, 9 });
        Assert.Equal(new[] { 0, 4 }, mgr.candidates.Select(c => c.obj_structure_id));
        mgr.createSessionForCurrentUser();
        var db = mgr.localDataDB!;
        var p = mgr.patient!;
        Assert.True(p.ID > 0);
        Assert.Equal(24, mgr.currentToken!.Length);
        Assert.Equal(12, db.GetAll<TrophyPatient>(t => t.patient_id == p.ID).Count);
        Assert.Equal(new[] { 0, 4 }, db.GetAll<ObjectivePatient>(o => o.patient_id == p.ID).Select(o => o.obj_structure_id));

        p.addExperience(40);
        p.trophies[3].addQuantity(60);
        p.objectives[1].increaseSub(2, 25);
        mgr.updatePatient();

        var token = mgr.currentToken;
        // The first manager and its pooled connections go, and User gets another name, so what the
        // second manager shows can come only from the database file. If User.name were left alone,
        // a patient rebuilt from User would also pass as Ada.
        GameObject.DestroyImmediate(mgr.gameObject);
        SqliteConnection.ClearAllPools();
        User.name = "someone else";
        var again = new GameObject("LocalDB").AddComponent<LocalDBMgr>();
        again.init();
        Assert.Equal(token, again.currentToken);
        var back = again.patient!;
        Assert.Equal(("Ada", 40, 60, "TRP-Silver"), (back.name, back.experience, back.trophies[3].quantity, back.trophies[3].spriteName));
        Assert.Equal(25, back.objectives.Single(o => o.obj_structure_id == 4).sub_obj_3_amount);
    }

    [Fact]
    public void Signing_in_again_opens_one_more_session_not_one_per_stored_session()
    {
        var mgr = Open();
        mgr.createSessionForCurrentUser();
        // One sign-in before the loop and three in it make four session rows. Invalidating keeps
        // the old row and clears its valid mark, while the patient and its twelve trophies are
        // reused, not stored again.
        for (int i = 0; i < 3; i++)
        {
            mgr.invalidateSession();
            Assert.Null(mgr.currentToken);
            mgr.createSessionForCurrentUser();
        }
        var sessions = mgr.localDataDB!.GetAll<Session>();
        Assert.Equal(4, sessions.Count);
        Assert.Equal(1, sessions.Count(s => s.valid == 1));
        Assert.Equal(mgr.currentToken, sessions.Single(s => s.valid == 1).token);
        Assert.Single(mgr.localDataDB!.GetAll<PatientEntity>());
        Assert.Equal(12, mgr.localDataDB!.GetAll<TrophyPatient>().Count);
    }

    [Fact]
    public void Changing_the_objectives_stores_the_added_and_deletes_the_dropped()
    {
        var mgr = Open();
        mgr.createNewObjectiveForPatient(new[] { 0, 1 });
        mgr.createSessionForCurrentUser();
        // Objective 0 is in both choices and stays, 1 is deleted and 2 is added, both in memory
        // and in the table.
        mgr.updateObjectivesForPatient(new[] { 0, 2 });
        Assert.Equal(new[] { 0, 2 }, mgr.patient!.getObjectivesIDs());
        Assert.Equal(new[] { 0, 2 }, mgr.localDataDB!.GetAll<ObjectivePatient>().Select(o => o.obj_structure_id));
    }

    [Fact]
    public void Streaks_and_history_read_the_current_patients_records_only()
    {
        var mgr = Open();
        mgr.createSessionForCurrentUser();
        var me = mgr.patient!.ID;
        var balance = new StabilityExercise("B1", "easy", null, default, default, default, null);
        var reps = new RepetitionExercise("R1", "easy", null, default, default, default, null);
        mgr.addPatientExercise(new ExercisePatient(me, "B1", 80, "d1", ExeState.DONE, balance));
        mgr.addPatientExercise(new ExercisePatient(me, "B1", 20, "d2", ExeState.DONE, balance));
        mgr.addPatientExercise(new ExercisePatient(me, "B2", 90, "d3", ExeState.DONE, balance));
        mgr.addPatientExercise(new ExercisePatient(me, "R1", 99, "d4", ExeState.DONE, reps));
        mgr.addPatientExercise(new ExercisePatient(me + 1, "B1", 99, "d5", ExeState.DONE, balance));
        // The streak counts the 80 and the 90, across two exercise codes of the same kind. The 20
        // between them is below the threshold of 50 but does not restart the count; the 99s belong
        // to another kind and to another patient.
        Assert.Equal(2, mgr.getStreakForType(balance, 50f));
        // With true the later record comes first. The record d5 has the same code but another
        // patient's ID, so it must not appear.
        Assert.Equal(new[] { "d2", "d1" }, mgr.getPreviousExerCode("B1", true).Select(e => e.execution_date));
        Assert.Equal(Activity.Typology.STABILITY, mgr.getPreviousExerCode("B1", false)[0].typology);
        mgr.addPatientSequence(new SequencePatient { user_id = me, code = "S", execution_date = "x" });
        Assert.Single(mgr.getPreviousSeq("S", false));
    }
}
