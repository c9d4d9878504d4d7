namespace MiravonHome.Store;

/// <summary>
/// The tables each typed store is made with when its file is first created on the tablet: the row base's id,
/// created_at and updated_at, the icon of the objectives store's records, then each record's own columns.
/// </summary>
public static class TypedStoreSchemas
{
    private const string RowBase = "id INTEGER PRIMARY KEY AUTOINCREMENT, created_at TEXT, updated_at TEXT";
    private const string EntityBase = RowBase + ", icon TEXT";

    private static readonly Dictionary<string, string[]> schemas = new(StringComparer.Ordinal)
    {
        ["local"] = new[]
        {
            "CREATE TABLE exercise_patient (" + EntityBase + ", patient_id INTEGER, code TEXT, experience INTEGER, typology INTEGER, execution_date TEXT, state INTEGER)",
            "CREATE TABLE objective_patient (" + EntityBase + ", obj_structure_id INTEGER, sub_obj_1_amount INTEGER, sub_obj_2_amount INTEGER, sub_obj_3_amount INTEGER, patient_id INTEGER, sub_obj_1_max INTEGER, sub_obj_2_max INTEGER, sub_obj_3_max INTEGER)",
            "CREATE TABLE patient (" + EntityBase + ", name TEXT, operation_date TEXT, experience INTEGER, side INTEGER, operation_type INTEGER)",
            "CREATE TABLE sequence_patient (" + EntityBase + ", patient_id INTEGER, code TEXT, experience INTEGER, execution_date TEXT)",
            "CREATE TABLE session (" + EntityBase + ", user_name TEXT, user_id INTEGER, uuid TEXT, token TEXT, valid INTEGER)",
            "CREATE TABLE trophy_patient (" + EntityBase + ", trophy_structure_id INTEGER, quantity INTEGER, patient_id INTEGER)",
        },
        ["buffer"] = new[]
        {
            "CREATE TABLE buffer_entry (" + RowBase + ", endPoint TEXT, resource TEXT, jsonPayload TEXT, state INTEGER)",
        },
    };

    /// <summary>The statements that make a store's tables; none for a store name the application doesn't know.</summary>
    public static IReadOnlyList<string> For(string storeName) =>
        schemas.TryGetValue(storeName, out var s) ? s : Array.Empty<string>();
}
