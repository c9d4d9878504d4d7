/*
 * Keeps one current patient in memory next to the tables of a typed store, and moves progress
 * between the two. init must run first: it opens the store and calls gatherSession, which starts
 * with an unsaved patient and swaps in a stored one if a valid session exists.
 * createSessionForCurrentUser signs that patient in, either by loading the rows already stored
 * under the name or by writing new ones. Progress made in memory afterwards reaches the tables
 * through updatePatient, while executed exercises and sequences are inserted as rows and read back
 * by the history queries.
 */
using Platform.Scenes;

namespace MiravonHome.Store;

/// <summary>
/// The objectives and trophies store "local": the current patient with experience, trophies and chosen objectives,
/// the built-in objectives and trophies, the log of executed exercises and sequences, and a local sign-in session.
/// </summary>
public class LocalDBMgr : Component
{
    /// <summary>The built-in objectives and trophies, the same for every patient.</summary>
    public static class Definitions
    {
        /// <summary>
        /// The ids 0 to 2 are what ObjectivePatient.increaseSub compares its subID with, and each
        /// total of 100 becomes that step's sub_obj maximum.
        /// </summary>
        private static SubObjStrcture[] Steps() => new[] { new SubObjStrcture(0, "SUB_OBJ_0", 100), new SubObjStrcture(1, "SUB_OBJ_1", 100), new SubObjStrcture(2, "SUB_OBJ_2", 100) };

        private static ObjectiveStructure Objective(int id, string name, string icon)
        {
            var s = Steps();
            return new ObjectiveStructure(id, name, icon, s[0], s[1], s[2]);
        }

        /// <summary>
        /// Stored rows keep only the id in obj_structure_id and look the rest up here, so
        /// renumbering an entry would attach saved progress to another objective.
        /// </summary>
        public static readonly IReadOnlyList<ObjectiveStructure> objectives = new[]
        {
            Objective(0, "OBJ_WALK", "obj_walk"),
            Objective(1, "OBJ_RUN", "obj_run"),
            Objective(2, "OBJ_WEIGHT_LIFT", "obj_weight"),
            Objective(3, "OBJ_CYCLE", "obj_bike"),
            Objective(4, "OBJ_ACTIVITY", "obj_active"),
        };

        /// <summary>
        /// These must stay above trophies: static initializers run in textual order, and the
        /// trophies would otherwise receive null arrays. Each array ascends and pairs by index with
        /// the four level icons. With Best, a quantity of 5 finds 10 as the first greater
        /// threshold, index 2, so the third icon shows.
        /// </summary>
        private static readonly int[] Score = { 1000, 5000, 8000, 10000 }, Exers = { 50, 100, 500, 1000 }, Best = { 1, 5, 10, 20 }, Streak = { 5, 10, 20, 50 };

        public static readonly IReadOnlyList<TrophyStructure> trophies = new[]
        {
            new TrophyStructure(0, "TROPHY_REP_SCORE", TrophyTipology.REPETITIONS, Score),
            new TrophyStructure(1, "TROPHY_ISO_SCORE", TrophyTipology.ISOMETRIC, Score),
            new TrophyStructure(2, "TROPHY_BAL_SCORE", TrophyTipology.BALANCE, Score),
            new TrophyStructure(3, "TROPHY_REP_EXERS", TrophyTipology.REPETITIONS, Exers),
            new TrophyStructure(4, "TROPHY_ISO_EXERS", TrophyTipology.ISOMETRIC, Exers),
            new TrophyStructure(5, "TROPHY_BAL_EXERS", TrophyTipology.BALANCE, Exers),
            new TrophyStructure(6, "TROPHY_REP_BEST", TrophyTipology.REPETITIONS, Best),
            new TrophyStructure(7, "TROPHY_ISO_BEST", TrophyTipology.ISOMETRIC, Best),
            new TrophyStructure(8, "TROPHY_BAL_BEST", TrophyTipology.BALANCE, Best),
            new TrophyStructure(9, "TROPHY_REP_STREAK", TrophyTipology.REPETITIONS, Streak),
            new TrophyStructure(10, "TROPHY_ISO_STREAK", TrophyTipology.ISOMETRIC, Streak),
            new TrophyStructure(11, "TROPHY_BAL_STREAK", TrophyTipology.BALANCE, Streak),
        };
    }

    public PatientEntity? patient { get; set; }
    public ObjectiveStructure[] objectives { get; set; } = Array.Empty<ObjectiveStructure>();
    public TrophyStructure[] trophies { get; set; } = Array.Empty<TrophyStructure>();
    public DatabaseManager? localDataDB { get; private set; }
    public string? currentToken { get; private set; }
    /// <summary>
    /// Objectives chosen before the patient has a stored row. They wait here until
    /// createSessionForCurrentUser gives them the stored patient's key and inserts them.
    /// </summary>
    public ObjectivePatient[] candidates { get; private set; } = Array.Empty<ObjectivePatient>();
    /// <summary>The store's name: "local" in the product; a development scene keeps one of its own.</summary>
    public string storeName = "local";

