/*
 * Holds one patient's data: simple properties mapped to the patient table, and two arrays marked
 * to be left out of it. The arrays start empty, so trophies must be filled before a trophy method
 * is called. Those methods find their entry from the exercise's TrophyIndex plus a fixed offset,
 * which makes the order of the array part of the contract.
 */
using System.Text;

namespace MiravonHome.Store;

/// <summary>
/// The patient: as the dashboard and the current-user record describe it, and as the objectives store keeps it, with
/// its experience, its twelve trophies (in the order of the built-in trophies) and its chosen objectives.
/// </summary>
[Table("patient")]
public class PatientEntity : Entity
{
    public enum PatientSide { LEFT = 0, RIGHT = 1 }

    public enum OperationType { HIP_REPLACEMENT = 0, KNEE_REPLACEMENT = 1, ACL = 2 }

    public string name { get; set; } = "";
    [Column("operation_date")] public string operationDate { get; set; } = "";
    public int experience { get; set; }
    public PatientSide side { get; set; }
    [Column("operation_type")] public OperationType operationType { get; set; }

    [Ignore] public TrophyPatient[] trophies { get; set; } = Array.Empty<TrophyPatient>();
    [Ignore] public ObjectivePatient[] objectives { get; set; } = Array.Empty<ObjectivePatient>();

    public PatientEntity() { }

    /// <summary>
    /// Arrays left out become empty ones, so the loops over them need no null check; experience
    /// stays 0.
    /// </summary>
    public PatientEntity(string name, string operationDate, PatientSide side, OperationType operationType,
        TrophyPatient[]? trophies = null, ObjectivePatient[]? objectives = null)
    {
        this.name = name;
        this.operationDate = operationDate;
        this.side = side;
        this.operationType = operationType;
        this.trophies = trophies ?? Array.Empty<TrophyPatient>();
        this.objectives = objectives ?? Array.Empty<ObjectivePatient>();
    }

    public void addExperience(int increment) => experience += increment;

    /// <summary>
    /// Keeps the order of the objectives and any duplicates; without objectives the result is an
    /// empty array.
    /// </summary>
    public int[] getObjectivesIDs() => objectives.Select(o => o.obj_structure_id).ToArray();

    /// <summary>
    /// The offsets 0, 3, 6 and 9 split the twelve trophies into score, quantity, perfect and streak
    /// groups of three. A TrophyIndex of 1 thus reaches entries 1, 4, 7 and 10. An index above 2
    /// would run into the next group, and a position past the end of the array throws.
    /// </summary>
    public void addTrophyScore(Engine.Exercise exer, int score) => trophies[exer.TrophyIndex].addQuantity(score);
    public void addTrophyQuantity(Engine.Exercise exer) => trophies[exer.TrophyIndex + 3].addQuantity(1);
    public void addTrophyPerfect(Engine.Exercise exer) => trophies[exer.TrophyIndex + 6].addQuantity(1);
    /// <summary>
    /// Replaces the stored quantity where the other three add to it, so the caller passes the whole
    /// streak, not an increment.
    /// </summary>
    public void setTrophyStreak(int quantity, Engine.Exercise exer) => trophies[exer.TrophyIndex + 9].setQuantity(quantity);

    public string getSideString() => side switch
    {
        PatientSide.LEFT => "left",
        PatientSide.RIGHT => "right",
        _ => "",
    };

    public override string ToString()
    {
        var t = new StringBuilder();
        foreach (var tr in trophies) t.Append(tr).Append('\n');
        var o = new StringBuilder();
        foreach (var ob in objectives) o.Append(ob).Append('\n');
        return "[PatientEntity: name=" + name + ", operationDate=" + operationDate + ", experience=" + experience +
               ", side=" + side + ", operationType=" + operationType + " \n trophies=" + t + ", \nobjectives=" + o + "]";
    }
}
