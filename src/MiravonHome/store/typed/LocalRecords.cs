using MiravonHome.Frame;

namespace MiravonHome.Store;

/// <summary>One of the three steps of a built-in objective.</summary>
public sealed record SubObjStrcture(int id, string name, int totalAmount);

/// <summary>A built-in objective the patient may choose: its name key, its icon and its three steps.</summary>
public sealed class ObjectiveStructure(int id, string name, string spriteName, SubObjStrcture subObj1, SubObjStrcture subObj2, SubObjStrcture subObj3)
{
    public int id { get; } = id;
    public string name { get; } = name;
    public string spriteName { get; } = spriteName;
    public SubObjStrcture subObj1 { get; } = subObj1;
    public SubObjStrcture subObj2 { get; } = subObj2;
    public SubObjStrcture subObj3 { get; } = subObj3;
    public SubObjStrcture[] subObjs => new[] { subObj1, subObj2, subObj3 };
}

public enum TrophyTipology { REPETITIONS = 0, ISOMETRIC = 1, BALANCE = 2 }

/// <summary>A built-in trophy: its description key, its kind and its four ascending level thresholds.</summary>
public sealed class TrophyStructure(int id, string description, TrophyTipology typology, int[] levelTH)
{
    public static readonly string[] LevelSprites = { "TRP-Bronze", "TRP-Silver", "TRP-Gold", "TRP-Master" };

    public int id { get; } = id;
    public string description { get; } = description;
    public TrophyTipology typology { get; } = typology;
    public string[] spriteNames { get; } = LevelSprites;
    public int[] levelTH { get; } = levelTH;
}

/// <summary>A patient's progress on one chosen objective.</summary>
[Table("objective_patient")]
public class ObjectivePatient : Entity
{
    public int obj_structure_id { get; set; }
    public int patient_id { get; set; }
    public int sub_obj_1_amount { get; set; }
    public int sub_obj_2_amount { get; set; }
    public int sub_obj_3_amount { get; set; }
    public int sub_obj_1_max { get; set; }
    public int sub_obj_2_max { get; set; }
    public int sub_obj_3_max { get; set; }

    public ObjectivePatient() { }

    public ObjectivePatient(int objStructureID, int patient_id)
    {
        obj_structure_id = objStructureID;
        this.patient_id = patient_id;
        var s = structure;
        if (s == null) return;
        spriteName = s.spriteName;
        sub_obj_1_max = s.subObj1.totalAmount;
        sub_obj_2_max = s.subObj2.totalAmount;
        sub_obj_3_max = s.subObj3.totalAmount;
    }

    [Ignore] public ObjectiveStructure? structure => LocalDBMgr.Definitions.objectives.FirstOrDefault(o => o.id == obj_structure_id);

    // A step with no target yet counts as not started rather than as a division by zero.
    private static float Perc(int amount, int max) => max == 0 ? 0f : (float)amount / max;
    [Ignore] public float perc1 => Perc(sub_obj_1_amount, sub_obj_1_max);
    [Ignore] public float perc2 => Perc(sub_obj_2_amount, sub_obj_2_max);
    [Ignore] public float perc3 => Perc(sub_obj_3_amount, sub_obj_3_max);
    [Ignore] public float percentage => Math.Clamp((perc1 + perc2 + perc3) / 3f, 0f, 1f);

    public void increaseSub(int subID, int amount)
    {
        var s = structure;
        if (s != null && s.subObj1.id == subID) sub_obj_1_amount += amount;
        else if (s != null && s.subObj2.id == subID) sub_obj_2_amount += amount;
        else if (s != null && s.subObj3.id == subID) sub_obj_3_amount += amount;
        else Debug.LogWarning(string.Format("Subobjective {0} not found in {1}", subID, s?.name));
    }

    public override string ToString() =>
        "[ObjectivePatient: obj_structure_id=" + obj_structure_id + ", sub_obj_1_amount=" + sub_obj_1_amount + ", sub_obj_2_amount=" +
        sub_obj_2_amount + ", sub_obj_3_amount=" + sub_obj_3_amount + ", patient_id=" + patient_id + "]";
}

/// <summary>A patient's count towards one built-in trophy; its icon is the level it is working towards.</summary>
[Table("trophy_patient")]
public class TrophyPatient : Entity
{
    [Column("trophy_structure_id")] public int trStructureID { get; set; }
    public int quantity { get; set; }
    public int patient_id { get; set; }

    public TrophyPatient() { }

    public TrophyPatient(int trStructureID, int patient_id)
    {
        this.trStructureID = trStructureID;
        this.patient_id = patient_id;
        setSpriteName();
    }

    public TrophyStructure? getStructure() => LocalDBMgr.Definitions.trophies.FirstOrDefault(t => t.id == trStructureID);

    private int Level()
    {
        var s = getStructure();
        return s == null ? -1 : Array.FindIndex(s.levelTH, th => th > quantity);
    }

    public void setSpriteName()
    {
        var s = getStructure();
        if (s == null) return;
        // Past the last threshold the trophy shows its last level, also when the count jumped there at once.
        int level = Level();
        spriteName = s.spriteNames[level >= 0 ? level : s.spriteNames.Length - 1];
    }

    public void addQuantity(int increment)
    {
        quantity += increment;
        setSpriteName();
    }

    public void setQuantity(int quantity)
    {
        this.quantity = quantity;
        setSpriteName();
    }

    public int getCurrTargetQuantity()
    {
        int level = Level();
        return level < 0 ? -1 : getStructure()!.levelTH[level];
    }

    /// <summary>Every level reached: the trophy's widget shows it full rather than against a negative target.</summary>
    [Ignore] public bool completed => getStructure() != null && Level() < 0;

    public override string ToString() => "[TrophyPatient: trStructureID=" + trStructureID + ", quantity=" + quantity + ", patient_id=" + patient_id + "]";
}

public enum ExeState { DONE = 0, UNDONE = 1, SKIPPED = 2 }

/// <summary>An exercise the patient carried out, for streaks and history.</summary>
[Table("exercise_patient")]
public class ExercisePatient : Entity
{
    [Column("patient_id")] public int user_id { get; set; }
    public string code { get; set; } = "";
    public int experience { get; set; }
    public Engine.Activity.Typology typology { get; set; }
    public string execution_date { get; set; } = "";
    public ExeState state { get; set; }

    public ExercisePatient() { }

    public ExercisePatient(int user_id, string code, int experience, string execution_date, ExeState state, Engine.Activity exer)
    {
        this.user_id = user_id;
        this.code = code;
        this.experience = experience;
        this.execution_date = execution_date;
        this.state = state;
        typology = exer.typology;
    }
}

/// <summary>A sequence the patient carried out.</summary>
[Table("sequence_patient")]
public class SequencePatient : Entity
{
    [Column("patient_id")] public int user_id { get; set; }
    public string code { get; set; } = "";
    public int experience { get; set; }
    public string execution_date { get; set; } = "";
}

/// <summary>A local sign-in of a patient of the objectives store, with its random token.</summary>
[Table("session")]
public class Session : Entity
{
    public string user_name { get; set; } = "";
    public int user_id { get; set; }
    public string uuid { get; set; } = "";
    public string token { get; set; } = "";
    public int valid { get; set; } = 1;

    public Session() { }

    public Session(string user_name, string uuid, int user_id)
    {
        this.user_name = user_name;
        this.uuid = uuid;
        this.user_id = user_id;
        token = EncodeExtensions.RandomBase58(24);
        valid = 1;
    }
}