    private DatabaseManager Db => localDataDB ?? throw new InvalidOperationException("The objectives store is not open");
    private PatientEntity Patient => patient ?? throw new InvalidOperationException("No current patient");

    public void init()
    {
        patient = null;
        localDataDB = new DatabaseManager(storeName);
        // Both arrays are filled before gatherSession because NewTrophies builds from trophies;
        // while that is empty, the new patient would get none.
        objectives = Definitions.objectives.ToArray();
        trophies = Definitions.trophies.ToArray();
        gatherSession();
    }

    protected override void OnDestroy() => localDataDB?.Close();

    /// <summary>
    /// Gives one record per built-in trophy, with quantity 0 and therefore the first level's icon.
    /// </summary>
    private TrophyPatient[] NewTrophies(int patientId) => trophies.Select(t => new TrophyPatient(t.id, patientId)).ToArray();

    /// <summary>
    /// Replaces the current patient outright, so progress not yet written by updatePatient is
    /// dropped.
    /// </summary>
    public void gatherSession()
    {
        currentToken = null;
        // The patient is not stored yet: its trophies live only in memory until a session stores it.
        patient = new PatientEntity(User.name, User.operationDate, User.side, User.opType);
        patient.trophies = NewTrophies(patient.ID);
        var session = Db.GetAll<Session>().FirstOrDefault(s => s.valid == 1);
        if (session == null) return;
        currentToken = session.token;
        LoadStored(session.user_name);
    }

    // The last stored patient of that name, with its stored trophies and objectives.
    private void LoadStored(string name)
    {
        // Each match overwrites patient, so the last one wins; with no match the current patient
        // stays as it was.
        foreach (var p in Db.GetAll<PatientEntity>().Where(p => p.name == name))
        {
            p.trophies = Db.GetAll<TrophyPatient>(t => t.patient_id == p.ID).ToArray();
            // Only the quantity is written back, so the icon is worked out again from it.
            foreach (var t in p.trophies) t.setSpriteName();
            p.objectives = Db.GetAll<ObjectivePatient>(o => o.patient_id == p.ID).ToArray();
            patient = p;
        }
    }

    /// <summary>
    /// A name that already has a session gets a new session over its stored rows, and the patient
    /// in memory gives way to the stored one. Any other name is stored first, since the session,
    /// trophy and objective rows all carry its key.
    /// </summary>
    public void createSessionForCurrentUser()
    {
        currentToken = null;
        var p = Patient;
        if (Db.GetAll<Session>().Any(s => s.user_name == p.name))
        {
            var stored = Db.GetAll<PatientEntity>().LastOrDefault(s => s.name == p.name);
            var session = new Session(p.name, DeviceId(), stored?.ID ?? p.ID);
            saveSessionToDB(session);
            currentToken = session.token;
            LoadStored(p.name);
            return;
        }
        saveNewPatientToDB(p);
        // Patient is read again because saveNewPatientToDB has replaced it with the instance that
        // carries the stored key.
        var stored2 = Patient;
        var fresh = new Session(stored2.name, DeviceId(), stored2.ID);
        saveSessionToDB(fresh);
        currentToken = fresh.token;
        stored2.trophies = NewTrophies(stored2.ID);
        saveNewTrophiesForPatient(stored2);
        // The candidates were built with the key the patient had before being stored, so they are
        // restamped before the insert.
        foreach (var c in candidates) c.patient_id = stored2.ID;
        stored2.objectives = candidates;
        saveNewObjectivesForPatient(stored2);
        candidates = Array.Empty<ObjectivePatient>();
    }

    private static string DeviceId() => Accounts.SignInProtocol.TabletIdentifier(Frame.Helper.Data());

    /// <summary>
    /// Clears only the session holding the current token; gatherSession then takes up another valid
    /// session or starts an unsaved patient.
    /// </summary>
    public void invalidateSession()
    {
        Db.Execute("UPDATE session SET valid = 0 WHERE token = ? ;", currentToken);
        gatherSession();
    }

    /// <summary>
    /// Writes nothing to the store. Ids without a built-in objective are dropped and duplicates
    /// collapse in the set.
    /// </summary>
    public void createNewObjectiveForPatient(IEnumerable<int> ids)
    {
        var chosen = ids.ToHashSet();
        candidates = objectives.Where(o => chosen.Contains(o.id)).Select(o => new ObjectivePatient(o.id, Patient.ID)).ToArray();
    }

