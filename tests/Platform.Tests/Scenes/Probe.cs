/*
 * Writes a component's callbacks to a journal in call order, so that tests can compare the
 * sequence, with the per-frame hooks left out when RecordUpdates is false.
 */
using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>Records every life-cycle callback as "object.Hook" into a journal shared by the test class's tests.</summary>
public class Probe : Component
{
    private static readonly Ambient<List<string>> journal = new(static () => new());
    private static readonly Ambient<bool> recordUpdates = new(static () => true);
    public static List<string> Journal => journal.Value;
    /// <summary>
    /// Returned by reference, so an assignment to the property writes straight into the ambient
    /// holder.
    /// </summary>
    public static ref bool RecordUpdates => ref recordUpdates.Value;

    /// <summary>
    /// Call it before making the objects under test, since it also drops what is already recorded.
    /// Inside, the parameter hides the field of the same name, so the flag is set through the
    /// property.
    /// </summary>
    public static void Reset(bool recordUpdates = true)
    {
        Journal.Clear();
        RecordUpdates = recordUpdates;
    }

    private void Note(string hook) => Journal.Add(name + "." + hook);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { if (RecordUpdates) Note("Update"); }
    protected internal override void LateUpdate() { if (RecordUpdates) Note("LateUpdate"); }
    protected internal override void FixedUpdate() { if (RecordUpdates) Note("FixedUpdate"); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");
}