    /// <summary>
    /// Applies only the difference, so objectives that stay keep their rows and progress. With 0,
    /// 1, 2 current and 1, 3 wanted, 3 is inserted and 0 and 2 are deleted.
    /// </summary>
    public void updateObjectivesForPatient(IEnumerable<int> wanted)
    {
        var p = Patient;
        var ids = wanted.ToList();
        var current = p.getObjectivesIDs();
        var toDelete = current.Where(c => !ids.Contains(c)).Distinct().ToList();
        if (current.Length > 0) ids = ids.Where(i => !current.Contains(i)).Distinct().ToList();
        var list = p.objectives.ToList();
        foreach (var id in ids)
        {
            var o = new ObjectivePatient(id, p.ID);
            Db.Insert(o, out _);
            list.Add(o);
        }
        foreach (var id in toDelete)
        {
            // Single requires exactly one record per objective id and throws otherwise. The delete
            // goes by row key because other patients may have chosen the same objective.
            var gone = list.Single(o => o.obj_structure_id == id);
            Db.Execute("DELETE from objective_patient WHERE id = ? ;", gone.ID);
            list.Remove(gone);
        }
        p.objectives = list.ToArray();
    }

    /// <summary>
    /// Issues updates only, so a trophy or objective must already have its row to be saved here.
    /// </summary>
    public void updatePatient()
    {
        var p = Patient;
        Db.Execute("UPDATE patient SET experience = ? WHERE id = ? ;", p.experience, p.ID);
        foreach (var t in p.trophies) Db.Execute("UPDATE trophy_patient SET quantity = ? WHERE id = ? ;", t.quantity, t.ID);
        foreach (var o in p.objectives)
        {
            Db.Execute("UPDATE objective_patient SET sub_obj_1_amount = ? WHERE id = ? ;", o.sub_obj_1_amount, o.ID);
            Db.Execute("UPDATE objective_patient SET sub_obj_2_amount = ? WHERE id = ? ;", o.sub_obj_2_amount, o.ID);
            Db.Execute("UPDATE objective_patient SET sub_obj_3_amount = ? WHERE id = ? ;", o.sub_obj_3_amount, o.ID);
        }
    }

    public void saveSessionToDB(Session s) => Db.Insert(s, out _);
    /// <summary>
    /// The row is stored as given: the history queries find it only if its user_id is the current
    /// patient's ID.
    /// </summary>
    public void addPatientExercise(ExercisePatient e) => Db.Insert(e, out _);
    public void addPatientSequence(SequencePatient s) => Db.Insert(s, out _);

    /// <summary>
    /// Reads the row back by name to obtain its key, taking the last match. Trophies and objectives
    /// are not columns of the patient table, so they are carried over by hand.
    /// </summary>
    public void saveNewPatientToDB(PatientEntity p)
    {
        Db.Insert(p, out _);
        var stored = Db.GetAll<PatientEntity>().LastOrDefault(s => s.name == p.name);
        if (stored != null)
        {
            stored.trophies = p.trophies;
            stored.objectives = p.objectives;
            patient = stored;
        }
    }

    /// <summary>
    /// Inserts the records as they are, so patient_id must already hold the stored key.
    /// </summary>
    public void saveNewTrophiesForPatient(PatientEntity p)
    {
        foreach (var t in p.trophies) Db.Insert(t, out _);
    }

    public void saveNewObjectivesForPatient(PatientEntity p)
    {
        foreach (var o in p.objectives) Db.Insert(o, out _);
    }

    public List<ExercisePatient> getPreviousExerCode(string code, bool reverse)
    {
        var id = Patient.ID;
        var rows = Db.GetAll<ExercisePatient>(e => e.code == code && e.user_id == id);
        if (reverse) rows.Reverse();
        return rows;
    }

    public List<ExercisePatient> getPreviousExerTypology(Engine.Activity exer)
    {
        var id = Patient.ID;
        return Db.GetAll<ExercisePatient>(e => e.user_id == id && e.typology == exer.typology);
    }

    /// <summary>
    /// Counts all matching exercises strictly above the minimum, not a consecutive run: experiences
    /// 90, 40, 95 with minimum 50 give 2.
    /// </summary>
    public int getStreakForType(Engine.Activity exer, float minimum) => getPreviousExerTypology(exer).Count(e => e.experience > minimum);

    public List<SequencePatient> getPreviousSeq(string code, bool reverse)
    {
        var id = Patient.ID;
        var rows = Db.GetAll<SequencePatient>(s => s.code == code && s.user_id == id);
        if (reverse) rows.Reverse();
        return rows;
    }
}
